using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.UI;

/// <summary>
/// A scratch-off layer over a cover image, worked on the CPU. <see cref="Attach"/> copies the cover's picture (a whole
/// picture or an atlas sprite) into the layer's own texture, at most <see cref="MaxTextureSize"/> pixels on the long side,
/// and shows that texture in the cover in place of its sprite. While the pointer is down the layer erases along its path
/// with a soft brush: the brush texture's alpha scaled to <see cref="BrushSize"/> canvas units, stamped along each segment
/// no more than half its radius apart. Only the changed rows and columns are marked for upload.
/// <para>
/// The layer takes no hits and does not care what lies over the cover. The revealed fraction is the share of the pixels
/// that were opaque at the start (alpha at least one half) that are now clear (alpha below <see cref="ClearAlpha"/>).
/// It is reported through <see cref="Progress"/> on the frame after each change (an erase, <see cref="RevealAll"/> or
/// <see cref="CoverAll"/>), and <see cref="Completed"/> follows once, when the fraction first reaches
/// <see cref="CompletionThreshold"/>; a soft brush never clears every edge pixel, so the threshold is tolerant.
/// <see cref="CoverAll"/> arms the completion again.
/// </para>
/// </summary>
public sealed class ScratchLayer : Component
{
    public const int MaxTextureSize = 256;
    /// <summary>A pixel counts as clear when its alpha is below this (0..255).</summary>
    public const byte ClearAlpha = 26;
    private const byte OpaqueAlpha = 128;

    /// <summary>The brush: its alpha is how strongly each stamp erases. Null uses a round brush with a soft rim.</summary>
    public Texture? Brush;
    /// <summary>The brush's diameter in canvas units.</summary>
    public float BrushSize = 80f;
    /// <summary>The revealed fraction at which <see cref="Completed"/> is raised.</summary>
    public float CompletionThreshold = 0.95f;
    /// <summary>Erase under the pointer while it is held; off, only <see cref="Erase"/> erases.</summary>
    public bool FollowPointer = true;
    /// <summary>The camera the cover is seen through; null uses the cover's canvas camera.</summary>
    public IViewCamera? Camera;

    [NotCopied] private Image? _cover;
    [NotCopied] private Texture? _texture;
    [NotCopied] private byte[] _original = [];
    [NotCopied] private bool[] _opaque = [];
    [NotCopied] private int _opaqueCount;
    [NotCopied] private int _clearedCount;
    [NotCopied] private long _pendingSince = -1;
    [NotCopied] private bool _wasHeld;
    [NotCopied] private Vector2 _lastPointer;
    [NotCopied] private byte[] _kernel = [];
    [NotCopied] private (int First, int Last)[] _kernelSpans = [];
    [NotCopied] private int _kernelHalfW, _kernelHalfH;
    [NotCopied] private (float Rx, float Ry, Texture? Brush) _kernelFor;
    [NotCopied] private int _dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1;
    [NotCopied] private Vector2[] _one = new Vector2[1];

    /// <summary>Raised with the revealed fraction on the frame after each change.</summary>
    [field: NotCopied] public Listeners<float> Progress { get; } = new();
    /// <summary>Raised once, with the fraction, when the fraction first reaches <see cref="CompletionThreshold"/>.</summary>
    [field: NotCopied] public Listeners<float> Completed { get; } = new();

    public Image? Cover => _cover;
    /// <summary>The layer's own copy of the cover's picture, erased in place.</summary>
    public Texture? Texture => _texture;
    /// <summary>The revealed fraction at the last report (0 before any).</summary>
    public float Fraction { get; private set; }
    public bool IsCompleted { get; private set; }
    /// <summary>The revealed fraction now, before it is reported.</summary>
    public float CurrentFraction => _opaqueCount == 0 ? 1f : _clearedCount / (float)_opaqueCount;

    /// <summary>Takes over a cover image: copies its picture and shows the copy in it. A layer covers one image at a time.</summary>
    public void Attach(Image cover)
    {
        ArgumentNullException.ThrowIfNull(cover);
        Detach();
        _cover = cover;
        var sprite = cover.Sprite;
        var pixels = CopyPicture(sprite, cover, out int w, out int h);
        _texture = new Texture(w, h, pixels, $"scratch {cover.Object.Name}");
        _original = (byte[])pixels.Clone();
        _opaque = new bool[w * h];
        _opaqueCount = 0;
        for (int i = 0; i < _opaque.Length; i++)
            if (pixels[i * 4 + 3] >= OpaqueAlpha) { _opaque[i] = true; _opaqueCount++; }
        _clearedCount = CountCleared();
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        cover.OverrideSprite = new Sprite(_texture, sprite?.Name ?? cover.Object.Name, pivot: pivot);
        IsCompleted = false;
        Fraction = 0;
        _pendingSince = -1;
        _wasHeld = false;
    }

    /// <summary>Gives the cover its own picture back.</summary>
    public void Detach()
    {
        if (_cover is { IsDestroyed: false } cover && ReferenceEquals(cover.OverrideSprite?.Texture, _texture)) cover.OverrideSprite = null;
        _cover = null;
        _texture = null;
        _pendingSince = -1;
    }

    /// <summary>Clears the whole cover; the next frame reports the new fraction.</summary>
    public void RevealAll()
    {
        if (_texture?.Pixels is not { } px) return;
        for (int i = 3; i < px.Length; i += 4) px[i] = 0;
        _clearedCount = _opaqueCount;
        _texture.MarkChanged();
        MarkPending();
    }

    /// <summary>Restores the whole cover as it was attached and arms the completion again; the next frame reports.</summary>
    public void CoverAll()
    {
        if (_texture?.Pixels is not { } px) return;
        Buffer.BlockCopy(_original, 0, px, 0, px.Length);
        _clearedCount = CountCleared();
        IsCompleted = false;
        _texture.MarkChanged();
        MarkPending();
    }

    /// <summary>Erases along a path of screen points (pixels, top-left origin); one point stamps once.</summary>
    public void Erase(ReadOnlySpan<Vector2> screenPath)
    {
        if (screenPath.IsEmpty || _cover is not { IsDestroyed: false } cover || _texture?.Pixels is not { } px) return;
        if (cover.Object.Placement is not RectPlacement rp || !TryScreenToLocal(rp, out var toLocal)) return;
        var picture = cover.PictureRect;
        if (picture.Width <= 0 || picture.Height <= 0) return;
        int tw = _texture.Width, th = _texture.Height;
        // Local units to texture pixels, top-left origin.
        float sx = tw / picture.Width, sy = th / picture.Height;
        var (rx, ry) = BrushRadii(rp, sx, sy);
        if (rx < 0.5f && ry < 0.5f) return;
        EnsureKernel(rx, ry);
        float spacing = MathF.Max(0.5f, MathF.Min(rx, ry) / 2f);

        _dirtyX0 = int.MaxValue; _dirtyY0 = int.MaxValue; _dirtyX1 = int.MinValue; _dirtyY1 = int.MinValue;
        Vector2 ToTexture(Vector2 screen)
        {
            var local = Vector2.Transform(screen, toLocal);
            return new Vector2((local.X - picture.X) * sx, (picture.Y + picture.Height - local.Y) * sy);
        }
        var previous = ToTexture(screenPath[0]);
        Stamp(px, tw, th, previous);
        for (int i = 1; i < screenPath.Length; i++)
        {
            var next = ToTexture(screenPath[i]);
            float length = Vector2.Distance(previous, next);
            int steps = (int)MathF.Ceiling(length / spacing);
            for (int s = 1; s <= steps; s++) Stamp(px, tw, th, Vector2.Lerp(previous, next, s / (float)steps));
            previous = next;
        }
        if (_dirtyX1 >= _dirtyX0)
        {
            _texture.MarkChanged(_dirtyX0, _dirtyY0, _dirtyX1 - _dirtyX0 + 1, _dirtyY1 - _dirtyY0 + 1);
            MarkPending();
        }
    }

    /// <summary>Erases from one screen point to another.</summary>
    public void EraseLine(Vector2 fromScreen, Vector2 toScreen) => Erase([fromScreen, toScreen]);

    protected internal override void OnFrame()
    {
        if (_pendingSince >= 0 && Engine.Clock.FrameCount > _pendingSince) Report();
        if (!FollowPointer || _cover is null) return;
        var input = Engine.Input;
        if (input.PointerHeld)
        {
            var at = input.PointerPosition;
            if (!_wasHeld)
            {
                _one[0] = at;
                Erase(_one);
            }
            else if (at != _lastPointer) EraseLine(_lastPointer, at);
            _lastPointer = at;
        }
        _wasHeld = input.PointerHeld;
    }

    protected internal override void OnDestroyed() => Detach();

    private void MarkPending()
    {
        if (_pendingSince < 0) _pendingSince = Engine.Clock.FrameCount;
    }

    private void Report()
    {
        _pendingSince = -1;
        float fraction = CurrentFraction;
        Fraction = fraction;
        Progress.Invoke(fraction);
        if (!IsCompleted && fraction >= CompletionThreshold && _texture is not null)
        {
            IsCompleted = true;
            Completed.Invoke(fraction);
        }
    }

    private int CountCleared()
    {
        var px = _texture!.Pixels!;
        int n = 0;
        for (int i = 0; i < _opaque.Length; i++)
            if (_opaque[i] && px[i * 4 + 3] < ClearAlpha) n++;
        return n;
    }

    private bool TryScreenToLocal(RectPlacement rp, out Matrix3x2 toLocal)
    {
        toLocal = default;
        var camera = Camera ?? Canvas.FindRoot(rp.Object)?.ActiveCamera;
        if (camera is null) return Matrix3x2.Invert(rp.LocalToScreenMatrix, out toLocal);
        // Through a camera: screen to world by the camera, then world to local.
        if (!Matrix3x2.Invert(rp.WorldMatrix2D, out var worldToLocal)) return false;
        var o = camera.ScreenToWorld(Vector2.Zero);
        var ex = camera.ScreenToWorld(Vector2.UnitX) - o;
        var ey = camera.ScreenToWorld(Vector2.UnitY) - o;
        var screenToWorld = new Matrix3x2(ex.X, ex.Y, ey.X, ey.Y, o.X, o.Y);
        toLocal = screenToWorld * worldToLocal;
        return true;
    }

    /// <summary>The brush's radii in texture pixels: half its size in canvas units, through the cover's scale under its canvas.</summary>
    private (float Rx, float Ry) BrushRadii(RectPlacement rp, float sx, float sy)
    {
        var world = rp.WorldMatrix2D;
        var root = Canvas.FindRoot(rp.Object)?.Object.Placement as RectPlacement;
        var canvasWorld = root?.WorldMatrix2D ?? Matrix3x2.Identity;
        // Canvas units per local unit on each axis.
        float cx = new Vector2(world.M11, world.M12).Length() / MathF.Max(1e-6f, new Vector2(canvasWorld.M11, canvasWorld.M12).Length());
        float cy = new Vector2(world.M21, world.M22).Length() / MathF.Max(1e-6f, new Vector2(canvasWorld.M21, canvasWorld.M22).Length());
        float half = MathF.Max(0f, BrushSize) / 2f;
        return (half / MathF.Max(1e-6f, cx) * sx, half / MathF.Max(1e-6f, cy) * sy);
    }

    /// <summary>The brush sampled at the current radii: one byte of erase strength per texture pixel around the centre.</summary>
    private void EnsureKernel(float rx, float ry)
    {
        if (_kernelFor.Rx == rx && _kernelFor.Ry == ry && ReferenceEquals(_kernelFor.Brush, Brush) && _kernel.Length > 0) return;
        _kernelFor = (rx, ry, Brush);
        int hw = (int)MathF.Ceiling(rx), hh = (int)MathF.Ceiling(ry);
        int w = 2 * hw + 1, h = 2 * hh + 1;
        var kernel = new byte[w * h];
        var brush = Brush is { Pixels: not null } b ? b : null;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // -1..1 across the brush, pixel centres.
                float u = (x - hw) / MathF.Max(rx, 0.5f), v = (y - hh) / MathF.Max(ry, 0.5f);
                float a = brush is null ? SoftRound(u, v) : SampleAlpha(brush, (u + 1) / 2, (v + 1) / 2);
                kernel[y * w + x] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
            }
        }
        var spans = new (int First, int Last)[h];
        for (int y = 0; y < h; y++)
        {
            int first = 0, last = w - 1;
            while (first < w && kernel[y * w + first] == 0) first++;
            while (last >= first && kernel[y * w + last] == 0) last--;
            spans[y] = (first, last);
        }
        _kernel = kernel;
        _kernelSpans = spans;
        _kernelHalfW = hw;
        _kernelHalfH = hh;
    }

    private static float SoftRound(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        if (d >= 1f) return 0f;
        if (d <= 0.6f) return 1f;
        float t = (1f - d) / 0.4f;
        return t * t * (3 - 2 * t);
    }

    private static float SampleAlpha(Texture brush, float u, float v)
    {
        if (u < 0 || v < 0 || u > 1 || v > 1) return 0f;
        return brush.AlphaAt((int)(u * (brush.Width - 1) + 0.5f), (int)(v * (brush.Height - 1) + 0.5f));
    }

    private void Stamp(byte[] px, int tw, int th, Vector2 centre)
    {
        int cx = (int)MathF.Floor(centre.X), cy = (int)MathF.Floor(centre.Y);
        int hw = _kernelHalfW, hh = _kernelHalfH, kw = 2 * hw + 1;
        int y0 = Math.Max(0, cy - hh), y1 = Math.Min(th - 1, cy + hh);
        if (y0 > y1 || cx + hw < 0 || cx - hw >= tw) return;
        ref byte pixels = ref MemoryMarshal.GetArrayDataReference(px);
        ref byte kernel = ref MemoryMarshal.GetArrayDataReference(_kernel);
        ref bool opaque = ref MemoryMarshal.GetArrayDataReference(_opaque);
        int cleared = _clearedCount;
        int dx0 = int.MaxValue, dx1 = int.MinValue, dy0 = int.MaxValue, dy1 = int.MinValue;
        for (int y = y0; y <= y1; y++)
        {
            int ky = y - cy + hh;
            // Only the brush's own span of this row, inside the picture.
            var (first, last) = _kernelSpans[ky];
            int x0 = Math.Max(0, cx - hw + first), x1 = Math.Min(tw - 1, cx - hw + last);
            if (x0 > x1) continue;
            int krow = ky * kw - cx + hw;
            int row = y * tw;
            bool rowChanged = false;
            for (int x = x0; x <= x1; x++)
            {
                ref byte alpha = ref Unsafe.Add(ref pixels, (row + x) * 4 + 3);
                int a = alpha;
                if (a == 0) continue;
                int k = Unsafe.Add(ref kernel, krow + x);
                if (k == 0) continue;
                // a × (255 − k) / 255, rounded.
                int t = a * (255 - k) + 128;
                int na = (t + (t >> 8)) >> 8;
                if (na == a) continue;
                alpha = (byte)na;
                if (!rowChanged)
                {
                    rowChanged = true;
                    if (x < dx0) dx0 = x;
                }
                if (x > dx1) dx1 = x;
                if (na < ClearAlpha && a >= ClearAlpha && Unsafe.Add(ref opaque, row + x)) cleared++;
            }
            if (rowChanged)
            {
                if (y < dy0) dy0 = y;
                dy1 = y;
            }
        }
        _clearedCount = cleared;
        if (dy1 < dy0) return;
        if (dx0 < _dirtyX0) _dirtyX0 = dx0;
        if (dy0 < _dirtyY0) _dirtyY0 = dy0;
        if (dx1 > _dirtyX1) _dirtyX1 = dx1;
        if (dy1 > _dirtyY1) _dirtyY1 = dy1;
    }

    /// <summary>
    /// The cover's picture as RGBA pixels no larger than <see cref="MaxTextureSize"/> on the long side (an area average
    /// when it shrinks). Without a sprite, or with one whose pixels are not on the CPU, the cover is plain white, drawn
    /// in the image's colour.
    /// </summary>
    private static byte[] CopyPicture(Sprite? sprite, Image cover, out int width, out int height)
    {
        if (sprite?.Texture.Pixels is not { } source)
        {
            if (sprite is not null)
                Log.Once(LogLevel.Warning, "scratch-gpu:" + sprite.Name, $"Scratch cover '{sprite.Name}' has no pixels on the CPU; it is scratched as a plain cover.");
            var size = sprite is null ? cover.LocalRect.Size : new Vector2(sprite.Width, sprite.Height);
            (width, height) = Fit(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
            var white = new byte[width * height * 4];
            Array.Fill(white, (byte)255);
            return white;
        }
        var r = sprite.Rect;
        int sx0 = Math.Clamp((int)MathF.Round(r.X), 0, sprite.Texture.Width - 1), sy0 = Math.Clamp((int)MathF.Round(r.Y), 0, sprite.Texture.Height - 1);
        int sw = Math.Clamp((int)MathF.Round(r.Width), 1, sprite.Texture.Width - sx0), sh = Math.Clamp((int)MathF.Round(r.Height), 1, sprite.Texture.Height - sy0);
        (width, height) = Fit(sw, sh);
        int stride = sprite.Texture.Width;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int ya = sy0 + y * sh / height, yb = Math.Max(ya + 1, sy0 + (y + 1) * sh / height);
            for (int x = 0; x < width; x++)
            {
                int xa = sx0 + x * sw / width, xb = Math.Max(xa + 1, sx0 + (x + 1) * sw / width);
                // Averaged with alpha weights so clear pixels do not darken the edges.
                long rr = 0, gg = 0, bb = 0, aa = 0;
                int n = 0;
                for (int yy = ya; yy < yb; yy++)
                    for (int xx = xa; xx < xb; xx++)
                    {
                        int s = (yy * stride + xx) * 4;
                        int a = source[s + 3];
                        rr += source[s] * a; gg += source[s + 1] * a; bb += source[s + 2] * a; aa += a;
                        n++;
                    }
                int d = (y * width + x) * 4;
                if (aa > 0)
                {
                    pixels[d] = (byte)(rr / aa); pixels[d + 1] = (byte)(gg / aa); pixels[d + 2] = (byte)(bb / aa);
                }
                pixels[d + 3] = (byte)(aa / n);
            }
        }
        return pixels;
    }

    private static (int, int) Fit(int w, int h)
    {
        int longSide = Math.Max(w, h);
        if (longSide <= MaxTextureSize) return (w, h);
        float s = MaxTextureSize / (float)longSide;
        return (Math.Max(1, (int)MathF.Round(w * s)), Math.Max(1, (int)MathF.Round(h * s)));
    }
}
