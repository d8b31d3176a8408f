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
/// This frame's input. Positions are screen pixels with (0,0) at the top-left. The pointer (the mouse, or the first finger)
/// is finger 0 of the touch list; further fingers have ids from 1 up.
/// </summary>
public sealed class InputState
{
    /// <summary>The finger id of the pointer in the touch list.</summary>
    public const int PointerFinger = 0;

    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    // Fingers down this frame or let go this frame, by id (the pointer first).
    private readonly List<FingerSlot> _fingers = [];
    private readonly List<Touch> _touches = [];
    private bool _touchesDirty = true;
    private readonly HashSet<object> _pinchAskers = new(ReferenceEqualityComparer.Instance);

    private struct FingerSlot
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Delta;
        public bool Held;
        public bool Began;
        public bool Ended;
    }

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

    /// <summary>Starts a new frame: clears the one-frame flags and forgets fingers let go last frame.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        Scroll = 0;
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (f.Ended || !f.Held) { _fingers.RemoveAt(i); continue; }
            f.Began = false;
            f.Delta = Vector2.Zero;
            _fingers[i] = f;
        }
        _touchesDirty = true;
    }

    /// <summary>The pointer (finger 0): where it is, and whether it is down.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
        UpdateFinger(PointerFinger, position, held);
    }

    /// <summary>
    /// A finger of the touch list, called once a frame for every finger that is down and once more with
    /// <paramref name="held"/> false when it lifts. Finger 0 is the pointer (<see cref="SetPointer"/>).
    /// </summary>
    public void SetTouch(int fingerId, Vector2 position, bool held)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fingerId);
        if (fingerId == PointerFinger) SetPointer(position, held);
        else UpdateFinger(fingerId, position, held);
    }

    /// <summary>Whether this finger is down now.</summary>
    public bool IsTouchHeld(int fingerId)
    {
        int i = IndexOf(fingerId);
        return i >= 0 && _fingers[i].Held;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == id) return i;
        return -1;
    }

    private void UpdateFinger(int id, Vector2 position, bool held)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (!held) return;
            int at = 0;
            while (at < _fingers.Count && _fingers[at].Id < id) at++;
            _fingers.Insert(at, new FingerSlot { Id = id, Position = position, Held = true, Began = true });
        }
        else
        {
            var f = _fingers[i];
            if (f.Ended) return;
            f.Delta += position - f.Position;
            f.Position = position;
            if (!held && f.Held) f.Ended = true;
            f.Held = held;
            _fingers[i] = f;
        }
        _touchesDirty = true;
    }

    public void AddScroll(float amount) => Scroll += amount;

    public void SetKey(Key key, bool held)
    {
        if (held && _held.Add(key)) _pressed.Add(key);
        else if (!held && _held.Remove(key)) _released.Add(key);
    }

    /// <summary>This frame's touches, by finger id (so the pointer comes first while it is down), with those let go this frame.</summary>
    public IReadOnlyList<Touch> Touches
    {
        get
        {
            if (_touchesDirty)
            {
                _touches.Clear();
                foreach (var f in _fingers)
                {
                    var phase = f.Began ? TouchPhase.Began
                        : f.Ended ? TouchPhase.Ended
                        : f.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                    _touches.Add(new Touch(f.Id, phase, f.Position, f.Delta));
                }
                _touchesDirty = false;
            }
            return _touches;
        }
    }

    public int TouchCount => Touches.Count;

    public Touch GetTouch(int index)
    {
        var touches = Touches;
        if ((uint)index >= (uint)touches.Count) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    /// <summary>
    /// True while something on screen zooms with two fingers; a desktop backend then turns the mouse wheel into a pinch
    /// instead of a scroll. Owners ask and stop asking with <see cref="AskForPinch"/>.
    /// </summary>
    public bool PinchWanted => _pinchAskers.Count > 0;

    public void AskForPinch(object owner, bool wanted = true)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (wanted) _pinchAskers.Add(owner);
        else _pinchAskers.Remove(owner);
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger this frame: its id, phase, screen position and movement since the last frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta);

/// <summary>
/// Input for tests: queue pointer moves, presses, keys and touches; each queued step is one frame, and frames without a
/// step keep every finger where it is.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _frames = new();
    private readonly SortedDictionary<int, (Vector2 Position, bool Held)> _fingers = [];
    private Vector2 _position;
    private bool _held;

    public void Poll(InputState state, Engine engine)
    {
        state.BeginFrame();
        if (_frames.Count > 0) _frames.Dequeue()(state);
        state.SetPointer(_position, _held);
        if (_fingers.Count == 0) return;
        List<int>? lifted = null;
        foreach (var (id, f) in _fingers)
        {
            state.SetTouch(id, f.Position, f.Held);
            if (!f.Held) (lifted ??= []).Add(id);
        }
        if (lifted is not null) foreach (var id in lifted) _fingers.Remove(id);
    }

    private void Enqueue(Action<InputState> frame) => _frames.Enqueue(frame);

    private void Put(int finger, Vector2 position, bool held)
    {
        if (finger == InputState.PointerFinger) { _position = position; _held = held; }
        else _fingers[finger] = (position, held);
    }

    private Vector2 PositionOf(int finger) =>
        finger == InputState.PointerFinger ? _position : _fingers.TryGetValue(finger, out var f) ? f.Position : _position;

    public void MoveTo(Vector2 position) => Enqueue(_ => _position = position);
    public void Press(Vector2 position) => Enqueue(_ => { _position = position; _held = true; });
    public void Release() => Enqueue(_ => _held = false);
    public void Scroll(float amount) => Enqueue(s => s.AddScroll(amount));
    public void TapKey(Key key)
    {
        Enqueue(s => s.SetKey(key, true));
        Enqueue(s => s.SetKey(key, false));
    }

    /// <summary>Press, then release on the next frame, at one point.</summary>
    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>One frame: a finger goes down (finger 0 is the pointer).</summary>
    public void TouchDown(int finger, Vector2 position) => Enqueue(_ => Put(finger, position, true));

    /// <summary>One frame: a finger that is down moves.</summary>
    public void TouchMove(int finger, Vector2 position) => Enqueue(_ => Put(finger, position, true));

    /// <summary>One frame: a finger lifts where it is.</summary>
    public void TouchUp(int finger) => Enqueue(_ => Put(finger, PositionOf(finger), false));

    /// <summary>One frame in which every listed finger is down at its position (those not yet down go down).</summary>
    public void Touches(params (int Finger, Vector2 Position)[] fingers) =>
        Enqueue(_ => { foreach (var (finger, position) in fingers) Put(finger, position, true); });

    /// <summary>
    /// A two-finger pinch with fingers 0 and 1 on a horizontal line through <paramref name="centre"/>: both go down
    /// <paramref name="from"/> pixels apart, move over <paramref name="steps"/> frames until they are <paramref name="to"/>
    /// apart, and lift on the frame after.
    /// </summary>
    public void Pinch(Vector2 centre, float from, float to, int steps = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        for (int i = 0; i <= steps; i++)
        {
            float half = (from + (to - from) * i / steps) / 2;
            Touches((0, centre - new Vector2(half, 0)), (1, centre + new Vector2(half, 0)));
        }
        Enqueue(_ => { Put(0, _position, false); Put(1, PositionOf(1), false); });
    }

    public int QueuedFrames => _frames.Count;
}
