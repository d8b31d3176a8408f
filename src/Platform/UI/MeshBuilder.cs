using System.Numerics;

namespace Platform.UI;

/// <summary>One vertex of a UI mesh: a local position (pivot origin, y up), a colour and a texture coordinate ((0,0) at the texture's bottom-left).</summary>
public struct UiVertex(Vector2 position, Color32 color, Vector2 uv)
{
    public Vector2 Position = position;
    public Color32 Color = color;
    public Vector2 UV = uv;
}

/// <summary>
/// The mesh a graphic builds: vertices, triangles and the texture each run of triangles uses.
/// Buffers are kept between rebuilds, so a graphic that is rebuilt allocates nothing once it has grown.
/// </summary>
public sealed class MeshBuilder
{
    private UiVertex[] _vertices = new UiVertex[4];
    private int[] _indices = new int[6];
    private (Texture? Texture, int Start, int Count)[] _segments = new (Texture?, int, int)[1];
    private int _segmentCount;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    internal int SegmentCount => _segmentCount;
    internal (Texture? Texture, int Start, int Count) Segment(int i) => _segments[i];

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _segmentCount = 0;
    }

    /// <summary>The texture for the triangles added from now on (null: plain white).</summary>
    public void SetTexture(Texture? texture)
    {
        if (_segmentCount > 0)
        {
            ref var last = ref _segments[_segmentCount - 1];
            if (ReferenceEquals(last.Texture, texture)) return;
            if (last.Count == 0) { last.Texture = texture; return; }
        }
        if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        _segments[_segmentCount++] = (texture, IndexCount, 0);
    }

    public int AddVertex(Vector2 position, Color32 color, Vector2 uv)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new UiVertex(position, color, uv);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (_segmentCount == 0) SetTexture(null);
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + 3));
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
        _segments[_segmentCount - 1].Count += 3;
    }

    /// <summary>A quad from four vertices in order around it (two triangles: a-b-c and c-d-a).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(c, d, a);
    }

    /// <summary>An axis-aligned quad: positions from <paramref name="min"/> to <paramref name="max"/>, texture coordinates likewise.</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        int a = AddVertex(min, color, uvMin);
        int b = AddVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y));
        int c = AddVertex(max, color, uvMax);
        int d = AddVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y));
        AddQuad(a, b, c, d);
    }
}
