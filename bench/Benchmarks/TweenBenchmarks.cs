/*
 * Measures one 1/60 s update of three separate tween runners: plain float setters, vector getter
 * and setter pairs with an easing, and tweens nested in sequences. Setup fills the runners with
 * endless tweens and runs them past their starts. Each benchmark then advances just its own
 * runner, carrying on from where the last run stopped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Tweening;

namespace Benchmarks;

/// <summary>One frame of the tween runner with 1,000 tweens running in the steady state.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int Count = 1000;
    /// <summary>
    /// Shared by the float runner and the sequences, as the positions are by the other two. Where
    /// both write an element, the later update wins.
    /// </summary>
    readonly float[] _values = new float[Count];
    readonly Vector2[] _positions = new Vector2[Count];
    TweenRunner _floats = null!, _getterSetters = null!, _sequences = null!;

    [GlobalSetup]
    public void Setup()
    {
        _floats = new TweenRunner();
        for (int i = 0; i < Count; i++)
        {
            // A for loop has a single i, so lambdas capturing it would all see its final value and
            // index past the array. The copy gives each its own.
            int index = i;
            // Durations of 1 to 7 seconds spread the turning points over many frames, and endless
            // loops keep the number of tweens constant.
            _floats.To(v => _values[index] = v, 0f, 1f, 1 + i % 7).SetLoops(-1, LoopMode.Yoyo);
        }

        _getterSetters = new TweenRunner();
        for (int i = 0; i < Count; i++)
        {
            int index = i;
            _getterSetters.To(() => _positions[index], p => _positions[index] = p, new Vector2(100, 50), 1 + i % 7)
                .SetEase(Ease.OutBack).SetLoops(-1, LoopMode.Yoyo);
        }

        // 250 sequences of four steps: 1,000 tweens, nested.
        _sequences = new TweenRunner();
        for (int i = 0; i < Count / 4; i++)
        {
            int index = i;
            _sequences.Sequence()
                .Append(_sequences.To(v => _values[index] = v, 0f, 1f, 0.5f))
                .Append(_sequences.Punch(() => _values[index], v => _values[index] = v, 5f, 0.5f, 8))
                .Join(_sequences.To(() => _positions[index], p => _positions[index] = p, new Vector2(10, 10), 0.5f))
                .AppendInterval(0.25f)
                .SetLoops(-1, LoopMode.Yoyo);
        }

        // 120 frames are 2 seconds, longer than one pass of a sequence, so every nested step has
        // started once.
        for (int frame = 0; frame < 120; frame++) Frame(); // past every first start
    }

    void Frame()
    {
        _floats.Update(1 / 60f, 1 / 60f);
        _getterSetters.Update(1 / 60f, 1 / 60f);
        _sequences.Update(1 / 60f, 1 / 60f);
    }

    [Benchmark]
    public void FloatSetters() => _floats.Update(1 / 60f, 1 / 60f);

    [Benchmark]
    public void Vector2GetterSetters() => _getterSetters.Update(1 / 60f, 1 / 60f);

    [Benchmark]
    public void NestedInSequences() => _sequences.Update(1 / 60f, 1 / 60f);
}
