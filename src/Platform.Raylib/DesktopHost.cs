using System.Drawing;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

public sealed class DesktopOptions
{
    public string Title { get; set; } = "";
    /// <summary>Folder that holds "Assets"; the program's folder by default.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>Saves, settings and log.txt; the per-user data folder (or ORV_DATA_DIR) by default.</summary>
    public string? DataPath { get; set; }
    public float AspectWidth { get; set; } = 1080;
    public float AspectHeight { get; set; } = 2340;
    /// <summary>The window size when the monitor's size is unknown.</summary>
    public Size FallbackWindowSize { get; set; } = new(540, 1170);
    /// <summary>Quit after this many frames (tests, screenshots); null runs until the window closes.</summary>
    public int? QuitAfterFrames { get; set; }
    /// <summary>Save the last frame as a PNG here before quitting (with <see cref="QuitAfterFrames"/>).</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Where the Chinese font comes from; null: ORV_FONT, then <see cref="DefaultFont"/>, then the system's fonts.</summary>
    public Text.FontSettings? Fonts { get; set; }
    /// <summary>The program's own font, an asset path; the default face unless <see cref="Fonts"/> names one.</summary>
    public string? DefaultFont { get; set; }
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Opens the game's window and runs an engine in it: one <see cref="Engine.Step"/> per displayed frame on the system clock,
/// drawn by <see cref="RaylibRenderer"/> (on a render thread where the GL context can move there), fed by
/// <see cref="RaylibInput"/>. The window and its input stay on the thread that made the host. Closing the window quits the
/// engine. Sound is not started here.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly FramePacer _pacer = new();
    private bool _disposed;

    /// <summary>Opens the window (hidden until sized) and creates the engine; throws <see cref="WindowUnavailableException"/>.</summary>
    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        OpenWindow(options);
        Renderer = new RaylibRenderer(options.AspectWidth, options.AspectHeight);
        Input = new RaylibInput(Renderer);
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = options.ContentRoot,
            DataPath = options.DataPath,
            TimeSource = new SystemTimeSource(),
            InputSource = Input,
            LogToFile = true,
        });
        Engine.Renderer = Renderer;
        Engine.Input.ScreenSize = Renderer.ScreenSize;
        Engine.App.ScreenDpi = MonitorDpi();
        Log.Info($"Data folder: {Engine.App.DataPath}");
        // After the engine, so the render thread's log lines reach its log file too.
        if (Renderer.StartRenderThread()) Log.Info("Drawing on a render thread.");
        InstallImages();
        InstallText(options.Fonts);
        InstallAudio();
    }

    public Engine Engine { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }
    /// <summary>Frames shown so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether the last frame was drawn anew (false when nothing visible changed and the last image stayed).</summary>
    public bool LastFrameDrawn { get; private set; } = true;

    /// <summary>Raised at the end of every frame of <see cref="Run"/>, after it was shown (probes and tools drive the game from here).</summary>
    public event Action<DesktopHost>? FrameEnded;

    private static void OpenWindow(DesktopOptions options)
    {
        var problem = ConnectToDisplay(out nint probe);
        if (problem is not null) throw new WindowUnavailableException("Could not open the window: " + problem + ".");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        var fallback = options.FallbackWindowSize;
        try
        {
            RL.InitWindow(fallback.Width, fallback.Height, options.Title);
        }
        finally
        {
            // Closed only now: an X server resets when its last client leaves, and raylib must not meet a resetting server.
            if (probe != 0) XCloseDisplay(probe);
        }
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("Could not open the window: OpenGL is not available (on Linux without a GPU, install libgl1-mesa-dri).");
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        RL.SetTargetFPS(0); // frames are paced by the host
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        var size = Letterbox.InitialWindowSize(mw, mh, options.AspectWidth, options.AspectHeight, fallback);
        RL.SetWindowSize(size.Width, size.Height);
        if (mw > 0 && mh > 0)
        {
            var origin = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)origin.X + (mw - size.Width) / 2, (int)origin.Y + (mh - size.Height) / 2);
        }
        RL.SetWindowMinSize(Math.Min(size.Width, 100), Math.Min(size.Height, 100));
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetWindowFocused();
    }

    /// <summary>raylib cannot survive a missing X display (it crashes inside InitWindow), so that is checked first.</summary>
    private static string? ConnectToDisplay(out nint connection)
    {
        connection = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        try
        {
            XInitThreads(); // the render thread shows frames through the same X connection the window's events come on
            connection = XOpenDisplay(display);
            return connection == 0 ? $"cannot connect to the display '{display}'" : null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libx11-6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    private static float MonitorDpi()
    {
        int monitor = RL.GetCurrentMonitor();
        int mm = RL.GetMonitorPhysicalHeight(monitor), px = RL.GetMonitorHeight(monitor);
        return mm > 0 && px > 0 ? px / (mm / 25.4f) : 0f;
    }

    /// <summary>Runs frames until the window closes or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        int exitCode = 0;
        Renderer.SkipUnchangedFrames = true;
        double lastWhole = double.NegativeInfinity;
        while (!Engine.IsDisposed)
        {
            if (RL.WindowShouldClose()) Engine.App.Quit();
            if (Renderer.Failed && exitCode == 0)
            {
                Log.Error("Drawing failed; the game ends.");
                exitCode = 1;
                Engine.App.Quit();
            }
            if (Engine.App.QuitRequested)
            {
                Engine.Step(); // runs the quit calls without drawing
                break;
            }
            double frameStart = RL.GetTime();
            bool last = _options.QuitAfterFrames is { } limit && Frames + 1 >= limit;
            // An unchanged frame keeps the last image, and a small change shows only its areas; the picture is still
            // shown whole now and then, since a window that was covered or resized needs its pixels again.
            if (last || RL.IsWindowResized() || frameStart - lastWhole >= RefreshSeconds) Renderer.RequestRedraw();
            string? shot = last ? _options.ScreenshotPath : null;
            if (shot is not null) Renderer.CaptureNextFrame(shot);
            bool alive = Engine.Step();
            if (alive) Frames++;
            LastFrameDrawn = Renderer.LastFrameDrawn;
            if (LastFrameDrawn && Renderer.LastFrameWhole) lastWhole = frameStart;
            if (shot is not null && alive)
            {
                Renderer.Finish();
                if (Renderer.CaptureSaved == true) Log.Info($"Screenshot saved: {Path.GetFullPath(shot)}");
                else
                {
                    Log.Error($"Could not save the screenshot to '{shot}'.");
                    exitCode = 1;
                }
            }
            // raylib's own frame end (present, then a partly busy wait, then input) is done in the same order, with the
            // present in the renderer (on its thread), a sleeping wait, and no present when nothing changed.
            _pacer.Wait(Engine.App.TargetFrameRate, RL.GetTime());
            // The window's callbacks, run while polling, set raylib's drawing state: the render thread must be done.
            Renderer.Finish();
            RL.PollInputEvents();
            if (alive && Frames == 1) LogReady();
            if (!alive) break;
            FrameEnded?.Invoke(this);
            if (last) Engine.App.Quit();
        }
        return exitCode;
    }

    /// <summary>How often an unchanged picture is drawn again anyway.</summary>
    internal const double RefreshSeconds = 0.5;

    /// <summary>One line after the first frame is shown; the smoke test waits for it and reads the geometry.</summary>
    private void LogReady()
    {
        var pos = RL.GetWindowPosition();
        var size = RaylibRenderer.WindowSize;
        var v = Renderer.Viewport;
        Log.Info($"Window ready: window {(int)pos.X},{(int)pos.Y} {size.Width}x{size.Height}; viewport {v.X},{v.Y} {v.Width}x{v.Height}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Dispose();
        Renderer.Dispose();
        // A render thread that never gave the context back may still use the window; the process's end closes it.
        if (Renderer.ContextHere) RL.CloseWindow();
    }
}
