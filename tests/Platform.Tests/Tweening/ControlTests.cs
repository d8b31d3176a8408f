/*
 * Checks how running tweens are steered: killing, pausing, looping, restarting, and what happens
 * when callbacks throw or targets die. Tweens are made on the inherited Runner and write into
 * captured locals; time moves when a test calls Step, whose second argument repeats the step, or
 * Runner.Update. The expected values are plain fractions of the duration because this Runner eases
 * linearly. Several tests take an extra step after a tween has ended, to show that nothing more is
 * written or called.
 */
using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class ControlTests : TweenTestBase
{
    [Fact]
    public void Kill_with_completion_ends_an_endless_loop_at_its_end_value_and_completes_it()
    {
        var order = new List<string>();
        var rotation = Vector3.Zero;
        var shake = Runner.To(() => rotation, r => rotation = r, new Vector3(0, 0, 15), 1)
            .SetLoops(-1, LoopMode.Yoyo)
            .OnComplete(() => order.Add("complete"))
            .OnKill(() => order.Add("kill"));
        // Loop one reaches 15 at 1 s; loop two runs back, so half a second into it the value is 15
        // × 0.5 = 7.5.
        Step(1.5f); // halfway back in the second loop
        Assert.Equal(7.5f, rotation.Z);

        // An endless loop has no last pass to finish on, so completion takes the forward end, 15,
        // although the current pass was heading for 0.
        shake.Kill(complete: true);

        Assert.Equal(new Vector3(0, 0, 15), rotation);
        Assert.Equal(new[] { "complete", "kill" }, order);
        Assert.False(shake.IsActive);
    }

    [Fact]
    public void Kill_without_completion_leaves_the_value_and_skips_completion()
    {
        float value = 0;
        bool completed = false, killed = false;
        var tween = Runner.To(v => value = v, 0f, 1f, 1).OnComplete(() => completed = true).OnKill(() => killed = true);
        Step(0.25f);
        tween.Kill();
        // Would carry a live tween to 1, so the value staying at 0.25 proves the kill stopped the
        // writes.
        Step(1);
        Assert.Equal(0.25f, value);
        Assert.False(completed);
        Assert.True(killed);
    }

    [Fact]
    public void Kill_with_completion_before_the_start_runs_start_then_completion()
    {
        var order = new List<string>();
        var value = 3f;
        var tween = Runner.To(() => value, v => value = v, 9f, 1).SetDelay(2)
            .OnStart(() => order.Add("start")).OnComplete(() => order.Add("complete"));
        // No step has run, so the tween is still in its delay. Completing it must run OnStart
        // first, so that code relying on start coming before complete still works.
        tween.Kill(complete: true);
        Assert.Equal(9f, value);
        Assert.Equal(new[] { "start", "complete" }, order);
    }

    /// <summary>
    /// In yoyo mode odd passes run backward: 1.25 s is 0.25 into the second pass, giving 1 - 0.25 =
    /// 0.75, and 2.25 s is 0.25 into the third, forward again. Restart keeps just the fraction
    /// within the pass.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Yoyo, 0.5f, 0.5f)]
    [InlineData(LoopMode.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopMode.Yoyo, 2.25f, 0.25f)]
    [InlineData(LoopMode.Restart, 1.25f, 0.25f)]
    [InlineData(LoopMode.Restart, 2.5f, 0.5f)]
    public void Loops_sample_by_mode(LoopMode mode, float at, float expected)
    {
        float value = 0;
        Runner.To(v => value = v, 0f, 1f, 1).SetLoops(3, mode);
        Step(at);
        Assert.Equal(expected, value, 5);
    }

    [Fact]
    public void Even_yoyo_loops_end_at_the_start_and_complete_once()
    {
        float value = 0;
        int completions = 0;
        Runner.To(v => value = v, 0f, 1f, 1).SetLoops(2, LoopMode.Yoyo).OnComplete(() => completions++);
        // The steps reach 0.75, 1.5, 2.25 and 3 s. The 2 s tween ends in the third, back at 0, and
        // the fourth must not complete it again.
        Step(0.75f, 4);
        Assert.Equal(0f, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Paused_tween_holds_and_resumes_where_it_was()
    {
        float value = 0;
        var tween = Runner.To(v => value = v, 0f, 1f, 1);
        Step(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Step(0.5f);
        Assert.Equal(0.25f, value);
        tween.Play();
        // The 0.5 s spent paused does not count, so the value is 0.25 + 0.5, not 1.
        Step(0.5f);
        Assert.Equal(0.75f, value);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_0_while_real_time_tweens_go_on()
    {
        float scaled = 0, real = 0;
        Runner.To(v => scaled = v, 0f, 1f, 1);
        Runner.To(v => real = v, 0f, 1f, 1).SetRealTime();
        // The first argument is scaled time, the second real time; zero scaled time stands for a
        // game at time scale 0.
        Runner.Update(0, 0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real);
    }

    [Fact]
    public void Callbacks_run_in_order_start_update_complete_kill()
    {
        var order = new List<string>();
        Runner.To(_ => order.Add("set"), 0f, 1f, 0.5f)
            .OnStart(() => order.Add("start"))
            .OnUpdate(() => order.Add("update"))
            .OnComplete(() => order.Add("complete"))
            .OnKill(() => order.Add("kill"));
        Step(0.25f, 2);
        // The setter runs before OnUpdate, so an update callback sees the new value. On the last
        // step the end value is set before OnComplete, and the automatic kill comes last.
        Assert.Equal(new[] { "start", "set", "update", "set", "update", "complete", "kill" }, order);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_other_tweens_and_callbacks_go_on()
    {
        float other = 0, thrower = 0;
        bool completed = false;
        Runner.To(v => thrower = v, 0f, 1f, 1).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completed = true);
        Runner.To(v => other = v, 0f, 1f, 1);
        Step(0.5f, 2);
        Assert.Equal(1f, other);
        Assert.Equal(1f, thrower);
        Assert.True(completed);
        // One error for each of the two steps: a throwing OnUpdate is reported and its tween still
        // plays on to the end.
        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.Equal("boom", e.Message));
    }

    [Fact]
    public void A_throwing_setter_stops_only_its_own_tween()
    {
        float other = 0;
        bool killed = false;
        Runner.To(_ => throw new InvalidOperationException("broken"), 0f, 1f, 1).OnKill(() => killed = true);
        Runner.To(v => other = v, 0f, 1f, 1);
        Step(0.5f, 2);
        Assert.Equal(1f, other);
        Assert.True(killed);
        // Unlike a throwing callback, a throwing setter kills its tween at the first write, so the
        // second step adds no further error.
        Assert.Single(Errors);
    }

    [Fact]
    public void A_dead_target_is_never_written_again_nor_completed()
    {
        var target = new Target();
        var writes = 0;
        bool completed = false, killed = false;
        Runner.To(v => { target.Value = v; writes++; }, 0f, 1f, 1).SetTarget(target)
            .OnComplete(() => completed = true).OnKill(() => killed = true);
        Step(0.25f);
        target.IsAlive = false;
        Step(1);
        // The target is checked before the write, so the step after its death leaves the count at
        // 1. The tween is dropped through OnKill, without completion.
        Assert.Equal(1, writes);
        Assert.False(completed);
        Assert.True(killed);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void An_alive_check_drops_the_tween_once_false()
    {
        bool alive = true;
        float value = 0;
        Runner.To(v => value = v, 0f, 1f, 1).SetAliveCheck(() => alive);
        Step(0.25f);
        alive = false;
        Step(0.25f);
        Assert.Equal(0.25f, value);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_and_by_id_with_or_without_completion()
    {
        var panel = new object();
        float a = 0, b = 0, c = 0;
        Runner.To(v => a = v, 0f, 1f, 1).SetTarget(panel);
        Runner.To(v => b = v, 0f, 1f, 1).SetId("AdTips");
        Runner.To(v => c = v, 0f, 1f, 1).SetTarget(new object()).SetId("other");
        Step(0.5f);

        // The return value is the number of tweens killed. Killed plainly, a keeps 0.5; completed,
        // b jumps to 1; the unmatched c plays on to 0.75.
        Assert.Equal(1, Runner.KillByTarget(panel));
        Assert.Equal(1, Runner.KillById("AdTips", complete: true));
        Step(0.25f);

        Assert.Equal(0.5f, a);
        Assert.Equal(1f, b);
        Assert.Equal(0.75f, c);
        Assert.Equal(1, Runner.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_object()
    {
        float first = 0, second = 0;
        var old = Runner.To(v => first = v, 0f, 1f, 1);
        old.Kill();
        Step(0); // the killed tween goes back to its pool
        // May get the same pooled object that the old handle points to. The handle has to notice
        // that its tween is gone, or the calls below would stop the new one.
        var fresh = Runner.To(v => second = v, 0f, 1f, 1);
        old.Kill();
        old.Pause();
        Step(0.5f);
        Assert.True(fresh.IsActive);
        Assert.False(old.IsActive);
        Assert.Equal(0.5f, second);
    }

    [Fact]
    public void A_sequence_killed_in_the_frame_it_was_built_returns_each_object_to_its_pool_once()
    {
        // An object put back twice would be handed out twice, and two of the delays below would
        // then share one state. Their different lengths and the count of 3 expose that.
        Runner.Sequence().Append(Runner.Delay(1)).Append(Runner.Delay(1));
        Runner.KillAll();
        Step(0);
        int a = 0, b = 0, c = 0;
        Runner.Delay(1).OnComplete(() => a++);
        Runner.Delay(2).OnComplete(() => b++);
        Runner.Delay(3).OnComplete(() => c++);
        Assert.Equal(3, Runner.ActiveCount);
        Step(0.5f);
        Assert.Equal((0, 0, 0), (a, b, c));
        Step(0.5f);
        Assert.Equal((1, 0, 0), (a, b, c));
        Step(2);
        Assert.Equal((1, 1, 1), (a, b, c));
    }

    [Fact]
    public void Without_auto_kill_a_finished_tween_stays_and_restarts_from_its_start()
    {
        var value = 0f;
        int starts = 0;
        var tween = Runner.To(() => value, v => value = v, 4f, 1).SetAutoKill(false).OnStart(() => starts++);
        Step(1);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsFinished);
        Assert.Equal(4f, value);

        tween.Restart();
        // Restart writes the start value at once, without a step. Reading the start again would
        // give 4, and the tween would stand still from 4 to 4.
        Assert.Equal(0f, value); // the start read at the first start is kept
        Step(0.5f);
        Assert.Equal(2f, value);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void A_tween_made_during_an_update_first_moves_on_the_next()
    {
        float inner = 0;
        // The zero delay completes in the first step, so the inner tween is created in the middle
        // of an update. It must not receive that step's 0.5 s as well.
        Runner.Delay(0).OnComplete(() => Runner.To(v => inner = v, 0f, 1f, 1));
        Step(0.5f);
        Assert.Equal(0f, inner);
        Step(0.5f);
        Assert.Equal(0.5f, inner);
    }

    [Fact]
    public void A_long_frame_crosses_several_loops_and_finishes_at_the_end()
    {
        float value = 0;
        int completions = 0;
        Runner.To(v => value = v, 0f, 1f, 0.1f).SetLoops(5, LoopMode.Yoyo).OnComplete(() => completions++);
        // Five passes take 0.5 s, so this one step runs past them all. The count is odd, so the
        // last pass goes forward and ends at 1.
        Step(10);
        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_static_shortcuts_use_the_current_runner_of_the_thread()
    {
        // Must be set before Tween.To, which creates its tween on this runner; that is why
        // stepping Runner moves it.
        TweenRunner.Current = Runner;
        float value = 0;
        Tween.To(v => value = v, 0f, 1f, 1).SetId("static");
        Step(0.5f);
        Assert.Equal(0.5f, value);
        Assert.Equal(1, Tween.KillById("static"));
    }
}
