using BenchmarkDotNet.Attributes;
using OrvFramework.Runtime;
using OrvGame.Procedure;
using Platform;
using Platform.Testing;

namespace Benchmarks;

/// <summary>Boot from the start scene to the lobby's main window on the headless backend.</summary>
[MemoryDiagnoser]
public class BootBenchmarks
{
    private int _opened;

    [GlobalSetup]
    public void Setup()
    {
        Platform.Log.SetSinks(); // keep the console quiet while measuring
        StartupLinks.OpenUIForm = _ => _opened++;
    }

    [Benchmark]
    public int BootToLobby()
    {
        _opened = 0;
        using var host = new HeadlessHost();
        host.Load("Start");
        int frames = 0;
        while (_opened == 0 && frames < 600 && host.Step())
        {
            frames++;
        }

        // The framework's registry is process-wide; the next boot starts from an empty one.
        GameEntry.Shutdown(ShutdownType.None);
        return frames;
    }
}
