/*
 * Drives touch input with scripted frames and checks what the engine reports. Calls on
 * `_host.Input` only queue frames; each `_host.Step` plays one, after which `State` shows the
 * touches of that frame. A lifted finger stays listed as Ended for one frame and is gone in the
 * next. The finger events and the pinch requests are tested on top of the same input state.
 */
using System.Numerics;
using Platform.Testing;

namespace Platform.Tests.Input;

public sealed class TouchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputState State => _host.Engine.Input;

    /// <summary>
    /// Puts all touches in one line, such as "0:Began@100,100", so order, phase and position are
    /// compared together.
    /// </summary>
    private string Touches() => string.Join(" ", State.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}"));

    [Fact]
    public void Several_fingers_go_down_move_and_lift_with_their_phases_and_the_pointer_stays_touch_zero()
    {
        var input = _host.Input;
        input.TouchDown(0, new(100, 100));
        input.TouchDown(2, new(300, 300));
        input.TouchMove(2, new(310, 300));
        input.TouchUp(0);
        input.TouchUp(2);

        _host.Step();
        Assert.Equal("0:Began@100,100", Touches());
        Assert.True(State.PointerPressed);
        _host.Step();
        Assert.Equal("0:Stationary@100,100 2:Began@300,300", Touches());
        _host.Step();
        Assert.Equal("0:Stationary@100,100 2:Moved@310,300", Touches());
        // `GetTouch` takes a place in the list, not a finger id: finger 2 is at index 1 here.
        Assert.Equal(new Vector2(10, 0), State.GetTouch(1).Delta);
        _host.Step();
        Assert.Equal("0:Ended@100,100 2:Stationary@310,300", Touches());
        Assert.True(State.PointerReleased);
        _host.Step();
        // With the pointer up, the remaining finger is the first touch.
        Assert.Equal("2:Ended@310,300", Touches());
        _host.Step();
        Assert.Equal(0, State.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => State.GetTouch(0));
    }

    [Fact]
    public void A_scripted_pinch_spreads_two_fingers_over_its_steps_and_lifts_both()
    {
        _host.Input.Pinch(new Vector2(500, 800), from: 100, to: 300, steps: 4);
        var distances = new List<float>();
        // Stops with one frame queued, the one that lifts both fingers.
        while (_host.Input.QueuedFrames > 1)
        {
            _host.Step();
            Assert.Equal(2, State.TouchCount);
            distances.Add(Vector2.Distance(State.GetTouch(0).Position, State.GetTouch(1).Position));
        }
        // Four steps from 100 to 300 add 50 each; the starting frame makes five distances.
        Assert.Equal([100f, 150f, 200f, 250f, 300f], distances);
        _host.Step();
        Assert.All(State.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        _host.Step();
        Assert.Equal(0, State.TouchCount);
    }

    [Fact]
    public void Finger_gestures_raise_down_update_and_up_in_the_input_phase_and_survive_a_throwing_listener()
    {
        var gestures = FingerGestures.Of(_host.Engine);
        Assert.Same(gestures, FingerGestures.Of(_host.Engine));
        var seen = new List<string>();
        string phaseAtCall = "";
        // Added first on purpose, so the recording listener after it only runs if the fault is
        // contained.
        gestures.FingerDown.Add(_ => throw new InvalidOperationException("finger fault"));
        gestures.FingerDown.Add(f => { seen.Add($"down {f.Id} {f.ScreenPosition.X}"); phaseAtCall = _host.Engine.Phase; });
        gestures.FingerUpdate.Add(f => seen.Add($"update {f.Id} {f.ScreenPosition.X}"));
        gestures.FingerUp.Add(f => seen.Add($"up {f.Id} {f.ScreenPosition.X}"));

        _host.Input.TouchDown(0, new(10, 0));
        // One frame for both fingers: finger 0 moves while finger 1 goes down.
        _host.Input.Touches((0, new(20, 0)), (1, new(50, 0)));
        _host.Input.TouchUp(0);
        _host.Input.TouchUp(1);
        _host.Step(5);

        // A finger that stays still raises an update too, as finger 1 does in the third frame, but
        // the frames in which it goes down or lifts raise only that event.
        Assert.Equal(["down 0 10", "update 0 20", "down 1 50", "up 0 20", "update 1 50", "up 1 50"], seen);
        Assert.Equal("input", phaseAtCall);
        Assert.Contains(_host.Log.Errors, e => e.Contains("finger fault"));
    }

    [Fact]
    public void Pinch_is_wanted_while_any_owner_asks()
    {
        object a = new(), b = new();
        State.AskForPinch(a);
        State.AskForPinch(b);
        // Withdrawing `a` leaves the request of `b` standing, so requests are kept per owner.
        State.AskForPinch(a, false);
        Assert.True(State.PinchWanted);
        State.AskForPinch(b, false);
        Assert.False(State.PinchWanted);
    }
}
