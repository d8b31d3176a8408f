namespace Platform.Text;

/// <summary>Vertical metrics of a face in em units (1 = the font size). Descent is positive.</summary>
public readonly record struct FaceMetrics(float Ascent, float Descent, float LineGap);

/// <summary>One loaded font face: which code points it has and how wide they are.</summary>
public interface IFontFace
{
    string Name { get; }
    FaceMetrics Metrics { get; }

    /// <summary>False when the face has no glyph for the code point. The advance is in em units.</summary>
    bool TryGetAdvance(int codepoint, out float advance);
}

/// <summary>
/// An ordered list of faces; a code point is drawn with the first face that has it. The first face is
/// the primary (it sets the line metrics); later faces load on first need, and one that fails to load
/// is skipped (reported through <see cref="FaceLoadFailed"/>). More fallbacks can be found on demand:
/// the first code point no face has asks for them once, so a costly search only runs when it can help.
/// </summary>
public sealed class FontChain
{
    private readonly List<IFontFace?> _faces;
    private readonly List<Func<IFontFace>?> _loaders;
    private readonly Dictionary<int, Resolved> _resolved = new();
    private Func<int, IReadOnlyList<Func<IFontFace>>>? _findMore;

    private readonly record struct Resolved(int Face, float Advance);

    public FontChain(params IFontFace[] faces)
    {
        if (faces.Length == 0) throw new ArgumentException("A font chain needs at least one face.", nameof(faces));
        _faces = [.. faces];
        _loaders = new(new Func<IFontFace>?[faces.Length]);
    }

    /// <summary>The primary face is given loaded; fallbacks are loaded by their loader when first needed.</summary>
    /// <param name="findMore">Asked once, with the first code point no face has, for the loaders of further fallbacks.</param>
    public FontChain(IFontFace primary, IReadOnlyList<Func<IFontFace>> fallbackLoaders,
        Func<int, IReadOnlyList<Func<IFontFace>>>? findMore = null)
    {
        _faces = [primary];
        _loaders = [null];
        foreach (var loader in fallbackLoaders) Add(loader);
        _findMore = findMore;
    }

    /// <summary>Faces in the chain so far, loaded or not.</summary>
    public int FaceCount => _faces.Count;
    public IFontFace Primary => _faces[0]!;

    /// <summary>Called with the failure of a fallback face that could not be loaded.</summary>
    public Action<Exception>? FaceLoadFailed { get; set; }

    /// <summary>The face at <paramref name="index"/>, loading it if needed; null when it failed to load.</summary>
    public IFontFace? GetFace(int index)
    {
        var face = _faces[index];
        if (face != null) return face;
        var loader = _loaders[index];
        if (loader == null) return null;
        _loaders[index] = null;
        try
        {
            face = loader();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            FaceLoadFailed?.Invoke(e);
            return null;
        }
        _faces[index] = face;
        return face;
    }

    /// <summary>Finds the face for a code point; false (face -1) when no face in the chain has it.</summary>
    public bool TryResolve(int codepoint, out int faceIndex, out float advance)
    {
        if (!_resolved.TryGetValue(codepoint, out var r))
        {
            r = Search(codepoint, 0);
            if (r.Face < 0 && _findMore is { } findMore)
            {
                _findMore = null;
                int first = _faces.Count;
                foreach (var loader in findMore(codepoint)) Add(loader);
                r = Search(codepoint, first);
            }
            _resolved[codepoint] = r;
        }
        faceIndex = r.Face;
        advance = r.Advance;
        return r.Face >= 0;
    }

    private Resolved Search(int codepoint, int from)
    {
        for (int i = from; i < _faces.Count; i++)
        {
            var face = GetFace(i);
            if (face != null && face.TryGetAdvance(codepoint, out float adv)) return new Resolved(i, adv);
        }
        return new Resolved(-1, 0f);
    }

    private void Add(Func<IFontFace> loader)
    {
        _faces.Add(null);
        _loaders.Add(loader);
    }
}
