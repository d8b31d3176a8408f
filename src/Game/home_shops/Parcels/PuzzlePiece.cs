using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.Expressage;

/// <summary>
/// A parcel the player drags onto its shelf slot. It follows the finger while held; near enough to its slot it lets go
/// by itself and slides into place, and let go farther away it slides back to where it started. Its anchored position
/// is measured in its parent, which it shares with the slots, so a slot's anchored position is its target.
/// </summary>
public sealed class PuzzlePiece : Component, IPressTarget, IReleaseTarget
{
    private const float MoveSeconds = 0.5f;
    private const float HeldScale = 1.2f;

    [NotCopied] private readonly object _gate = new();
    [NotCopied] private readonly List<Outline> outlines = [];
    [NotCopied] public bool isDrag;
    [NotCopied] public RectPlacement? rectTransform;
    [NotCopied] private bool isSuccess;
    [NotCopied] public Vector2 target;

    /// <summary>The piece snaps to its slot once it is nearer than this.</summary>
    public float rangeAssert = 100;

    [NotCopied] private Action? onReachTarget;
    [NotCopied] private Action? onFingerDown;
    [NotCopied] private Action? onFingerUp;
    [NotCopied] public Vector3 startPos;
    [NotCopied] private bool started;
    [NotCopied] private Tween scale;
    [NotCopied] private Tween move;

    /// <summary>The piece has settled on its slot; becoming true reports <see cref="OnReachTarget"/>.</summary>
    public bool IsSuccess
    {
        get => isSuccess;
        set
        {
            if (isSuccess == value)
            {
                return;
            }

            isSuccess = value;
            if (value)
            {
                Action? handler;
                lock (_gate) handler = onReachTarget;
                handler?.Invoke();
            }
        }
    }

    public event Action? OnReachTarget
    {
        add { lock (_gate) onReachTarget += value; }
        remove { lock (_gate) onReachTarget -= value; }
    }

    public event Action? OnFingerDown
    {
        add { lock (_gate) onFingerDown += value; }
        remove { lock (_gate) onFingerDown -= value; }
    }

    public event Action? OnFingerUp
    {
        add { lock (_gate) onFingerUp += value; }
        remove { lock (_gate) onFingerUp -= value; }
    }

    private RectPlacement Rect => rectTransform ??= Object.UsePlacement<RectPlacement>();

    public void SetTarget(Vector2 target) => SetTarget(target, rangeAssert);

    public void SetTarget(Vector2 target, float rangeAssert)
    {
        StopDrag();
        isSuccess = false;
        this.target = target;
        this.rangeAssert = rangeAssert;
    }

    /// <summary>Back to the start, without a drag, a target reached or any handler.</summary>
    public void Reset()
    {
        EnsureStarted();
        StopDrag();
        isSuccess = false;
        lock (_gate)
        {
            onReachTarget = null;
            onFingerDown = null;
            onFingerUp = null;
        }

        StopTweens();
        Rect.AnchoredPosition = new Vector2(startPos.X, startPos.Y);
        Rect.LocalScale = Vector3.One;
    }

    public void ChangeOutLineState(bool flag)
    {
        foreach (Outline outline in outlines)
        {
            outline.Enabled = flag;
        }
    }

    protected override void OnFirstFrame() => EnsureStarted();

    public void OnPress(PointerEvent e)
    {
        if (isSuccess)
        {
            return;
        }

        isDrag = true;
        Object.SetAsLastSibling();
        StopTweens();
        RectPlacement rect = Rect;
        scale = Tween.To(() => rect.LocalScale, v => rect.LocalScale = v, new Vector3(HeldScale, HeldScale, 1), MoveSeconds).SetAliveCheck(Alive);
        Raise(() => onFingerDown);
    }

    public void OnRelease(PointerEvent e) => Release();

    protected override void OnFrame()
    {
        if (!isDrag || !Engine.Input.PointerHeld || !FingerInParent(out Vector2 at))
        {
            return;
        }

        RectPlacement rect = Rect;
        rect.AnchoredPosition = at;
        if (Vector2.Distance(at, target) >= rangeAssert)
        {
            return;
        }

        // Near enough: let go here and settle on the slot.
        Release();
        ChangeOutLineState(false);
        Object.SetAsFirstSibling();
        move = Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, MoveSeconds).SetAliveCheck(Alive).OnComplete(() =>
        {
            if (!isSuccess)
            {
                IsSuccess = true;
            }
        });
    }

    protected override void OnDisabled() => StopTweens();

    private void Release()
    {
        if (!isDrag)
        {
            return;
        }

        isDrag = false;
        StopTweens();
        RectPlacement rect = Rect;
        scale = Tween.To(() => rect.LocalScale, v => rect.LocalScale = v, Vector3.One, MoveSeconds).SetAliveCheck(Alive);
        if (Vector2.Distance(rect.AnchoredPosition, target) >= rangeAssert)
        {
            var home = new Vector2(startPos.X, startPos.Y);
            move = Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, home, MoveSeconds).SetAliveCheck(Alive);
        }

        Raise(() => onFingerUp);
    }

    /// <summary>The finger as an anchored position of this piece: the point in the parent, from the parent's anchor point.</summary>
    private bool FingerInParent(out Vector2 anchored)
    {
        anchored = default;
        if (Object.Parent?.Placement is not RectPlacement parent || !parent.ScreenToLocal(Engine.Input.PointerPosition, out Vector2 local))
        {
            return false;
        }

        RectPlacement rect = Rect;
        UiRect area = parent.Rect;
        Vector2 anchor = new(area.X + area.Width * (rect.AnchorMin.X + rect.AnchorMax.X) / 2, area.Y + area.Height * (rect.AnchorMin.Y + rect.AnchorMax.Y) / 2);
        anchored = local - anchor;
        return true;
    }

    private void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        started = true;
        outlines.Clear();
        outlines.AddRange(Object.GetComponentsInChildren<Outline>(includeInactive: true));
        rectTransform = Object.UsePlacement<RectPlacement>();
        startPos = new Vector3(rectTransform.AnchoredPosition, 0);
        if (Object.FindChild("Image")?.GetComponent<Image>() is { } image)
        {
            image.AlphaHitThreshold = 0.1f;
        }

        ChangeOutLineState(true);
    }

    private void StopDrag() => isDrag = false;

    private void StopTweens()
    {
        scale.Kill();
        move.Kill();
    }

    private bool Alive() => !IsDestroyed && !Object.IsDestroyed;

    private void Raise(Func<Action?> which)
    {
        Action? handler;
        lock (_gate) handler = which();
        handler?.Invoke();
    }
}
