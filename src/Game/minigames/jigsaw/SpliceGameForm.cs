/*
 * Plays one jigsaw round per opening of the window. OnOpen resets the panels, draws a template
 * number and asks for the prefab; the load callback hands it to InstantiateGame, which places the
 * puzzle and subscribes to its events. From then on the finger events drive the hint timer, and
 * completion hides the hint, starts the finish sequence and tells the listeners. OnClose stops
 * whatever is still running, drops the subscriptions and destroys the puzzle. The reward is
 * offered only from OkForm, so completing the puzzle does not pay by itself.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using OrvFramework;
using OrvFramework.Runtime;
using OrvGame.SpliceGame;
using Platform;
using Platform.Audio;
using Platform.Tweening;
using Platform.UI;
using Log = Platform.Log;

namespace OrvGame.UI;

/// <summary>
/// The jigsaw window: a random one of ten puzzles, the hint while no piece is held, the finish sequence and the reward.
/// Leaving before the end pays nothing.
/// </summary>
public sealed class SpliceGameForm : FullFormPanel
{
    public const int TemplateCount = 10;
    public const int Bonus = 10_000;
    public const float HintSeconds = 15f;
    public const float FinishDelay = 2f;
    public const string MissingTemplate = "没有找到拼图游戏预制体";
    public const string InstanceFailed = "预制体创建失败";
    public const string Title = "提示";
    public const string Message = "您对美女拼图很有天赋";

    public RectPlacement? prefabParent;
    public RectPlacement? splicePanel;
    public SceneObject? m_OperationTips;
    public SceneObject? boxBorder;
    public SceneObject? spliceCompleteParticle;
    public SceneObject? spliceBgParticle;
    public RectPlacement? finishPanel;
    public Button? okBtn;
    public float splicePanelMoveY = 672f;
    public float splicePanelMoveTime = 0.5f;
    public float finishPanelMoveY = 1200f;
    public float finishPanelMoveTime = 0.5f;

    [NotCopied] private Action? onFinish;
    [NotCopied] private readonly Round round = new();
    [NotCopied] public CueHandle? audioObject;
    [NotCopied] public Sequence sequence;
    [NotCopied] public Timer? operationTipsTimer;
    /// <summary>
    /// Goes up by one on each open and each close, so it names the current round. Open gives 1,
    /// close 2, reopen 3: a load asked for under 1 no longer matches and is dropped, although the
    /// window is open again.
    /// </summary>
    [NotCopied] private int opening;

    public event Action? OnFinish
    {
        // Adding to a delegate field is a read followed by a write; the lock keeps two
        // simultaneous subscriptions from losing one of the handlers.
        add { lock (this) { onFinish += value; } }
        remove { lock (this) { onFinish -= value; } }
    }

    /// <summary>The controller of the instantiated puzzle, or null while none is placed.</summary>
    public PuzzleController? curPuzzleController
    {
        get => round.Controller;
        private set => round.Controller = value;
    }

    private SceneObject? puzzle
    {
        get => round.Puzzle;
        set => round.Puzzle = value;
    }

    /// <summary>The template number of this opening, or -1 before the draw.</summary>
    public int TemplateIndex { get; private set; } = -1;

    public override void OnInit(object? data)
    {
        okBtn?.Clicked.Add(OkForm);
        base.OnInit(data);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        opening++;
        // A finished round leaves this panel raised to splicePanelMoveY, so a reopened window has
        // to bring it back to zero.
        if (splicePanel != null)
        {
            splicePanel.AnchoredPosition = Vector2.Zero;
        }

        if (finishPanel != null)
        {
            finishPanel.AnchoredPosition = Vector2.Zero;
            finishPanel.Object.SetActive(false);
        }

        boxBorder?.SetActive(true);
        spliceCompleteParticle?.SetActive(false);
        spliceBgParticle?.SetActive(false);
        // The hint is visible from the start of a round; the HintSeconds wait applies only after a
        // piece has been released.
        m_OperationTips?.SetActive(true);

        TemplateIndex = Utility.Random.GetRandom(0, TemplateCount);
        int asked = opening;
        GameManager.assetBundleManager?.LoadAssetAsync(string.Format(GameValue.SplicePrefabPath, TemplateIndex), typeof(Template), (result, asset) =>
        {
            // A load that lands after the window closed or reopened belongs to an earlier round.
            if (asked != opening || !Available)
            {
                return;
            }

            if (result == LoadAssetResult.Success)
            {
                InstantiateGame(asset as Template);
            }
        });
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        // Raised before the cleanup, so a load still under way cannot place a puzzle in the closed
        // window.
        opening++;
        StopFinish();
        CancelHint();
        // Has to run before curPuzzleController is set to null below, because it takes the
        // handlers off through that reference.
        Unsubscribe();
        if (puzzle != null && !puzzle.IsDestroyed)
        {
            puzzle.Destroy();
        }

        puzzle = null;
        curPuzzleController = null;
    }

    /// <summary>
    /// A loaded asset of another type reaches this method as null, through the cast in OnOpen, and
    /// is reported as a missing template.
    /// </summary>
    public void InstantiateGame(Template? template)
    {
        if (template == null)
        {
            Log.Error(MissingTemplate);
            return;
        }

        SceneObject? made = null;
        try
        {
            // Without a prefabParent the puzzle is placed directly under the window's own object.
            made = template.Instantiate(Engine, prefabParent?.Object ?? Object);
        }
        catch (ContentException ex)
        {
            Log.Error($"{InstanceFailed}：{ex.Message}");
        }

        if (made == null)
        {
            Log.Error(InstanceFailed);
            return;
        }

        // Stored before the controller is checked, so OnClose still destroys a puzzle that turns
        // out to have no controller.
        puzzle = made;
        curPuzzleController = made.GetComponent<PuzzleController>();
        if (curPuzzleController == null)
        {
            Log.Error($"{InstanceFailed}：缺少拼图控制器");
            return;
        }

        curPuzzleController.OnComplete += CurPuzzleController_OnComplete;
        curPuzzleController.OnFingerDown += CurPuzzleController_OnFingerDown;
        curPuzzleController.OnFingerUp += CurPuzzleController_OnFingerUp;
    }

    public void CurPuzzleController_OnFingerDown()
    {
        CancelHint();
        m_OperationTips?.SetActive(false);
    }

    public void CurPuzzleController_OnFingerUp()
    {
        // The previous countdown is cancelled first, so quick repeated releases leave one timer,
        // counting from the last release.
        CancelHint();
        operationTipsTimer = Timer.Register(HintSeconds, _ => m_OperationTips?.SetActive(true), autoDestroyOwner: this);
    }

    /// <summary>
    /// With the default times, the sound and particles start at once, the puzzle panel rises from 2
    /// s to 2.5 s, and the finish panel slides in from 2.5 s to 3 s.
    /// </summary>
    public void CurPuzzleController_OnComplete()
    {
        boxBorder?.SetActive(false);
        finishPanel?.Object.SetActive(true);
        m_OperationTips?.SetActive(false);

        // A finger lifted after completion would otherwise start the countdown again and bring the
        // hint back over the finish panel. CancelHint below deals with a countdown that is already
        // running.
        if (curPuzzleController != null)
        {
            curPuzzleController.OnFingerDown -= CurPuzzleController_OnFingerDown;
            curPuzzleController.OnFingerUp -= CurPuzzleController_OnFingerUp;
        }

        CancelHint();

        if (finishPanel != null)
        {
            // Puts the panel at its starting offset, Y -1200 by default; the last step of the
            // sequence moves it to 0.
            finishPanel.AnchoredPosition = new Vector2(0, -finishPanelMoveY);
        }

        spliceCompleteParticle?.SetActive(true);
        audioObject = Engine.Audio.Play("Winner");

        StopSequence();
        sequence = Tween.Sequence().SetTarget(this).SetAliveCheck(() => !IsDestroyed);
        sequence.AppendInterval(FinishDelay);
        if (splicePanel != null)
        {
            RectPlacement panel = splicePanel;
            sequence.Append(MoveY(panel, splicePanelMoveY, splicePanelMoveTime)
                .OnStart(() => Engine.Audio.Play("Winner_2"))
                .OnComplete(() => spliceBgParticle?.SetActive(true)));
        }

        if (finishPanel != null)
        {
            sequence.Append(MoveY(finishPanel, 0, finishPanelMoveTime));
        }

        // Listeners hear of the finish when the sequence has been set up, not when it has played
        // out.
        onFinish?.Invoke();
    }

    /// <summary>The finish panel's OK: a newly drawn reward, taken once or doubled by an ad.</summary>
    public void OkForm()
    {
        Engine.Audio.Play("UI_CloseForm");
        int reward = MiniGameReward.Draw(Bonus);
        // Closing is passed on as a callback, so this method itself leaves the window open.
        MiniGameReward.Offer(Title, Message, MiniGameReward.RewardTips, reward, () => UIManager.Instance?.CloseUIForm(UIForm));
    }

    public void CloseForm()
    {
        Engine.Audio.Play("UI_CloseForm");
        UIManager.Instance?.CloseUIForm(UIForm);
        StopFinish();
    }

    /// <summary>
    /// The target takes its X from the panel when the tween is built, so only Y changes.
    /// </summary>
    private static Tween MoveY(RectPlacement rect, float y, float seconds) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, new Vector2(rect.AnchoredPosition.X, y), seconds)
            .SetAliveCheck(() => !rect.Object.IsDestroyed);

    private void StopFinish()
    {
        if (audioObject is { IsPlaying: true })
        {
            audioObject.Stop();
        }

        audioObject = null;
        StopSequence();
    }

    private void StopSequence()
    {
        // Also reached while the field holds a default sequence, for instance on the first
        // completion or when closing an unfinished puzzle.
        sequence.Kill();
        sequence = default;
    }

    private void CancelHint()
    {
        operationTipsTimer?.Cancel();
        operationTipsTimer = null;
    }

    private void Unsubscribe()
    {
        if (curPuzzleController == null)
        {
            return;
        }

        // After a completed round the two finger handlers are already gone; removing a handler
        // that is not subscribed does nothing.
        curPuzzleController.OnComplete -= CurPuzzleController_OnComplete;
        curPuzzleController.OnFingerDown -= CurPuzzleController_OnFingerDown;
        curPuzzleController.OnFingerUp -= CurPuzzleController_OnFingerUp;
    }

    // What one opening placed; kept apart from the template's references.
    private sealed class Round
    {
        public SceneObject? Puzzle;
        public PuzzleController? Controller;
    }
}
