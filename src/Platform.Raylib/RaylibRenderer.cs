using System.Numerics;
using Raylib_cs;
using PixelRect = System.Drawing.Rectangle;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// Puts the engine's draw list on the window: its vertices go to the GPU in one upload and are drawn with one call per
/// texture run, with alpha blending, nested clips and a fixed-aspect viewport centred in the window with bars around it.
/// With <see cref="SkipUnchangedFrames"/> a frame in which little changed draws again only the areas that changed, into a
/// picture kept on the GPU, sending only the triangles that touch them. Needs an open window; main thread only.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly GpuTextureCache _textures;
    private readonly VertexStream _stream = new();
    private PixelRect[] _clips = new PixelRect[16];
    private Run[] _runs = new Run[64];
    private DrawVertex[] _staged = new DrawVertex[4096];
    private int _stagedCount;
    private readonly FrameSnapshot _lastFrame = new();
    private bool _redrawRequested = true;
    private RenderTexture? _target;
    private bool _premultiplied;
    // The last frame's picture: a changed frame draws only its changed area into it, then shows it whole.
    private RenderTexture2D _canvas;
    private bool _canvasStale = true, _canvasFailed;

    /// <param name="aspectWidth">Width of the game's fixed aspect (portrait 1080 : 2340 by default).</param>
    public RaylibRenderer(float aspectWidth = 1080, float aspectHeight = 2340)
    {
        if (!(aspectWidth > 0 && aspectHeight > 0)) throw new ArgumentOutOfRangeException(nameof(aspectWidth), "The aspect needs positive sides.");
        Aspect = new Vector2(aspectWidth, aspectHeight);
        _textures = new GpuTextureCache(this);
    }

    public Vector2 Aspect { get; }
    /// <summary>The bars around the viewport.</summary>
    public Color32 BarColor { get; set; } = new(14, 14, 18);
    /// <summary>The viewport's colour before the frame draws on it.</summary>
    public Color32 BackgroundColor { get; set; } = new(0, 0, 0);

    /// <summary>The window's drawing area in screen pixels (at least 1 × 1, also while minimised).</summary>
    public static System.Drawing.Size WindowSize => new(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));

    /// <summary>Where the game's area sits in the window, in window pixels.</summary>
    public PixelRect Viewport
    {
        get
        {
            var size = WindowSize;
            return Letterbox.Fit(size.Width, size.Height, Aspect.X, Aspect.Y);
        }
    }

    public Vector2 ScreenSize
    {
        get
        {
            var v = Viewport;
            return new Vector2(v.Width, v.Height);
        }
    }

    /// <summary>GPU textures currently held (for diagnostics).</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Draw calls and texture changes between consecutive draws since the renderer was made (for diagnostics).</summary>
    public (long Draws, long TextureSwitches) DrawCounts => (_draws, _switches);
    private long _draws, _switches;
    private uint _lastDrawnTexture;

    public void Render(DrawList list)
    {
        if (_target is not null)
        {
            Log.Error($"A frame was drawn while {_target} was still the target; ending it first.");
            EndTarget();
        }
        _textures.SweepNow();
        var viewport = Viewport;
        _textures.WindowScale = Math.Min(viewport.Width / Aspect.X, viewport.Height / Aspect.Y);
        bool redraw = _redrawRequested || !SkipUnchangedFrames;
        _redrawRequested = false;
        var change = _lastFrame.Compare(list, viewport, BarColor, BackgroundColor);
        if (change == FrameChange.Same && !redraw)
        {
            LastFrameDrawn = false;
            return;
        }
        LastFrameDrawn = true;
        // A small change is drawn into the kept picture, which is then shown whole: the GL driver touches only that area,
        // at the price of a second pass over the window. A large one costs less drawn straight to the window.
        var whole = new PixelRect(0, 0, viewport.Width, viewport.Height);
        if (SkipUnchangedFrames && change == FrameChange.Area && Small(_lastFrame.Dirty, whole) && PrepareCanvas(viewport.Size))
        {
            RL.BeginTextureMode(_canvas);
            if (redraw || _canvasStale) Redraw(list, whole, whole);
            else
            {
                foreach (var dirty in _lastFrame.Dirty)
                {
                    var area = Pixels(dirty, whole);
                    if (area.Width > 0 && area.Height > 0) Redraw(list, whole, area);
                }
            }
            _canvasStale = false;
            RL.EndTextureMode();
            Present(viewport);
            return;
        }
        _canvasStale = true;
        RL.ClearBackground(ToRl(BarColor));
        RL.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, ToRl(BackgroundColor));
        Draw(list, viewport, viewport);
    }

    /// <summary>The share of the window above which a change is drawn straight to the window.</summary>
    private const float SmallChange = 1f / 3;

    private static bool Small(ReadOnlySpan<System.Drawing.RectangleF> dirty, PixelRect whole)
    {
        long area = 0;
        foreach (var d in dirty)
        {
            var r = Pixels(d, whole);
            area += (long)Math.Max(0, r.Width) * Math.Max(0, r.Height);
        }
        return area <= (long)whole.Width * whole.Height * SmallChange;
    }

    /// <summary>A changed area in whole pixels with a pixel to spare, inside the window.</summary>
    private static PixelRect Pixels(System.Drawing.RectangleF dirty, PixelRect whole)
    {
        var area = ToPixels(dirty, 0, 0);
        area.Inflate(1, 1);
        area.Intersect(whole);
        return area;
    }

    /// <summary>Clears one area of the kept picture and draws what lies in it.</summary>
    private void Redraw(DrawList list, PixelRect whole, PixelRect area)
    {
        Scissor(area);
        RL.ClearBackground(ToRl(BackgroundColor));
        Draw(list, whole, area);
    }

    /// <summary>Makes sure the kept picture exists at the viewport's size; false when it cannot be made (drawn directly then).</summary>
    private bool PrepareCanvas(System.Drawing.Size size)
    {
        if (_canvasFailed) return false;
        if (_canvas.Id != 0 && _canvas.Texture.Width == size.Width && _canvas.Texture.Height == size.Height) return true;
        if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
        _canvas = RL.LoadRenderTexture(size.Width, size.Height);
        if (_canvas.Id == 0 || _canvas.Texture.Id == 0)
        {
            _canvasFailed = true;
            _canvas = default;
            Log.Warning("Could not create the frame's picture on the GPU; every frame is drawn whole.");
            return false;
        }
        _canvasStale = true;
        return true;
    }

    /// <summary>The kept picture in the viewport, with the bars around it.</summary>
    private void Present(PixelRect viewport)
    {
        RL.ClearBackground(ToRl(BarColor));
        // GL keeps a render texture's rows bottom-up, so it is read with a negative height.
        var source = new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height);
        RL.DrawTextureRec(_canvas.Texture, source, new Vector2(viewport.X, viewport.Y), RlColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// When on, <see cref="Render"/> leaves a frame whose list, textures and viewport are the same as the last one's
    /// undrawn (<see cref="LastFrameDrawn"/> false), so the host can keep showing the last image instead of presenting.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; }

    /// <summary>Whether the last <see cref="Render"/> drew; false when it found nothing visible changed.</summary>
    public bool LastFrameDrawn { get; private set; } = true;

    /// <summary>The next <see cref="Render"/> draws even when nothing changed (first frame, resize, screenshots).</summary>
    public void RequestRedraw() => _redrawRequested = true;

    public void RenderInto(RenderTexture target, DrawList list, Color32 clear)
    {
        _redrawRequested = true; // the frame may sample what this draws
        if (!BeginTarget(target, clear)) return;
        var whole = new PixelRect(0, 0, target.Width, target.Height);
        try { Draw(list, whole, whole); }
        finally { EndTarget(); }
    }

    /// <summary>
    /// Makes a render texture the target of raylib drawing (this renderer's lists or raylib's own calls) until
    /// <see cref="EndTarget"/>. Returns false when the target could not be made (logged). Targets do not nest.
    /// </summary>
    public bool BeginTarget(RenderTexture target, Color32? clear = null)
    {
        if (_target is not null) throw new InvalidOperationException($"Already drawing into {_target}; end it before starting another target.");
        var gpu = _textures.Prepare(target);
        if (gpu.Target is not { } rt) return false;
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(rt);
        if (clear is { } c) RL.ClearBackground(ToRl(c));
        _target = target;
        return true;
    }

    public void EndTarget()
    {
        if (_target is null) return;
        _target = null;
        RL.EndTextureMode();
    }

    /// <summary>
    /// Draws the list with (0,0) of its coordinates at the area's top-left, clipped to <paramref name="only"/> (inside the
    /// area, in the same pixels); triangles wholly outside it are not sent.
    /// </summary>
    private void Draw(DrawList list, PixelRect area, PixelRect only)
    {
        var commands = list.Commands;
        Stage(list, area.X, area.Y, only == area ? null : only);
        Rlgl.DrawRenderBatchActive();
        _stream.Upload(_staged.AsSpan(0, _stagedCount));
        // 2D lists come in either winding (mirrored sprites too), so nothing is culled.
        Rlgl.DisableBackfaceCulling();
        SetBlend(premultiplied: false, force: true);
        int depth = 0;
        var clip = only;
        Scissor(clip);
        // raylib's scissor and blend calls flush its own batch, which leaves its shader and buffers unbound, so the
        // stream is bound again before the next draw after any of them.
        bool bound = false;
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly var command = ref commands[c];
            switch (command.Kind)
            {
                case DrawCommandKind.PushClip:
                    if (depth == _clips.Length) Array.Resize(ref _clips, depth * 2);
                    _clips[depth++] = clip;
                    clip = PixelRect.Intersect(clip, ToPixels(command.Clip, area.X, area.Y));
                    Scissor(clip);
                    bound = false;
                    break;
                case DrawCommandKind.PopClip:
                    if (depth == 0) break; // unbalanced pop: keep the outermost clip
                    clip = _clips[--depth];
                    Scissor(clip);
                    bound = false;
                    break;
                case DrawCommandKind.Triangles:
                    ref readonly var run = ref _runs[c];
                    if (run.Count == 0) break;
                    // A render target holds colours already multiplied by alpha, so it blends as such.
                    if (SetBlend(premultiplied: run.Premultiplied, force: false)) bound = false;
                    if (!bound) _stream.Begin();
                    bound = true;
                    _stream.Draw(run.Texture, run.First, run.Count);
                    break;
            }
        }
        _stream.End();
        RL.EndScissorMode();
        // Leave raylib's own defaults for any raylib drawing that follows.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        _premultiplied = false;
    }

    /// <summary>One texture run of the staged vertices (on its first command), and each command's own UV mapping.</summary>
    private struct Run
    {
        public uint Texture;
        public int First;
        public int Count;
        public bool Premultiplied;
        /// <summary>The command's UVs into its GPU texture: a shared page's rectangle, a render target's flip.</summary>
        public Vector2 UvScale, UvOffset;
    }

    /// <summary>
    /// Prepares every texture (uploads happen here, before any vertex is bound) and spells the indexed triangles out as a
    /// plain list, moved by the area's origin; a render target's colours are premultiplied and its rows flipped.
    /// Between two clip changes, a command joins an earlier run of its texture when it overlaps nothing drawn in between,
    /// so a window's icons, cards and texts go out in a few draws instead of alternating; pictures on one shared page count
    /// as one texture, their UVs mapped into their rectangles.
    /// </summary>
    private void Stage(DrawList list, float ox, float oy, PixelRect? only)
    {
        _cull = only is { } o ? new System.Drawing.RectangleF(o.X - ox, o.Y - oy, o.Width, o.Height) : null;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var commands = list.Commands;
        if (_runs.Length < commands.Length) _runs = new Run[Math.Max(commands.Length, _runs.Length * 2)];
        int needed = 0;
        for (int c = 0; c < commands.Length; c++)
            if (commands[c].Kind == DrawCommandKind.Triangles) needed += Math.Max(0, commands[c].IndexCount);
        if (_staged.Length < needed) _staged = new DrawVertex[Math.Max(needed, _staged.Length * 2)];
        int n = 0;
        _joiner.Clear();
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly var command = ref commands[c];
            ref var run = ref _runs[c];
            run = default;
            if (command.Kind != DrawCommandKind.Triangles)
            {
                n = WriteScope(list, ox, oy, n);
                continue;
            }
            if (ReferenceEquals(command.Texture, _target)) continue; // a target cannot be sampled while drawn into
            if (!Bounds(vertices, indices, command, out var box, out bool wraps)) continue;
            var gpu = _textures.Prepare(command.Texture ?? Texture.White, wraps);
            run.Texture = gpu.Id;
            run.Premultiplied = gpu.Target is not null;
            run.UvScale = gpu.UvScale;
            run.UvOffset = gpu.UvOffset;
            // A command that joined an earlier run is drawn with it.
            if (_joiner.Add(c, run.Texture, run.Premultiplied, box) != c) run.Texture = 0;
        }
        _stagedCount = WriteScope(list, ox, oy, n);
    }

    private readonly RunJoiner _joiner = new();
    private System.Drawing.RectangleF? _cull;

    /// <summary>
    /// The box of the command's triangles that will be sent; false when none will. A box that cannot be known (NaN) is
    /// endless. <paramref name="wraps"/>: some UV lies outside 0..1 (past rounding), where only a texture of its own clamps.
    /// </summary>
    private bool Bounds(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, in DrawCommand command, out System.Drawing.RectangleF box,
        out bool wraps)
    {
        float l = float.PositiveInfinity, t = float.PositiveInfinity, r = float.NegativeInfinity, b = float.NegativeInfinity;
        bool any = false;
        wraps = false;
        const float Low = -1e-4f, High = 1 + 1e-4f;
        var (start, end) = Triangles(indices, command);
        for (int i = start; i < end; i += 3)
        {
            if (!Sent(vertices, indices[i], indices[i + 1], indices[i + 2])) continue;
            any = true;
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[indices[i + k]];
                var p = v.Position;
                // Written so that NaN counts as outside.
                wraps |= !(v.UV.X >= Low && v.UV.X <= High && v.UV.Y >= Low && v.UV.Y <= High);
                l = MathF.Min(l, p.X);
                t = MathF.Min(t, p.Y);
                r = MathF.Max(r, p.X);
                b = MathF.Max(b, p.Y);
            }
        }
        box = float.IsFinite(r - l) && float.IsFinite(b - t)
            ? System.Drawing.RectangleF.FromLTRB(l, t, r, b)
            : new System.Drawing.RectangleF(-1e30f, -1e30f, 2e30f, 2e30f);
        return any;
    }

    private static (int Start, int End) Triangles(ReadOnlySpan<int> indices, in DrawCommand command)
    {
        int start = Math.Max(0, command.IndexStart);
        int end = Math.Min(indices.Length, start + command.IndexCount);
        return (start, end - (end - start) % 3);
    }

    /// <summary>Whether a triangle names real vertices and touches the area being drawn.</summary>
    private bool Sent(ReadOnlySpan<DrawVertex> vertices, int a, int b, int d)
    {
        uint count = (uint)vertices.Length;
        if ((uint)a >= count || (uint)b >= count || (uint)d >= count) return false;
        return _cull is not { } c || !Outside(vertices[a].Position, vertices[b].Position, vertices[d].Position, c.Left, c.Top, c.Right, c.Bottom);
    }

    /// <summary>Writes the runs found since the last clip change, each run's commands one after another; returns the new count.</summary>
    private int WriteScope(DrawList list, float ox, float oy, int n)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        var commands = list.Commands;
        var owners = _joiner.Owners;
        for (int k = 0; k < owners.Count; k++)
        {
            int owner = owners[k];
            ref var run = ref _runs[owner];
            run.First = n;
            bool target = run.Premultiplied;
            for (int c = owner; c >= 0; c = _joiner.Next(c))
            {
                var (start, end) = Triangles(indices, commands[c]);
                var (scale, offset) = (_runs[c].UvScale, _runs[c].UvOffset);
                for (int i = start; i < end; i += 3)
                {
                    int a = indices[i], b = indices[i + 1], d = indices[i + 2];
                    if (!Sent(vertices, a, b, d)) continue;
                    Put(ref _staged[n++], vertices[a], ox, oy, target, scale, offset);
                    Put(ref _staged[n++], vertices[b], ox, oy, target, scale, offset);
                    Put(ref _staged[n++], vertices[d], ox, oy, target, scale, offset);
                }
            }
            run.Count = n - run.First;
            if (run.Count == 0) continue;
            _draws++;
            if (run.Texture != _lastDrawnTexture) _switches++;
            _lastDrawnTexture = run.Texture;
        }
        _joiner.Clear();
        return n;
    }

    /// <summary>Whether the triangle's box misses the rectangle (NaN positions count as inside).</summary>
    private static bool Outside(Vector2 a, Vector2 b, Vector2 c, float left, float top, float right, float bottom) =>
        (a.X >= right && b.X >= right && c.X >= right) || (a.X <= left && b.X <= left && c.X <= left)
        || (a.Y >= bottom && b.Y >= bottom && c.Y >= bottom) || (a.Y <= top && b.Y <= top && c.Y <= top);

    /// <summary>One vertex moved by the origin, its UV mapped into its GPU texture; a render target's colour premultiplied.</summary>
    internal static void Put(ref DrawVertex to, in DrawVertex v, float ox, float oy, bool target, Vector2 uvScale, Vector2 uvOffset)
    {
        to.Position = new Vector2(v.Position.X + ox, v.Position.Y + oy);
        to.UV = v.UV * uvScale + uvOffset;
        var c = v.Color;
        to.Color = target ? new Color32((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A) : c;
    }

    /// <summary>Returns whether the blend mode was set (which flushes raylib's batch).</summary>
    private bool SetBlend(bool premultiplied, bool force)
    {
        if (!force && premultiplied == _premultiplied) return false;
        _premultiplied = premultiplied;
        if (premultiplied)
        {
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            return true;
        }
        // Straight alpha for colour; alpha itself accumulates as "over", so render targets keep a correct coverage.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    private static void Scissor(PixelRect r) => RL.BeginScissorMode(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));

    /// <summary>A clip in list coordinates to whole window pixels, covering every partly covered pixel.</summary>
    internal static PixelRect ToPixels(System.Drawing.RectangleF r, float ox, float oy)
    {
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height) || r.Width <= 0 || r.Height <= 0)
            return PixelRect.Empty;
        double left = Math.Floor(r.Left + ox), top = Math.Floor(r.Top + oy);
        double right = Math.Ceiling(r.Right + ox), bottom = Math.Ceiling(r.Bottom + oy);
        const double Limit = 1 << 24;
        left = Math.Clamp(left, -Limit, Limit);
        top = Math.Clamp(top, -Limit, Limit);
        right = Math.Clamp(right, -Limit, Limit);
        bottom = Math.Clamp(bottom, -Limit, Limit);
        return PixelRect.FromLTRB((int)left, (int)top, (int)right, (int)bottom);
    }

    internal static RlColor ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Saves what has been drawn this frame (call before the frame is shown) as a PNG; false on failure.</summary>
    public static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromScreen();
        try { return RL.ExportImage(image, path); }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        EndTarget();
        if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
        _canvas = default;
        _stream.Dispose();
        _textures.Dispose();
    }
}
