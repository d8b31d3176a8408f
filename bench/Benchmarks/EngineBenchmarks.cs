using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Testing;

namespace Benchmarks;

/// <summary>The cost of one frame of the bare runtime with many per-frame components.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private HeadlessHost _host = null!;

    public sealed class Spinner : Component
    {
        public float angle;
        protected override void OnFrame() => angle += Engine.Clock.Delta;
    }

    [Params(10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Log.SetSinks(); // keep the console quiet while measuring
        var root = new SceneObject("Root");
        for (int i = 0; i < Objects; i++) new SceneObject("o" + i, root).AddComponent<Spinner>();
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool Frame() => _host.Step();
}
