using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Reads raylib's mouse, touches and keyboard into the engine's input once per frame, in the viewport's pixels: a press
/// outside the viewport is ignored, and a drag that leaves it is clamped to its edge. The mouse (or the first touch) is
/// the pointer; on a touch screen the other touches follow as fingers 1, 2…; with a mouse, <see cref="TouchEmulation"/>
/// adds a second finger (Ctrl held while dragging) and turns the wheel into a pinch where one is wanted.
/// </summary>
public sealed class RaylibInput(RaylibRenderer renderer) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyTable = BuildKeyTable();
    private bool _pressOutside;
    // raylib's touch point ids and the finger ids they were given, for the touches down last frame.
    private readonly Dictionary<int, (int Finger, Vector2 Position)> _touchFingers = [];
    private readonly HashSet<int> _seen = [];
    private readonly HashSet<KeyboardKey> _tapped = [];

    public TouchEmulation Emulation { get; } = new();

    public void Poll(InputState state, Engine engine)
    {
        state.BeginFrame();
        var viewport = renderer.Viewport;
        var origin = new Vector2(viewport.X, viewport.Y);
        var size = new Vector2(viewport.Width, viewport.Height);
        state.ScreenSize = size;

        var local = RL.GetMousePosition() - origin;
        bool inside = local.X >= 0 && local.Y >= 0 && local.X < viewport.Width && local.Y < viewport.Height;
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        // A press that began on the bars stays ignored until the button is let go, even if it is dragged inside.
        if (!down) _pressOutside = false;
        else if (!state.PointerHeld && !inside) _pressOutside = true;
        bool held = down && !_pressOutside;
        var clamped = Vector2.Clamp(local, Vector2.Zero, size - Vector2.One);
        state.SetPointer(clamped, held);

        // raylib reports the mouse as touch 0; only a touch screen gives more points.
        int points = RL.GetTouchPointCount();
        bool touchScreen = points > 1 || _touchFingers.Count > 0;
        float wheel = inside || held ? RL.GetMouseWheelMove() : 0f;
        if (touchScreen) ReadTouches(state, points, origin, size);
        else
        {
            bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
            if (Emulation.Apply(state, clamped, held, ctrl, wheel, RL.GetTime(), size)) wheel = 0;
        }
        if (wheel != 0) state.AddScroll(wheel);

        // A tap shorter than a frame is down and up again before the poll: raylib's queue of pressed keys still has it,
        // so it counts as held for this frame and is let go at the next.
        _tapped.Clear();
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed()) _tapped.Add((KeyboardKey)code);
        foreach (var (key, raylibKey) in KeyTable) state.SetKey(key, RL.IsKeyDown(raylibKey) || _tapped.Contains(raylibKey));

        bool focused = RL.IsWindowFocused();
        if (focused != engine.App.IsFocused) Log.Info(focused ? "Window focused" : "Window lost focus");
        engine.App.SetFocus(focused);
    }

    /// <summary>Touch points after the first become fingers 1, 2…, each keeping its finger id while it stays down.</summary>
    private void ReadTouches(InputState state, int points, Vector2 origin, Vector2 size)
    {
        _seen.Clear();
        for (int i = 1; i < points; i++)
        {
            int id = RL.GetTouchPointId(i);
            var at = Vector2.Clamp(RL.GetTouchPosition(i) - origin, Vector2.Zero, size - Vector2.One);
            if (!_touchFingers.TryGetValue(id, out var known)) known = (FreeFinger(), at);
            _touchFingers[id] = (known.Finger, at);
            _seen.Add(id);
            state.SetTouch(known.Finger, at, true);
        }
        foreach (var (id, f) in _touchFingers.ToArray())
        {
            if (_seen.Contains(id)) continue;
            state.SetTouch(f.Finger, f.Position, false);
            _touchFingers.Remove(id);
        }
    }

    private int FreeFinger()
    {
        int finger = 1;
        while (_touchFingers.Values.Any(f => f.Finger == finger)) finger++;
        return finger;
    }

    /// <summary>The raylib key for one of ours; <see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>.</summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Space => KeyboardKey.Space,
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Right => KeyboardKey.Right,
        Key.Left => KeyboardKey.Left,
        Key.Down => KeyboardKey.Down,
        Key.Up => KeyboardKey.Up,
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        _ => KeyboardKey.Null,
    };

    private static (Key, KeyboardKey)[] BuildKeyTable() =>
        Enum.GetValues<Key>().Select(k => (k, ToRaylib(k))).Where(p => p.Item2 != KeyboardKey.Null).ToArray();
}
