using System.Numerics;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// Pan and zoom of a level picture: two fingers (or the desktop's wheel) scale the level between 1 and 3 in steps of
/// 0.2, and one finger pans the picture while it is zoomed; the picture never leaves its bounds.
/// </summary>
public sealed class MapProcessing : Component, IDragTarget
{
    public const float PanFactor = 0.2f;
    public const float ZoomStep = 0.2f;
    public const float MinZoom = 1f;
    public const float MaxZoom = 3f;

    [NotCopied] private readonly Level level = new();
    [NotCopied] public Vector2 offctV;
    [NotCopied] public Vector2 range = new(1, 1);
    [NotCopied] public Vector2 oldPos01;
    [NotCopied] public Vector2 oldPos02;
    [NotCopied] private bool pinching;

    /// <summary>The level object's rectangle, scaled to zoom.</summary>
    public RectPlacement? parents => level.Parents;

    /// <summary>Its "Image" child, moved to pan.</summary>
    public RectPlacement? map => level.Map;

    public float Zoom => parents?.LocalScale.X is { } sx ? sx - range.X : 1f;

    public void Init(RectPlacement parent, RectPlacement picture)
    {
        level.Parents = parent;
        level.Map = picture;
        range = new Vector2(parent.LocalScale.X - 1, parent.LocalScale.Y - 1);
        pinching = false;
    }

    protected override void OnEnabled() => Engine.Input.AskForPinch(this);

    protected override void OnDisabled() => Engine.Input.AskForPinch(this, false);

    protected override void OnFrame()
    {
        if (!Alive())
        {
            return;
        }

        Clamp();
        HandleTouches();
    }

    public void OnDrag(PointerEvent e) => Pan(e.DeltaYUp);

    private bool Alive() => parents is { Object.IsDestroyed: false } && map is { Object.IsDestroyed: false };

    /// <summary>Moves the picture by a screen delta (y up), only while zoomed.</summary>
    public void Pan(Vector2 delta)
    {
        if (!Alive() || parents!.LocalScale.Y <= 1f)
        {
            return;
        }

        offctV = delta * PanFactor;
        map!.AnchoredPosition += offctV;
        Clamp();
    }

    private void Clamp()
    {
        Vector3 s = parents!.LocalScale;
        UiRect r = parents.Rect;
        float halfX = (r.Width * s.X - r.Width) * 0.5f / s.X;
        float halfY = (r.Height * s.Y - r.Height) * 0.5f / (s.X + range.Y);
        Vector2 p = map!.AnchoredPosition;
        map.AnchoredPosition = new Vector2(Bound(p.X, halfX), Bound(p.Y, halfY));
    }

    private static float Bound(float v, float half) => v < -half ? -half : v > half ? half : v;

    private void HandleTouches()
    {
        var touches = Engine.Input.Touches;
        if (touches.Count != 2)
        {
            // A pinch starts afresh: its first frame only records where the fingers are.
            pinching = false;
            if (touches.Count == 1 && touches[0].Phase == TouchPhase.Moved)
            {
                Pan(new Vector2(touches[0].Delta.X, -touches[0].Delta.Y));
            }

            return;
        }

        Touch a = touches[0], b = touches[1];
        if (a.Phase != TouchPhase.Moved && b.Phase != TouchPhase.Moved && pinching)
        {
            return;
        }

        if (pinching)
        {
            float step = Vector2.Distance(oldPos01, oldPos02) < Vector2.Distance(a.Position, b.Position) ? ZoomStep : -ZoomStep;
            SetZoom(parents!.LocalScale.X - range.X + step);
        }

        pinching = true;
        oldPos01 = a.Position;
        oldPos02 = b.Position;
    }

    public void SetZoom(float zoom)
    {
        if (!Alive())
        {
            return;
        }

        float s = zoom < MinZoom ? MinZoom : Math.Min(zoom, MaxZoom);
        s = MathF.Round(s / ZoomStep) * ZoomStep;
        parents!.LocalScale = new Vector3(s + range.X, s + range.Y, s);
        Clamp();
    }

    // The level placed by the window; kept apart from the template's references.
    private sealed class Level
    {
        public RectPlacement? Parents;
        public RectPlacement? Map;
    }
}
