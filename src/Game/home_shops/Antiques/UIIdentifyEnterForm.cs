/*
 * Runs the entrance window in front of the sale rooms. OnOpen draws the form from the mall's
 * membership level and tap count, pauses the day clock and follows the tap counter; OnShow
 * connects the buttons, and OnClose undoes all of this and stops both speech tweens. UpdateUIInfo
 * chooses between the non-member and member views, then passes the line to Speak. Taps on the
 * clerk only raise the shared counter; its change event comes back here and decides whether to
 * redraw. A successful purchase redraws the form directly, after which the enter button leads on
 * to the list form.
 */
using System.Numerics;
using Orvco.UI;
using OrvFramework.Runtime;
using Orvco.Utility;
using OrvGame.Identify;
using OrvGame.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The antiques mall's door: the clerk's speech, the membership needed to enter and its price, and the way in. Tapping
/// the clerk feeds the entrance easter-egg counter; while the player holds no membership his speech changes at 5 and 10.
/// The game clock stands still while the door is open.
/// </summary>
public sealed class UIIdentifyEnterForm : DefaultPanel
{
    public const string NoVipSpeech = "连青铜会员都不是还想来古玩城？";
    public const string StillHereSpeech = "哟还在这呢，来买个会员吗？";
    public const string PersistentSpeech = "挺有毅力的嘛，这是我的微言码，以后有事就找你帮忙！";
    public const string WelcomeSpeech = "感谢您的加入，古玩城等候您大驾光临。";
    public const string NeedVipText = "需要青铜会员可进入";
    public const string CurrentVipText = "当前会员等级";

    private const float GrowSeconds = 0.3f;
    /// <summary>
    /// The welcome line has 18 characters, so it takes 18 × 0.06 = 1.08 s to type, after the 0.3 s
    /// the box needs to grow.
    /// </summary>
    private const float SecondsPerCharacter = 0.06f;

    public RectPlacement? contextPanel;
    public Label? context;
    public Label? vipText;
    public Image? vipIcon;
    public SceneObject? moneyPanel;
    public Label? money;
    public Button? extraBtn;
    public Button? buyBtn;
    public Button? enterBtn;
    public Button? closeBtn;

    [NotCopied] private Tween grow;
    [NotCopied] private Tween typing;
    /// <summary>
    /// Number of the latest badge request; an older request compares itself with it and finds
    /// itself outdated.
    /// </summary>
    [NotCopied] private int badgeRequest;
    /// <summary>
    /// The counter actually subscribed to, kept so that OnClose unsubscribes from the same object
    /// without asking the manager again.
    /// </summary>
    [NotCopied] private IntDataContainer? followed;

    /// <summary>
    /// Null while there is no manager; the form then draws itself as for a non-member with 0 taps
    /// and a price of 0.
    /// </summary>
    private static IdentifyManager? Mall => GameManager.identifyManager;

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        UpdateUIInfo();
        GameManager.dayNightManager?.Pause();
        followed = Mall?.extraClickCount;
        if (followed != null)
        {
            followed.OnDataChange += ExtraClickCount_OnDataChange;
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        buyBtn?.Clicked.Add(BuyVip);
        enterBtn?.Clicked.Add(Enter);
        closeBtn?.Clicked.Add(Leave);
        extraBtn?.Clicked.Add(TapExtra);
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        buyBtn?.Clicked.Remove(BuyVip);
        enterBtn?.Clicked.Remove(Enter);
        closeBtn?.Clicked.Remove(Leave);
        extraBtn?.Clicked.Remove(TapExtra);
        if (followed != null)
        {
            followed.OnDataChange -= ExtraClickCount_OnDataChange;
            followed = null;
        }

        // Balances the Pause in OnOpen; without it the day clock would stay stopped after the door
        // closes.
        GameManager.dayNightManager?.Resume();
        grow.Kill();
        typing.Kill();
    }

    /// <summary>Draws the door from the mall's state: the speech grows in and is typed, then the membership line.</summary>
    public void UpdateUIInfo()
    {
        IdentifyManager? mall = Mall;
        int level = mall?.VipLevel ?? 0;
        string speech;
        if (level < 1)
        {
            int count = mall?.extraClickCount.Data ?? 0;
            // 0 to 4 taps give the first line, 5 to 9 the second, 10 and more the third; 7 taps,
            // for example, give StillHereSpeech.
            speech = count < 5 ? NoVipSpeech : count < 10 ? StillHereSpeech : PersistentSpeech;
            vipText.Show(NeedVipText);
            ShowBadge(1);
            money.Show((mall?.GetVipCost(1) ?? 0).ToMoney());
            moneyPanel?.SetActive(true);
            buyBtn?.Object.SetActive(true);
            enterBtn?.Object.SetActive(false);
        }
        else
        {
            speech = WelcomeSpeech;
            vipText.Show(CurrentVipText);
            ShowBadge(level);
            moneyPanel?.SetActive(false);
            buyBtn?.Object.SetActive(false);
            enterBtn?.Object.SetActive(true);
        }

        Speak(speech);
    }

    public void ExtraClickCount_OnDataChange(int v)
    {
        Platform.Log.Info("ExtraClickCount_OnDataChange v = " + v);
        // Redraws at exactly 5 and 10, where the line changes. Redrawing at 6 or 7 would restart
        // the same speech on each tap. This relies on TapExtra raising the count by one at a time.
        if ((Mall?.VipLevel ?? 0) == 0 && (v == 5 || v == 10))
        {
            UpdateUIInfo();
        }
    }

    private void Speak(string speech)
    {
        // Both old tweens must stop before the label is cleared, or the previous speech would go
        // on typing into it.
        grow.Kill();
        typing.Kill();
        context.Show("");
        if (contextPanel == null)
        {
            // With no box to grow, the whole line appears at once.
            context.Show(speech);
            return;
        }

        RectPlacement panel = contextPanel;
        panel.LocalScale = Vector3.Zero;
        grow = Tween.To(() => panel.LocalScale, v => panel.LocalScale = v, Vector3.One, GrowSeconds)
            .SetAliveCheck(() => !panel.Object.IsDestroyed);
        if (context != null)
        {
            Label label = context;
            // The delay equals the growing time, so the first character appears when the box has
            // reached full size.
            typing = Tween.TypingPerCharacter(t => label.Text = t, speech, SecondsPerCharacter)
                .SetDelay(GrowSeconds)
                .SetEase(Ease.Linear)
                .SetAliveCheck(() => !label.IsDestroyed);
        }
    }

    private void ShowBadge(int level)
    {
        int request = ++badgeRequest;
        // Level 1 becomes "01" in the picture path. The check turns false once a newer badge has
        // been asked for, so a slow picture of the old level can be told from the current one.
        HubParts.Show(vipIcon, string.Format(GameValue.IdentifyVipPath, level.ToString("00")), () => request == badgeRequest);
    }

    private void BuyVip()
    {
        // IncreaseVipLevel checks and takes the money itself, and accepts level 1 only from level
        // 0, so nothing is deducted here.
        if (Mall is { } mall && mall.IncreaseVipLevel(1))
        {
            Engine.Audio.Play(UIIdentifyListForm.LoseMoneySound);
            UpdateUIInfo();
            return;
        }

        Engine.Audio.Play(UIMainForm.ClickSound);
        UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
    }

    private void Enter()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        UIManager.Instance?.CloseUIForm(UIForm);
        UIManager.Instance?.OpenUIForm(UIPanelType.UIIdentifyListForm);
    }

    private void Leave()
    {
        Engine.Audio.Play(UIHeadIconForm.CloseSound);
        UIManager.Instance?.CloseUIForm(UIForm);
    }

    private void TapExtra() => Mall?.extraClickCount.IncreaseData(1);
}
