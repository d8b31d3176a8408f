/*
 * Keeps the combo count, turns destroyed jewels into points, and plays the board's brief visual
 * effects. ScoreInc works out the gain from the combo, passes it to the timer's score stack or
 * asks for a level-up, and floats the number over the board. Effects come in three forms: one
 * crash object per cell that is replayed, score labels that are pooled, and one-off sprites that
 * are destroyed when their tween ends. EffectCrash needs the board's cells to exist, and must run
 * before JewelCrashAt can show anything.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

/// <summary>The round's score and combo counters, and the board's short-lived effects.</summary>
public sealed class EffectSpawner : BoardPart
{
    public const float BOOM_TIME = 0.5f;
    public const float ICECRASH_TIME = 0.5f;
    public const float JEWELCASH_TIME = 0.35f;
    public const float SCORESHOW_TIME = 0.5f;
    public const float THUNDER_TIME = 0.4f;
    public const float FILEARROW_TIME = 0.4f;
    public const float STARWIN_TIME = 1f;
    public const int JewelScore = 10;

    public Label? level;
    public Label? best;
    public Label? Score;

    /// <summary>Parent of the short-lived effects (in board cells, like the jewels).</summary>
    public RectPlacement? parent;
    public RectPlacement? JewelCrashParent;

    /// <summary>By index: 0 jewel crash, 1 boom, 2 glow, 4 score (unused: a label), 6 fire arrow, 8 star win, 9 ice, 10 lock, 11 lightning.</summary>
    public Sprite?[] EffectPrefabs = [];

    [NotCopied] public float REFRESH_COMBO_TIME = 2.0f;
    /// <summary>
    /// Number of steps in the running combo; Combo sets it back to 0 once ComboCountdown has run
    /// out.
    /// </summary>
    [NotCopied] public int ComboCount;
    [NotCopied] public float ComboCountdown;
    /// <summary>
    /// Indexed [x, y] like the cells; null where the board has a hole.
    /// </summary>
    [NotCopied] public SceneObject?[,] JewelCrashArray = new SceneObject?[BoardMap.Width, BoardMap.Height];
    /// <summary>
    /// Only hidden labels whose tween has completed are in here, so a popped label is not still
    /// moving.
    /// </summary>
    [NotCopied] private readonly Stack<Label> _idleScores = new();

    private static readonly Color ScoreColor = Color.ParseHex("#FFF3B0");
    private static readonly Color ScoreOutline = Color.ParseHex("#7A3A0C");

    /// <summary>
    /// An index past the end of the array gives null, and the effect then runs without a picture.
    /// </summary>
    private Sprite? Fx(int index) => index < EffectPrefabs.Length ? EffectPrefabs[index] : null;

    // ----- score and combo -----

    public void StartCombo() => StartRoutine(Combo());

    private IEnumerator Combo()
    {
        // Runs every frame until the routine is stopped. A second one running alongside would make
        // the countdown fall twice as fast.
        while (true)
        {
            if (ComboCountdown > 0)
            {
                ComboCountdown -= Engine.Clock.Delta;
            }
            else
            {
                // The frame that brings the countdown to zero still keeps the combo; the reset
                // comes on the following frame.
                ComboCount = 0;
            }

            yield return Wait.NextFrame;
        }
    }

    /// <summary>A destroyed jewel scores 10 more per step of the running combo; past the goal it levels up.</summary>
    public void ScoreInc(Vector3 world, Vector2 local)
    {
        // A combo of 0 gives 10 points, and a combo of 3 gives 10 + 10 × 3 = 40.
        int gain = JewelScore + JewelScore * ComboCount;
        TimerUI timer = Board.timer;
        PLayerInfo info = Board.Info;
        if (info.Score < timer.Goal)
        {
            // The gain goes onto the timer's stack and not straight into info.Score. Once the goal
            // is reached nothing is stacked, and a level-up is requested only while the game is
            // playing.
            timer.ScoreStack += gain;
            timer.StartScoreBar();
        }
        else if (Board.action.Playing)
        {
            timer.ClassicLvUp();
        }

        // The floating number appears in every case, also when the gain was not stacked.
        ShowScore(gain, local);
        if (Score != null)
        {
            Score.Text = info.Score.ToString();
        }
    }

    // ----- effects -----

    /// <summary>One crash object for each cell, replayed at every jewel destroyed there.</summary>
    public void EffectCrash()
    {
        JewelCrashArray = new SceneObject?[BoardMap.Width, BoardMap.Height];
        for (int x = 0; x < BoardMap.Width; x++)
        {
            for (int y = 0; y < BoardMap.Height; y++)
            {
                if (Board.cell.GribCellObj[x, y] != null)
                {
                    JewelCash(x, y);
                }
            }
        }
    }

    public SceneObject JewelCash(int x, int y)
    {
        SceneObject crash = GribManager.Make("JewelCrash", JewelCrashParent, GribManager.Local(x, y), GribManager.CellSize * 1.3f, Fx(0));
        // Created hidden, since the crash is shown only when a jewel is destroyed in this cell.
        crash.SetActive(false);
        JewelCrashArray[x, y] = crash;
        return crash;
    }

    public void JewelCrashAt(int x, int y, Vector2 at)
    {
        // Inside must come first, because it protects the array access. Holes and destroyed
        // objects are skipped.
        if (!BoardMap.Inside(x, y) || JewelCrashArray[x, y] is not { IsDestroyed: false } crash)
        {
            return;
        }

        ((RectPlacement)crash.Placement).AnchoredPosition = GribManager.Local(at.X, at.Y);
        // Switching off first makes the activation a real change even while the previous crash is
        // still visible.
        crash.SetActive(false);
        crash.SetActive(true);
        Burst(crash, 0.4f, 1.2f, JEWELCASH_TIME, hide: true);
    }

    /// <summary>
    /// Starts at 0.3 of three cell sizes and grows to the full three over half a second.
    /// </summary>
    public void Boom(Vector2 at) => Short(Fx(1), at, GribManager.CellSize * 3, 0.3f, 1f, BOOM_TIME);

    public void IceCrash(int x, int y) => Short(Fx(9), new Vector2(x, y), GribManager.CellSize, 0.8f, 1.4f, ICECRASH_TIME);

    public void LockCrash(int x, int y) => Short(Fx(10), new Vector2(x, y), GribManager.CellSize, 0.8f, 1.4f, ICECRASH_TIME);

    public void StarWin(Vector2 at) => Short(Fx(8), at, GribManager.CellSize * 2.5f, 0.2f, 1.3f, STARWIN_TIME);

    /// <summary>The star comes in with a flash, then shows its picture.</summary>
    public void StarArrive(JewelObj star)
    {
        // Here the start scale is larger than the end scale, so the flash shrinks onto the star.
        Short(Fx(8), star.Local, GribManager.CellSize * 1.6f, 1.2f, 0.3f, 0.5f);
        SceneObject obj = star.Object;
        // Grows from whatever PictureScale the star has now; OutBack overshoots 1 slightly before
        // settling. The alive check ends the tween if the star is destroyed first.
        Tween.To(() => star.PictureScale, v => star.PictureScale = v, 1f, 0.5f).SetEase(Ease.OutBack).SetAliveCheck(() => !obj.IsDestroyed);
    }

    /// <summary>A bolt from the magic swap's place to a struck jewel.</summary>
    public void Lightning(Vector2 from, Vector2 to)
    {
        SceneObject bolt = GribManager.Make("Lightning", parent, GribManager.Local(from.X, from.Y), GribManager.CellSize * 0.9f, Fx(11));
        var rect = (RectPlacement)bolt.Placement;
        Vector2 end = GribManager.Local(to.X, to.Y);
        // The bolt travels to the target and is removed on arrival. Start and end are converted
        // from cells to local positions, as the tween works on the anchored position.
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, THUNDER_TIME)
            .SetEase(Ease.OutQuad).SetAliveCheck(() => !bolt.IsDestroyed).OnComplete(bolt.Destroy);
    }

    private void ShowScore(int gain, Vector2 at)
    {
        // Floating scores are many and short: finished ones are kept hidden and shown again.
        Label text = _idleScores.Count > 0 ? _idleScores.Pop() : NewScore();
        SceneObject obj = text.Object;
        var rect = (RectPlacement)obj.Placement;
        rect.AnchoredPosition = GribManager.Local(at.X, at.Y);
        text.Text = gain.ToString();
        obj.SetActive(true);
        // Measured from the position just set, so a reused label rises from its new place, not
        // from where it last stopped.
        Vector2 up = rect.AnchoredPosition + new Vector2(0, 70);
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, up, SCORESHOW_TIME)
            .SetEase(Ease.OutQuad).SetAliveCheck(() => !obj.IsDestroyed).OnComplete(() =>
            {
                obj.SetActive(false);
                // Returned only after it is hidden; pushing it earlier would let another score
                // take a label that is still in motion.
                _idleScores.Push(text);
            });
    }

    private Label NewScore()
    {
        var obj = new SceneObject("Score", parent?.Object);
        RectPlacement rect = obj.UsePlacement<RectPlacement>();
        rect.SizeDelta = new Vector2(160, 60);
        Label text = obj.AddComponent<Label>();
        text.FontSize = 46;
        text.Alignment = Alignment.Center;
        text.Wrap = false;
        text.Color = ScoreColor;
        // Floating scores must not catch presses meant for the jewels beneath them.
        text.RaycastTarget = false;
        Outline outline = obj.AddComponent<Outline>();
        outline.EffectColor = ScoreOutline;
        outline.Distance = new Vector2(2, -2);
        return text;
    }

    private void Short(Sprite? sprite, Vector2 at, float size, float from, float to, float life)
    {
        // Each call makes a new object, and hide: false has Burst destroy it at the end.
        SceneObject fx = GribManager.Make("Effect", parent, GribManager.Local(at.X, at.Y), size, sprite);
        Burst(fx, from, to, life, hide: false);
    }

    /// <summary>Grows and fades the object over its life, then hides or removes it.</summary>
    private static void Burst(SceneObject fx, float from, float to, float life, bool hide)
    {
        Image? image = fx.GetComponent<Image>();
        // Applied before the tween's first step, so the object does not show at its old scale.
        fx.Placement.LocalScale = new Vector3(from, from, 1);
        if (image != null && image.Sprite != null)
        {
            // A replayed crash ended its last run fully transparent, so its alpha has to be
            // restored.
            image.Color = Color.White;
        }

        Tween.To(t =>
            {
                // t is the eased progress. For a boom, from 0.3 to 1, t = 0.5 gives a scale of
                // 0.65.
                float s = from + (to - from) * t;
                fx.Placement.LocalScale = new Vector3(s, s, 1);
                if (image is { Sprite: not null })
                {
                    // Squaring t delays the fade: alpha is still 0.75 at t = 0.5 and reaches 0 at
                    // t = 1.
                    image.Color = Color.White.WithAlpha(1 - t * t);
                }
            }, 0f, 1f, life)
            .SetEase(Ease.OutQuad)
            .SetAliveCheck(() => !fx.IsDestroyed)
            .OnComplete(() =>
            {
                // Crash objects stay in JewelCrashArray for the next jewel, so they are hidden;
                // one-off effects have no further use and are destroyed.
                if (hide)
                {
                    fx.SetActive(false);
                }
                else
                {
                    fx.Destroy();
                }
            });
    }
}
