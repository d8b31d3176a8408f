using System.Text;

namespace Platform.Tweening;

/// <summary>
/// Types a text into a setter one visible character at a time. With rich text, colour tags are never cut: a
/// partial text holds every tag before its last character and closes the tags still open.
/// </summary>
internal sealed class TypingNode : LeafNode
{
    internal Action<string> Setter = null!;
    internal string Text = "";
    internal bool RichText;

    readonly List<int> _ends = new();       // source index after each visible character
    readonly List<int> _openTags = new();   // colour tags open after each visible character
    readonly StringBuilder _builder = new();
    int _shown = -1;

    protected override void Capture() => RichTextLayout.Measure(Text, RichText, _ends, _openTags);

    protected override void Apply(double p)
    {
        int count = _ends.Count;
        int shown = p >= 1 ? count : Math.Clamp((int)Math.Floor(Eased(p) * count), 0, count);
        if (shown == _shown) return;
        _shown = shown;
        Setter(Partial(shown));
    }

    string Partial(int shown)
    {
        if (shown == 0) return "";
        if (shown == _ends.Count) return Text;
        int open = _openTags[shown - 1];
        if (open == 0) return Text[.._ends[shown - 1]];
        _builder.Clear().Append(Text, 0, _ends[shown - 1]);
        for (int i = 0; i < open; i++) _builder.Append(RichTextLayout.ColorClose);
        return _builder.ToString();
    }

    internal override void Clear()
    {
        base.Clear();
        Setter = null!;
        Text = "";
        RichText = false;
        _ends.Clear();
        _openTags.Clear();
        _shown = -1;
    }
}

/// <summary>Finds the visible characters of a text whose colour tags the text renderer hides.</summary>
internal static class RichTextLayout
{
    internal const string ColorOpen = "<color=";
    internal const string ColorClose = "</color>";

    /// <summary>
    /// For each visible character (a surrogate pair counts as one) adds the source index after it and the number of
    /// colour tags open there. Without rich text every character is visible.
    /// </summary>
    internal static void Measure(string text, bool richText, List<int> ends, List<int> openTags)
    {
        ends.Clear();
        openTags.Clear();
        int open = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<')
            {
                int tagEnd = TagEnd(text, i, out bool closing);
                if (tagEnd > 0)
                {
                    open = closing ? Math.Max(0, open - 1) : open + 1;
                    i = tagEnd;
                    continue;
                }
            }
            i += char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            ends.Add(i);
            openTags.Add(open);
        }
    }

    /// <summary>Index after the colour tag starting at <paramref name="start"/>, or 0 when none starts there.</summary>
    static int TagEnd(string text, int start, out bool closing)
    {
        closing = string.CompareOrdinal(text, start, ColorClose, 0, ColorClose.Length) == 0;
        if (closing) return start + ColorClose.Length;
        if (string.CompareOrdinal(text, start, ColorOpen, 0, ColorOpen.Length) != 0) return 0;
        for (int i = start + ColorOpen.Length; i < text.Length; i++)
        {
            if (text[i] == '>') return i + 1;
            if (text[i] == '<') return 0;
        }
        return 0;
    }
}
