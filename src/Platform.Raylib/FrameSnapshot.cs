using System.Drawing;
using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>How a frame differs from the one before it.</summary>
internal enum FrameChange
{
    /// <summary>Nothing visible changed.</summary>
    Same,
    /// <summary>Only what lies inside the dirty rectangle changed.</summary>
    Area,
    /// <summary>Everything must be drawn again (first frame, another viewport or colour of the bars or background).</summary>
    All,
}

/// <summary>
/// A copy of the last frame's draw list with the versions of the textures it used, so an unchanged frame is found
/// with a few memory compares instead of being drawn again, and a changed one yields the few areas that changed.
/// </summary>
internal sealed class FrameSnapshot
{
    private DrawVertex[] _vertices = [];
    private int[] _indices = [];
    private DrawCommand[] _commands = [];
    private int[] _versions = [];
    private RectangleF[] _bounds = [];
    private RectangleF[] _clips = [];
    private RectangleF[] _newBounds = [];
    private RectangleF[] _newClips = [];
    private RectangleF[] _clipStack = new RectangleF[16];
    // The lowest and highest vertex each command uses (high below low when it uses none).
    private int[] _first = [], _last = [], _newFirst = [], _newLast = [];
    private int _vertexCount = -1, _indexCount, _commandCount;
    private Rectangle _viewport;
    private Color32 _bars, _background;

    /// <summary>Takes the frame in; true when it differs from the one before.</summary>
    public bool Update(DrawList list, Rectangle viewport, Color32 bars, Color32 background) =>
        Compare(list, viewport, bars, background) != FrameChange.Same;

    /// <summary>
    /// Takes the frame in and says what changed; for <see cref="FrameChange.Area"/>, <see cref="Dirty"/> holds a few
    /// rectangles (in list coordinates) that cover every pixel that may differ.
    /// </summary>
    public FrameChange Compare(DrawList list, Rectangle viewport, Color32 bars, Color32 background)
    {
        _dirtyCount = 0;
        Measure(list, viewport);
        var commands = list.Commands;
        bool first = _vertexCount < 0 || viewport != _viewport || bars != _bars || background != _background;
        var change = FrameChange.All;
        if (!first)
        {
            // Commands pair up from the start and from the end while they draw the same kind of thing; a pair whose
            // triangles moved or changed colour dirties its old and new places, and whatever did not pair dirties all of its.
            int oldCount = _commandCount, newCount = commands.Length;
            bool same = true;
            int start = 0;
            for (; start < oldCount && start < newCount && Paired(list, start, start); start++)
                same &= Pair(list, start, start);
            int end = 0;
            for (; end < oldCount - start && end < newCount - start && Paired(list, oldCount - 1 - end, newCount - 1 - end); end++)
                same &= Pair(list, oldCount - 1 - end, newCount - 1 - end);
            for (int i = start; i < oldCount - end; i++) AddDirty(_bounds[i]);
            for (int i = start; i < newCount - end; i++) AddDirty(_newBounds[i]);
            if (same && start == oldCount && start == newCount) return FrameChange.Same;
            change = FrameChange.Area;
        }
        Keep(list);
        _viewport = viewport;
        _bars = bars;
        _background = background;
        return change;
    }

    /// <summary>The changed areas of the last <see cref="FrameChange.Area"/> frame (none may be empty of pixels too).</summary>
    public ReadOnlySpan<RectangleF> Dirty => _dirty.AsSpan(0, _dirtyCount);

    private const int MaxDirty = 4;
    private readonly RectangleF[] _dirty = new RectangleF[MaxDirty + 1];
    private int _dirtyCount;

    /// <summary>Adds a changed area, joining it with one it overlaps or, past the limit, with the one it grows least.</summary>
    private void AddDirty(RectangleF r)
    {
        if (r.IsEmpty) return;
        _dirty[_dirtyCount++] = r;
        // Join while two overlap (the union may then overlap a third), and while there are too many.
        for (bool joined = true; joined;)
        {
            joined = false;
            int bestA = -1, bestB = -1;
            float bestGrowth = float.PositiveInfinity;
            for (int a = 0; a < _dirtyCount && !joined; a++)
            for (int b = a + 1; b < _dirtyCount; b++)
            {
                var u = RectangleF.Union(_dirty[a], _dirty[b]);
                float growth = Area(u) - Area(_dirty[a]) - Area(_dirty[b]);
                if (_dirty[a].IntersectsWith(_dirty[b]) || growth <= 0)
                {
                    Join(a, b);
                    joined = true;
                    break;
                }
                if (growth < bestGrowth) (bestGrowth, bestA, bestB) = (growth, a, b);
            }
            if (!joined && _dirtyCount > MaxDirty)
            {
                Join(bestA, bestB);
                joined = true;
            }
        }
    }

    private void Join(int a, int b)
    {
        _dirty[a] = RectangleF.Union(_dirty[a], _dirty[b]);
        _dirty[b] = _dirty[--_dirtyCount];
    }

    private static float Area(RectangleF r) => r.Width * r.Height;

    /// <summary>Whether old command <paramref name="o"/> and new command <paramref name="n"/> draw the same kind of thing.</summary>
    private bool Paired(DrawList list, int o, int n)
    {
        ref readonly var a = ref list.Commands[n];
        ref readonly var b = ref _commands[o];
        return a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.IndexCount == b.IndexCount && a.Clip == b.Clip && _newClips[n] == _clips[o];
    }

    /// <summary>Dirties both places of a pair that draws differently; true when it draws the same.</summary>
    private bool Pair(DrawList list, int o, int n)
    {
        if (SameCommand(list, o, n)) return true;
        AddDirty(_bounds[o]);
        AddDirty(_newBounds[n]);
        return false;
    }

    private static RectangleF Union(RectangleF a, RectangleF b) => a.IsEmpty ? b : b.IsEmpty ? a : RectangleF.Union(a, b);

    /// <summary>Each new command's clip in force and the area its triangles cover inside it.</summary>
    private void Measure(DrawList list, Rectangle viewport)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        var indices = list.Indices;
        if (_newBounds.Length < commands.Length)
        {
            _newBounds = new RectangleF[Math.Max(commands.Length, _newBounds.Length * 2)];
            _newClips = new RectangleF[_newBounds.Length];
            _newFirst = new int[_newBounds.Length];
            _newLast = new int[_newBounds.Length];
        }
        var clip = new RectangleF(0, 0, viewport.Width, viewport.Height);
        int depth = 0;
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly var command = ref commands[c];
            var bounds = RectangleF.Empty;
            switch (command.Kind)
            {
                case DrawCommandKind.PushClip:
                    if (depth == _clipStack.Length) Array.Resize(ref _clipStack, depth * 2);
                    _clipStack[depth++] = clip;
                    clip = RectangleF.Intersect(clip, command.Clip);
                    break;
                case DrawCommandKind.PopClip:
                    if (depth > 0) clip = _clipStack[--depth];
                    break;
                case DrawCommandKind.Triangles:
                    float left = float.PositiveInfinity, top = float.PositiveInfinity, right = float.NegativeInfinity, bottom = float.NegativeInfinity;
                    int from = Math.Max(0, command.IndexStart), to = Math.Min(indices.Length, from + Math.Max(0, command.IndexCount));
                    int low = int.MaxValue, high = -1;
                    for (int i = from; i < to; i++)
                    {
                        int v = indices[i];
                        if ((uint)v >= (uint)vertices.Length) continue;
                        if (v < low) low = v;
                        if (v > high) high = v;
                        var p = vertices[v].Position;
                        if (p.X < left) left = p.X;
                        if (p.X > right) right = p.X;
                        if (p.Y < top) top = p.Y;
                        if (p.Y > bottom) bottom = p.Y;
                    }
                    if (left <= right && top <= bottom)
                    {
                        // NaN or huge positions: the whole clip may be touched.
                        bounds = float.IsFinite(right - left) && float.IsFinite(bottom - top)
                            ? RectangleF.Intersect(clip, RectangleF.FromLTRB(left, top, right, bottom))
                            : clip;
                        if (bounds.Width <= 0 || bounds.Height <= 0) bounds = RectangleF.Empty;
                    }
                    _newFirst[c] = low;
                    _newLast[c] = high;
                    break;
            }
            _newBounds[c] = bounds;
            _newClips[c] = clip;
        }
    }

    /// <summary>Whether paired old command <paramref name="o"/> draws exactly what new command <paramref name="n"/> draws.</summary>
    private bool SameCommand(DrawList list, int o, int n)
    {
        ref readonly var a = ref list.Commands[n];
        ref readonly var b = ref _commands[o];
        // Pixels that changed in place (glyph pages, pictures drawn into) show through the version.
        if (a.Texture is { } t && t.Version != _versions[o]) return false;
        if (a.Kind != DrawCommandKind.Triangles) return true;
        var vertices = list.Vertices;
        var indices = list.Indices;
        int count = a.IndexCount;
        if (a.IndexStart < 0 || a.IndexStart + count > indices.Length || b.IndexStart < 0 || b.IndexStart + count > _indexCount) return false;
        var oldVertices = _vertices.AsSpan(0, _vertexCount);
        // Mostly a command sits where it sat before: then its indices and its vertices compare as whole spans.
        if (a.IndexStart == b.IndexStart && _newFirst[n] == _first[o] && _newLast[n] == _last[o] && _newLast[n] < oldVertices.Length)
        {
            int first = _newFirst[n], length = _newLast[n] - first + 1;
            if (!indices.Slice(a.IndexStart, count).SequenceEqual(_indices.AsSpan(b.IndexStart, count))) return false;
            return length <= 0 || MemoryMarshal.AsBytes(vertices.Slice(first, length)).SequenceEqual(MemoryMarshal.AsBytes(oldVertices.Slice(first, length)));
        }
        for (int i = 0; i < count; i++)
        {
            int x = indices[a.IndexStart + i], y = _indices[b.IndexStart + i];
            if ((uint)x >= (uint)vertices.Length || (uint)y >= (uint)oldVertices.Length) return false;
            if (!Same(vertices[x], oldVertices[y])) return false;
        }
        return true;
    }

    private static bool Same(in DrawVertex a, in DrawVertex b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawVertex>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawVertex>(in b)));

    private void Keep(DrawList list)
    {
        Copy(list.Vertices, ref _vertices);
        Copy(list.Indices, ref _indices);
        var commands = list.Commands;
        Copy(commands, ref _commands);
        // Textures the old tail named must not be kept alive by this copy.
        if (_commandCount > commands.Length) Array.Clear(_commands, commands.Length, _commandCount - commands.Length);
        if (_versions.Length < commands.Length) _versions = new int[_commands.Length];
        for (int i = 0; i < commands.Length; i++) _versions[i] = commands[i].Texture?.Version ?? 0;
        Copy(_newBounds.AsSpan(0, commands.Length), ref _bounds);
        Copy(_newClips.AsSpan(0, commands.Length), ref _clips);
        Copy(_newFirst.AsSpan(0, commands.Length), ref _first);
        Copy(_newLast.AsSpan(0, commands.Length), ref _last);
        _vertexCount = list.VertexCount;
        _indexCount = list.IndexCount;
        _commandCount = list.CommandCount;
    }

    private static void Copy<T>(ReadOnlySpan<T> from, ref T[] to)
    {
        if (to.Length < from.Length) to = new T[Math.Max(from.Length, to.Length * 2)];
        from.CopyTo(to);
    }
}
