/*
 * Runs one encounter window from opening to payment. OnOpen takes the EncounterInfo, and Present
 * picks texts and buttons by its type and lets SetAmount fix the amount in money, so the sum in
 * the message is the one a button later pays or takes. OnShow connects the three button handlers,
 * which change the player's Money container and ask UIManager to close the form. The third button
 * goes through a rewarded ad whose answer may come late, so it works on values captured at the
 * tap. OnClose disconnects the handlers and undoes the clock pause.
 */
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using Platform;
using Log = Platform.Log;
using SharedRandom = Orvco.Utility.SharedRandom;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// One encounter: its picture, its message with the amount worked out when the window opens, and up to three
/// choices that pay, cost or (behind a rewarded ad) pay more or cost nothing. The game clock stands still while it is open.
/// </summary>
public sealed class UIEncounterForm : AnimationPanel
{
    public const string ClickSound = "UI_ClickButton";
    public const string CloseSound = "UI_CloseForm";
    public const string GainSound = "UI_GainMoney";

    /// <summary>The hub's money icon, where the coins of a gain land.</summary>
    public const string HubMoneyIcon = "monery_Icon";

    public const int CoinCount = 8;

    /// <summary>
    /// Caps both 加钱 and 减钱: with 400,000,000 held, a share of 0.03 gives 12,000,000, which is cut
    /// to 10,000,000.
    /// </summary>
    public const double GiftLimit = 10_000_000;
    /// <summary>
    /// Caps 广告减钱 alone; 广告加钱 has no cap, and 还款超时 takes half of the money held whatever its size.
    /// </summary>
    public const double AdLossLimit = 50_000_000;

    public Image? icon;
    public Label? context;
    public Button? btn1;
    public Button? btn2;
    public Button? btn3;
    public Label? btnText1;
    public Label? btnText2;
    public Label? btnText3;

    /// <summary>
    /// Besides supplying the type, this reference identifies the opening: an ad answer is compared
    /// with it by reference.
    /// </summary>
    [NotCopied] public EncounterInfo? encounterInfo;
    /// <summary>
    /// Set by SetAmount while the window opens and not redrawn at the tap. The kinds without an
    /// amount leave it as it was, and their buttons don't read it.
    /// </summary>
    [NotCopied] public double money;

    // Whether this opening paused the clock, so that closing resumes only that.
    [NotCopied] private bool paused;
    /// <summary>
    /// The picture path asked for last; a load started for another path fails its check against it.
    /// </summary>
    [NotCopied] private string? iconPath;

    /// <summary>
    /// Looked up anew at each use. Without a player data manager it is null: the held sum then
    /// counts as 0 and payments do nothing.
    /// </summary>
    private static DoubleDataContainer? Money => GameManager.playerDataManager?.Money;

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        if (data is not EncounterInfo info)
        {
            Log.Error("随机事件界面缺少事件数据");
            UIManager.Instance?.CloseUIForm(UIForm);
            return;
        }

        encounterInfo = info;
        if (!string.IsNullOrEmpty(info.sprite))
        {
            string path = string.Format(GameValue.EncounterSpritePath, info.sprite);
            iconPath = path;
            // The lambda captures the local path while iconPath may move on, so a picture from an
            // earlier opening isn't taken for the current one.
            HubParts.Show(icon, path, () => iconPath == path);
        }

        Present(info);
        // The flag keeps a second OnOpen without a close from pausing twice, as OnClose resumes
        // once.
        if (!paused && GameManager.dayNightManager is { } clock)
        {
            clock.Pause();
            paused = true;
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        // Clearing first keeps a repeated OnShow from stacking handlers, which would pay or charge
        // several times for one tap.
        RemoveHandlers();
        btn1?.Clicked.Add(Btn1_OnClick);
        btn2?.Clicked.Add(Btn2_OnClick);
        btn3?.Clicked.Add(Btn3_OnClick);
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        RemoveHandlers();
        if (paused)
        {
            paused = false;
            GameManager.dayNightManager?.Resume();
        }
    }

    /// <summary>The amount of a kind for the money held: a share drawn in a range, capped where the kind has a cap.</summary>
    public static double AmountFor(EncounterType type, double held, Func<float, float, float> draw) => type switch
    {
        EncounterType.加钱 or EncounterType.减钱 => Math.Min(held * draw(0.03f, 0.05f), GiftLimit),
        EncounterType.广告加钱 => held * draw(0.08f, 0.1f),
        EncounterType.广告减钱 => Math.Min(held * draw(0.08f, 0.1f), AdLossLimit),
        EncounterType.还款超时 => held * 0.5,
        _ => 0,
    };

    private void Present(EncounterInfo info)
    {
        double held = Money?.Data ?? 0;
        switch (info.type)
        {
            // This text is shown as it stands, without string.Format, so braces in it are plain
            // characters.
            case EncounterType.描述:
                Buttons(false, true, false);
                Show(context, info.context ?? "");
                Show(btnText2, info.button1);
                break;
            case EncounterType.加钱:
            case EncounterType.减钱:
                Buttons(false, true, false);
                SetAmount(info, held);
                Show(btnText2, info.button1);
                break;
            case EncounterType.广告加钱:
            case EncounterType.广告减钱:
                Buttons(false, true, true);
                SetAmount(info, held);
                Show(btnText2, info.button1);
                Show(btnText3, info.button2);
                break;
            case EncounterType.偿还贷款:
                Buttons(true, false, false);
                Show(context, info.context ?? "");
                Show(btnText1, info.button1);
                break;
            case EncounterType.还款超时:
                Buttons(true, false, true);
                SetAmount(info, held);
                Show(btnText1, info.button1);
                Show(btnText3, info.button2);
                break;
        }
    }

    /// <summary>
    /// Draws the share once and stores the result before formatting it. With 1,000,000 held and a
    /// draw of 0.04, money is about 40,000 and replaces {0} in the text. An empty context shows
    /// nothing, but the amount still applies.
    /// </summary>
    private void SetAmount(EncounterInfo info, double held)
    {
        money = AmountFor(info.type, held, SharedRandom.Source.RangeInclusive);
        Show(context, string.IsNullOrEmpty(info.context) ? "" : string.Format(info.context, money.ToMoney()));
    }

    private void Buttons(bool one, bool two, bool three)
    {
        btn1?.Object.SetActive(one);
        btn2?.Object.SetActive(two);
        btn3?.Object.SetActive(three);
    }

    private static void Show(Label? label, string? text)
    {
        if (label != null)
        {
            label.Text = text ?? "";
        }
    }

    private void RemoveHandlers()
    {
        btn1?.Clicked.RemoveAll();
        btn2?.Clicked.RemoveAll();
        btn3?.Clicked.RemoveAll();
    }

    private void Btn1_OnClick()
    {
        if (encounterInfo?.type == EncounterType.还款超时)
        {
            Engine.Audio.Play(ClickSound);
            Take();
        }
        else
        {
            Engine.Audio.Play(CloseSound);
        }

        Close();
    }

    /// <summary>
    /// The plain answer: 加钱 pays, both losing kinds charge, and the rest, such as turning down
    /// 广告加钱, just close.
    /// </summary>
    private void Btn2_OnClick()
    {
        switch (encounterInfo?.type)
        {
            case EncounterType.加钱:
                Engine.Audio.Play(GainSound);
                Money?.IncreaseData(money);
                Close();
                FlyCoins();
                return;
            case EncounterType.减钱:
            case EncounterType.广告减钱:
                Engine.Audio.Play(ClickSound);
                Take();
                break;
            default:
                Engine.Audio.Play(CloseSound);
                break;
        }

        Close();
    }

    private void Btn3_OnClick()
    {
        EncounterType? type = encounterInfo?.type;
        // Kinds without an ad position give null, and the button then merely closes the window.
        EADPos? position = type switch
        {
            EncounterType.广告加钱 => EADPos.随机事件_事件获取金钱,
            EncounterType.广告减钱 => EADPos.随机事件_普通事件免扣钱,
            EncounterType.还款超时 => EADPos.随机事件_贷款惩罚免扣钱,
            _ => null,
        };
        if (position is not { } pos)
        {
            Engine.Audio.Play(CloseSound);
            Close();
            return;
        }

        // The fields may belong to another encounter by the time the ad answers, so the callback
        // keeps this opening's info and amount.
        EncounterInfo? shown = encounterInfo;
        double amount = money;
        GameManager.adManager?.ShowAD(pos, (result, _) =>
        {
            // A refused ad keeps the window and its choices; an answer for an earlier opening changes nothing.
            if (result == EADResult.失败 || !Available || !ReferenceEquals(shown, encounterInfo))
            {
                return;
            }

            if (type == EncounterType.广告加钱)
            {
                Engine.Audio.Play(GainSound);
                Money?.IncreaseData(amount);
                Close();
                FlyCoins();
                return;
            }

            // For 广告减钱 and 还款超时 the reward is that Take isn't called: the window closes with the
            // money untouched.
            Engine.Audio.Play(CloseSound);
            Close();
        });
    }

    /// <summary>
    /// All or nothing: if the balance doesn't pass the check, nothing is taken, and the callers
    /// close the window all the same.
    /// </summary>
    private void Take()
    {
        if (Money is { } held && held.CheckDecreaseData(money))
        {
            held.DecreaseData(money);
        }
    }

    private void Close() => UIManager.Instance?.CloseUIForm(UIForm);

    /// <summary>
    /// Only for show: callers have already added the money, so a missing icon or animation costs
    /// the player nothing. The coins start at btn3 even when btn2 paid; for 加钱 btn3 is hidden and
    /// just lends its position.
    /// </summary>
    private void FlyCoins()
    {
        SceneObject? target = UIManager.Instance?.GetUIForm(UIPanelType.UIMainForm)?.Object.FindDescendant(HubMoneyIcon);
        FlyAnimUtility? fly = FlyAnimUtility.Instance;
        if (btn3 == null || target == null || fly == null || fly.IsDestroyed)
        {
            return;
        }

        fly.DoMoneyFly(btn3.Object.Placement.Position, target.Placement.Position, CoinCount, null);
    }
}
