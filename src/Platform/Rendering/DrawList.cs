using System.Drawing;
using System.Numerics;

namespace Platform;

/// <summary>One vertex of a 2D draw: a screen position in pixels (top-left origin), a colour and a texture coordinate.</summary>
public struct DrawVertex(Vector2 position, Color32 color, Vector2 uv)
{
    public Vector2 Position = position;
    public Color32 Color = color;
    /// <summary>Texture coordinate, (0,0) at the texture's top-left.</summary>
    public Vector2 UV = uv;
}

public enum DrawCommandKind
{
    /// <summary>Indexed triangles from one texture.</summary>
    Triangles,
    /// <summary>Start clipping to a rectangle (intersected with any clip already active).</summary>
    PushClip,
    /// <summary>Restore the previous clip.</summary>
    PopClip,
}

public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Texture? Texture;
    public int IndexStart;
    public int IndexCount;
    /// <summary>The clip rectangle for <see cref="DrawCommandKind.PushClip"/>, in screen pixels.</summary>
    public RectangleF Clip;
}

/// <summary>What was drawn where, for tests and tools: the owning object, its screen rectangle and a text when it drew one.</summary>
public readonly record struct DrawNote(SceneObject? Source, RectangleF Rect, string? Text, string? Sprite);

/// <summary>
/// The frame's drawing, in submission order: vertices, indices and commands that a backend renders.
/// Buffers are kept and reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int[] _indices = new int[1536];
    private DrawCommand[] _commands = new DrawCommand[64];
    private readonly List<DrawNote> _notes = [];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int CommandCount { get; private set; }

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, CommandCount);

    /// <summary>Notes are only kept when asked for (tests, tools), so the game's frames stay lean.</summary>
    public bool KeepNotes { get; set; }
    public IReadOnlyList<DrawNote> Notes => _notes;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        CommandCount = 0;
        _notes.Clear();
    }

    public void Note(SceneObject? source, RectangleF rect, string? text = null, string? sprite = null)
    {
        if (KeepNotes) _notes.Add(new DrawNote(source, rect, text, sprite));
    }

    /// <summary>Reserves vertices and returns where they start; fill them through <see cref="VertexAt"/>.</summary>
    public int ReserveVertices(int count)
    {
        EnsureVertices(VertexCount + count);
        int start = VertexCount;
        VertexCount += count;
        return start;
    }

    public ref DrawVertex VertexAt(int index) => ref _vertices[index];

    /// <summary>Adds triangles that index vertices relative to <paramref name="baseVertex"/>.</summary>
    public void AddTriangles(Texture? texture, int baseVertex, ReadOnlySpan<int> localIndices)
    {
        texture ??= Texture.White;
        EnsureIndices(IndexCount + localIndices.Length);
        int start = IndexCount;
        for (int i = 0; i < localIndices.Length; i++) _indices[start + i] = baseVertex + localIndices[i];
        IndexCount += localIndices.Length;
        // Runs of one texture share a command, so the backend can draw them in one go.
        if (CommandCount > 0)
        {
            ref var last = ref _commands[CommandCount - 1];
            if (last.Kind == DrawCommandKind.Triangles && ReferenceEquals(last.Texture, texture) && last.IndexStart + last.IndexCount == start)
            {
                last.IndexCount += localIndices.Length;
                return;
            }
        }
        AddCommand(new DrawCommand { Kind = DrawCommandKind.Triangles, Texture = texture, IndexStart = start, IndexCount = localIndices.Length });
    }

    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>Adds a quad; corners go clockwise from the top-left on screen, and UVs likewise.</summary>
    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color)
    {
        int b = ReserveVertices(4);
        _vertices[b] = new DrawVertex(p0, color, uv0);
        _vertices[b + 1] = new DrawVertex(p1, color, uv1);
        _vertices[b + 2] = new DrawVertex(p2, color, uv2);
        _vertices[b + 3] = new DrawVertex(p3, color, uv3);
        AddTriangles(texture, b, QuadIndices);
    }

    /// <summary>An axis-aligned rectangle filled with a texture region (UVs 0..1 of the texture).</summary>
    public void AddRect(Texture? texture, RectangleF rect, RectangleF uv, Color32 color) =>
        AddQuad(texture,
            new(rect.Left, rect.Top), new(rect.Right, rect.Top), new(rect.Right, rect.Bottom), new(rect.Left, rect.Bottom),
            new(uv.Left, uv.Top), new(uv.Right, uv.Top), new(uv.Right, uv.Bottom), new(uv.Left, uv.Bottom), color);

    public void PushClip(RectangleF clip) => AddCommand(new DrawCommand { Kind = DrawCommandKind.PushClip, Clip = clip });

    public void PopClip() => AddCommand(new DrawCommand { Kind = DrawCommandKind.PopClip });

    private void AddCommand(in DrawCommand command)
    {
        if (CommandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[CommandCount++] = command;
    }

    private void EnsureVertices(int n)
    {
        if (n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(n, _vertices.Length * 2));
    }

    private void EnsureIndices(int n)
    {
        if (n > _indices.Length) Array.Resize(ref _indices, Math.Max(n, _indices.Length * 2));
    }
}

/// <summary>A backend that puts a frame's draw list on the screen.</summary>
public interface IRenderer
{
    /// <summary>The drawing area in pixels.</summary>
    Vector2 ScreenSize { get; }

    void Render(DrawList list);

    /// <summary>Draws a list into a render texture (cleared first) for later frames to sample; headless renderers skip it.</summary>
    void RenderInto(RenderTexture target, DrawList list, Color32 clear) { }
}

/// <summary>A renderer that keeps the last frame's list, for tests and headless runs.</summary>
public sealed class RecordingRenderer(Vector2 screenSize) : IRenderer
{
    public Vector2 ScreenSize { get; set; } = screenSize;
    public DrawList? Last { get; private set; }
    public int Frames { get; private set; }

    public void Render(DrawList list)
    {
        Last = list;
        Frames++;
    }
}
