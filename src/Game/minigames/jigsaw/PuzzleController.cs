/*
 * Pairs each piece with the target of the same index on the first frame, subscribes to its events
 * and counts arrivals in Reached until the puzzle is full. The finger events of the pieces are
 * passed on through the controller's own, so a listener needs just one subscription. The progress
 * lives in reachCount and completed, which OnFirstFrame resets.
 */
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.SpliceGame;

/// <summary>
/// The root of a puzzle template: hands every piece its spot and counts the pieces placed. When the last one arrives the
/// finished picture fades in and <see cref="OnComplete"/> is raised, once.
/// </summary>
public sealed class PuzzleController : Component
{
    public const float FadeSeconds = 0.3f;

    public PuzzlePiece[] puzzlePieces = [];
    public RectPlacement[] targetTrans = [];
    public Image? fullPic;
    /// <summary>
    /// Replaces a piece's own rangeAssert when its target is set.
    /// </summary>
    public float rangeAssert = 10f;
    [NotCopied] public int reachCount;
    [NotCopied] private bool completed;

    private Action? onComplete;
    private Action? onFingerDown;
    private Action? onFingerUp;

    public event Action? OnComplete
    {
        add { lock (this) { onComplete += value; } }
        remove { lock (this) { onComplete -= value; } }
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

    public bool IsComplete => completed;

    protected override void OnFirstFrame()
    {
        fullPic?.Object.SetActive(false);
        reachCount = 0;
        completed = false;
        for (int i = 0; i < puzzlePieces.Length; i++)
        {
            PuzzlePiece? piece = puzzlePieces[i];
            if (piece == null)
            {
                continue;
            }

            if (i < targetTrans.Length && targetTrans[i] != null)
            {
                var at = targetTrans[i].AnchoredPosition;
                piece.SetTarget(at.X, at.Y, rangeAssert);
            }
            else
            {
                Log.Error($"拼图块{piece.Object.Name}没有目标位置");
            }

            piece.OnReachTarget += Reached;
            piece.OnFingerDown += FingerDown;
            piece.OnFingerUp += FingerUp;
        }
    }

    /// <summary>
    /// The fade carries this controller as its target, so it ends with it.
    /// </summary>
    protected override void OnDestroyed() => Tween.KillByTarget(this);

    private void FingerDown() => onFingerDown?.Invoke();

    private void FingerUp() => onFingerUp?.Invoke();

    private void Reached()
    {
        reachCount++;
        // With 9 pieces, arrivals 1 to 8 return here and the ninth goes on.
        if (completed || reachCount < puzzlePieces.Length)
        {
            return;
        }

        // Set before the event, so a handler already sees IsComplete as true and a later arrival
        // returns above.
        completed = true;
        if (fullPic != null)
        {
            Image pic = fullPic;
            pic.Object.SetActive(true);
            pic.Color = new Color(1, 1, 1, 0);
            Tween.To(() => pic.Color, c => pic.Color = c, Color.White, FadeSeconds)
                .SetTarget(this)
                .SetAliveCheck(() => !pic.IsDestroyed);
        }

        // Raised as the fade starts, not when it ends 0.3 seconds later.
        onComplete?.Invoke();
    }
}
