using System.Numerics;

namespace Platform.Raylib;

/// <summary>
/// Extra fingers for a desktop with only a mouse, written into the input after the pointer each frame:
/// <list type="bullet">
/// <item>While the modifier (Ctrl) is held with the mouse button down, finger <see cref="MirrorFinger"/> mirrors the
/// pointer about the point where the mirroring began, so dragging away from it spreads two fingers and dragging back
/// pinches them.</item>
/// <item>While something on screen wants a pinch (<see cref="InputState.PinchWanted"/>) and the button is up, the wheel
/// moves two fingers (<see cref="WheelFingers"/>) apart (up) or together (down) around the mouse; they go down at the
/// first notch, move from the next frame on, and lift after <see cref="WheelIdleSeconds"/> without a notch. Their spread
/// is kept between gestures, so turning on in one direction keeps zooming that way. The wheel then does not scroll.</item>
/// </list>
/// </summary>
public sealed class TouchEmulation
{
    public const int MirrorFinger = 1;
    public static readonly (int A, int B) WheelFingers = (1, 2);

    /// <summary>How much one wheel notch changes the fingers' spread (a factor of 1 + this).</summary>
    public float WheelStep { get; set; } = 0.15f;
    public double WheelIdleSeconds { get; set; } = 0.3;
    /// <summary>The spread of the wheel fingers before the first gesture, in pixels; it stays within 1/8 and 8 times this.</summary>
    public float WheelSpread { get; set; } = 200f;

    private bool _mirroring;
    private Vector2 _anchor;
    private Vector2 _mirrorAt;
    private bool _wheelDown;
    private bool _wheelMoved;
    private float _pendingNotches;
    private double _lastNotch;
    private float _spread = float.NaN;
    private Vector2 _wheelCentre;

    public bool IsMirroring => _mirroring;
    public bool IsWheelPinching => _wheelDown;

    /// <summary>
    /// Adds the emulated fingers for this frame (after <see cref="InputState.SetPointer"/>). Returns true when the wheel
    /// was taken for a pinch, so the caller does not also scroll with it.
    /// </summary>
    public bool Apply(InputState state, Vector2 mouse, bool pointerHeld, bool modifierHeld, float wheel, double now, Vector2 screen)
    {
        var max = new Vector2(Math.Max(0, screen.X - 1), Math.Max(0, screen.Y - 1));
        // Mirrored second finger.
        if (pointerHeld && modifierHeld && !_wheelDown)
        {
            if (!_mirroring)
            {
                _mirroring = true;
                _anchor = mouse;
            }
            _mirrorAt = Vector2.Clamp(2 * _anchor - mouse, Vector2.Zero, max);
            state.SetTouch(MirrorFinger, _mirrorAt, true);
        }
        else if (_mirroring)
        {
            _mirroring = false;
            state.SetTouch(MirrorFinger, _mirrorAt, false);
        }

        // Wheel pinch.
        bool taken = false;
        if (state.PinchWanted && !pointerHeld && !_mirroring && wheel != 0)
        {
            taken = true;
            _pendingNotches += wheel;
            _lastNotch = now;
            if (!_wheelDown)
            {
                _wheelDown = true;
                _wheelMoved = false;
                _wheelCentre = mouse;
                if (float.IsNaN(_spread)) _spread = WheelSpread;
            }
        }
        if (_wheelDown)
        {
            bool over = pointerHeld || _mirroring || !state.PinchWanted || now - _lastNotch > WheelIdleSeconds;
            // The first frame only puts the fingers down; a pinch is read from movement.
            if (!over && _wheelMoved && _pendingNotches != 0)
            {
                _spread = Math.Clamp(_spread * MathF.Pow(1 + WheelStep, _pendingNotches), WheelSpread / 8, WheelSpread * 8);
                _pendingNotches = 0;
            }
            var (a, b) = WheelPositions();
            state.SetTouch(WheelFingers.A, a, !over);
            state.SetTouch(WheelFingers.B, b, !over);
            _wheelMoved = true;
            if (over)
            {
                _wheelDown = false;
                _pendingNotches = 0;
            }
        }
        return taken;
    }

    // Not kept on screen: a pinch reads the fingers' distance, which must keep changing at the window's edges.
    private (Vector2, Vector2) WheelPositions()
    {
        var half = new Vector2(_spread / 2, 0);
        return (_wheelCentre - half, _wheelCentre + half);
    }
}
