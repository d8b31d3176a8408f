/*
 * Feeds TouchEmulation a scripted mouse, Ctrl key and wheel frame by frame, and reads the
 * resulting fingers back from InputState. Frame advances the clock and keeps the order BeginFrame,
 * SetPointer, Apply; state carries over between frames, so each expectation depends on the ones
 * before.
 */
using System.Numerics;
using Platform.Raylib;

namespace Platform.Tests.Raylib;

public sealed class TouchEmulationTests
{
    private static readonly Vector2 Screen = new(540, 1170);
    private readonly InputState _state = new();
    private readonly TouchEmulation _emulation = new();
    private double _now;

    /// <summary>One frame as the backend runs it: the pointer, then the emulated fingers.</summary>
    private bool Frame(Vector2 mouse, bool held, bool ctrl = false, float wheel = 0)
    {
        _now += 1 / 60.0;
        _state.BeginFrame();
        _state.SetPointer(mouse, held);
        return _emulation.Apply(_state, mouse, held, ctrl, wheel, _now, Screen);
    }

    /// <summary>
    /// Writes each touch as finger:phase@x,y, so one string checks count, order, phase and position
    /// together.
    /// </summary>
    private string Touches() => string.Join(" ", _state.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}"));

    [Fact]
    public void Ctrl_while_dragging_mirrors_the_pointer_about_where_it_began()
    {
        Frame(new(200, 500), held: true, ctrl: true);
        Assert.Equal("0:Began@200,500 1:Began@200,500", Touches());
        // The mirrored finger is twice the start minus the pointer: 2 * 200 - 260 = 140 and 2 *
        // 500 - 540 = 460.
        Frame(new(260, 540), held: true, ctrl: true);
        Assert.Equal("0:Moved@260,540 1:Moved@140,460", Touches());
        // Letting go of Ctrl lifts the mirrored finger; the pointer stays down.
        Frame(new(260, 540), held: true);
        Assert.Equal("0:Stationary@260,540 1:Ended@140,460", Touches());
        Frame(new(260, 540), held: false);
        Assert.Equal("0:Ended@260,540", Touches());
    }

    [Fact]
    public void The_wheel_pinches_only_where_a_pinch_is_wanted_and_keeps_its_spread_between_gestures()
    {
        Assert.False(Frame(new(270, 600), held: false, wheel: 1));
        Assert.Equal(0, _state.TouchCount);

        // Asked for once, the pinch stays wanted through all the later frames of this test.
        _state.AskForPinch(this);
        Assert.True(Frame(new(270, 600), held: false, wheel: 1));
        // The fingers start 100 either side of the pointer, a spread of 200. The notch itself
        // widens the spread only from the next frame on.
        Assert.Equal("1:Began@170,600 2:Began@370,600", Touches());
        Frame(new(270, 600), held: false);
        Assert.All(_state.Touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        float first = Spread();
        Assert.True(first > 200);
        Frame(new(270, 600), held: false, wheel: 2);
        float second = Spread();
        Assert.True(second > first);

        // Idle: both fingers lift, then a new notch starts from the kept spread and goes on growing.
        for (int i = 0; i < 30; i++) Frame(new(270, 600), held: false);
        Assert.Equal(0, _state.TouchCount);
        Frame(new(270, 600), held: false, wheel: 1);
        // The new gesture's first frame shows the kept spread; growth is visible one frame later.
        Assert.Equal(second, Spread(), 3);
        Frame(new(270, 600), held: false);
        Assert.True(Spread() > second);
        Frame(new(270, 600), held: false, wheel: -3);
        Assert.True(Spread() < second);
    }

    /// <summary>
    /// Reads touches by index, not finger id, so two must be present.
    /// </summary>
    private float Spread() => Vector2.Distance(_state.GetTouch(0).Position, _state.GetTouch(1).Position);
}
