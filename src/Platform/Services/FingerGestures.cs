using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.UI;

namespace Platform;

/// <summary>A finger as the gesture service reports it: its id, where it is on screen (pixels, top-left origin) and its movement this frame.</summary>
public readonly record struct Finger(int Id, Vector2 ScreenPosition, Vector2 Delta);

/// <summary>
/// Finger events over the touch list, one service per engine (made on first use). In the input phase of every frame,
/// for each touch in finger-id order: <see cref="FingerDown"/> when it begins, <see cref="FingerUpdate"/> on every later
/// frame it stays down (moved or not), and <see cref="FingerUp"/> when it lifts. Listeners run in the order they were added;
/// a throwing listener is logged and the others still run.
/// </summary>
public sealed class FingerGestures
{
    private static readonly ConditionalWeakTable<Engine, FingerGestures> Services = new();

    private FingerGestures(Engine engine)
    {
        Engine = engine;
        // Before the UI's pointer events, so a finger handler sees the touch before any button does.
        engine.AddSystem(FramePhase.Input, Raise, order: -100);
    }

    public static FingerGestures Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Services.GetValue(engine, static e => new FingerGestures(e));
    }

    public Engine Engine { get; }

    public Listeners<Finger> FingerDown { get; } = new();
    public Listeners<Finger> FingerUpdate { get; } = new();
    public Listeners<Finger> FingerUp { get; } = new();

    private void Raise(Engine engine)
    {
        var touches = engine.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var finger = new Finger(t.FingerId, t.Position, t.Delta);
            switch (t.Phase)
            {
                case TouchPhase.Began: FingerDown.Invoke(finger); break;
                case TouchPhase.Ended or TouchPhase.Canceled: FingerUp.Invoke(finger); break;
                default: FingerUpdate.Invoke(finger); break;
            }
        }
    }
}
