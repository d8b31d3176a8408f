using System.Numerics;

namespace Platform.UI;

public enum ImageKind
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// Draws a sprite (or a plain rectangle without one) in the image's colour.
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90: 0 bottom-left, 1 top-left, 2 top-right,
/// 3 bottom-right; radial 180 and 360: 0 bottom, 1 left (180) or right (360), 2 top, 3 right (180) or left (360).
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageKind _kind;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    private bool _spriteMissing;

    /// <summary>Hits on pixels of the sprite less opaque than this are ignored; 0 takes every hit in the rectangle.</summary>
    public float AlphaHitThreshold;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            // A template that named a sprite which failed to load (already reported) binds null here:
            // draw nothing rather than a white box.
            _spriteMissing = value is null && Object is { Building: true };
            if (!ReferenceEquals(_sprite, value)) { _sprite = value; MarkDirty(); }
        }
    }

    /// <summary>Shown in place of <see cref="Sprite"/> while set (a button's sprite-swap transition).</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set { if (!ReferenceEquals(_overrideSprite, value)) { _overrideSprite = value; MarkDirty(); } }
    }

    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    public ImageKind Kind { get => _kind; set { if (_kind != value) { _kind = value; MarkDirty(); } } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; MarkDirty(); } } }
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; MarkDirty(); } } }
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; MarkDirty(); } } }
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; MarkDirty(); } } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; MarkDirty(); } } }

    /// <summary>0..1, the part a filled image shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (_fillAmount != v) { _fillAmount = v; MarkDirty(); }
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (anchors brought together).</summary>
    public void SetNativeSize()
    {
        var sprite = ActiveSprite;
        if (sprite is null) return;
        var rp = RectPlacement;
        rp.AnchorMax = rp.AnchorMin;
        rp.SizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    protected override string? NoteSprite => ActiveSprite?.Name;

    internal override bool TryPreferred(int axis, out float size)
    {
        var sprite = ActiveSprite;
        size = sprite is null ? 0 : axis == 0 ? sprite.Width : sprite.Height;
        return sprite is not null;
    }

    private (Vector2 Min, Vector2 Max) SpriteUV(Sprite? sprite)
    {
        if (sprite is null) return (Vector2.Zero, Vector2.One);
        var t = sprite.Texture;
        var r = sprite.Rect;
        return (new Vector2(r.X / t.Width, 1f - r.Bottom / t.Height), new Vector2(r.Right / t.Width, 1f - r.Y / t.Height));
    }

    /// <summary>The part of the rectangle the picture covers (smaller than the rectangle when the aspect is kept).</summary>
    private UiRect DrawRect(Sprite? sprite)
    {
        var r = LocalRect;
        if (!_preserveAspect || sprite is null || sprite.Height <= 0 || r.Height <= 0 || r.Width <= 0) return r;
        float spriteRatio = sprite.Width / sprite.Height;
        float rectRatio = r.Width / r.Height;
        var pivot = RectPlacement.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new UiRect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new UiRect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    protected override void BuildMesh(MeshBuilder mesh)
    {
        var sprite = ActiveSprite;
        if (sprite is null && _spriteMissing) return;
        mesh.SetTexture(sprite?.Texture);
        var color = Color.ToColor32();
        var (uv0, uv1) = SpriteUV(sprite);
        switch (_kind)
        {
            case ImageKind.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                BuildSliced(mesh, sprite, LocalRect, uv0, uv1, color);
                break;
            case ImageKind.Filled:
                BuildFilled(mesh, DrawRect(sprite), uv0, uv1, color);
                break;
            default:
                var r = _kind == ImageKind.Sliced ? LocalRect : DrawRect(sprite);
                mesh.AddRect(r.Min, r.Max, uv0, uv1, color);
                break;
        }
    }

    /// <summary>Border sizes along one axis, shrunk together when the rectangle is smaller than both.</summary>
    private static (float Low, float High) Borders(float low, float high, float size)
    {
        float sum = low + high;
        if (sum > size && sum > 0) { float s = size / sum; return (low * s, high * s); }
        return (low, high);
    }

    private void BuildSliced(MeshBuilder mesh, Sprite sprite, UiRect r, Vector2 uv0, Vector2 uv1, Color32 color)
    {
        var b = sprite.Border; // left, bottom, right, top
        var t = sprite.Texture;
        var (l, rr) = Borders(b.X, b.Z, r.Width);
        var (bo, to) = Borders(b.Y, b.W, r.Height);
        Span<float> xs = [r.X, r.X + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.Y, r.Y + bo, r.YMax - to, r.YMax];
        Span<float> us = [uv0.X, uv0.X + b.X / t.Width, uv1.X - b.Z / t.Width, uv1.X];
        Span<float> vs = [uv0.Y, uv0.Y + b.Y / t.Height, uv1.Y - b.W / t.Height, uv1.Y];
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !_fillCenter) continue;
                if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
                mesh.AddRect(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                    new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), color);
            }
        }
    }

    private void BuildFilled(MeshBuilder mesh, UiRect r, Vector2 uv0, Vector2 uv1, Color32 color)
    {
        float amount = _fillAmount;
        if (amount <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = _fillOrigin == 1;
                float x0 = fromRight ? r.XMax - r.Width * amount : r.X, x1 = fromRight ? r.XMax : r.X + r.Width * amount;
                float u0 = fromRight ? uv1.X - (uv1.X - uv0.X) * amount : uv0.X, u1 = fromRight ? uv1.X : uv0.X + (uv1.X - uv0.X) * amount;
                mesh.AddRect(new Vector2(x0, r.Y), new Vector2(x1, r.YMax), new Vector2(u0, uv0.Y), new Vector2(u1, uv1.Y), color);
                return;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = _fillOrigin == 1;
                float y0 = fromTop ? r.YMax - r.Height * amount : r.Y, y1 = fromTop ? r.YMax : r.Y + r.Height * amount;
                float v0 = fromTop ? uv1.Y - (uv1.Y - uv0.Y) * amount : uv0.Y, v1 = fromTop ? uv1.Y : uv0.Y + (uv1.Y - uv0.Y) * amount;
                mesh.AddRect(new Vector2(r.X, y0), new Vector2(r.XMax, y1), new Vector2(uv0.X, v0), new Vector2(uv1.X, v1), color);
                return;
            }
        }
        if (amount >= 1f)
        {
            mesh.AddRect(r.Min, r.Max, uv0, uv1, color);
            return;
        }
        var (center, start, range) = RadialSetup(_fillMethod, _fillOrigin & 3);
        float sweep = range * amount;
        if (!_fillClockwise) start -= range;
        BuildRadial(mesh, r, uv0, uv1, r.Min + center * r.Size, start, _fillClockwise ? -sweep : sweep, color);
    }

    /// <summary>Centre (0..1 of the rectangle), clockwise start angle (degrees, counter-clockwise from +x) and range per origin.</summary>
    private static (Vector2 Center, float Start, float Range) RadialSetup(FillMethod method, int origin) => method switch
    {
        FillMethod.Radial90 => origin switch
        {
            0 => (new Vector2(0, 0), 90f, 90f),
            1 => (new Vector2(0, 1), 0f, 90f),
            2 => (new Vector2(1, 1), -90f, 90f),
            _ => (new Vector2(1, 0), 180f, 90f),
        },
        FillMethod.Radial180 => origin switch
        {
            0 => (new Vector2(0.5f, 0), 180f, 180f),
            1 => (new Vector2(0, 0.5f), 90f, 180f),
            2 => (new Vector2(0.5f, 1), 0f, 180f),
            _ => (new Vector2(1, 0.5f), -90f, 180f),
        },
        _ => origin switch
        {
            0 => (new Vector2(0.5f, 0.5f), -90f, 360f),
            1 => (new Vector2(0.5f, 0.5f), 0f, 360f),
            2 => (new Vector2(0.5f, 0.5f), 90f, 360f),
            _ => (new Vector2(0.5f, 0.5f), 180f, 360f),
        },
    };

    /// <summary>The part of the rectangle swept from <paramref name="start"/> by <paramref name="sweep"/> degrees around the centre, as a fan.</summary>
    private static void BuildRadial(MeshBuilder mesh, UiRect r, Vector2 uv0, Vector2 uv1, Vector2 c, float start, float sweep, Color32 color)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        Span<float> rel = stackalloc float[4];
        int n = 0;
        points[n++] = c;
        points[n++] = RayToEdge(r, c, start);
        // Corners strictly inside the swept angle, in sweep order.
        Span<Vector2> corners = [r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y)];
        int found = 0;
        Span<Vector2> inside = stackalloc Vector2[4];
        float abs = MathF.Abs(sweep);
        foreach (var corner in corners)
        {
            var d = corner - c;
            if (d.LengthSquared() < 1e-6f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float a = sweep < 0 ? start - angle : angle - start;
            a = ((a % 360f) + 360f) % 360f;
            if (a <= 0.01f || a >= abs - 0.01f) continue;
            int k = found++;
            while (k > 0 && rel[k - 1] > a) { rel[k] = rel[k - 1]; inside[k] = inside[k - 1]; k--; }
            rel[k] = a;
            inside[k] = corner;
        }
        for (int i = 0; i < found; i++) points[n++] = inside[i];
        points[n++] = RayToEdge(r, c, start + sweep);

        int first = -1;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            var uv = new Vector2(
                uv0.X + (r.Width > 0 ? (p.X - r.X) / r.Width : 0) * (uv1.X - uv0.X),
                uv0.Y + (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0) * (uv1.Y - uv0.Y));
            int index = mesh.AddVertex(p, color, uv);
            if (first < 0) first = index;
        }
        for (int i = 1; i + 1 < n; i++) mesh.AddTriangle(first, first + i, first + i + 1);
    }

    private static Vector2 RayToEdge(UiRect r, Vector2 c, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        const float eps = 1e-5f;
        float tx = d.X > eps ? (r.XMax - c.X) / d.X : d.X < -eps ? (r.X - c.X) / d.X : float.PositiveInfinity;
        float ty = d.Y > eps ? (r.YMax - c.Y) / d.Y : d.Y < -eps ? (r.Y - c.Y) / d.Y : float.PositiveInfinity;
        float t = MathF.Max(0, MathF.Min(tx, ty));
        return float.IsInfinity(t) ? c : c + d * t;
    }

    protected override bool AcceptsHit(Vector2 local) => AlphaHitThreshold <= 0f || AlphaAt(local) >= AlphaHitThreshold;

    /// <summary>The sprite's alpha under a local point; 0 outside the drawn picture, 1 without a sprite.</summary>
    protected override float AlphaAt(Vector2 local)
    {
        var sprite = ActiveSprite;
        if (sprite is null) return 1f;
        if (!TryLocalToSprite(local, out var uv)) return 0f;
        // The pixel under (u, v), v measured up from the sprite's bottom edge.
        var rect = sprite.Rect;
        int x = (int)(rect.X + uv.X * rect.Width);
        int y = (int)(rect.Y + (1f - uv.Y) * rect.Height);
        x = Math.Min(x, (int)MathF.Ceiling(rect.Right) - 1);
        y = Math.Min(y, (int)MathF.Ceiling(rect.Bottom) - 1);
        return sprite.Texture.AlphaAt(x, y);
    }

    /// <summary>
    /// Where a local point falls on the sprite: 0..1 across it from its bottom-left, through the nine-slice mapping for a
    /// sliced image. False outside the drawn picture (an image that keeps its aspect may not fill its rectangle).
    /// </summary>
    internal bool TryLocalToSprite(Vector2 local, out Vector2 uv)
    {
        var sprite = ActiveSprite;
        uv = default;
        if (sprite is null) return false;
        float u, v;
        if (_kind == ImageKind.Sliced && sprite.Border != Vector4.Zero)
        {
            var r = LocalRect;
            if (!r.Contains(local)) return false;
            u = SliceCoordinate(local.X - r.X, r.Width, sprite.Border.X, sprite.Border.Z, sprite.Width) / sprite.Width;
            v = SliceCoordinate(local.Y - r.Y, r.Height, sprite.Border.Y, sprite.Border.W, sprite.Height) / sprite.Height;
        }
        else
        {
            var r = DrawRect(sprite);
            if (!r.Contains(local) || r.Width <= 0 || r.Height <= 0) return false;
            u = (local.X - r.X) / r.Width;
            v = (local.Y - r.Y) / r.Height;
        }
        uv = new Vector2(Math.Clamp(u, 0f, 1f), Math.Clamp(v, 0f, 1f));
        return true;
    }

    /// <summary>The part of the rectangle the picture is drawn over, in local units.</summary>
    internal UiRect PictureRect => DrawRect(ActiveSprite);

    /// <summary>Maps a distance into a sliced rectangle back to a pixel distance into the sprite.</summary>
    private static float SliceCoordinate(float at, float size, float low, float high, float spriteSize)
    {
        var (l, h) = Borders(low, high, size);
        if (at < l) return l > 0 ? at / l * low : 0;
        if (at > size - h) return h > 0 ? spriteSize - (size - at) / h * high : spriteSize;
        float middle = size - l - h;
        return middle > 0 ? low + (at - l) / middle * (spriteSize - low - high) : low;
    }
}
