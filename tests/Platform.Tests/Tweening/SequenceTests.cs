/*
 * Checks how sequences lay child tweens, callbacks and pauses on one timeline and play them as a
 * single tween. A test builds the chain, moves time with Step, and compares the values written by
 * the children with positions worked out on that timeline. Once added, a child belongs to its
 * sequence: the runner no longer counts it, and its own handle cannot stop it. Building has to be
 * finished before the first step, because a started sequence refuses more children.
 */
using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    [Fact]
    public void Append_insert_join_and_interval_place_steps_on_the_timeline()
    {
        float move = 0, fade = 0, grow = 0, last = 0;
        var sequence = Runner.Sequence()
            .Append(Runner.To(v => move = v, 0f, 1f, 1))       // 0 .. 1
            .Insert(0.5f, Runner.To(v => fade = v, 0f, 1f, 1)) // 0.5 .. 1.5
            .Join(Runner.To(v => grow = v, 0f, 1f, 0.5f))      // 0.5 .. 1
            .AppendInterval(0.5f)                              // 1.5 .. 2
            .Append(Runner.To(v => last = v, 0f, 1f, 1));      // 2 .. 3
        // Append goes to the latest end so far, not to the end of the step added last: the
        // interval starts at 1.5, where the inserted step ends, although the joined one ends at 1.
        Assert.Equal(3f, sequence.Duration);

        Step(0.75f);
        // At 0.75 s the inserted step is 0.25 in, and so is the joined one, which lasts 0.5 s and
        // is therefore at 0.25 / 0.5 = 0.5.
        Assert.Equal((0.75f, 0.25f, 0.5f, 0f), (move, fade, grow, last));
        Step(0.75f);
        Assert.Equal((1f, 1f, 1f, 0f), (move, fade, grow, last));
        Step(1);
        Assert.Equal(0.5f, last);
        Assert.Equal(1, Runner.ActiveCount); // only the sequence stands alone
    }

    [Fact]
    public void Callbacks_and_step_events_fire_in_timeline_order()
    {
        var order = new List<string>();
        var sequence = Runner.Sequence()
            .Append(Runner.Delay(1).OnStart(() => order.Add("a start")).OnComplete(() => order.Add("a end")))
            .InsertCallback(0.5f, () => order.Add("at 0.5"))
            .AppendCallback(() => order.Add("after a"))
            .Append(Runner.Delay(1).OnStart(() => order.Add("b start")))
            .OnStart(() => order.Add("sequence start"))
            .OnComplete(() => order.Add("sequence end"));
        Step(0.25f);
        Assert.Equal(new[] { "sequence start", "a start" }, order);
        Step(5); // one long frame passes everything, still in order
        // The end of a and the callback after it both fall at 1 s; they fire in the order they
        // were added. Events from the first step are not repeated.
        Assert.Equal(new[] { "sequence start", "a start", "at 0.5", "a end", "after a", "b start", "sequence end" }, order);
    }

    [Fact]
    public void Appending_after_an_insert_starts_at_the_end_of_the_inserted_step()
    {
        // Building a step by "let t be the length now, insert at t, then append".
        var sequence = Runner.Sequence().Append(Runner.Delay(1.5f));
        float t = sequence.Duration;
        float counter = 0, box = 0;
        sequence.Insert(t, Runner.To(v => counter = v, 0f, 1f, 1));
        // The inserted step runs from 1.5 to 2.5, so this one runs from 2.5 to 3. At 2.75 s the
        // box is half done.
        sequence.Append(Runner.To(v => box = v, 0f, 1f, 0.5f));
        Assert.Equal(3f, sequence.Duration);
        Step(1.75f);
        Assert.Equal(0.25f, counter);
        Assert.Equal(0f, box);
        Step(1);
        Assert.Equal((1f, 0.5f), (counter, box));
    }

    [Fact]
    public void Nested_getter_tweens_read_their_start_when_reached()
    {
        var position = Vector2.Zero;
        Runner.Sequence()
            .Append(Runner.To(() => position, p => position = p, new Vector2(100, 0), 1))
            .Append(Runner.To(() => position, p => position = p, new Vector2(100, 100), 1));
        Step(1.5f);
        // The second step reads its start at 1 s, when the first has reached (100, 0), so halfway
        // it is at (100, 50). A start read while building would be (0, 0) and give (50, 50).
        Assert.Equal(new Vector2(100, 50), position);
    }

    [Fact]
    public void Endless_yoyo_sequence_plays_back_and_forth_and_kill_with_completion_sets_the_end()
    {
        // A wobble: punch out, turn back, hold; repeated without end in yoyo mode.
        var rotation = Vector3.Zero;
        // One pass lasts 2 s: out until 0.5, back until 1, hold until 2. Backward passes go
        // through the same timeline in reverse, so 0.25 s into one is position 1.75, in the hold,
        // and 1.25 s into one is position 0.75, halfway through the turn back.
        var wobble = Runner.Sequence()
            .Append(Runner.To(() => rotation, r => rotation = r, new Vector3(0, 0, 20), 0.5f))
            .Append(Runner.To(() => rotation, r => rotation = r, Vector3.Zero, 0.5f))
            .AppendInterval(1)
            .SetId("AdTips")
            .SetLoops(-1, LoopMode.Yoyo);
        Step(0.25f);
        Assert.Equal(10f, rotation.Z);
        Step(2); // 0.25 s into the backward pass: in the hold
        Assert.Equal(0f, rotation.Z);
        Step(1); // 1.25 s into the backward pass: back through the punch
        Assert.Equal(10f, rotation.Z);
        Step(1.5f); // 0.75 s into the next forward pass
        Assert.Equal(10f, rotation.Z);

        // Completion goes to the end of the forward timeline, where the wobble has turned back to
        // zero, not to the punched out angle.
        Runner.KillById("AdTips", complete: true);
        Assert.Equal(Vector3.Zero, rotation);
        Assert.False(wobble.IsActive);
    }

    [Fact]
    public void Restart_loops_rewind_every_step_and_fire_their_callbacks_each_loop()
    {
        float a = 0, b = 0;
        int knocks = 0;
        Runner.Sequence()
            .Append(Runner.To(v => a = v, 0f, 1f, 1))
            .Append(Runner.To(v => b = v, 0f, 1f, 1).OnStart(() => knocks++))
            .SetLoops(2);
        Step(1.5f);
        Assert.Equal((1f, 0.5f), (a, b));
        Step(1); // 0.5 s into the second loop
        // At 2.5 s the second loop is at 0.5. The later step must be rewound as well, or b would
        // keep the 1 it reached in the first loop.
        Assert.Equal((0.5f, 0f), (a, b));
        Step(1.5f);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(2, knocks);
    }

    [Fact]
    public void Kill_with_completion_on_a_sequence_runs_the_remaining_steps_to_their_end()
    {
        var text = "";
        float scale = 0;
        bool completed = false;
        var bubble = Runner.Sequence()
            .Append(Runner.To(v => scale = v, 0f, 1f, 0.5f))
            .Append(Runner.Typing(t => text = t, "走过路过", 1))
            .OnComplete(() => completed = true);
        // Stops halfway through the scale step, before the typing step has begun; the kill must
        // finish the one and still run the other to its full text.
        Step(0.25f);
        bubble.Kill(complete: true);
        Assert.Equal(1f, scale);
        Assert.Equal("走过路过", text);
        Assert.True(completed);
    }

    [Fact]
    public void Delayed_sequence_and_delayed_step_start_late()
    {
        var order = new List<string>();
        Runner.Sequence()
            .Append(Runner.Delay(0.5f).SetDelay(1).OnStart(() => order.Add("move start")))
            .SetDelay(2);
        // The delays add up: the sequence waits 2 s and the step another 1 s, so nothing starts
        // until 3 s, which the next step reaches exactly.
        Step(2.5f);
        Assert.Empty(order);
        Step(0.5f);
        Assert.Equal(new[] { "move start" }, order);
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent()
    {
        float a = 0, b = 0;
        var inner = Runner.Sequence().Append(Runner.To(v => b = v, 0f, 1f, 1));
        Runner.Sequence().Append(Runner.To(v => a = v, 0f, 1f, 1)).Append(inner);
        Step(1.5f);
        Assert.Equal((1f, 0.5f), (a, b));
        // The inner sequence was made on the runner first, but appending hands it to the outer
        // one, leaving one tween to count.
        Assert.Equal(1, Runner.ActiveCount);
    }

    [Fact]
    public void A_step_whose_target_died_is_skipped_while_the_sequence_goes_on()
    {
        var piece = new Target();
        float other = 0;
        bool completed = false;
        Runner.Sequence()
            .Append(Runner.To(v => piece.Value = v, 0f, 1f, 1).SetTarget(piece))
            .Join(Runner.To(v => other = v, 0f, 1f, 1))
            .OnComplete(() => completed = true);
        Step(0.25f);
        piece.IsAlive = false;
        Step(1);
        Assert.Equal(0.25f, piece.Value);
        Assert.Equal(1f, other);
        // A lone tween with a dead target skips its completion. Here just the dead step is
        // dropped, and the sequence still completes.
        Assert.True(completed);
    }

    [Fact]
    public void Nested_tweens_follow_their_sequence_only()
    {
        float value = 0;
        var step = Runner.To(v => value = v, 0f, 1f, 1).SetTarget(this);
        Runner.Sequence().Append(step);
        // Neither call may have an effect once the step is nested, and the search by target below
        // does not find it either. Otherwise a hole could appear in a running timeline.
        step.Kill();
        step.Pause();
        Assert.Equal(0, Runner.KillByTarget(this));
        Step(0.5f);
        Assert.Equal(0.5f, value);
    }

    [Fact]
    public void Misuse_of_a_sequence_is_refused()
    {
        var started = Runner.To(_ => { }, 0f, 1f, 1);
        var sequence = Runner.Sequence();
        // Starts both the tween and the empty sequence; the first two refusals depend on that.
        Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Runner.Delay(1)));

        var fresh = Runner.Sequence();
        Assert.Throws<InvalidOperationException>(() => fresh.Append(started));
        Assert.Throws<InvalidOperationException>(() => fresh.Append(fresh));
        var child = Runner.Delay(1);
        // Gives the child an owner. Adding it to a second sequence must fail, since two timelines
        // would drive the same tween.
        fresh.Append(child);
        Assert.Throws<InvalidOperationException>(() => Runner.Sequence().Append(child));
    }
}
