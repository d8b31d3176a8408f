using System.Diagnostics;
using System.Globalization;
using Platform.Raylib;

namespace DesktopProbe;

internal enum ProbeStep { Starting, Settling, Idle, Busy, Tour, Done }

/// <summary>
/// The phases both probes go through, one frame at a time: start until ready (first frame, or the hub drawn), settle,
/// idle (process CPU over a few seconds), busy (main-thread CPU and allocations per frame), an optional tour, done.
/// Prints one "PROBE key=value …" line that the compare command reads.
/// </summary>
internal sealed class ProbePhases
{
    public const double SettleSeconds = 3, IdleSeconds = 3;
    /// <summary>The busy phase first runs this many frames unmeasured (a window opening), then measures <see cref="BusyFrames"/>.</summary>
    public const int BusyWarmupFrames = 60, BusyFrames = 180;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _phaseStart, _cpuStart, _threadCpuStart, _renderCpuStart;
    private long _allocStart;
    private int _frames, _drawn;
    private bool _warm;
    private readonly Dictionary<string, double> _figures = [];

    /// <summary>Extra figures for the report line.</summary>
    public Dictionary<string, double> Figures => _figures;

    public ProbeStep Step { get; private set; } = ProbeStep.Starting;
    /// <summary>Frames counted in the current phase.</summary>
    public int PhaseFrames => _frames;
    /// <summary>The game probe runs its window tour after the busy phase.</summary>
    public bool WithTour { get; init; }
    /// <summary>The CPU time of the thread that draws, where it is not the main thread (NaN: there is none).</summary>
    public Func<double>? RenderThreadCpuSeconds { get; init; }

    /// <summary>Call once per frame; <paramref name="ready"/> ends the start phase, <paramref name="frameDrawn"/> counts frames actually drawn.</summary>
    public ProbeStep FrameEnded(bool ready, bool frameDrawn)
    {
        double now = _clock.Elapsed.TotalSeconds;
        _frames++;
        if (frameDrawn) _drawn++;
        if (!_figures.ContainsKey("firstFrameUnixMs")) _figures["firstFrameUnixMs"] = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        switch (Step)
        {
            case ProbeStep.Starting when ready:
                // Wall-clock instant, so the compare command measures from the moment it started the process.
                _figures["readyUnixMs"] = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
                _figures["startAllocMiB"] = GC.GetTotalAllocatedBytes() / 1048576.0;
                _figures["startGen2"] = GC.CollectionCount(2);
                Enter(ProbeStep.Settling, now);
                break;
            case ProbeStep.Settling when now - _phaseStart >= SettleSeconds:
                Enter(ProbeStep.Idle, now);
                break;
            case ProbeStep.Idle when now - _phaseStart >= IdleSeconds:
                double wall = now - _phaseStart;
                _figures["idleCpuMsPerSec"] = (CpuClock.ProcessSeconds() - _cpuStart) * 1000 / wall;
                _figures["idleFramesDrawnPerSec"] = _drawn / wall;
                _figures["idleMainCpuMsPerSec"] = (CpuClock.ThreadSeconds() - _threadCpuStart) * 1000 / wall;
                Enter(ProbeStep.Busy, now);
                break;
            case ProbeStep.Busy when _frames == BusyWarmupFrames && !_warm:
                _warm = true;
                Enter(ProbeStep.Busy, now);
                break;
            case ProbeStep.Busy when _warm && _frames >= BusyFrames:
                _figures["frameCpuUs"] = (CpuClock.ThreadSeconds() - _threadCpuStart) * 1e6 / _frames;
                _figures["frameProcessCpuUs"] = (CpuClock.ProcessSeconds() - _cpuStart) * 1e6 / _frames;
                if (RenderCpu() is var render && !double.IsNaN(render)) _figures["frameRenderCpuUs"] = (render - _renderCpuStart) * 1e6 / _frames;
                _figures["frameAllocBytes"] = (double)(GC.GetAllocatedBytesForCurrentThread() - _allocStart) / _frames;
                _figures["busyFramesDrawn"] = _drawn;
                Enter(WithTour ? ProbeStep.Tour : ProbeStep.Done, now);
                break;
        }
        return Step;
    }

    /// <summary>Records the wall-clock instant of a start milestone (<paramref name="key"/> ending in "UnixMs") the first time it is reached.</summary>
    public void Mark(string key) => _figures.TryAdd(key, (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);

    /// <summary>The tour (game only) is over.</summary>
    public void TourDone() => Enter(ProbeStep.Done, _clock.Elapsed.TotalSeconds);

    private void Enter(ProbeStep step, double now)
    {
        Step = step;
        _phaseStart = now;
        _frames = 0;
        _drawn = 0;
        _cpuStart = CpuClock.ProcessSeconds();
        _threadCpuStart = CpuClock.ThreadSeconds();
        _renderCpuStart = RenderCpu();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    private double RenderCpu() => RenderThreadCpuSeconds?.Invoke() ?? double.NaN;

    public void Report(int width, int height)
    {
        _figures["peakRssMiB"] = PeakRssMiB();
        _figures["rssMiB"] = RssMiB("VmRSS:");
        _figures["gcCommittedMiB"] = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
        _figures["liveManagedMiB"] = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        _figures["width"] = width;
        _figures["height"] = height;
        Console.WriteLine("PROBE " + string.Join(' ', _figures.Select(f => f.Key + "=" + f.Value.ToString("R", CultureInfo.InvariantCulture))));
    }

    // ----- what the operating system says (Linux) -----

    /// <summary>The process's peak resident memory (VmHWM).</summary>
    public static double PeakRssMiB() => RssMiB("VmHWM:");

    private static double RssMiB(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return double.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }
}
