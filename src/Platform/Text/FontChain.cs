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
/// is skipped (reported through <see cref="FaceLoadFailed"/>).
/// </summary>
public sealed class FontChain
{
    private readonly IFontFace?[] _faces;
    private readonly Func<IFontFace>?[] _loaders;
    private readonly Dictionary<int, Resolved> _resolved = new();

    private readonly record struct Resolved(int Face, float Advance);

    public FontChain(params IFontFace[] faces)
    {
        if (faces.Length == 0) throw new ArgumentException("A font chain needs at least one face.", nameof(faces));
        _faces = (IFontFace?[])faces.Clone();
        _loaders = new Func<IFontFace>?[faces.Length];
    }

    /// <summary>The primary face is given loaded; fallbacks are loaded by their loader when first needed.</summary>
    public FontChain(IFontFace primary, IReadOnlyList<Func<IFontFace>> fallbackLoaders)
    {
        _faces = new IFontFace?[1 + fallbackLoaders.Count];
        _loaders = new Func<IFontFace>?[_faces.Length];
        _faces[0] = primary;
        for (int i = 0; i < fallbackLoaders.Count; i++) _loaders[i + 1] = fallbackLoaders[i];
    }

    public int FaceCount => _faces.Length;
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
            r = new Resolved(-1, 0f);
            for (int i = 0; i < _faces.Length; i++)
            {
                var face = GetFace(i);
                if (face != null && face.TryGetAdvance(codepoint, out float adv))
                {
                    r = new Resolved(i, adv);
                    break;
                }
            }
            _resolved[codepoint] = r;
        }
        faceIndex = r.Face;
        advance = r.Advance;
        return r.Face >= 0;
    }
}
