using System.Collections.Concurrent;
using System.Diagnostics;
using System.Drawing;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Game.Tests.Smoke;

/// <summary>Skips unless Xvfb, xdotool and ImageMagick's import are installed (.ci/run installs them).</summary>
public sealed class NeedsXvfbFactAttribute : FactAttribute
{
    public NeedsXvfbFactAttribute()
    {
        var missing = new[] { "Xvfb", "xdotool", "import" }.Where(t => DesktopSession.FindTool(t) is null).ToArray();
        if (!OperatingSystem.IsLinux()) Skip = "The desktop smoke test runs on Linux under Xvfb.";
        else if (missing.Length > 0) Skip = $"Not installed: {string.Join(", ", missing)} (apt-get install xvfb xdotool imagemagick).";
    }
}

/// <summary>
/// A private Xvfb display with the real desktop program running in it: screenshots of the screen, held mouse clicks,
/// the program's output. Every wait is bounded; everything started is killed on dispose.
/// </summary>
public sealed partial class DesktopSession : IDisposable
{
    public const int ScreenWidth = 1280, ScreenHeight = 1400;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process _xvfb;
    private Process? _program;
    private readonly ConcurrentQueue<string> _output = new();

    private DesktopSession(Process xvfb, int display, string dataPath)
    {
        _xvfb = xvfb;
        Display = ":" + display;
        DataPath = dataPath;
    }

    public string Display { get; }
    public string DataPath { get; }
    /// <summary>The window's client area on the screen.</summary>
    public Rectangle Window { get; private set; }
    /// <summary>The game's viewport inside the window.</summary>
    public Rectangle Viewport { get; private set; }
    public string Output => string.Join('\n', _output);
    public int? ExitCode => _program is { HasExited: true } p ? p.ExitCode : null;

    public static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Starts Xvfb on a free display number.</summary>
    public static DesktopSession StartDisplay()
    {
        var data = Path.Combine(Path.GetTempPath(), "orv-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        for (int n = 90 + Random.Shared.Next(60), tries = 0; tries < 20; n++, tries++)
        {
            if (DisplayInUse(n)) continue;
            var xvfb = Start(FindTool("Xvfb")!, [":" + n, "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset"], null, null);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (DateTime.UtcNow < until && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new DesktopSession(xvfb, n, data);
            Stop(xvfb); // lost a race for this display: try the next one
        }
        throw new InvalidOperationException("Could not start Xvfb on any display.");
    }

    /// <summary>A display is taken while its lock names a live process (Xvfb clears a stale lock itself).</summary>
    private static bool DisplayInUse(int n)
    {
        try
        {
            var text = File.ReadAllText($"/tmp/.X{n}-lock").Trim();
            return !int.TryParse(text, out int pid) || ProcessAlive(pid);
        }
        catch (FileNotFoundException) { return false; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    private static bool ProcessAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
    }

    /// <summary>Runs the desktop program on this display with the session's data folder; returns once it has shown a frame.</summary>
    public void StartProgram(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "OrvDesktop.dll");
        Assert.True(File.Exists(dll), $"The desktop program was not built next to the tests: {dll}");
        _program = Start("dotnet", [dll, "--data", DataPath, .. args], Display, _output);
        var ready = WaitForLine(ReadyLine(), StartLimit);
        Assert.True(ready is not null, ExitCode is { } code
            ? $"The program exited with {code} before showing a frame.\n{Output}"
            : $"The program did not show a frame within {StartLimit.TotalSeconds} s.\n{Output}");
        var m = ReadyLine().Match(ready!);
        int At(string g) => int.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        Window = new Rectangle(At("wx"), At("wy"), At("ww"), At("wh"));
        Viewport = new Rectangle(At("vx"), At("vy"), At("vw"), At("vh"));
    }

    [GeneratedRegex(@"Window ready: window (?<wx>-?\d+),(?<wy>-?\d+) (?<ww>\d+)x(?<wh>\d+); viewport (?<vx>\d+),(?<vy>\d+) (?<vw>\d+)x(?<vh>\d+)")]
    private static partial Regex ReadyLine();

    /// <summary>The first output line matching, waiting at most <paramref name="limit"/>; null if none came.</summary>
    public string? WaitForLine(Regex pattern, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            var line = _output.FirstOrDefault(pattern.IsMatch);
            if (line is not null || DateTime.UtcNow >= until) return line;
            if (_program is { HasExited: true } exited)
            {
                exited.WaitForExit(); // lets the last output lines arrive
                return _output.FirstOrDefault(pattern.IsMatch);
            }
            Thread.Sleep(50);
        }
    }

    public bool WaitForExit(TimeSpan limit) => _program is not null && _program.WaitForExit(limit);

    /// <summary>Asks the program to end, as a logout or a kill does (SIGTERM).</summary>
    public void Terminate()
    {
        if (_program is { HasExited: false } p) Assert.Equal(0, SendSignal(p.Id, 15));
    }

    /// <summary>A point of the game's viewport (its own pixels) on the screen.</summary>
    public Point ToScreen(float x, float y) => new(Window.X + Viewport.X + (int)x, Window.Y + Viewport.Y + (int)y);

    /// <summary>
    /// A held press, then a pause: raylib reads the button's state once per frame, so a press and a release (or a
    /// release and the next press) that fall into one frame are never seen. Generous for a busy machine's slow frames.
    /// </summary>
    public void HeldClick(Point at) =>
        Run("xdotool", "mousemove", at.X.ToString(), at.Y.ToString(), "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.2");

    /// <summary>Resizes the program's window (no window manager: the size is taken as given).</summary>
    public void ResizeWindow(int width, int height)
    {
        Run("xdotool", "search", "--name", "人生大亨", "windowsize", "%@", width.ToString(), height.ToString());
        Window = Window with { Width = width, Height = height };
        Viewport = Platform.Raylib.Letterbox.Fit(width, height, 1080, 2340);
    }

    public Screenshot Capture()
    {
        var file = Path.Combine(DataPath, $"screen-{Guid.NewGuid():N}.rgb");
        Run("import", "-display", Display, "-window", "root", "-depth", "8", "rgb:" + file);
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        Assert.Equal(ScreenWidth * ScreenHeight * 3, bytes.Length);
        return new Screenshot(bytes, ScreenWidth);
    }

    /// <summary>Keeps taking screenshots until the condition holds (at most <paramref name="limit"/>); returns the last.</summary>
    public Screenshot CaptureUntil(Func<Screenshot, bool> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            var shot = Capture();
            if (condition(shot) || DateTime.UtcNow >= until) return shot;
            Thread.Sleep(100);
        }
    }

    private void Run(string tool, params string[] args)
    {
        using var p = Start(tool, args, Display, null);
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), $"{tool} did not finish");
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed with {p.ExitCode}");
    }

    private static Process Start(string file, IEnumerable<string> args, string? display, ConcurrentQueue<string>? output)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display is not null) info.Environment["DISPLAY"] = display;
        var p = new Process { StartInfo = info };
        // Output is always drained so a chatty process can never block on a full pipe.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) output?.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) output?.Enqueue(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Asks the process to end (SIGTERM lets Xvfb remove its lock and socket), then kills it if it lingers.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited && SendSignal(p.Id, 15) == 0) p.WaitForExit(3000);
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (_program is not null) Stop(_program);
        Stop(_xvfb);
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>An RGB screenshot of the whole screen.</summary>
public sealed class Screenshot(byte[] rgb, int width)
{
    public (int R, int G, int B) At(Point p)
    {
        int i = (p.Y * width + p.X) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>True when the pixel is within a small tolerance of the colour (software GL rounds a little).</summary>
    public bool IsNear(Point p, Platform.Color32 c, int tolerance = 12)
    {
        var (r, g, b) = At(p);
        return Math.Abs(r - c.R) <= tolerance && Math.Abs(g - c.G) <= tolerance && Math.Abs(b - c.B) <= tolerance;
    }
}
