using BenchmarkDotNet.Attributes;
using OrvFramework.Runtime;
using OrvGame.Procedure;
using Platform;
using Platform.Testing;

namespace Benchmarks;

/// <summary>A first start from the start scene to the lobby's main window on the headless backend: tables, a new save, the loading screen, the lobby.</summary>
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

        // The registries are process-wide; the next boot starts from empty ones, as a fresh process would.
        GameEntry.Shutdown(ShutdownType.None);
        PersistentDataManager.ResetRegistry();
        GameStateMananger.ResetStatics();
        return frames;
    }
}
