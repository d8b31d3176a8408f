/*
 * Runs one match-3 board inside a window and keeps the best score. OnOpen moves the phone aside,
 * builds the board from its template and hands it the player, labels, panels and sound setting;
 * OnClose puts the phone back and destroys the board. When a round ends, the board's TimerUI
 * activates the win or lose panel, whose OnEnabled finds the window, reads the score through its
 * Board and updates the stored best.
 */
using System.Numerics;
using OrvFramework;
using OrvGame;
using OrvGame.Runtime;
using Platform;
using Platform.UI;
using Log = Platform.Log;

namespace Orvco.UI;

/// <summary>
/// The match-3 window: one board per opening at the saved level, with the window's level, best and score texts, the
/// score bar and the win and lose panels. The game clock keeps running; the phone, when open, is moved aside.
/// </summary>
public sealed class XiaoXiaoLeForm : DefaultPanel
{
    public const string SanXiaoResource = "SanXiao";
    public static readonly Vector3 PhoneAside = new(3000, 0, 0);

    public Button? m_CloseBtn;
    public Button? m_CancelBtn;
    public Button? m_ExitBtn;
    public Label? level;
    public Label? best;
    public Label? Score;
    public Image? Timebar;
    public SceneObject? PauseUI;
    public SceneObject? WinUI;
    public SceneObject? LoseUI;

    /// <summary>Where the board is placed.</summary>
    public RectPlacement? BoardRoot;

    [NotCopied] public SceneObject? m_SanXiao;
    [NotCopied] public BasePanel? uiPhoneForm;
    /// <summary>
    /// Holds a usable position only while uiPhoneForm is set; OnClose restores from the two
    /// together.
    /// </summary>
    [NotCopied] public Vector3 m_uiPhoneFormPos;

    /// <summary>The running board, or none.</summary>
    public SanXiaoControll? Board => m_SanXiao is { IsDestroyed: false } board ? board.GetComponent<SanXiaoControll>() : null;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        // The three buttons share one handler, and any of them may be missing. Adding it in OnOpen
        // instead would stack another handler with each opening.
        foreach (Button? button in (Button?[])[m_CloseBtn, m_CancelBtn, m_ExitBtn])
        {
            button?.Clicked.Add(() =>
            {
                Engine.Audio.Play("UI_CloseForm");
                UIManager.Instance?.CloseUIForm(UIForm);
            });
        }
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        if (UIManager.Instance?.GetUIForm(UIPanelType.UIPhoneForm) is { } phone)
        {
            uiPhoneForm = phone;
            m_uiPhoneFormPos = phone.Placement.LocalPosition;
            phone.Placement.LocalPosition = PhoneAside;
        }

        Engine.Clock.Scale = 1;
        // Without a manager the round starts at level 1. The level also sets the goal in TimerUI:
        // level 3 needs 3 × 5,000 = 15,000 points.
        var player = new Player
        {
            Level = GameManager.xiaoXiaoLeManager?.level ?? 1,
            HightScore = Engine.Settings.GetInt(PLayerInfo.KEY_CLASSIC_HISCORE, 0),
        };

        if (Timebar != null)
        {
            Timebar.FillAmount = 0;
        }

        // The panels refresh their texts in OnEnabled, so they must be inactive here for the next
        // SetActive(true) to show the new round's score.
        PauseUI?.SetActive(false);
        WinUI?.SetActive(false);
        LoseUI?.SetActive(false);
        DestroyBoard();
        try
        {
            // A missing template is turned into the same exception as unreadable content, so both
            // end in the catch below: the player is told, m_SanXiao stays null and the window has
            // no board.
            string path = Engine.Assets.FindResource(SanXiaoResource, ".prefab") ?? throw new ContentException($"缺少消消乐模板 {SanXiaoResource}");
            m_SanXiao = Engine.Assets.LoadTemplate(path).Instantiate(Engine, (BoardRoot ?? (RectPlacement)Placement).Object);
        }
        catch (ContentException ex)
        {
            Log.Error($"消消乐棋盘创建失败：{ex.Message}");
            UIDataManager.OpenPopTip(TimerUI.BrokenBoard);
            return;
        }

        m_SanXiao.Placement.LocalScale = Vector3.One;
        m_SanXiao.Placement.LocalPosition = Vector3.Zero;
        SanXiaoControll board = m_SanXiao.GetComponent<SanXiaoControll>()!;
        // Player and labels are handed over right after the board is made, because PLayerInfo
        // writes the level, best and score texts in its first frame and would otherwise use its
        // default player and miss the labels.
        board.Info.MODE = 0;
        board.Info.MapPlayer = player;
        TimerUI timer = board.timer;
        timer.Timebar = Timebar;
        timer.PauseUI = PauseUI;
        timer.WinUI = WinUI;
        timer.LoseUI = LoseUI;
        EffectSpawner effect = board.effect;
        effect.level = level;
        effect.best = best;
        effect.Score = Score;
        AudioSettingManager? audio = GameManager.audioSettingManager;
        // The board is muted only when a manager exists and both its music and sound states are
        // off.
        if (audio == null || audio.MusicState || audio.SoundState)
        {
            board.Sound.SoundON();
        }
        else
        {
            board.Sound.SoundOFF();
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (uiPhoneForm is { IsDestroyed: false } phone)
        {
            phone.Placement.LocalPosition = m_uiPhoneFormPos;
        }

        // Forgotten after the restore, so a later close without a phone does not move this one
        // again.
        uiPhoneForm = null;
        DestroyBoard();
    }

    private void DestroyBoard()
    {
        if (m_SanXiao is { IsDestroyed: false } board)
        {
            board.Destroy();
        }

        m_SanXiao = null;
    }
}

/// <summary>A result panel: shows the round's score and the best one, which it raises and stores when beaten.</summary>
public abstract class ResultPanel : Component
{
    public Label? score;
    public Label? best;

    protected override void OnEnabled()
    {
        // The panel reaches the round through the window above it; with no window or no running
        // board, the texts and the stored best stay as they are.
        if (GetComponentInParent<XiaoXiaoLeForm>()?.Board is not { } board)
        {
            return;
        }

        PLayerInfo info = board.Info;
        if (score != null)
        {
            score.Text = info.Score.ToString();
        }

        // Must run before the best label is written, so a new record shows at once: with a best of
        // 12,000 and a score of 15,000, both labels read 15,000. An equal score stores nothing,
        // and a lost round can set a record too.
        if (info.MODE != 1 && info.MapPlayer.HightScore < info.Score)
        {
            info.MapPlayer.HightScore = info.Score;
            Engine.Settings.SetInt(PLayerInfo.KEY_CLASSIC_HISCORE, info.Score);
        }

        if (best != null)
        {
            best.Text = info.MapPlayer.HightScore.ToString();
        }
    }
}

public sealed class WinUI : ResultPanel;

public sealed class LoseUI : ResultPanel;
