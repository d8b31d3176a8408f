/*
 * Moves one piece through a drag, frame by frame. OnPress starts it, OnFrame puts the piece under
 * the finger and calls Snap once it is within rangeAssert of the target, and LetGo ends the drag,
 * sending a piece outside that range home. The snap is decided in OnFrame, not on release. When
 * its slide completes, IsSuccess turns true and OnReachTarget is raised. All tweens carry the
 * piece as their target, so StopTweens ends them together and has to run before a new one starts.
 */
using System.Numerics;
using Orvco.UI;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.SpliceGame;

/// <summary>
/// A jigsaw piece: it follows the first finger while held, snaps into its spot when let go (or dragged) near enough,
/// and otherwise flies back to where it started. A placed piece ignores the pointer.
/// </summary>
public sealed class PuzzlePiece : Component, IPressTarget, IReleaseTarget
{
    public const float GrabScale = 1.2f;
    public const float MoveSeconds = 0.5f;
    public const float HitAlpha = 0.1f;

    [NotCopied] public Outline[] nicerOutlines = [];
    [NotCopied] public bool isDrag;
    [NotCopied] public RectPlacement? rectTransform;
    [NotCopied] public bool isSuccess;
    [NotCopied] public Vector2 target;
    public float rangeAssert = 100f;
    /// <summary>
    /// Recorded once by SetUp and zero until then; both Reset and a drop out of range go back to
    /// it.
    /// </summary>
    [NotCopied] public Vector3 startPos;
    [NotCopied] private bool setUp;

    private Action? onReachTarget;
    private Action? onFingerDown;
    private Action? onFingerUp;

    public event Action? OnReachTarget
    {
        add { lock (this) { onReachTarget += value; } }
        remove { lock (this) { onReachTarget -= value; } }
    }

    public event Action? OnFingerDown
    {
        add { lock (this) { onFingerDown += value; } }
        remove { lock (this) { onFingerDown -= value; } }
    }

    public event Action? OnFingerUp
    {
        add { lock (this) { onFingerUp += value; } }
        remove { lock (this) { onFingerUp -= value; } }
    }

    /// <summary>The placed flag; only the change from free to placed reports the arrival.</summary>
    public bool IsSuccess
    {
        get => isSuccess;
        set
        {
            // Setting true again or setting false raises nothing. The field is written before the
            // event, so a handler reads the new value.
            bool arrived = !isSuccess && value;
            isSuccess = value;
            if (arrived)
            {
                onReachTarget?.Invoke();
            }
        }
    }

    private RectPlacement Rect => rectTransform ??= Object.UsePlacement<RectPlacement>();

    protected override void OnFirstFrame() => SetUp();

    private void SetUp()
    {
        // A second run would record a moved piece's position as its start.
        if (setUp)
        {
            return;
        }

        setUp = true;
        nicerOutlines = Object.GetComponents<Outline>().ToArray();
        Vector2 at = Rect.AnchoredPosition;
        startPos = new Vector3(at.X, at.Y, 0);
        Image? image = GetComponent<Image>() ?? GetComponentInChildren<Image>(true);
        if (image != null)
        {
            image.AlphaHitThreshold = HitAlpha;
        }

        ChangeOutLineState(true);
    }

    public void SetTarget(float x, float y, float range)
    {
        rangeAssert = range;
        SetTarget(x, y);
    }

    public void SetTarget(float x, float y)
    {
        target = new Vector2(x, y);
        isDrag = false;
        isSuccess = false;
    }

    public void ChangeOutLineState(bool on)
    {
        foreach (Outline outline in nicerOutlines)
        {
            if (outline != null)
            {
                outline.Enabled = on;
            }
        }
    }

    /// <summary>Clears both flags, drops every subscriber and puts the piece back where it started.</summary>
    public void Reset()
    {
        isDrag = false;
        isSuccess = false;
        lock (this)
        {
            onReachTarget = null;
            onFingerDown = null;
            onFingerUp = null;
        }

        // A tween left running would overwrite the position set next.
        StopTweens();
        Rect.AnchoredPosition = new Vector2(startPos.X, startPos.Y);
    }

    public void OnPress(PointerEvent e)
    {
        if (IsSuccess)
        {
            return;
        }

        // A press may come before the first frame, and startPos must be known before the piece
        // moves.
        SetUp();
        isDrag = true;
        Object.SetAsLastSibling();
        StopTweens();
        ScaleTo(GrabScale);
        onFingerDown?.Invoke();
    }

    public void OnRelease(PointerEvent e) => LetGo();

    protected override void OnFrame()
    {
        if (!isDrag || Engine.Input.TouchCount == 0)
        {
            return;
        }

        Rect.AnchoredPosition = FingerToCanvas(Engine, Engine.Input.GetTouch(0).Position);
        // Strictly nearer, the exact opposite of the test in LetGo: with a range of 10, a distance
        // of 9.9 snaps and 10 does not.
        if (Vector2.Distance(Rect.AnchoredPosition, target) < rangeAssert)
        {
            Snap();
        }
    }

    protected override void OnDisabled() => StopTweens();

    /// <summary>
    /// The finger's offset from the screen's centre in root-canvas units. The screen's y runs down and the canvas's up,
    /// so the vertical offset is turned over.
    /// </summary>
    public static Vector2 FingerToCanvas(Engine engine, Vector2 screen)
    {
        Vector2 size = engine.ScreenSize;
        // At least 1, so a screen without size does not divide by zero below.
        int w = Math.Max(1, (int)size.X);
        int h = Math.Max(1, (int)size.Y);
        Vector2 canvas = RootCanvasSize(engine) ?? new Vector2(w, h);
        // On a 1000 by 2000 screen with a 500 by 1000 canvas, a touch at (750, 500) gives X (750 -
        // 500) * 500 / 1000 = 125 and Y (1000 - 500) * 1000 / 2000 = 250.
        return new Vector2((screen.X - w / 2) * canvas.X / w, (h / 2 - screen.Y) * canvas.Y / h);
    }

    private static Vector2? RootCanvasSize(Engine engine)
    {
        UIManager? manager = UIManager.Instance;
        if (manager == null || manager.IsDestroyed || manager.Engine != engine)
        {
            return null;
        }

        UiRect rect = manager.Object.FindChild("Canvas")?.Placement is RectPlacement canvas ? canvas.Rect : default;
        // A missing or empty canvas gives null, and FingerToCanvas then counts in screen pixels.
        return rect.Width > 0 && rect.Height > 0 ? new Vector2(rect.Width, rect.Height) : null;
    }

    private void Snap()
    {
        // Comes first, because LetGo stops all tweens and would end the slide started below; with
        // the piece in range it starts no flight home.
        LetGo();
        ChangeOutLineState(false);
        Object.SetAsFirstSibling();
        Tween.To(() => Rect.AnchoredPosition, v => Rect.AnchoredPosition = v, target, MoveSeconds)
            .SetTarget(this)
            .SetAliveCheck(() => !IsDestroyed)
            .OnComplete(() =>
            {
                if (!IsSuccess)
                {
                    IsSuccess = true;
                }
            });
    }

    private void LetGo()
    {
        // After a snap the finger's real release ends here, so onFingerUp is raised once per drag.
        if (!isDrag)
        {
            return;
        }

        isDrag = false;
        StopTweens();
        ScaleTo(1f);
        if (Vector2.Distance(Rect.AnchoredPosition, target) >= rangeAssert)
        {
            Tween.To(() => Rect.AnchoredPosition, v => Rect.AnchoredPosition = v, new Vector2(startPos.X, startPos.Y), MoveSeconds)
                .SetTarget(this)
                .SetAliveCheck(() => !IsDestroyed);
        }

        onFingerUp?.Invoke();
    }

    private void ScaleTo(float scale) =>
        Tween.To(() => Object.Placement.LocalScale, v => Object.Placement.LocalScale = v, new Vector3(scale, scale, 1f), MoveSeconds)
            .SetTarget(this)
            .SetAliveCheck(() => !IsDestroyed);

    private void StopTweens() => Tween.KillByTarget(this);
}
