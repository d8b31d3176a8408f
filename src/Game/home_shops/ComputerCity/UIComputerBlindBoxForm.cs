/*
 * Runs the computer city's window as four views that follow one another: the row of boxes, the big
 * closed box, the cracking and the goods with their sale. ShowInfo is the one place that changes
 * the view, and it starts the Crack and RevealGoods routines. Paying and opening go through
 * ComputerCityManager, whose events bring the window to the next view. m_CurrentComputerBoxIndex
 * and m_BuyMoney carry the box and the worth of its goods from the reveal to Sell. After a sale
 * NextStep either opens another box free or returns to the row.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvco;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.Event;
using OrvGame.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>The computer-city window's view.</summary>
public enum UIBlindBoxType
{
    BlindBox = 0,
    /// <summary>
    /// The box is already opened in the manager at this point; the closed picture waits for the
    /// player's tap.
    /// </summary>
    SelectBox = 1,
    OpenBox = 2,
    Reward = 3,
}

/// <summary>
/// The computer city: four blind boxes side by side under the shopkeeper's bubble. Tapping an affordable box pays and
/// opens it; the player taps the big box to crack it, its five goods appear one by one and are sold together, once
/// or twice their worth (after an ad). One ad opens every remaining box free, another restocks them.
/// </summary>
public sealed class UIComputerBlindBoxForm : FullFormPanel
{
    /// <summary>
    /// The number filled in is the box's SpriteInidex, not its position: picture 4 gives "4.png"
    /// here and "4_open.png" below.
    /// </summary>
    public const string ClosedPicturePath = "Assets/Art/UI/Textures/ComputerCity/Computer/{0}.png";
    public const string OpenPicturePath = "Assets/Art/UI/Textures/ComputerCity/Computer/{0}_open.png";
    public const string Greeting = "走过路过，不要错过，超级电脑等你拿";
    public const string EffectName = "Orv_T_UI_Particle003";
    public const float OpenSeconds = 1f;

    private static readonly Vector2 BubbleSize = new(502, 165);

    public AlphaGroup? m_BlindBoxPanel;
    public AlphaGroup? m_OpenBoxPanel;
    public AlphaGroup? m_BoxFinishPanel;
    public RectPlacement? m_dialogBox;
    public Label? m_Dialog;
    public Button[] m_BoxesBtn = [];
    public Button? m_ReplaceBtn;
    public Button? m_AllLookBtn;
    public Button? m_BoxBtn;
    public Button? m_BuyBtn;
    public Button? m_DBuyBtn;
    public SceneObject? m_Prompt;
    public Image? m_BoxImage;
    public SceneObject? m_ShanImage;
    public Label? m_TransactionPrice;
    public Label? m_SellPrice;
    public SceneObject[] m_Items = [];
    public SceneObject? m_Bottom;

    [NotCopied] private ComputerBoxShowData[]? m_ComputerBoxShowData;
    /// <summary>
    /// True during a run of free openings bought with one ad; NextStep reads it after a sale.
    /// Paying for a box, reopening the window or running out of closed boxes ends the run.
    /// </summary>
    [NotCopied] private bool m_IsAllOpen;
    [NotCopied] private int m_CurrentComputerBoxIndex;
    [NotCopied] private UIBlindBoxType m_UIBlindBoxType;
    /// <summary>
    /// Grows as RevealGoods shows the goods, so it is the full worth only once m_Bottom is switched
    /// on.
    /// </summary>
    [NotCopied] private double m_BuyMoney;
    [NotCopied] private readonly ShopAdRequest m_Ad = new();

    public UIBlindBoxType View => m_UIBlindBoxType;

    public int CurrentBox => m_CurrentComputerBoxIndex;

    /// <summary>The worth of the goods shown.</summary>
    public double BuyMoney => m_BuyMoney;

    private static ComputerCityManager? City => GameManager.computerCityManager;

    /// <summary>
    /// Null while there is no data or the index lies outside the boxes, so callers can skip their
    /// work instead of failing.
    /// </summary>
    private ComputerBoxShowData? Current =>
        m_ComputerBoxShowData is { } boxes && m_CurrentComputerBoxIndex >= 0 && m_CurrentComputerBoxIndex < boxes.Length ? boxes[m_CurrentComputerBoxIndex] : null;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        for (int i = 0; i < m_BoxesBtn.Length; i++)
        {
            int index = i;
            m_BoxesBtn[i].Clicked.Add(() => BoxClicked(index));
        }

        m_ReplaceBtn?.Clicked.Add(ReplaceClicked);
        m_AllLookBtn?.Clicked.Add(AllLookClicked);
        m_BoxBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(UITaoBaoForm.ClickSound);
            ShowInfo(UIBlindBoxType.OpenBox);
        });
        m_BuyBtn?.Clicked.Add(() =>
        {
            // Locked before the coins fly, so a second tap cannot start another sale; Sell unlocks
            // the buttons when the flight ends.
            SetSellButtons(false);
            Engine.Audio.Play(UITaoBaoForm.GainSound);
            Sell(m_BuyBtn, 1);
        });
        m_DBuyBtn?.Clicked.Add(DoubleSellClicked);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        m_CurrentComputerBoxIndex = 0;
        m_IsAllOpen = false;
        m_Ad.Drop();
        // Leaving during an ad or a coin flight can leave the sell buttons locked, so a new visit
        // starts with them on.
        SetSellButtons(true);
        // Reading this property draws new goods first when a restock is due, so it comes before
        // the prices and pictures are set.
        m_ComputerBoxShowData = City?.GetComputerBoxShowData;
        if (m_ComputerBoxShowData != null)
        {
            for (int i = 0; i < m_BoxesBtn.Length && i < m_ComputerBoxShowData.Length; i++)
            {
                m_BoxesBtn[i].Object.FindChild("back/price/Text")?.GetComponent<Label>().Show(m_ComputerBoxShowData[i].Price.ToMoney());
            }

            LoadClosedPictures();

            // A box opened and not sold yet (the window was left mid-opening) is taken up again.
            int unsold = City?.FirstUnsoldBox ?? -1;
            if (unsold >= 0)
            {
                // If box 2 was left unsold, the window starts at its big picture without charging
                // again.
                m_CurrentComputerBoxIndex = unsold;
                ShowInfo(UIBlindBoxType.SelectBox);
            }
            else
            {
                ShowInfo(UIBlindBoxType.BlindBox);
            }
        }

        if (City is { } city)
        {
            city.OnRefreshBoxAction += City_OnRefreshBoxAction;
            city.OnOpenBoxAction += City_OnOpenBoxAction;
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        m_Ad.Drop();
        if (m_Dialog != null)
        {
            // The bubble's growth and the typing both use the label as their target, so this one
            // call ends both.
            Tween.KillByTarget(m_Dialog);
        }

        if (City is { } city)
        {
            city.OnRefreshBoxAction -= City_OnRefreshBoxAction;
            city.OnOpenBoxAction -= City_OnOpenBoxAction;
        }
    }

    // ----- the manager's events -----

    private void City_OnOpenBoxAction(ComputerBoxShowData box)
    {
        // Id equals the box's index. The event is raised inside OpenBox, so the view has changed
        // by the time that call returns.
        m_CurrentComputerBoxIndex = box.Id;
        ShowInfo(UIBlindBoxType.SelectBox);
    }

    private void City_OnRefreshBoxAction()
    {
        // Raised after an ad restock and after one on a day change alike; by then the manager has
        // drawn the new goods and closed the boxes.
        m_ComputerBoxShowData = City?.GetComputerBoxShowData;
        if (m_ComputerBoxShowData == null)
        {
            Platform.Log.Error("机箱数据空了");
            return;
        }

        LoadClosedPictures();
        ShowInfo(UIBlindBoxType.BlindBox);
    }

    // ----- views -----

    private void ShowInfo(UIBlindBoxType view)
    {
        // Set before the switch because the picture checks and routines started below compare
        // against it to see whether they are still wanted.
        m_UIBlindBoxType = view;
        switch (view)
        {
            case UIBlindBoxType.BlindBox:
                m_ShanImage?.SetActive(false);
                m_BlindBoxPanel?.SetShown(true);
                m_OpenBoxPanel?.SetShown(false);
                m_BoxFinishPanel?.SetShown(false);
                for (int i = 0; i < m_BoxesBtn.Length; i++)
                {
                    // A button beyond the manager's boxes counts as opened, and a missing manager
                    // gives null; in both cases the button is disabled.
                    bool closed = City?.IsOpenedBox(i) == false;
                    m_BoxesBtn[i].Interactable = closed;
                    m_BoxesBtn[i].Object.FindChild("back")?.SetActive(closed);
                }

                Greet();
                break;
            case UIBlindBoxType.SelectBox:
                m_OpenBoxPanel?.SetShown(true);
                m_BoxFinishPanel?.SetShown(false);
                m_Prompt?.SetActive(true);
                m_ShanImage?.SetActive(false);
                if (Current is { } box)
                {
                    // The check fails once the view moves on, so a closed picture that arrives
                    // late does not cover the open one.
                    LoadPicture(m_BoxImage, ClosedPicturePath, box.SpriteInidex, () => m_UIBlindBoxType == UIBlindBoxType.SelectBox);
                }

                break;
            case UIBlindBoxType.OpenBox:
                m_Prompt?.SetActive(false);
                if (m_BoxBtn != null)
                {
                    // One tap starts one Crack; the button comes back in the Reward view.
                    m_BoxBtn.Interactable = false;
                }

                StartRoutine(Crack(m_CurrentComputerBoxIndex));
                break;
            case UIBlindBoxType.Reward:
                if (m_BoxBtn != null)
                {
                    m_BoxBtn.Interactable = true;
                }

                m_BoxFinishPanel?.SetShown(true);
                if (m_OpenBoxPanel != null)
                {
                    // The big box stays visible behind the goods but takes no input, because a tap
                    // on it would start cracking again.
                    m_OpenBoxPanel.Interactable = false;
                    m_OpenBoxPanel.BlocksInput = false;
                }

                foreach (SceneObject slot in m_Items)
                {
                    // Shrunk to nothing so that RevealGoods can grow them one after another.
                    slot.Placement.LocalScale = Vector3.Zero;
                }

                m_TransactionPrice.Show(string.Empty);
                m_SellPrice.Show(string.Empty);
                m_Bottom?.SetActive(false);
                StartRoutine(RevealGoods());
                break;
        }
    }

    /// <summary>The bubble grows, then the shopkeeper's line is typed into it.</summary>
    private void Greet()
    {
        if (m_dialogBox == null || m_Dialog == null)
        {
            return;
        }

        RectPlacement bubble = m_dialogBox;
        Label dialog = m_Dialog;
        // The greeting starts again whenever the row is shown; an earlier typing left running
        // would write into the same label.
        Tween.KillByTarget(dialog);
        bubble.SizeDelta = Vector2.Zero;
        dialog.Text = string.Empty;
        Tween.To(() => bubble.SizeDelta, v => bubble.SizeDelta = v, BubbleSize, 1f).SetTarget(dialog).OnComplete(() =>
            Tween.TypingPerCharacter(t => dialog.Text = t, Greeting, 0.06f, richText: true).SetEase(Ease.Linear).SetAutoKill(false).SetTarget(dialog));
    }

    /// <summary>The box cracks open: its open picture when it arrives, and the goods a second later in any case.</summary>
    private IEnumerator Crack(int box)
    {
        if (Current is { } shown)
        {
            LoadPicture(m_BoxImage, OpenPicturePath, shown.SpriteInidex, () =>
            {
                // Both the view and the box must match, since another box may be cracking by the
                // time this picture arrives.
                bool still = m_UIBlindBoxType == UIBlindBoxType.OpenBox && m_CurrentComputerBoxIndex == box;
                if (still)
                {
                    m_ShanImage?.SetActive(true);
                }

                return still;
            });
        }

        yield return Wait.Seconds(OpenSeconds);
        // A restock during the wait puts the window back on the row; without this test the goods
        // view would then open over it.
        if (m_UIBlindBoxType == UIBlindBoxType.OpenBox && m_CurrentComputerBoxIndex == box)
        {
            ShowInfo(UIBlindBoxType.Reward);
        }
    }

    private IEnumerator RevealGoods()
    {
        yield return null;
        // Reset for each box, otherwise the last box's worth would be added to this one's.
        m_BuyMoney = 0;
        if (Current is not { } box)
        {
            yield break;
        }

        for (int i = 0; i < box.Goodses.Length && i < m_Items.Length; i++)
        {
            SceneObject slot = m_Items[i];
            // An id without a row gives null: the slot still appears, but with no picture or name
            // and a worth of 0.
            ComputerBlindBoxData? good = GameManager.configurationDataManager?.GetComputerBlindBoxData(box.Goodses[i]);
            if (slot.FindChild("item")?.GetComponent<Image>() is { } item)
            {
                item.Sprite = GoodSprite(good?.SpriteAspect);
            }

            slot.FindChild("money")?.GetComponent<Label>().Show((good?.Profit ?? 0).ToMoney());
            slot.FindChild("name")?.GetComponent<Label>().Show(good?.Name ?? string.Empty);
            slot.FindChild(EffectName)?.SetActive(good != null && good.Quality != 0);
            Placement at = slot.Placement;
            Tween.To(() => at.LocalScale, v => at.LocalScale = v, Vector3.One, 0.4f).SetEase(Ease.OutBack).SetTarget(at);
            m_BuyMoney += good?.Profit ?? 0;
            Engine.Audio.Play(UITaoBaoForm.ItemShowSound);
            // As long as the growth above, so one good is full size before the next starts; five
            // goods take about 2 seconds.
            yield return Wait.Seconds(0.4);
        }

        m_TransactionPrice.Show("成交价:" + box.Price.ToMoney());
        m_SellPrice.Show("卖出价:" + m_BuyMoney.ToMoney());
        m_Bottom?.SetActive(true);
    }

    // ----- buttons -----

    private void BoxClicked(int index)
    {
        if (m_ComputerBoxShowData is not { } boxes || index >= boxes.Length || City is not { } city)
        {
            return;
        }

        // Equal money is enough, as in OpenBox: exactly 20,000 buys the first box. Testing here as
        // well gives the player a tip, where OpenBox would just write to the log.
        if ((GameManager.playerDataManager?.Money.Data ?? 0) >= boxes[index].Price)
        {
            Engine.Audio.Play("UI_LoseMoney");
            m_IsAllOpen = false;
            m_CurrentComputerBoxIndex = index;
            city.OpenBox(index, false);
            return;
        }

        Engine.Audio.Play(UITaoBaoForm.ClickSound);
        UIDataManager.OpenPopTip("金钱不够");
    }

    private void ReplaceClicked()
    {
        Engine.Audio.Play(UITaoBaoForm.ClickSound);
        m_Ad.Ask(this, EADPos.电脑城_换一批, result =>
        {
            if (result != EADResult.失败)
            {
                // The redraw comes through City_OnRefreshBoxAction, which this call raises.
                City?.RefreshBox();
            }
        });
    }

    private void AllLookClicked()
    {
        Engine.Audio.Play(UITaoBaoForm.ClickSound);
        // Asked before the ad, so the player does not watch one with no box left to open.
        if (FirstClosedBox() < 0)
        {
            Engine.Events.Send(new SystemLogEventMessage(SystemLogType.机箱售完));
            return;
        }

        m_Ad.Ask(this, EADPos.电脑城_一键全看, result =>
        {
            if (result == EADResult.失败)
            {
                return;
            }

            m_IsAllOpen = true;
            OpenNextFree();
        });
    }

    private void DoubleSellClicked()
    {
        SetSellButtons(false);
        Engine.Audio.Play(UITaoBaoForm.ClickSound);
        // Failure and the separate last callback both hand the sell buttons back, since they were
        // locked before the ad was asked for.
        m_Ad.Ask(this, EADPos.电脑城_双倍卖出, result =>
        {
            if (result == EADResult.失败)
            {
                SetSellButtons(true);
                return;
            }

            Engine.Audio.Play(UITaoBaoForm.GainSound);
            Sell(m_DBuyBtn, 2);
        }, () => SetSellButtons(true));
    }

    /// <summary>Flies the coins, then sells the current box's goods <paramref name="times"/> over and moves on.</summary>
    private void Sell(Button? from, int times)
    {
        // Box and sum are taken now, because the fields may change before the coins land. A worth
        // of 30,000 sold twice over pays 60,000.
        int box = m_CurrentComputerBoxIndex;
        double money = m_BuyMoney * times;
        Action paid = () =>
        {
            SetSellButtons(true);
            // Pays nothing if the box is no longer waiting to be sold, for instance when a restock
            // cleared it during the flight.
            City?.SellGoods(box, money);
            NextStep();
        };
        if (from != null)
        {
            DoMoneyFly(from.Object, paid);
        }
        else
        {
            paid();
        }
    }

    private void NextStep()
    {
        // With boxes 0 and 2 open, a free run opens 1, then 3 after its sale; the next search
        // finds none and the row comes back.
        if (m_IsAllOpen && OpenNextFree())
        {
            return;
        }

        m_IsAllOpen = false;
        ShowInfo(UIBlindBoxType.BlindBox);
    }

    /// <summary>Opens the first closed box free; false when every box is open.</summary>
    private bool OpenNextFree()
    {
        int next = FirstClosedBox();
        if (next < 0)
        {
            return false;
        }

        m_CurrentComputerBoxIndex = next;
        // The true skips the charge; the opening event then shows the big box just as for a paid
        // one.
        City?.OpenBox(next, true);
        return true;
    }

    private static int FirstClosedBox()
    {
        for (int i = 0; i < ComputerCityManager.BoxCount; i++)
        {
            // A missing manager gives null, which is not false, so the search ends with -1 as if
            // no box were closed.
            if (City?.IsOpenedBox(i) == false)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Switched together, so that neither button can start a sale while the other's is under way.
    /// </summary>
    private void SetSellButtons(bool on)
    {
        if (m_BuyBtn != null)
        {
            m_BuyBtn.Interactable = on;
        }

        if (m_DBuyBtn != null)
        {
            m_DBuyBtn.Interactable = on;
        }
    }

    // ----- pictures -----

    private void LoadClosedPictures()
    {
        // Stops at the shorter of buttons and boxes, and does nothing without data. Opened boxes
        // get their picture too, though ShowInfo hides their "back".
        for (int i = 0; i < m_BoxesBtn.Length && m_ComputerBoxShowData != null && i < m_ComputerBoxShowData.Length; i++)
        {
            int picture = m_ComputerBoxShowData[i].SpriteInidex;
            LoadPicture(m_BoxesBtn[i].Object.FindChild("back/Image")?.GetComponent<Image>(), ClosedPicturePath, picture, () => true);
        }
    }

    private static void LoadPicture(Image? image, string pattern, int number, Func<bool> wanted) =>
        HubParts.Show(image, string.Format(CultureInfo.InvariantCulture, pattern, number), wanted);

    /// <summary>
    /// A good without a row, or an atlas that is not there, gives null, which clears the picture
    /// left from an earlier box.
    /// </summary>
    private static Sprite? GoodSprite(string? name) => name == null ? null : UIAtlasManager.Instance.ComputerCityItemAtlas?.GetSprite(name);
}
