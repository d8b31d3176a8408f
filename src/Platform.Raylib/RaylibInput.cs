using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Reads raylib's mouse and keyboard into the engine's input once per frame. The mouse is the single touch, in the
/// viewport's pixels: a press outside the viewport is ignored, and a drag that leaves it is clamped to its edge.
/// </summary>
public sealed class RaylibInput(RaylibRenderer renderer) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyTable = BuildKeyTable();
    private bool _pressOutside;

    public void Poll(InputState state, Engine engine)
    {
        state.BeginFrame();
        var viewport = renderer.Viewport;
        state.ScreenSize = new Vector2(viewport.Width, viewport.Height);

        var local = RL.GetMousePosition() - new Vector2(viewport.X, viewport.Y);
        bool inside = local.X >= 0 && local.Y >= 0 && local.X < viewport.Width && local.Y < viewport.Height;
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        // A press that began on the bars stays ignored until the button is let go, even if it is dragged inside.
        if (!down) _pressOutside = false;
        else if (!state.PointerHeld && !inside) _pressOutside = true;
        bool held = down && !_pressOutside;
        state.SetPointer(Vector2.Clamp(local, Vector2.Zero, new Vector2(viewport.Width - 1, viewport.Height - 1)), held);
        if (inside || held)
        {
            float wheel = RL.GetMouseWheelMove();
            if (wheel != 0) state.AddScroll(wheel);
        }

        foreach (var (key, raylibKey) in KeyTable) state.SetKey(key, RL.IsKeyDown(raylibKey));

        bool focused = RL.IsWindowFocused();
        if (focused != engine.App.IsFocused) Log.Info(focused ? "Window focused" : "Window lost focus");
        engine.App.SetFocus(focused);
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
