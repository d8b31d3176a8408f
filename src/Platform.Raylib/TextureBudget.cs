namespace Platform.Raylib;

/// <summary>A picture held on the GPU as the budget sees it: its own bytes, or its place on a shared page.</summary>
/// <param name="CanLeave">Read from a file (so it can be read again) and not a render target.</param>
internal readonly record struct HeldPicture(double LastDrawn, long Bytes, object? Page, bool CanLeave);

/// <summary>
/// Which pictures leave the GPU when those held pass a byte budget: only pictures not drawn in the last
/// <see cref="RecentSeconds"/> (so nothing of what is on screen), least recently drawn first, until the rest fits.
/// A page counts whole and is freed only when all its pictures go, so pictures on a page that keeps one which must
/// stay are left alone (letting them go would free nothing). Pure logic, no GL.
/// </summary>
internal static class TextureBudget
{
    /// <summary>
    /// Twice the host's whole-window redraw interval: a frame that redraws only its changed areas does not draw the
    /// pictures outside them, so a picture on screen may go that long without being drawn.
    /// </summary>
    public const double RecentSeconds = 2 * DesktopHost.RefreshSeconds;

    /// <summary>Bytes held: every own texture, and every page once.</summary>
    public static long Held(IReadOnlyList<HeldPicture> pictures, long pageBytes)
    {
        long held = 0;
        var pages = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var p in pictures)
        {
            if (p.Page is null) held += p.Bytes;
            else if (pages.Add(p.Page)) held += pageBytes;
        }
        return held;
    }

    /// <summary>
    /// Indices of the pictures to let go, in the order to let them go, so that what stays plus <paramref name="incoming"/>
    /// fits <paramref name="budget"/>; as many as may go when it cannot fit. Empty when it fits already.
    /// </summary>
    public static List<int> Choose(IReadOnlyList<HeldPicture> pictures, long pageBytes, long budget, double now, long incoming = 0)
    {
        var chosen = new List<int>();
        long held = Held(pictures, pageBytes) + incoming;
        if (held <= budget) return chosen;
        bool MayGo(HeldPicture p) => p.CanLeave && now - p.LastDrawn >= RecentSeconds;
        var onPage = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var kept = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var p in pictures)
        {
            if (p.Page is null) continue;
            onPage[p.Page] = onPage.GetValueOrDefault(p.Page) + 1;
            if (!MayGo(p)) kept.Add(p.Page);
        }
        var order = Enumerable.Range(0, pictures.Count)
            .Where(i => MayGo(pictures[i]) && (pictures[i].Page is not { } page || !kept.Contains(page)))
            .OrderBy(i => pictures[i].LastDrawn);
        foreach (int i in order)
        {
            if (held <= budget) break;
            var p = pictures[i];
            chosen.Add(i);
            if (p.Page is null) held -= p.Bytes;
            else if (--onPage[p.Page] == 0) held -= pageBytes;
        }
        return chosen;
    }
}
