/*
 * Checks what the different kinds of tween write: setter, getter, relative, from, punch, jump and
 * delay. Each test captures a local as the animated value, lets a tween write to it, and compares
 * it after chosen steps. Many steps are binary fractions such as 0.25 or 0.125, which floats hold
 * exactly, so most comparisons need no tolerance. Getter tweens read their start from the local,
 * so the moment of that reading matters.
 */
using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenKindTests : TweenTestBase
{
    [Fact]
    public void Setter_tweens_of_every_value_type_sample_at_exact_steps()
    {
        float f = 0; double d = 0; Vector2 v2 = default; Vector3 v3 = default; Color c = default;
        Runner.To(x => f = x, 2f, 6f, 1);
        Runner.To(x => d = x, 10.0, 20.0, 1);
        Runner.To(x => v2 = x, new Vector2(0, 4), new Vector2(8, 0), 1);
        Runner.To(x => v3 = x, Vector3.Zero, new Vector3(4, -4, 8), 1);
        Runner.To(x => c = x, new Color(1, 1, 1, 1), new Color(1, 0, 0, 0), 1);

        // Components move separately and linearly: the float gives 2 + 4 × 0.25 = 3, and the
        // colour's alpha falls with green and blue to 0.75.
        Step(0.25f);
        Assert.Equal(3f, f);
        Assert.Equal(12.5, d);
        Assert.Equal(new Vector2(2, 3), v2);
        Assert.Equal(new Vector3(1, -1, 2), v3);
        Assert.Equal(new Color(1, 0.75f, 0.75f, 0.75f), c);

        Step(0.75f);
        Assert.Equal(6f, f);
        Assert.Equal(20.0, d);
        Assert.Equal(new Vector2(8, 0), v2);
        Assert.Equal(new Color(1, 0, 0, 0), c);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Ease_shapes_the_samples_and_the_default_ease_is_the_runners()
    {
        // A new runner keeps its own default ease, out-quad: 1 - 0.5² = 0.75. The inherited Runner
        // is linear and would not show the difference.
        var runner = new TweenRunner();
        float eased = 0, linear = 0;
        runner.To(x => eased = x, 0f, 1f, 1);
        runner.To(x => linear = x, 0f, 1f, 1).SetEase(Ease.Linear);
        runner.Update(0.5f, 0.5f);
        Assert.Equal(0.75f, eased); // out-quad
        Assert.Equal(0.5f, linear);
    }

    [Fact]
    public void Double_tween_lands_exactly_on_its_end()
    {
        double shown = 0;
        Runner.To(x => shown = x, 1234.5678, 98765.4321, 1).SetEase(Ease.OutQuad);
        // Ten sums of 0.1 need not hit 1 exactly, so an eleventh step makes sure the tween is
        // over. The end must be the given value itself, as start plus difference could be off by a
        // rounding.
        Step(0.1f, 11);
        Assert.Equal(98765.4321, shown);
    }

    [Fact]
    public void Getter_tween_reads_its_start_when_it_starts_after_its_delay()
    {
        var value = 0f;
        Runner.To(() => value, x => value = x, 10f, 1).SetDelay(0.5f);
        value = 2; // changed while the tween waits
        Step(0.25f);
        Assert.Equal(2f, value);
        Step(0.25f); // delay over: starts from 2
        Step(0.5f);
        // Half of the way from 2 to 10 is 6; a start read at creation would have given 5.
        Assert.Equal(6f, value);
    }

    [Fact]
    public void Relative_tween_adds_to_the_start()
    {
        var position = new Vector2(10, 10);
        Runner.To(() => position, p => position = p, new Vector2(5, -5), 1).SetRelative();
        Step(1);
        Assert.Equal(new Vector2(15, 5), position);
    }

    [Fact]
    public void From_tween_shows_its_start_at_once_and_returns_to_the_value()
    {
        var scale = Vector3.One;
        Runner.From(() => scale, s => scale = s, Vector3.Zero, 1);
        // No step has run yet: From writes its start value during the call, so the old value is
        // not shown for a frame. It has to read the value to return to before that write.
        Assert.Equal(Vector3.Zero, scale);
        Step(0.5f);
        Assert.Equal(new Vector3(0.5f), scale);
        Step(0.5f);
        Assert.Equal(Vector3.One, scale);
    }

    [Fact]
    public void Relative_from_tween_starts_offset_from_the_value()
    {
        var alpha = 1f;
        Runner.From(() => alpha, a => alpha = a, -1f, 1).SetRelative();
        // Relative makes -1 an offset from the current value: 1 - 1 = 0 is the start, and 1 stays
        // the end.
        Assert.Equal(0f, alpha);
        Step(1);
        Assert.Equal(1f, alpha);
    }

    [Fact]
    public void Punch_swings_by_strength_elasticity_and_settles_where_it_began()
    {
        var rotation = new Vector3(0, 0, 5);
        // 1 s at 2 swings per second: forward peaks at 1/8, backswing at 3/8.
        Runner.Punch(() => rotation, r => rotation = r, new Vector3(0, 0, 20), 1, vibrato: 2, elasticity: 0.5f);
        Step(0.125f);
        // The swing shrinks linearly with time: at 1/8 s the factor is 0.875, giving 22.5. The
        // backswing at 3/8 s is also scaled by elasticity: 5 - 20 × 0.5 × 0.625 = -1.25.
        Assert.Equal(5 + 20 * 0.875f, rotation.Z, 4);
        Step(0.25f);
        Assert.Equal(5 - 20 * 0.5f * 0.625f, rotation.Z, 4);
        Step(0.625f);
        Assert.Equal(new Vector3(0, 0, 5), rotation);
    }

    [Fact]
    public void Punch_with_no_elasticity_never_passes_its_start()
    {
        var z = 0f;
        Runner.Punch(() => z, v => z = v, 60f, 0.5f, vibrato: 8, elasticity: 0);
        // Steps of 1/64 s sample the punch between its peaks too. It ends at step 32, and the
        // remaining 8 check that it stays at rest.
        for (int i = 0; i < 40; i++)
        {
            Step(1 / 64f);
            Assert.True(z >= 0, $"frame {i}: {z}");
        }
        Assert.Equal(0f, z);
    }

    [Fact]
    public void Jump_hops_count_times_and_lands_on_the_end()
    {
        var position = Vector2.Zero;
        var heights = new List<float>();
        Runner.Jump(() => position, p => position = p, new Vector2(100, 0), power: 10, count: 2, duration: 1)
            .OnUpdate(() => heights.Add(position.Y));
        Step(0.25f);
        Assert.Equal(new Vector2(25, 10), position); // top of the first hop
        Step(0.25f);
        Assert.Equal(new Vector2(50, 0), position);  // first landing
        Step(0.125f);
        // A hop lasts 0.5 s and is a parabola. At 0.625 s the second hop is a quarter done: 10 × 4
        // × 0.25 × 0.75 = 7.5, while x moves on evenly.
        Assert.Equal(new Vector2(62.5f, 7.5f), position);
        Step(0.375f);
        Assert.Equal(new Vector2(100, 0), position);
    }

    [Fact]
    public void Delay_with_negative_or_nan_duration_completes_on_the_next_update()
    {
        int done = 0;
        Runner.Delay(-1).OnComplete(() => done++);
        Runner.Delay(float.NaN).OnComplete(() => done++);
        Runner.To(_ => { }, 0f, 1f, -0.5f).OnComplete(() => done++);
        // Bad durations count as zero, but completion waits for an update, so callbacks attached
        // after creation are not missed. A step of zero length is enough.
        Assert.Equal(0, done);
        Step(0);
        Assert.Equal(3, done);
    }

    [Fact]
    public void Delay_completes_after_its_time()
    {
        bool done = false;
        Runner.Delay(0.5f).OnComplete(() => done = true);
        Step(0.25f);
        Assert.False(done);
        // The two steps add up to exactly 0.5, and the delay completes in the step that reaches
        // its end, not in the one after.
        Step(0.25f);
        Assert.True(done);
    }
}
