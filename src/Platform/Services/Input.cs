using System.Numerics;

namespace Platform;

/// <summary>Keys the game reads. Letters and digits map to themselves.</summary>
public enum Key
{
    None = 0,
    Space = 32,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter, Tab, Backspace,
    Right = 262, Left, Down, Up,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Feeds the input state once per frame (the window backend, or a script in tests).</summary>
public interface IInputSource
{
    void Poll(InputState state, Engine engine);
}

/// <summary>
/// This frame's input. The mouse is the first touch: pointer position is in screen pixels with (0,0) at the top-left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float Scroll { get; private set; }
    /// <summary>The screen (window drawing area) size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 2340);

    public bool IsHeld(Key key) => _held.Contains(key);
    public bool WasPressed(Key key) => _pressed.Contains(key);
    public bool WasReleased(Key key) => _released.Contains(key);
    public bool AnyKeyPressed => _pressed.Count > 0;

    /// <summary>Starts a new frame: clears the one-frame flags.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        Scroll = 0;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    public void AddScroll(float amount) => Scroll += amount;

    public void SetKey(Key key, bool held)
    {
        if (held && _held.Add(key)) _pressed.Add(key);
        else if (!held && _held.Remove(key)) _released.Add(key);
    }

    /// <summary>The touch list the mouse produces: none, or one touch with its phase.</summary>
    public int TouchCount => PointerHeld || PointerReleased ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = PointerPressed ? TouchPhase.Began
            : PointerReleased ? TouchPhase.Ended
            : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, phase, PointerPosition, PointerDelta);
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);

/// <summary>Input for tests: queue pointer moves, presses and keys; each frame applies what is due.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _frames = new();
    private Vector2 _position;
    private bool _held;

    public void Poll(InputState state, Engine engine)
    {
        state.BeginFrame();
        if (_frames.Count > 0) _frames.Dequeue()(state);
        else state.SetPointer(_position, _held);
    }

    private void Enqueue(Action<InputState> frame) => _frames.Enqueue(frame);

    public void MoveTo(Vector2 position) => Enqueue(s => { _position = position; s.SetPointer(position, _held); });
    public void Press(Vector2 position) => Enqueue(s => { _position = position; _held = true; s.SetPointer(position, true); });
    public void Release() => Enqueue(s => { _held = false; s.SetPointer(_position, false); });
    public void Scroll(float amount) => Enqueue(s => { s.SetPointer(_position, _held); s.AddScroll(amount); });
    public void TapKey(Key key)
    {
        Enqueue(s => { s.SetPointer(_position, _held); s.SetKey(key, true); });
        Enqueue(s => { s.SetPointer(_position, _held); s.SetKey(key, false); });
    }

    /// <summary>Press, then release on the next frame, at one point.</summary>
    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    public int QueuedFrames => _frames.Count;
}
