namespace Platform.Text;

/// <summary>Character classes the line breaker and the built-in metrics need.</summary>
internal static class TextChars
{
    // Marks that must not begin a line (they close or trail what comes before them).
    private const string Closing = "，。！？、；：）」』】》〉〕〗〙〛｝］＞…‥·・ー～％’”．｡､,.!?;:)]}%";

    // Marks that must not end a line (they open what follows them).
    private const string Opening = "（「『【《〈〔〖〘〚｛［＜‘“([{¥￥£€$";

    public static bool IsClosing(int cp) => cp < 0x10000 && Closing.Contains((char)cp);
    public static bool IsOpening(int cp) => cp < 0x10000 && Opening.Contains((char)cp);

    /// <summary>Spaces a line may break after; they hang (do not count) at the end of a line.</summary>
    public static bool IsBreakingSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Zero-width characters that never get a glyph.</summary>
    public static bool IsControl(int cp) => cp < 0x20 || cp is 0x7F or 0x200B or 0xFEFF;

    /// <summary>East Asian wide characters: CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int cp) => cp switch
    {
        >= 0x1100 and <= 0x115F => true,
        >= 0x2E80 and <= 0x303E => true,
        >= 0x3041 and <= 0x33FF => true,
        >= 0x3400 and <= 0x4DBF => true,
        >= 0x4E00 and <= 0x9FFF => true,
        >= 0xA000 and <= 0xA4CF => true,
        >= 0xAC00 and <= 0xD7A3 => true,
        >= 0xF900 and <= 0xFAFF => true,
        >= 0xFE30 and <= 0xFE4F => true,
        >= 0xFF00 and <= 0xFF60 => true,
        >= 0xFFE0 and <= 0xFFE6 => true,
        >= 0x20000 and <= 0x3FFFD => true,
        _ => false,
    };

    /// <summary>
    /// Whether a line may break between <paramref name="before"/> and <paramref name="after"/>: after spaces,
    /// and on either side of a wide character, but never in front of a closing mark or behind an opening one.
    /// Runs of other characters (Latin words, numbers) stay together.
    /// </summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsBreakingSpace(after)) return false;
        if (IsBreakingSpace(before)) return true;
        if (IsClosing(after) || IsOpening(before)) return false;
        return IsWide(before) || IsWide(after);
    }
}
