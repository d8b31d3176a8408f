using BenchmarkDotNet.Attributes;
using Orvco.UI;
using Platform;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// A first start from the start scene to the lobby's main window on the headless backend: tables, a new save, the
/// loading screen, the lobby and the hub opened. Each boot is a new engine, so it starts from empty registries.
/// </summary>
[MemoryDiagnoser]
public class BootBenchmarks
{
    [GlobalSetup]
    public void Setup() => Platform.Log.SetSinks(); // keep the console quiet while measuring

    [Benchmark]
    public int BootToLobby()
    {
        int opened = 0;
        using var host = new HeadlessHost();
        host.Load("Start");
        UIManager.Instance!.OnOpenUIAction += type => opened += type == UIPanelType.UIMainForm ? 1 : 0;
        int frames = 0;
        while (opened == 0 && frames < 600 && host.Step())
        {
            frames++;
        }

        return frames;
    }
}
