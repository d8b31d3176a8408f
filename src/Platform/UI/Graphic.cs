using System.Drawing;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Something a canvas draws: the element's mesh, built in local space when it is marked dirty and drawn every
/// frame in hierarchy order. A graphic is also what the pointer hits (when <see cref="RaycastTarget"/> is on).
/// One graphic per object. Subclasses that override a life-cycle hook call the base hook.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _tint = Color.White;
    private float _fadeAlpha = 1f;
    [NotCopied] private MeshBuilder? _mesh;
    [NotCopied] private bool _meshDirty = true;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>The graphic's own colour; images and texts draw in it.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; MarkDirty(); } }
    }

    /// <summary>A colour multiplied over the drawn mesh, set by a control's colour transition.</summary>
    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>An extra opacity over the drawn mesh (a toggle's checkmark fades with it); hits are unaffected.</summary>
    public float FadeAlpha
    {
        get => _fadeAlpha;
        set => _fadeAlpha = Math.Clamp(value, 0f, 1f);
    }

    public RectPlacement RectPlacement => Object.UsePlacement<RectPlacement>();

    /// <summary>The element's rectangle in local units (pivot origin, y up).</summary>
    public UiRect LocalRect => RectPlacement.Rect;

    public Canvas? Canvas => Canvas.FindNearest(Object);

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public void MarkDirty() => _meshDirty = true;

    internal virtual void OnRectChanged() => _meshDirty = true;

    /// <summary>True when the mesh is out of date for a reason the graphic checks itself (a text whose shaper changed).</summary>
    internal virtual bool IsStale => false;

    protected internal override void OnCreate() => Object.UsePlacement<RectPlacement>();

    protected internal override void OnEnabled()
    {
        var node = RectPlacement;
        if (node.Graphic is null) node.Graphic = this;
        else if (!ReferenceEquals(node.Graphic, this))
            Log.Once(LogLevel.Warning, "two-graphics:" + Object.Path, $"'{Object.Path}' has more than one graphic; only the first is drawn.");
        _meshDirty = true;
        UiSystem.Of(Engine);
    }

    protected internal override void OnDisabled()
    {
        if (Object.Placement is RectPlacement node && ReferenceEquals(node.Graphic, this)) node.Graphic = null;
    }

    /// <summary>Fills the mesh (already cleared) in local space. The default is the rectangle in the graphic's colour.</summary>
    protected virtual void BuildMesh(MeshBuilder mesh)
    {
        var r = LocalRect;
        mesh.AddRect(r.Min, r.Max, Vector2.Zero, Vector2.One, Color.ToColor32());
    }

    /// <summary>The size the graphic would like for layout, when it has one (a sprite's size, a text's extent).</summary>
    internal virtual bool TryPreferred(int axis, out float size)
    {
        size = 0;
        return false;
    }

    /// <summary>A finer hit check inside the rectangle (an image's alpha threshold).</summary>
    protected virtual bool AcceptsHit(Vector2 local) => true;

    /// <summary>The opacity (0..1) of the picture under a local point inside the rectangle; 1 for graphics without a picture.</summary>
    protected virtual float AlphaAt(Vector2 local) => 1f;

    /// <summary>
    /// Point test: whether a screen point (pixels, top-left origin) falls on this graphic where its picture is at least
    /// <paramref name="alphaThreshold"/> opaque (0 takes the whole rectangle). It uses the element's current placement
    /// and ignores what lies on top, whether the graphic takes hits, and its colour's alpha.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screen, float alphaThreshold = 0f)
    {
        if (Object.Placement is not RectPlacement node || !node.ScreenToLocal(screen, out var local)) return false;
        if (!node.Rect.Contains(local)) return false;
        return alphaThreshold <= 0f || AlphaAt(local) >= alphaThreshold;
    }

    /// <summary>The text this graphic shows, for the draw notes.</summary>
    protected virtual string? NoteText => null;

    /// <summary>The picture this graphic shows, for the draw notes.</summary>
    protected virtual string? NoteSprite => null;

    /// <summary>The current mesh, rebuilt first when dirty.</summary>
    public MeshBuilder Mesh
    {
        get
        {
            _mesh ??= new MeshBuilder();
            if (_meshDirty || IsStale)
            {
                _mesh.Clear();
                BuildMesh(_mesh);
                _meshDirty = false;
            }
            return _mesh;
        }
    }

    internal bool IsHit(Vector2 screen)
    {
        if (Object.Placement is not RectPlacement node) return false;
        if (!Matrix3x2.Invert(node.ResolvedToScreen, out var inverse)) return false;
        var local = Vector2.Transform(screen, inverse);
        return node.CurrentRect.Contains(local) && AcceptsHit(local);
    }

    private static readonly Vector2[] OutlineOffsets = [new(1, 1), new(1, -1), new(-1, 1), new(-1, -1)];

    internal void Emit(DrawList list, bool hasClip, RectangleF clip)
    {
        if (Object.Placement is not RectPlacement node) return;
        float alpha = node.ResolvedAlpha * _fadeAlpha * _tint.A;
        if (alpha <= 0f) return;
        var toScreen = node.ResolvedToScreen;
        var bounds = ScreenMath.Bounds(node.CurrentRect, toScreen);
        if (hasClip && !ScreenMath.Overlaps(bounds, clip)) return;
        var mesh = Mesh;
        if (mesh.VertexCount == 0) return;
        if (node.Outline is { } outline)
        {
            var c = outline.EffectColor;
            var shade = new Vector4(c.R, c.G, c.B, c.A * alpha);
            foreach (var o in OutlineOffsets)
                EmitMesh(list, mesh, toScreen, o * outline.Distance, shade, replaceColor: true);
        }
        EmitMesh(list, mesh, toScreen, Vector2.Zero, new Vector4(_tint.R, _tint.G, _tint.B, alpha), replaceColor: false);
        if (list.KeepNotes) list.Note(Object, bounds, NoteText, NoteSprite);
    }

    private static void EmitMesh(DrawList list, MeshBuilder mesh, in Matrix3x2 toScreen, Vector2 offset, Vector4 mul, bool replaceColor)
    {
        var vertices = mesh.Vertices;
        int b = list.ReserveVertices(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            ref var d = ref list.VertexAt(b + i);
            d.Position = Vector2.Transform(v.Position + offset, toScreen);
            d.UV = new Vector2(v.UV.X, 1f - v.UV.Y);
            d.Color = replaceColor
                ? new Color32(ToByte(mul.X), ToByte(mul.Y), ToByte(mul.Z), ToByte(mul.W * v.Color.A / 255f))
                : new Color32(ToByte(v.Color.R / 255f * mul.X), ToByte(v.Color.G / 255f * mul.Y), ToByte(v.Color.B / 255f * mul.Z), ToByte(v.Color.A / 255f * mul.W));
        }
        var indices = mesh.Indices;
        for (int s = 0; s < mesh.SegmentCount; s++)
        {
            var (texture, start, count) = mesh.Segment(s);
            if (count > 0) list.AddTriangles(texture, b, indices.Slice(start, count));
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>Draws a graphic's mesh four more times behind it, shifted by <see cref="Distance"/>, in <see cref="EffectColor"/>.</summary>
public sealed class Outline : Component
{
    public Color EffectColor = new(0, 0, 0, 0.5f);
    /// <summary>The shift in local units; the copies go to (±x, ±y).</summary>
    public Vector2 Distance = new(1, -1);

    protected internal override void OnEnabled() => Object.UsePlacement<RectPlacement>().Outline = this;

    protected internal override void OnDisabled()
    {
        if (Object.Placement is RectPlacement node && ReferenceEquals(node.Outline, this)) node.Outline = null;
    }
}

/// <summary>
/// A graphic whose mesh the program builds: override <see cref="BuildMesh"/>, or set <see cref="Builder"/>,
/// and call <see cref="Graphic.MarkDirty"/> when it should be built again. Vertex colours are drawn as given.
/// </summary>
public class MeshGraphic : Graphic
{
    private Texture? _texture;

    /// <summary>Builds the mesh when the graphic is not subclassed.</summary>
    [NotCopied] public Action<MeshGraphic, MeshBuilder>? Builder;

    public Texture? Texture
    {
        get => _texture;
        set { if (!ReferenceEquals(_texture, value)) { _texture = value; MarkDirty(); } }
    }

    protected override void BuildMesh(MeshBuilder mesh)
    {
        mesh.SetTexture(_texture);
        if (Builder is not null) Builder(this, mesh);
    }

    protected override string? NoteSprite => _texture?.Name;
}

/// <summary>Draws a texture (or a render texture) over the rectangle; <see cref="UVRect"/> picks the part shown, (0,0) at its bottom-left.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private UiRect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set { if (!ReferenceEquals(_texture, value)) { _texture = value; MarkDirty(); } }
    }

    public UiRect UVRect
    {
        get => _uvRect;
        set { if (_uvRect != value) { _uvRect = value; MarkDirty(); } }
    }

    protected override void BuildMesh(MeshBuilder mesh)
    {
        mesh.SetTexture(_texture);
        var r = LocalRect;
        mesh.AddRect(r.Min, r.Max, _uvRect.Min, _uvRect.Max, Color.ToColor32());
    }

    protected override string? NoteSprite => _texture?.Name;

    protected override float AlphaAt(Vector2 local)
    {
        if (_texture is null) return 1f;
        var r = LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return 0f;
        float u = _uvRect.X + (local.X - r.X) / r.Width * _uvRect.Width;
        float v = _uvRect.Y + (local.Y - r.Y) / r.Height * _uvRect.Height;
        u -= MathF.Floor(u);
        v -= MathF.Floor(v);
        return _texture.AlphaAt((int)(u * _texture.Width), (int)((1f - v) * _texture.Height));
    }
}
