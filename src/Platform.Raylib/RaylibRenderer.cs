using System.Numerics;
using Raylib_cs;
using PixelRect = System.Drawing.Rectangle;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib;

/// <summary>
/// Puts the engine's draw list on the window: its vertices go to the GPU in one upload and are drawn with one call per
/// texture run, with alpha blending, nested clips and a fixed-aspect viewport centred in the window with bars around it.
/// With <see cref="SkipUnchangedFrames"/> a frame in which little changed draws again only the areas that changed, sending
/// only the triangles that touch them, and shows just those areas (or, where GL cannot show part of a frame, draws them into
/// a picture kept on the GPU and shows that). It draws and shows frames too: <see cref="Render"/> ends with the frame on the
/// window. Needs an open window; called from the window's thread, while GL may run on a render thread of its own
/// (<see cref="StartRenderThread"/>).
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
    // The frame taken in last, as drawing needs it: areas to draw, their runs, the commands' kinds and clips.
    private Pass[] _passes = new Pass[8];
    private Run[] _passRuns = new Run[256];
    private Op[] _ops = new Op[64];
    private int _passCount, _passRunCount, _opCount;
    private Show _show;
    private PixelRect _frameViewport;
    private System.Drawing.Size _frameWindow, _shownWindow;
    // The window areas a frame drawn in part shows.
    private PixelRect[] _parts = new PixelRect[8];
    private int _partCount;
    private readonly Glx? _glx = Glx.Current();
    private RenderThread? _thread;
    private readonly Action _takeIn, _drawFrame;
    private DrawList? _pendingList;
    private System.Drawing.Size _pendingWindow;
    private string? _capturePath;

    /// <param name="aspectWidth">Width of the game's fixed aspect (portrait 1080 : 2340 by default).</param>
    public RaylibRenderer(float aspectWidth = 1080, float aspectHeight = 2340)
    {
        if (!(aspectWidth > 0 && aspectHeight > 0)) throw new ArgumentOutOfRangeException(nameof(aspectWidth), "The aspect needs positive sides.");
        Aspect = new Vector2(aspectWidth, aspectHeight);
        _textures = new GpuTextureCache(this);
        _takeIn = TakeInPending;
        _drawFrame = DrawFrame;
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

    /// <summary>Picture bytes on the GPU now, their peak, and all put there so far (for diagnostics).</summary>
    public (long Held, long Peak, long Uploaded) GpuPictureBytes => (_textures.HeldBytes, _textures.PeakHeldBytes, _textures.UploadedBytes);

    /// <summary>Past this many picture bytes on the GPU, pictures not drawn just now leave it.</summary>
    public long GpuPictureBudget
    {
        get => _textures.BudgetBytes;
        set => _textures.BudgetBytes = value;
    }

    /// <summary>Draw calls and texture changes between consecutive draws since the renderer was made (for diagnostics).</summary>
    public (long Draws, long TextureSwitches) DrawCounts => (_draws, _switches);
    private long _draws, _switches;
    private uint _lastDrawnTexture;

    public void Render(DrawList list)
    {
        // raylib's window size is written by its callbacks on this thread, so it is read here and handed over.
        _pendingList = list;
        _pendingWindow = WindowSize;
        if (_thread is null)
        {
            TakeInPending();
            DrawFrame();
        }
        else if (!_thread.Post(_takeIn, _drawFrame))
        {
            LastFrameDrawn = false;
        }
        _pendingList = null;
    }

    private void TakeInPending() => TakeIn(_pendingList!, _pendingWindow);

    /// <summary>
    /// Everything of a frame that reads the list and its textures: the compare with the last frame, texture uploads and
    /// the staged vertices of each area to draw. <see cref="DrawFrame"/> then needs nothing of the engine's.
    /// </summary>
    private void TakeIn(DrawList list, System.Drawing.Size window)
    {
        RL.BeginDrawing(); // raylib's frame start: its frame clock, the identity modelview
        SetupViewport(window);
        if (_target is not null)
        {
            Log.Error($"A frame was drawn while {_target} was still the target; ending it first.");
            EndTargetNow();
        }
        _textures.SweepNow();
        var viewport = Letterbox.Fit(window.Width, window.Height, Aspect.X, Aspect.Y);
        _frameViewport = viewport;
        _frameWindow = window;
        _textures.WindowScale = Math.Min(viewport.Width / Aspect.X, viewport.Height / Aspect.Y);
        bool redraw = _redrawRequested || !SkipUnchangedFrames || _capturePath is not null;
        _redrawRequested = false;
        _stagedCount = _passCount = _passRunCount = _partCount = 0;
        var change = _lastFrame.Compare(list, viewport, BarColor, BackgroundColor);
        if (change == FrameChange.Same && !redraw)
        {
            LastFrameDrawn = false;
            _show = Show.Nothing;
            return;
        }
        LastFrameDrawn = true;
        LastFrameWhole = true;
        CopyOps(list);
        var whole = new PixelRect(0, 0, viewport.Width, viewport.Height);
        if (SkipUnchangedFrames && change == FrameChange.Area)
        {
            // The changed areas alone go to the window: they are drawn into the back buffer and only they are shown.
            // Nothing else of the window is touched, so this pays for large areas too (a scrolled list).
            if (_glx is { CanCopyParts: true })
            {
                if (!redraw && window == _shownWindow)
                {
                    foreach (var dirty in _lastFrame.Dirty)
                    {
                        var area = Pixels(dirty, whole);
                        if (area.Width <= 0 || area.Height <= 0) continue;
                        area.Offset(viewport.X, viewport.Y);
                        StagePass(list, viewport, area, clear: true);
                        if (_partCount == _parts.Length) Array.Resize(ref _parts, _partCount * 2);
                        _parts[_partCount++] = area;
                    }
                    LastFrameWhole = false;
                    _show = Show.Parts;
                    return;
                }
            }
            // Without that, a small change is drawn into the kept picture, which is then shown whole: the GL driver
            // touches only that area, at the price of a second pass over the window.
            else if (Small(_lastFrame.Dirty, whole) && PrepareCanvas(viewport.Size))
            {
                if (redraw || _canvasStale) StagePass(list, whole, whole, clear: true);
                else
                {
                    foreach (var dirty in _lastFrame.Dirty)
                    {
                        var area = Pixels(dirty, whole);
                        if (area.Width > 0 && area.Height > 0) StagePass(list, whole, area, clear: true);
                    }
                }
                _canvasStale = false;
                _show = Show.Canvas;
                return;
            }
        }
        // A large change costs less drawn straight to the window.
        _canvasStale = true;
        StagePass(list, viewport, viewport, clear: false);
        _show = Show.Whole;
    }

    /// <summary>The frame taken in last, on the window: GL calls only.</summary>
    private void DrawFrame()
    {
        if (_show == Show.Nothing) return;
        var viewport = _frameViewport;
        switch (_show)
        {
            case Show.Whole:
                RL.ClearBackground(ToRl(BarColor));
                RL.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, ToRl(BackgroundColor));
                DrawPasses();
                break;
            case Show.Canvas:
                RL.BeginTextureMode(_canvas);
                DrawPasses();
                RL.EndTextureMode();
                SetupViewport(_frameWindow);
                Present(viewport);
                break;
            case Show.Parts:
                DrawPasses();
                break;
        }
        if (_capturePath is { } path)
        {
            CaptureSaved = SaveScreenshot(path);
            _capturePath = null;
        }
        Rlgl.DrawRenderBatchActive();
        if (_show == Show.Parts)
        {
            // GL counts rows from the bottom.
            foreach (var part in _parts.AsSpan(0, _partCount))
                _glx!.CopyPart(part.X, _frameWindow.Height - part.Bottom, part.Width, part.Height);
        }
        else
        {
            RL.SwapScreenBuffer();
            _shownWindow = _frameWindow;
        }
    }

    /// <summary>raylib's viewport and 2D projection for the window (its resize callback sets them on the thread that polls).</summary>
    private static void SetupViewport(System.Drawing.Size window)
    {
        Rlgl.Viewport(0, 0, window.Width, window.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, window.Width, window.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>The share of the window above which a change is drawn straight to the window rather than into the kept picture.</summary>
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

    /// <summary>
    /// Stages the list for one area to draw, with (0,0) of its coordinates at <paramref name="origin"/>'s top-left,
    /// clipped to <paramref name="only"/> (window pixels, cleared first when <paramref name="clear"/>); triangles wholly
    /// outside it are not sent.
    /// </summary>
    private void StagePass(DrawList list, PixelRect origin, PixelRect only, bool clear)
    {
        Stage(list, origin.X, origin.Y, only == origin ? null : only);
        int count = list.Commands.Length;
        if (_passRuns.Length < _passRunCount + count) Array.Resize(ref _passRuns, Math.Max(_passRunCount + count, _passRuns.Length * 2));
        _runs.AsSpan(0, count).CopyTo(_passRuns.AsSpan(_passRunCount));
        if (_passCount == _passes.Length) Array.Resize(ref _passes, _passCount * 2);
        _passes[_passCount++] = new Pass { X = origin.X, Y = origin.Y, Only = only, FirstRun = _passRunCount, Clear = clear };
        _passRunCount += count;
    }

    /// <summary>What of the list's commands drawing needs once the list is gone: their kinds and clips.</summary>
    private void CopyOps(DrawList list)
    {
        var commands = list.Commands;
        if (_ops.Length < commands.Length) _ops = new Op[Math.Max(commands.Length, _ops.Length * 2)];
        for (int c = 0; c < commands.Length; c++) _ops[c] = new Op(commands[c].Kind, commands[c].Clip);
        _opCount = commands.Length;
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

    /// <summary>Whether the last drawn frame was shown whole (false: only its changed areas went to the window).</summary>
    public bool LastFrameWhole { get; private set; } = true;

    /// <summary>The next <see cref="Render"/> draws even when nothing changed (first frame, resize, screenshots).</summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>Whether the render thread failed (logged); the host should end the game.</summary>
    public bool Failed => _thread?.Failure is not null;

    /// <summary>CPU time the render thread has used so far; NaN without one.</summary>
    public double RenderThreadCpuSeconds => _thread?.CpuSeconds ?? double.NaN;

    /// <summary>
    /// Moves the GL context to a render thread of its own: <see cref="Render"/> then waits only until the frame is taken
    /// in, and the thread draws and shows it while the caller goes on. False (drawing stays here, logged) when the context
    /// cannot move, e.g. when it is not GLX. Call once on the window's thread, before drawing.
    /// </summary>
    public bool StartRenderThread()
    {
        if (_thread is not null) return true;
        if (_glx is null)
        {
            Log.Info("The GL context is not GLX; drawing stays on the main thread.");
            return false;
        }
        _thread = RenderThread.TryStart(_glx);
        if (_thread is null) Log.Warning("The GL context could not move to a render thread; drawing stays on the main thread.");
        return _thread is not null;
    }

    /// <summary>Waits until the frames handed over are on the window; false when the render thread failed.</summary>
    public bool Finish() => _thread?.WaitIdle() ?? true;

    /// <summary>Runs GL work (raylib's own drawing calls) where the context is, waiting for it.</summary>
    public void Invoke(Action gl)
    {
        if (_thread is null) gl();
        else _thread.Invoke(gl);
    }

    /// <summary>The next frame is drawn whole and saved as a PNG before it is shown; after <see cref="Finish"/>, <see cref="CaptureSaved"/> says whether it was.</summary>
    public void CaptureNextFrame(string path)
    {
        CaptureSaved = null;
        _capturePath = path;
    }

    /// <summary>Whether the frame asked for by <see cref="CaptureNextFrame"/> was saved; null until it was drawn.</summary>
    public bool? CaptureSaved { get; private set; }

    public void RenderInto(RenderTexture target, DrawList list, Color32 clear)
    {
        _redrawRequested = true; // the frame may sample what this draws
        Invoke(() =>
        {
            if (!BeginTargetNow(target, clear)) return;
            try
            {
                var whole = new PixelRect(0, 0, target.Width, target.Height);
                _stagedCount = _passCount = _passRunCount = 0;
                CopyOps(list);
                StagePass(list, whole, whole, clear: false);
                DrawPasses();
            }
            finally { EndTargetNow(); }
        });
    }

    /// <summary>
    /// Makes a render texture the target of raylib drawing (this renderer's lists, or raylib's own calls through
    /// <see cref="Invoke"/>) until <see cref="EndTarget"/>. Returns false when the target could not be made (logged).
    /// Targets do not nest.
    /// </summary>
    public bool BeginTarget(RenderTexture target, Color32? clear = null)
    {
        if (_target is not null) throw new InvalidOperationException($"Already drawing into {_target}; end it before starting another target.");
        bool begun = false;
        Invoke(() => begun = BeginTargetNow(target, clear));
        return begun;
    }

    public void EndTarget() => Invoke(EndTargetNow);

    private bool BeginTargetNow(RenderTexture target, Color32? clear)
    {
        var gpu = _textures.Prepare(target);
        if (gpu.Target is not { } rt) return false;
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(rt);
        if (clear is { } c) RL.ClearBackground(ToRl(c));
        _target = target;
        return true;
    }

    private void EndTargetNow()
    {
        if (_target is null) return;
        _target = null;
        RL.EndTextureMode();
    }

    /// <summary>Sends the staged vertices in one upload and draws every staged area.</summary>
    private void DrawPasses()
    {
        Rlgl.DrawRenderBatchActive();
        _stream.Upload(_staged.AsSpan(0, _stagedCount));
        for (int p = 0; p < _passCount; p++) DrawPass(_passes[p]);
    }

    private void DrawPass(in Pass pass)
    {
        // 2D lists come in either winding (mirrored sprites too), so nothing is culled.
        Rlgl.DisableBackfaceCulling();
        SetBlend(premultiplied: false, force: true);
        int depth = 0;
        var clip = pass.Only;
        Scissor(clip);
        if (pass.Clear) RL.ClearBackground(ToRl(BackgroundColor));
        var runs = _passRuns.AsSpan(pass.FirstRun, _opCount);
        // raylib's scissor and blend calls flush its own batch, which leaves its shader and buffers unbound, so the
        // stream is bound again before the next draw after any of them.
        bool bound = false;
        for (int c = 0; c < _opCount; c++)
        {
            ref readonly var command = ref _ops[c];
            switch (command.Kind)
            {
                case DrawCommandKind.PushClip:
                    if (depth == _clips.Length) Array.Resize(ref _clips, depth * 2);
                    _clips[depth++] = clip;
                    clip = PixelRect.Intersect(clip, ToPixels(command.Clip, pass.X, pass.Y));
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
                    ref readonly var run = ref runs[c];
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

    /// <summary>One area of a frame to draw: the list's origin in it, its clip and its runs.</summary>
    private struct Pass
    {
        public int X, Y;
        public PixelRect Only;
        public int FirstRun;
        public bool Clear;
    }

    private readonly record struct Op(DrawCommandKind Kind, System.Drawing.RectangleF Clip);

    private enum Show { Nothing, Whole, Canvas, Parts }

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
        // Several areas of one frame are staged one after another and sent in one upload.
        if (_staged.Length < _stagedCount + needed) Array.Resize(ref _staged, Math.Max(_stagedCount + needed, _staged.Length * 2));
        int n = _stagedCount;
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

    /// <summary>Saves what has been drawn this frame (before it is shown) as a PNG; false on failure.</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not make the folder for the screenshot '{path}': {ex.Message}");
            return false;
        }
        var image = RL.LoadImageFromScreen();
        try { return RL.ExportImage(image, path); }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Whether the window may be closed on this thread: false when the render thread kept the GL context.</summary>
    internal bool ContextHere { get; private set; } = true;

    public void Dispose()
    {
        if (_thread is { } thread)
        {
            _thread = null;
            ContextHere = thread.Stop(ReleaseGpu);
        }
        else ReleaseGpu();
    }

    private void ReleaseGpu()
    {
        EndTargetNow();
        if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
        _canvas = default;
        _stream.Dispose();
        _textures.Dispose();
    }
}
