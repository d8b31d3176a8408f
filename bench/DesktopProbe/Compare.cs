/*
 * Measures the game against a bare window by starting each as a child process and reading the
 * key=value line it prints. Run drives the pairs, and Start turns one child's line into a
 * dictionary, adding times counted from a clock reading taken just before the launch. The two
 * lists Run fills stay parallel, so Print can divide the figures of the same pair before Stats and
 * Median reduce them. A child that fails or hangs ends the comparison without a table.
 */
using System.Diagnostics;
using System.Globalization;

namespace DesktopProbe;

/// <summary>
/// Runs the game probe and the bare window alternately in fresh processes on the same display, after one unmeasured pair
/// (the save is created and the disk cache warmed), and prints every figure as ours, bare and ratio: median, min, max.
/// </summary>
internal static class Compare
{
    /// <summary>
    /// Applies to each child process separately, not to the whole comparison.
    /// </summary>
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Key must match a name in the child's PROBE line or one that Start adds. Target is the
    /// highest accepted median of ours / bare; null prints no target.
    /// </summary>
    private sealed record Figure(string Key, string Title, string Unit, double? Target);

    /// <summary>
    /// Rows print in this order. A key that neither side reports in any run drops its row, so
    /// optional figures can stay listed.
    /// </summary>
    private static readonly Figure[] Figures =
    [
        new("startMs", "start to the hub drawn (bare: first frame)", "ms", 2.5),
        new("hubReadyMs", "start to the hub ready, before the poll (bare: first frame)", "ms", null),
        new("firstFrameMs", "start to the first frame shown", "ms", null),
        new("frameCpuUs", "main-thread CPU per frame, ranking scrolled", "µs", 1.2),
        new("frameProcessCpuUs", "process CPU per frame, ranking scrolled", "µs", null),
        new("frameRenderCpuUs", "render-thread CPU per frame, ranking scrolled", "µs", null),
        new("frameAllocBytes", "allocated per frame, ranking scrolled", "B", null),
        new("idleCpuMsPerSec", "process CPU on the idle hub", "ms/s", 2.0),
        new("idleMainCpuMsPerSec", "main-thread CPU on the idle hub", "ms/s", null),
        new("idleFramesDrawnPerSec", "frames drawn per second, idle hub", "/s", null),
        new("peakRssMiB", "peak RSS after the window tour", "MiB", 1.6),
        new("rssMiB", "RSS after the window tour", "MiB", null),
        new("gcCommittedMiB", "managed heap committed after the tour", "MiB", null),
        new("liveManagedMiB", "managed objects alive after the tour", "MiB", null),
        new("startAllocMiB", "allocated until ready", "MiB", null),
        new("busyDrawsPerFrame", "draw calls per frame, ranking scrolled", "", null),
        new("busySwitchesPerFrame", "texture switches per frame, ranking", "", null),
        new("tourDrawsMedian", "draw calls per frame, tour windows (median)", "", null),
        new("gpuTextures", "GPU textures after the tour", "", null),
        new("gpuPeakMiB", "GPU picture MiB, peak", "MiB", null),
        new("gpuEndMiB", "GPU picture MiB after the tour", "MiB", null),
        new("gpuUploadedMiB", "GPU picture MiB put up in all", "MiB", null),
        new("gpuWindowMiBMax", "GPU picture MiB one window puts up, most", "MiB", null),
        new("tourFrameMsMedian", "longest frame of a tour window (median)", "ms", null),
        new("tourFrameMsMax", "longest frame of a tour window (most)", "ms", null),
        new("reopenFrameMsMedian", "longest frame of a reopened window (median)", "ms", null),
        new("reopenFrameMsMax", "longest frame of a reopened window (most)", "ms", null),
        new("startGen2", "full collections until ready", "", null),
    ];

    /// <summary>
    /// Returns 0 once the table is printed, even if a target reads OVER, 1 when a child fails and 2
    /// when DISPLAY is missing. Run 0 is the warm-up, so runs = 10 starts 11 pairs.
    /// </summary>
    public static int Run(int runs, bool withAudio)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("DISPLAY is not set; start a display first (Xvfb :81 -screen 0 1280x1400x24 &) and set DISPLAY=:81.");
            return 2;
        }
        string dir = AppContext.BaseDirectory;
        // One data folder serves all the runs, so the save made in the warm-up is there for the
        // measured ones.
        string data = Directory.CreateTempSubdirectory("orv-probe-").FullName;
        try
        {
            // A machine without a sound card plays into ALSA's null device, which takes a whole core (it never blocks);
            // unless asked, the game runs without a sound device, as the bare window does.
            string? alsa = withAudio ? null : Path.Combine(data, "no-audio.conf");
            if (alsa is not null) File.WriteAllText(alsa, "");
            var ours = new List<Dictionary<string, double>>();
            var bare = new List<Dictionary<string, double>>();
            string size = "";
            for (int run = 0; run <= runs; run++)
            {
                // The game has to go first: the bare window is opened at the size the game
                // reports.
                var game = Start(Path.Combine(dir, "DesktopProbe.dll"), ["game", "--data", data], alsa);
                if (game is null) return 1;
                size = $"{(int)game["width"]}x{(int)game["height"]}";
                var plain = Start(Path.Combine(dir, "BareWindow.dll"), ["--size", size], alsa);
                if (plain is null) return 1;
                Console.Error.WriteLine(run == 0 ? "warm-up pair done" : $"pair {run}/{runs} done");
                if (run == 0) continue;
                ours.Add(game);
                bare.Add(plain);
            }
            Print(ours, bare, size, withAudio);
            return 0;
        }
        finally
        {
            // A folder that can't be deleted for an IOException is left behind rather than
            // replacing the result already reached.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts one probe and reads its figures; the start time counts from just before the process is started.</summary>
    private static Dictionary<string, double>? Start(string dll, string[] args, string? alsaConfig)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (alsaConfig is not null) info.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Wall-clock time, because the child reports Unix milliseconds and a Stopwatch reading
        // means nothing in another process. Taken before the launch, it makes the runtime's own
        // startup count.
        double started = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        using var process = Process.Start(info)!;
        // Both pipes are drained while the child runs. If one filled up, the child would block on
        // writing and the wait below would run into the timeout.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill();
            Console.Error.WriteLine($"{Path.GetFileName(dll)} did not finish within {RunTimeout.TotalMinutes} minutes.");
            return null;
        }
        // Other output lines are ignored; the first one with this prefix counts. Exit code 0
        // without such a line is still a failure.
        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("PROBE ", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"{Path.GetFileName(dll)} failed (exit {process.ExitCode}):\n{stderr.Result}{stdout.Result}");
            return null;
        }
        // Skips the six characters of "PROBE " and splits the rest: "width=1280 height=720" gives
        // width 1280 and height 720. Numbers are parsed in the invariant culture the probe writes
        // them in. A repeated key would throw.
        var figures = line[6..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => kv.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
        // With started at 1000 and readyUnixMs at 1850, startMs is 850.
        figures["startMs"] = figures["readyUnixMs"] - started;
        figures["firstFrameMs"] = figures["firstFrameUnixMs"] - started;
        // The bare window is ready at its first frame.
        figures["hubReadyMs"] = figures.GetValueOrDefault("hubReadyUnixMs", figures["readyUnixMs"]) - started;
        return figures;
    }

    private static void Print(List<Dictionary<string, double>> ours, List<Dictionary<string, double>> bare, string size, bool withAudio)
    {
        Console.WriteLine($"{ours.Count} paired runs, window {size}, alternately (game, bare), {(withAudio ? "game with its sound device" : "no sound device")}; median / min / max");
        Console.WriteLine($"{"figure",-46} {"ours",-26} {"bare",-26} {"ratio",-20} target");
        foreach (var f in Figures)
        {
            // A figure one side does not have (the bare window has no render thread) reads as NaN.
            var o = ours.Select(r => r.GetValueOrDefault(f.Key, double.NaN)).ToList();
            var b = bare.Select(r => r.GetValueOrDefault(f.Key, double.NaN)).ToList();
            if (o.All(double.IsNaN) && b.All(double.IsNaN)) continue; // asked for only (the second tour round)
            // Ratios are taken pair by pair, so the median is of the ratios, not a ratio of
            // medians: ours 10, 12, 30 and bare 5, 4, 10 give 2, 3, 3 and a median of 3, where 12
            // / 5 would be 2.4. A bare figure of zero or NaN gives NaN, and one NaN blanks the
            // ratio column.
            var ratios = o.Zip(b, (x, y) => y > 0 ? x / y : double.NaN).ToList();
            string ratio = ratios.Any(double.IsNaN) ? "-" : Stats(ratios, "0.00");
            // The verdict uses the unrounded median, and equality passes: against 2.5, a median of
            // 2.504 prints as 2.50 but reads OVER. Without a full set of ratios only the limit is
            // shown.
            string target = f.Target is { } t ? $"≤ {t:0.0#}" + (ratios.Any(double.IsNaN) ? "" : Median(ratios) <= t ? "  ok" : "  OVER") : "";
            string bareStats = b.Any(double.IsNaN) ? "-" : Stats(b, "0.#");
            Console.WriteLine($"{f.Title + " (" + f.Unit + ")",-46} {Stats(o, "0.#"),-26} {bareStats,-26} {ratio,-20} {target}");
        }
    }

    /// <summary>
    /// One missing value gives "-", so figures from only some of the runs are not shown as if
    /// complete.
    /// </summary>
    private static string Stats(List<double> values, string format) => values.Any(double.IsNaN) ? "-" :
        string.Join(" / ", new[] { Median(values), values.Min(), values.Max() }.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));

    /// <summary>
    /// Needs at least one value. An even count averages the middle two: 1, 2, 4, 9 gives 3. Sorting
    /// a copy leaves the caller's list in run order.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
