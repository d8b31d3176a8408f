/*
 * Shows the work site to the player and turns taps and watched ads into calls on WorkSiteManager,
 * which owns the recruits, the pay and the automatic time. Results come back through the manager's
 * three events, so a tapped brick and an automatic one reach the same label code. OnInit must run
 * before the first OnOpen, since it finds the stage and records where labels start. OnOpen
 * subscribes and OnClose undoes it, while the manager keeps paying in between; each opening
 * therefore reads the current state afresh.
 */
using System.Globalization;
using System.Numerics;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvGame.AD;
using OrvGame.Runtime;
using OrvGame.WorkSite;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The work site's screen: the stage, the player's title, recruits and profit per brick, and the automatic-moving time
/// left. A tap on the brick pile moves a brick; ads buy automatic moving and recruits; every profit flies up as a label.
/// </summary>
public sealed class UIWorkSiteForm : FullFormPanel
{
    public const string ClickSound = "UI_ClickButton";
    public const string CloseSound = "UI_CloseForm";
    public const string MaxStaffTip = "已达最大员工数量";

    /// <summary>Logged once a life, when the last recruit earns the free share tranche.</summary>
    public const string FreeShareLog = "招满员工，获赠亿达集团股份：";

    /// <summary>How far a profit label rises, and in how long.</summary>
    public const float FlyHeight = 300f;

    public const float FlyTime = 0.2f;

    public Button? m_InfoBtn;
    public Button? m_ProfitBtn;
    public Label? m_TitleText;
    public Label? m_NumberText;
    /// <summary>
    /// A button despite its name; it offers the ad for automatic moving and is locked while a spell
    /// runs.
    /// </summary>
    public Button? m_AutoBtnText;
    public Label? m_AutoTimeText;
    public Button? m_InterviewBtn;
    public Label? m_IncomeText;
    public AlphaGroup? m_InfoGroup;
    public Button? m_ExitBtn;
    /// <summary>
    /// Template for the profit labels: it stays hidden and only its clones fly, under the same
    /// parent.
    /// </summary>
    public SceneObject? m_FlyPre;
    /// <summary>
    /// Doubles as a pool: an inactive label is free, an active one is in flight.
    /// </summary>
    [NotCopied] private List<SceneObject> m_FlyList = [];
    [NotCopied] private Vector2 m_StartPoint;
    public PlayWorkSite2DAnimaor? m_Play2DAnim;

    // Undoes this opening's subscriptions to the work site; null while closed.
    [NotCopied] private Action? unsubscribe;

    private static WorkSiteManager? WorkSite => GameManager.workSiteManager;

    /// <summary>The profit labels made so far, flying or waiting to be reused.</summary>
    public IReadOnlyList<SceneObject> FlyLabels => m_FlyList;

    /// <summary>
    /// The handlers added here last as long as the window, unlike the brick button's, which OnOpen
    /// adds and OnClose removes.
    /// </summary>
    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_FlyList = [];
        if (m_FlyPre != null)
        {
            m_StartPoint = m_FlyPre.UsePlacement<RectPlacement>().AnchoredPosition;
            m_FlyPre.SetActive(false);
        }

        // Inactive objects are searched too, because the stage switches its own object off when
        // hidden.
        m_Play2DAnim ??= Object.GetComponentInChildren<PlayWorkSite2DAnimaor>(includeInactive: true);
        ShowInfo(false);
        m_InfoBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(ClickSound);
            ShowInfo(true);
        });
        m_ExitBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(CloseSound);
            ShowInfo(false);
        });
        m_AutoBtnText?.Clicked.Add(OnAutoClicked);
        m_InterviewBtn?.Clicked.Add(OnInterviewClicked);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        m_ProfitBtn?.Clicked.Add(OnProfitClicked);
        WorkSiteManager? site = WorkSite;
        // Show takes "is stopped", so the pattern is negated; a missing manager also counts as
        // stopped.
        m_Play2DAnim?.Show(site is not { AutoMovingBricksTime: > 0 });
        FillInfo();

        // Once per opening, and only while open: a label never flies for a closed window.
        if (site != null && unsubscribe == null)
        {
            site.OnRecruitStaffAction += OnRecruitStaff;
            site.OnAutoProfitAction += OnAutoProfit;
            site.OnAddProfitAction += OnAddProfit;
            // The closure holds the manager subscribed to, so the handlers leave that same object
            // even if GameManager has another by then.
            unsubscribe = () =>
            {
                site.OnRecruitStaffAction -= OnRecruitStaff;
                site.OnAutoProfitAction -= OnAutoProfit;
                site.OnAddProfitAction -= OnAddProfit;
            };
        }

        // A spell may have started or run out while the window was closed and its event gone
        // unheard, so the stage and buttons are set from the time left.
        if (site is { AutoMovingBricksTime: > 0 })
        {
            OnAutoProfit(true);
        }
        else
        {
            SetButtonsUsable(true);
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        m_ProfitBtn?.Clicked.RemoveAll();
        unsubscribe?.Invoke();
        unsubscribe = null;

        foreach (SceneObject label in m_FlyList)
        {
            if (label.ActiveSelf)
            {
                // A killed flight no longer reaches its own completion step, so the label is
                // hidden by hand to become free for reuse.
                Tween.KillByTarget(label);
                label.SetActive(false);
            }
        }

        m_Play2DAnim?.Hide();
    }

    protected override void OnFrame()
    {
        if (WorkSite is { AutoMovingBricksTime: > 0 } site)
        {
            m_AutoTimeText.Show(AutoTimeText(site.AutoMovingBricksTime));
        }
    }

    /// <summary>"剩余时间:" and the time as minutes and seconds, each of two digits (95.5 s is 01:35).</summary>
    public static string AutoTimeText(float seconds) => "剩余时间:" + MinutesAndSeconds(seconds);

    /// <summary>
    /// Fractions are cut, not rounded, and minutes don't roll over into hours: 3725.9 s gives 62
    /// and 5, so "62:05".
    /// </summary>
    public static string MinutesAndSeconds(float seconds)
    {
        int minutes = (int)(seconds / 60);
        int rest = (int)(seconds % 60);
        return TwoDigits(minutes) + ":" + TwoDigits(rest);
    }

    private static string TwoDigits(int value) => (value <= 9 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a manager the texts show a fresh site: no recruits, the lowest title, no time left
    /// and the basic pay.
    /// </summary>
    private void FillInfo()
    {
        WorkSiteManager? site = WorkSite;
        int recruits = site?.GetCurrentRecruitNumber ?? 0;
        m_TitleText.Show((site?.GetJobTitle ?? JobTitle.打工人).ToString());
        m_NumberText.Show(string.Format(CultureInfo.InvariantCulture, "{0}人", recruits));
        m_AutoTimeText.Show(AutoTimeText(site?.AutoMovingBricksTime ?? 0));
        m_IncomeText.Show(string.Format(CultureInfo.InvariantCulture, "搬砖收益:{0}", site?.CurrentBaseProfit ?? GameValue.BasicRewards));
    }

    /// <summary>
    /// The panel is hidden by transparency and stays active, so input has to be switched off with
    /// it or the unseen panel would still catch taps.
    /// </summary>
    private void ShowInfo(bool shown)
    {
        if (m_InfoGroup != null)
        {
            m_InfoGroup.Alpha = shown ? 1f : 0f;
            m_InfoGroup.Interactable = shown;
            m_InfoGroup.BlocksInput = shown;
        }
    }

    /// <summary>
    /// The interview button is left out, so hiring stays possible during automatic moving.
    /// </summary>
    private void SetButtonsUsable(bool usable)
    {
        if (m_ProfitBtn != null)
        {
            m_ProfitBtn.Interactable = usable;
        }

        if (m_AutoBtnText != null)
        {
            m_AutoBtnText.Interactable = usable;
        }
    }

    /// <summary>
    /// No label is made here: AddProfit raises OnAddProfitAction before it returns, and OnAddProfit
    /// flies the label.
    /// </summary>
    private void OnProfitClicked()
    {
        if (WorkSite is not { } site)
        {
            return;
        }

        site.AddProfit();
        m_Play2DAnim?.ClickPlayAnim();
    }

    private void OnAutoClicked()
    {
        Engine.Audio.Play(ClickSound);
        // The manager is looked up when the ad answers, not when the button is tapped.
        ShowAd(EADPos.工地_自动搬砖, () => WorkSite?.AutoAddProfit());
    }

    private void OnInterviewClicked()
    {
        Engine.Audio.Play(ClickSound);
        // Checked before the ad, so a full site shows the tip instead of an ad that could hire
        // nobody.
        if ((WorkSite?.GetCurrentRecruitNumber ?? 0) >= GameValue.MaximumNumber)
        {
            UIDataManager.OpenPopTip(MaxStaffTip);
            return;
        }

        ShowAd(EADPos.工地_面试员工, () =>
        {
            // Only the hire that fills the site earns the free share tranche; a late answer at the maximum hires nobody.
            if (WorkSite is { } site && site.RecruitStaff() && site.GetCurrentRecruitNumber == GameValue.MaximumNumber)
            {
                bool granted = GameManager.realEstateManager?.BuyRealEstateStock(true) ?? false;
                Platform.Log.Info(FreeShareLog + (granted ? "已到账" : "未能发放"));
            }
        });
    }

    private static void ShowAd(EADPos position, Action granted)
    {
        if (GameManager.adManager is not { } ads)
        {
            Platform.Log.Error("没有广告服务，无法播放广告");
            return;
        }

        ads.ShowAD(position, (result, _) =>
        {
            // Every result except 失败 grants the reward.
            if (result != EADResult.失败)
            {
                granted();
            }
        });
    }

    /// <summary>
    /// The manager raises its count before the event, so FillInfo and Show already read the new
    /// number; Show also brings out the added dancer.
    /// </summary>
    private void OnRecruitStaff(int recruits)
    {
        FillInfo();
        m_Play2DAnim?.Show(WorkSite is not { AutoMovingBricksTime: > 0 });
    }

    /// <summary>
    /// Called by the manager's event and by OnOpen when a spell is already running.
    /// </summary>
    private void OnAutoProfit(bool running)
    {
        if (running)
        {
            m_Play2DAnim?.PlayDancing();
            m_Play2DAnim?.PlayThrowBricks(PlayWorkSite2DAnimaor.MaxTapSpeed);
            SetButtonsUsable(false);
            return;
        }

        SetButtonsUsable(true);
        m_Play2DAnim?.StopDancing();
        m_Play2DAnim?.StopThrowBricks();
    }

    private void OnAddProfit(double amount)
    {
        if (m_FlyPre == null || m_FlyPre.Parent is not { } parent)
        {
            return;
        }

        // Two payments in one frame get separate labels: the first is already active, so the
        // second takes another free one or a new clone.
        SceneObject? label = m_FlyList.Find(l => !l.ActiveSelf);
        if (label == null)
        {
            label = m_FlyPre.Clone(parent);
            label.Placement.LocalScale = Vector3.One;
            m_FlyList.Add(label);
        }

        RectPlacement rect = label.UsePlacement<RectPlacement>();
        // A reused label still stands where its last flight ended, so it goes back to the start
        // first.
        rect.AnchoredPosition = m_StartPoint;
        label.SetActive(true);
        label.SetAsLastSibling();
        label.FindChild("Text")?.GetComponent<Label>().Show(amount.ToMoney());
        SceneObject flying = label;
        // Only Y is animated: from a start of 40 it ends at 340. InBack dips slightly below the
        // start before rising. Hiding the label on completion returns it to the pool.
        Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), m_StartPoint.Y + FlyHeight, FlyTime)
            .SetEase(Ease.InBack)
            .SetTarget(flying)
            .SetAliveCheck(() => !flying.IsDestroyed)
            .OnComplete(() => flying.SetActive(false));
    }
}
