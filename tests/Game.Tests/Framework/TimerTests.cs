/*
 * Drives Timer through a simulated host that advances in quarter-second frames and checks when
 * callbacks run. The constructor builds a TimerManager and steps one frame, so a test starts at
 * clock 0.25 and the ends of its timers count from there. A test registers timers, steps the host
 * and compares the strings that Note put into _calls. Callbacks run on frames, so recorded times
 * are multiples of 0.25 and not the exact ends.
 */
using OrvFramework.Runtime;
using Platform;
using Timer = OrvFramework.Runtime.Timer;

namespace Game.Tests.Framework;
public sealed class TimerTests : IDisposable
{
    private readonly GameHost _scope = new(frameSeconds: 0.25);
    private readonly List<string> _calls = [];

    public TimerTests()
    {
        _scope.Build("Timers", typeof(TimerManager));
        _scope.Host.Step();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Serves as end callback and as tick callback alike; the entry holds the clock at the moment
    /// of the call, so _calls proves both order and frame.
    /// </summary>
    private Action<Timer> Note(string name) => t => _calls.Add($"{name}@{Clock.Time:0.##}");

    /// <summary>
    /// With 0.25 s frames, a 0.3 s loop from 0.25 ends at 0.55 and fires at 0.75, then every second
    /// frame: 6 times in 3 s. A 0.1 s loop could end several times within a frame but fires once
    /// per frame, so 4 times in 1 s. Scale 0 stops scaled timers and leaves real-time ones running.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false, 1f, 3.0, 1)]
    [InlineData(2f, true, false, 1f, 10.0, 5)]
    [InlineData(0.3f, true, false, 1f, 3.0, 6)]
    [InlineData(0.1f, true, false, 1f, 1.0, 4)]
    [InlineData(0f, false, false, 1f, 1.0, 1)]
    [InlineData(1f, false, false, 0f, 5.0, 0)]
    [InlineData(1f, false, true, 0f, 5.0, 1)]
    [InlineData(2f, true, true, 0f, 10.0, 5)]
    public void Countdowns_fire_on_their_clock_at_most_once_a_frame(float duration, bool looped, bool realTime, float scale, double seconds, int fired)
    {
        Clock.Scale = scale;
        int count = 0;
        Timer timer = Timer.Register(duration, _ => count++, isLooped: looped, useRealTime: realTime);
        _scope.Host.StepSeconds(seconds);
        Assert.Equal(fired, count);
        Assert.Equal(!looped && fired > 0, timer.isCompleted);
    }

    [Fact]
    public void A_looping_period_counts_from_the_frame_that_fired()
    {
        Timer.Register(0.6f, Note("loop"), isLooped: true);
        _scope.Host.StepSeconds(3);
        // Registered at 0.25, 0.6 s ends at 0.85 and fires on the 1.0 frame; each next period counts from there.
        Assert.Equal(["loop@1", "loop@1.75", "loop@2.5", "loop@3.25"], _calls);
    }

    /// <summary>
    /// The end is 0.25 + 2 = 2.25. Cancelling at 0.75 freezes the remaining time at 1.5, still
    /// reported at 1.5; at 2.5 the end has passed and it reads 0. Cancelling null must be harmless.
    /// </summary>
    [Fact]
    public void A_cancelled_timer_never_calls_back_and_keeps_its_remaining_time_until_its_end_passes()
    {
        Timer timer = Timer.Register(2f, Note("done"), Note("tick"));
        _scope.Host.Step(2);
        timer.Cancel();
        Timer.Cancel(null);
        Assert.True(timer.isCancelled);
        Assert.Equal(1.5f, timer.GetTimeRemaining());
        _scope.Host.Step(3);
        Assert.Equal(1.5f, timer.GetTimeRemaining());
        _scope.Host.Step(4);
        Assert.Equal(0f, timer.GetTimeRemaining());
        Assert.Equal(["tick@0.5", "tick@0.75"], _calls);
    }

    /// <summary>
    /// The restart at 1.0 moves the end from 1.25 to 2.0, so 0.25 remains at 1.75. Restarting after
    /// completion must not fire again.
    /// </summary>
    [Fact]
    public void Restarting_a_running_timer_gives_it_a_full_duration_again_and_a_finished_one_stays_finished()
    {
        Timer timer = Timer.Register(1f, Note("done"));
        _scope.Host.Step(3);
        timer.ReStart();
        _scope.Host.Step(3);
        Assert.Empty(_calls);
        Assert.Equal(0.25f, timer.GetTimeRemaining());
        _scope.Host.Step();
        Assert.Equal(["done@2"], _calls);

        timer.ReStart();
        _scope.Host.Step(8);
        Assert.Single(_calls);
        Assert.True(timer.isDone);
    }

    [Fact]
    public void A_timer_ends_with_its_owner_and_cancelling_it_then_does_nothing()
    {
        // The owner dies before the first loop end at 0.75, so just one tick is recorded. The
        // later Cancel must not turn the owner-destroyed state into a cancelled one.
        var owner = _scope.Build("Owner", typeof(ProbeComponent)).GetComponent<ProbeComponent>()!;
        Timer timer = owner.AttachTimer(0.5f, Note("done"), Note("tick"), isLooped: true);
        _scope.Host.Step();
        owner.Object.Destroy();
        _scope.Host.Step(4);
        timer.Cancel();
        Assert.True(timer.isOwnerDestroyed);
        Assert.False(timer.isCancelled);
        Assert.Equal(["tick@0.5"], _calls);
    }

    [Fact]
    public void A_timer_registered_inside_a_callback_first_steps_in_the_next_frame()
    {
        // The outer timer fires at 0.5. The inner one has zero duration, yet waits for the 0.75
        // frame, where its tick comes before its end callback.
        Timer.Register(0.25f, _ => Timer.Register(0f, Note("inner"), Note("inner tick")));
        _scope.Host.Step(3);
        Assert.Equal(["inner tick@0.75", "inner@0.75"], _calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_timers_keep_running()
    {
        // Registered first, so an exception that escaped the update would keep "second" from
        // running. Three errors in three frames show that the throwing loop also stays registered.
        Timer.Register(0.25f, _ => throw new InvalidOperationException("first fails"), isLooped: true);
        Timer.Register(0.25f, Note("second"), isLooped: true);
        _scope.Host.Step(3);
        Assert.Equal(["second@0.5", "second@0.75", "second@1"], _calls);
        Assert.Equal(3, _scope.Errors.Count(e => e.Contains("first fails")));
    }

    [Fact]
    public void Registering_without_a_live_timer_manager_says_so()
    {
        // Register still returns a Timer here, one that no manager advances, so even a zero
        // duration never completes.
        GameEntry.GetComponent<TimerManager>()!.Object.Destroy();
        Timer timer = Timer.Register(0f, Note("done"));
        _scope.Host.Step();
        Assert.Empty(_calls);
        Assert.Contains(_scope.Errors, e => e.Contains("no TimerManager"));
        Assert.False(timer.isDone);
    }
}
