/*
 * Runs the online-shop window as a state machine over a paged view of boxes. Buttons and manager
 * events call SetState, which stores the state and lets ShowState switch the widgets. A purchase
 * goes from BuyClicked through OpenClicked to Shop.OpenBox. The manager's OnOpenBoxAction handler
 * then starts RevealGoods, which shows one good per step and ends in ShowSummary. That coroutine
 * and the sell and discard buttons share m_IsNextStep, openGoodsIndex and m_SellGoodsDatas, so
 * these must be reset before a box is opened. Pages count from 1, while the shop manager's box
 * numbers count from 0.
 */
using System.Collections;
using System.Numerics;
using Orvco;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Platform.UI.Lists;

namespace OrvGame.UI;

/// <summary>The online-shop window's state.</summary>
public enum TaoBaoFormState
{
    正常状态 = 0,
    清单状态 = 1,
    /// <summary>
    /// Entered after a successful purchase, and straight from OnOpen when a paid box is still
    /// unopened. Only this state lets OpenClicked go on.
    /// </summary>
    购买状态 = 2,
    开箱状态 = 3,
    /// <summary>
    /// Reached from RevealGoods once the last card has been dealt with; the OK button leads on to
    /// 售完状态.
    /// </summary>
    开箱完成状态 = 4,
    售完状态 = 5,
    /// <summary>
    /// Shows a card that belongs to no box; selling it returns to the state held in tepFormState.
    /// </summary>
    彩蛋状态 = 6,
}

/// <summary>What became of one revealed good: its picture, its quality and what the player got for it.</summary>
public sealed class SellGoodsData
{
    public string SpriteAspect = string.Empty;
    /// <summary>
    /// Compared by threshold: 0 is the lowest grade, 1 the middle one, and 2 or more counts as the
    /// top one.
    /// </summary>
    public uint Quality;
    /// <summary>
    /// The amount really paid, so twice the good's profit after a double sale. It stays 0 for a
    /// good thrown away.
    /// </summary>
    public double SellPrice;
}

/// <summary>
/// The online shop: its four treasure boxes as pages. The player looks at a box's goods list, buys the box, opens it
/// and deals with its five goods one by one (sell, sell double after an ad, or throw away the lowest quality), and
/// sees what the box cost and fetched. Restocking and refilling the looks take an ad; a hidden button holds the egg.
/// </summary>
public sealed class UITaoBaoForm : FullFormPanel
{
    public const float BuyCoolDown = 1.5f;
    public const string RaritySound = "SFX_Rarity";
    public const string RubbishSound = "SFX_Rubbish";
    public const string ItemShowSound = "SFX_ItemShow";
    public const string ClickSound = "UI_ClickButton";
    public const string CloseSound = "UI_CloseForm";
    public const string GainSound = "UI_GainMoney";
    public const string EffectName = "Orv_T_UI_Particle003";

    /// <summary>The picture a good without a table row shows.</summary>
    public const string UnknownGoodSprite = "Cont_unknown";

    public Button? m_CaiDanBtn;
    public Sprite[] sprites = [];
    public Sprite[] openSprites = [];
    public PagedScrollView? flipPageScroll;
    public AlphaGroup? m_BottomGroup;
    public AlphaGroup? m_InventoryPanelGroup;
    public AlphaGroup? m_GoodsInfoGroup;
    public AlphaGroup? m_GoodsFinishGroup;
    public AlphaGroup? m_PriceGroup;
    public AlphaGroup? m_PointGroup;
    public Label? m_Price;
    public Button? m_LeftBtn;
    public Button? m_RightBtn;
    public Button? m_OpenBtn;
    public Button? m_FinishRefreshBtn;
    public Button? m_InventoryBtn;
    public Button? m_BuyBtn;
    public Button? m_RefreshBtn;
    public Button? m_CloseBtn;
    public Button? m_CashBtn;
    public Button? m_DCashBtn;
    public Button? m_DiscardBtn;
    public Button? m_OKBtn;
    public Label? m_InventoryNumber;
    public SceneObject? m_AddNUmberBack;
    public SceneObject? m_Finger;
    public Image[] m_GameIcons = [];
    public Label[] m_GameDes = [];
    public Image? m_ItemImage;
    public Image? m_ItemLightImage;
    public Image? m_QualityImage;
    public Label? m_ItemPrice;
    public SceneObject? m_GoodsInfoButton;
    public SceneObject? m_PriceParent;
    public Label? m_TransactionPrice;
    public Label? m_SellPrice;
    public SceneObject[] m_Items = [];
    public SceneObject? m_MakeMoney;

    /// <summary>
    /// Indexed from 0, so the box of page 3 is element 2. Read again from the manager on each open
    /// and after a restock.
    /// </summary>
    [NotCopied] private TreasureChestData[]? m_TreasureChestData;
    [NotCopied] private TreasureChestData? m_CurrOpenTreasureChestData;
    [NotCopied] private int m_BoxCount;
    // The page of the current cell (0 for none); the cell object itself comes from the page view.
    [NotCopied] private int m_CurrCell;
    /// <summary>
    /// Counts revealed goods, including the one now on the card. It is raised before the player
    /// decides, so the card's entry is at openGoodsIndex - 1.
    /// </summary>
    [NotCopied] private int openGoodsIndex;
    [NotCopied] private double m_CurrGoodsPrice;
    /// <summary>
    /// The signal between buttons and RevealGoods: a sale or a discard sets it, and the coroutine
    /// clears it before showing the next card.
    /// </summary>
    [NotCopied] private bool m_IsNextStep;
    [NotCopied] private bool m_IsBuy;
    [NotCopied] private int m_Index = 1;
    [NotCopied] private SellGoodsData[] m_SellGoodsDatas = [];
    [NotCopied] private TaoBaoFormState formState;
    [NotCopied] private TaoBaoFormState tepFormState;
    /// <summary>
    /// Counts presses on the hidden button for the life of this object; neither opening nor closing
    /// the window resets it.
    /// </summary>
    [NotCopied] private int m_ClickIndex;
    [NotCopied] private readonly int m_MaxClickIndex = 15;
    /// <summary>
    /// False until the first OnShow. OnOpen uses it to set the cell filler on the first open only,
    /// and FillCell to choose which page counts as current.
    /// </summary>
    [NotCopied] private bool m_IsInit;
    [NotCopied] private Routine? m_CoolDown;
    [NotCopied] private readonly ShopAdRequest m_Ad = new();

    private static readonly Color color = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color defColor = new(1f, 1f, 1f, 1f);

    public TaoBaoFormState FormState => formState;

    /// <summary>The page shown, from 1.</summary>
    public int PageIndex => m_Index;

    /// <summary>The goods dealt with so far in the box being opened.</summary>
    public IReadOnlyList<SellGoodsData> SellGoods => m_SellGoodsDatas.Take(openGoodsIndex).ToList();

    private static TreasureChestManager? Shop => GameManager.treasureChestManager;

    /// <summary>
    /// Null while Turn has m_CurrCell at 0, so code that needs the cell does nothing until a page
    /// has settled.
    /// </summary>
    private SceneObject? CurrCell => m_CurrCell > 0 ? flipPageScroll?.CellOf(m_CurrCell) : null;

    /// <summary>
    /// Null when the data is missing or the page lies outside the array; ShowPrice then shows a
    /// price of 0 and FillInventory gets an empty list.
    /// </summary>
    private TreasureChestData? CurrentBox => m_TreasureChestData is { } boxes && m_Index >= 1 && m_Index <= boxes.Length ? boxes[m_Index - 1] : null;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        // The number of closed-box pictures decides how many pages there are, and also how far
        // PaidBox searches.
        m_BoxCount = sprites.Length;
        // Both arrows wrap around: with four boxes, left from page 1 goes to 4 and right from page
        // 4 goes to 1.
        m_LeftBtn?.Clicked.Add(() => Turn(m_Index <= 1 ? m_BoxCount : m_Index - 1));
        m_RightBtn?.Clicked.Add(() => Turn(m_Index >= m_BoxCount ? 1 : m_Index + 1));
        m_RefreshBtn?.Clicked.Add(AskRestock);
        m_FinishRefreshBtn?.Clicked.Add(AskRestock);
        m_InventoryBtn?.Clicked.Add(InventoryClicked);
        m_CloseBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(CloseSound);
            SetState(TaoBaoFormState.正常状态);
        });
        m_BuyBtn?.Clicked.Add(BuyClicked);
        m_OpenBtn?.Clicked.Add(OpenClicked);
        m_CashBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(GainSound);
            Sell(m_CashBtn, 1);
        });
        m_DCashBtn?.Clicked.Add(DoubleCashClicked);
        m_DiscardBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(ClickSound);
            // A discard only lets RevealGoods go on and records a price of 0; the manager's
            // SellGoods is not called. The entry is still the right one here, because
            // openGoodsIndex moves only when the coroutine next runs.
            m_IsNextStep = true;
            if (CardGood is { } good)
            {
                good.SellPrice = 0;
            }
        });
        m_OKBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(ClickSound);
            SetState(TaoBaoFormState.售完状态);
        });
        m_CaiDanBtn?.Clicked.Add(CaiDanClicked);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        m_CurrOpenTreasureChestData = null;
        m_CurrCell = 0;
        m_SellGoodsDatas = [];
        openGoodsIndex = 0;
        m_CurrGoodsPrice = 0;
        m_Ad.Drop();
        // Closing the window during an ad or the coin flight can leave both sell buttons disabled,
        // so each open starts with them enabled.
        SetSellButtons(true);
        m_TreasureChestData = Shop?.GetTreasureChestData;

        // A box paid for and never opened is waiting: go back to it.
        int paid = PaidBox();
        // PaidBox gives a box number from 0, or -1 for none, so box 2 opens page 3. Without a paid
        // box, the page of the last visit is kept.
        if (paid >= 0)
        {
            m_Index = paid + 1;
        }

        if (flipPageScroll != null)
        {
            // Added on each open and removed in OnClose. The two must stay paired, or a reopened
            // window would handle one page turn several times.
            flipPageScroll.PageChanged.Add(OnPageChanged);
            if (!m_IsInit)
            {
                flipPageScroll.CellFiller = FillCell;
            }

            flipPageScroll.Show(m_BoxCount, m_Index);
            // Set after Show because FillCell takes page 1 as current during the first open, which
            // is wrong when a paid box starts the view on another page.
            m_CurrCell = m_Index;
        }

        // The state is chosen after the view is shown, so a page change raised by Show cannot
        // replace 购买状态 for a paid box.
        if (paid >= 0)
        {
            SetState(TaoBaoFormState.购买状态);
        }
        else
        {
            SetState(Shop?.IsOpenedBox(m_Index - 1) == true ? TaoBaoFormState.售完状态 : TaoBaoFormState.正常状态);
        }

        ShowPrice();
        if (Shop is { } shop)
        {
            shop.OnOpenBoxAction += Shop_OnOpenBoxAction;
            shop.OnRefreshBoxAction += Shop_OnRefreshBoxAction;
            shop.OnInventoryNumberChangeAction += Shop_OnInventoryNumberChangeAction;
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        m_IsInit = true;
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        m_Ad.Drop();
        flipPageScroll?.PageChanged.Remove(OnPageChanged);
        if (Shop is { } shop)
        {
            shop.OnOpenBoxAction -= Shop_OnOpenBoxAction;
            shop.OnRefreshBoxAction -= Shop_OnRefreshBoxAction;
            shop.OnInventoryNumberChangeAction -= Shop_OnInventoryNumberChangeAction;
        }
    }

    // ----- page view -----

    private void FillCell(SceneObject cell, int page)
    {
        Platform.Log.Info("Drag Me : " + page);
        if (page == (m_IsInit ? m_Index : 1))
        {
            m_CurrCell = page;
        }

        bool opened = Shop?.IsOpenedBox(page - 1) ?? false;
        if (cell.FindChild("Image")?.GetComponent<Image>() is { } image)
        {
            image.Sprite = Picture(sprites, page);
            image.Color = opened ? color : defColor;
        }

        cell.FindChild("FinishImage")?.SetActive(opened);
    }

    private void OnPageChanged(int page)
    {
        // Dragging turns pages too: the page shown is the box priced, bought and opened.
        m_Index = page;
        m_CurrCell = page;
        ShowPrice();
        SetState(Shop?.IsOpenedBox(page - 1) == true ? TaoBaoFormState.售完状态 : TaoBaoFormState.正常状态);
    }

    /// <summary>
    /// Sets the page at once but clears the current cell. The cell, price and state follow in
    /// OnPageChanged, which is called directly when there is no page view.
    /// </summary>
    private void Turn(int page)
    {
        Engine.Audio.Play(ClickSound);
        m_CurrCell = 0;
        m_Index = page;
        if (flipPageScroll != null)
        {
            flipPageScroll.MoveToPage(page);
        }
        else
        {
            OnPageChanged(page);
        }
    }

    private void ShowPrice() => m_Price.Show((CurrentBox?.Price ?? 0).ToMoney());

    // ----- the manager's events -----

    private void Shop_OnOpenBoxAction(TreasureChestData box)
    {
        m_CurrOpenTreasureChestData = box;
        // Raised beforehand so that the first good appears without waiting for a click.
        m_IsNextStep = true;
        StartRoutine(RevealGoods());
    }

    private void Shop_OnRefreshBoxAction()
    {
        if (CurrCell is { } cell)
        {
            if (cell.FindChild("Image")?.GetComponent<Image>() is { } image)
            {
                image.Sprite = Picture(sprites, m_Index);
                image.Color = defColor;
            }

            cell.FindChild("FinishImage")?.SetActive(false);
        }

        m_CurrOpenTreasureChestData = null;
        // The price and goods list come from this array, so it is read again before the pages are
        // redrawn.
        m_TreasureChestData = Shop?.GetTreasureChestData;
        if (flipPageScroll != null)
        {
            flipPageScroll.UpdateAll();
            flipPageScroll.MoveToPage(m_Index);
        }
        else
        {
            OnPageChanged(m_Index);
        }
    }

    /// <summary>
    /// Ignores the event's argument and reads the current count from the manager, so the label
    /// cannot drift from it.
    /// </summary>
    private void Shop_OnInventoryNumberChangeAction(int _) => ShowLooks();

    /// <summary>
    /// With 2 of 3 looks left the label reads (2/3). At 0 the label is hidden and m_AddNUmberBack
    /// takes its place.
    /// </summary>
    private void ShowLooks()
    {
        int left = Shop?.CurrentNumber ?? 0;
        m_AddNUmberBack?.SetActive(left <= 0);
        if (m_InventoryNumber != null)
        {
            m_InventoryNumber.Object.SetActive(left > 0);
            m_InventoryNumber.Text = string.Format("({0}/{1})", left, Shop?.MaxNumber ?? 0);
        }
    }

    // ----- states -----

    private void SetState(TaoBaoFormState state)
    {
        formState = state;
        ShowState();
    }

    private void ShowState()
    {
        // Cleared on every state change and set again only by 购买状态. Going on to 开箱状态 therefore
        // makes a second press on the open button do nothing.
        m_IsBuy = false;
        switch (formState)
        {
            case TaoBaoFormState.正常状态:
                m_BottomGroup?.SetShown(true);
                SetArrows(true);
                m_FinishRefreshBtn?.Object.SetActive(false);
                m_Finger?.SetActive(false);
                SetVisible(m_PointGroup, true);
                SetVisible(m_PriceGroup, true);
                m_InventoryPanelGroup?.SetShown(false);
                m_GoodsInfoGroup?.SetShown(false);
                m_GoodsFinishGroup?.SetShown(false);
                ShowLooks();
                // Each return to this state locks the buy button again for BuyCoolDown seconds,
                // page turns included.
                RestartCoolDown();
                break;
            case TaoBaoFormState.清单状态:
                FillInventory();
                SetArrows(false);
                m_FinishRefreshBtn?.Object.SetActive(false);
                SetVisible(m_PointGroup, false);
                SetVisible(m_PriceGroup, false);
                m_BottomGroup?.SetShown(false);
                m_InventoryPanelGroup?.SetShown(true);
                m_GoodsInfoGroup?.SetShown(false);
                break;
            case TaoBaoFormState.购买状态:
                m_IsBuy = true;
                m_Finger?.SetActive(true);
                SetArrows(false);
                m_FinishRefreshBtn?.Object.SetActive(false);
                SetVisible(m_PointGroup, false);
                SetVisible(m_PriceGroup, false);
                m_BottomGroup?.SetShown(false);
                m_InventoryPanelGroup?.SetShown(false);
                m_GoodsInfoGroup?.SetShown(false);
                m_GoodsFinishGroup?.SetShown(false);
                break;
            case TaoBaoFormState.开箱状态:
                m_Finger?.SetActive(false);
                // The goods are not shown here; Shop_OnOpenBoxAction starts the reveal when the
                // manager raises its event.
                Shop?.OpenBox(m_Index - 1);
                break;
            case TaoBaoFormState.开箱完成状态:
                ShowSummary();
                break;
            case TaoBaoFormState.售完状态:
                SetArrows(true);
                m_FinishRefreshBtn?.Object.SetActive(true);
                m_Finger?.SetActive(false);
                m_BottomGroup?.SetShown(false);
                SetVisible(m_PointGroup, true);
                SetVisible(m_PriceGroup, true);
                m_InventoryPanelGroup?.SetShown(false);
                m_GoodsInfoGroup?.SetShown(false);
                m_GoodsFinishGroup?.SetShown(false);
                // The cell is repainted by hand: this puts the closed picture back over the open
                // one set by OpenClicked and greys it.
                if (CurrCell is { } cell)
                {
                    if (cell.FindChild("Image")?.GetComponent<Image>() is { } image)
                    {
                        image.Sprite = Picture(sprites, m_Index);
                        image.Color = color;
                    }

                    cell.FindChild("FinishImage")?.SetActive(true);
                }

                break;
            case TaoBaoFormState.彩蛋状态:
                SetArrows(false);
                m_FinishRefreshBtn?.Object.SetActive(false);
                Engine.Audio.Play(RaritySound);
                // The card is built in code and needs no table row. Quality 2 hides the discard
                // button, which leaves selling as the way on.
                ShowGoods(new TreasureChestItemData { Id = 1, Name = "超级跑车", Quality = 2, Profit = 1_000_000, SpriteAspect = "Cont_item_03" });
                break;
        }
    }

    private void SetArrows(bool shown)
    {
        GetReturnBtn?.SetActive(shown);
        m_LeftBtn?.Object.SetActive(shown);
        m_RightBtn?.Object.SetActive(shown);
    }

    /// <summary>
    /// Changes only the alpha value, while the other groups are switched through SetShown.
    /// </summary>
    private static void SetVisible(AlphaGroup? group, bool shown)
    {
        if (group != null)
        {
            group.Alpha = shown ? 1 : 0;
        }
    }

    private void RestartCoolDown()
    {
        // The old wait must stop first. If the state were entered at 0 s and again at 1 s, the
        // first wait would enable the button at 1.5 s instead of 2.5 s.
        StopRoutine(m_CoolDown);
        m_CoolDown = StartRoutine(CoolDown());
    }

    private IEnumerator CoolDown()
    {
        if (m_BuyBtn != null)
        {
            m_BuyBtn.Interactable = false;
        }

        yield return Wait.Seconds(BuyCoolDown);
        if (m_BuyBtn != null)
        {
            m_BuyBtn.Interactable = true;
        }
    }

    private void FillInventory()
    {
        // Goods and slots are matched by position, and each array is checked on its own, so a box
        // with more goods than icons or labels causes no index error.
        uint[] goods = CurrentBox?.Goodses ?? [];
        for (int i = 0; i < goods.Length; i++)
        {
            TreasureChestItemData row = Lookup(goods[i]);
            if (i < m_GameIcons.Length)
            {
                m_GameIcons[i].Sprite = GoodSprite(row.SpriteAspect);
            }

            if (i < m_GameDes.Length)
            {
                m_GameDes[i].Text = row.Description;
            }
        }
    }

    // ----- buttons -----

    private void AskRestock()
    {
        Engine.Audio.Play(ClickSound);
        // Any result other than 失败 restocks. The window itself is redrawn in
        // Shop_OnRefreshBoxAction, not here.
        m_Ad.Ask(this, EADPos.码头_刷新货柜, result =>
        {
            if (result != EADResult.失败)
            {
                Shop?.RefreshBox();
            }
        });
    }

    private void InventoryClicked()
    {
        Engine.Audio.Play(ClickSound);
        if (Shop is not { } shop)
        {
            return;
        }

        if (shop.CurrentNumber > 0)
        {
            // Passing 1 uses up one look, and the refill below passes minus MaxNumber. The refill
            // does not open the list; the player has to press the button again.
            shop.InventoryNumberChange(1);
            SetState(TaoBaoFormState.清单状态);
            return;
        }

        m_Ad.Ask(this, EADPos.码头_刷新清单, result =>
        {
            if (result != EADResult.失败)
            {
                Shop?.InventoryNumberChange(-shop.MaxNumber);
            }
        });
    }

    private void BuyClicked()
    {
        Engine.Audio.Play(ClickSound);
        // BuyBox decides whether the purchase goes through; on false the window stays in its
        // present state.
        if (Shop is not { } shop || !shop.BuyBox(m_Index - 1))
        {
            return;
        }

        flipPageScroll?.UpdateCell(m_Index);
        // OpenClicked refuses to run without a current cell, so the page is set here even if a
        // turn had cleared it.
        m_CurrCell = m_Index;
        SetState(TaoBaoFormState.购买状态);
    }

    private void OpenClicked()
    {
        if (!m_IsBuy || CurrCell is not { } cell)
        {
            return;
        }

        Engine.Audio.Play(ClickSound);
        if (cell.FindChild("Image")?.GetComponent<Image>() is { } image)
        {
            image.Sprite = Picture(openSprites, m_Index);
        }

        // These resets must come before SetState, which calls Shop.OpenBox. RevealGoods writes
        // into the array from index 0 and takes no more goods than it has entries.
        m_SellGoodsDatas = [new(), new(), new(), new(), new()];
        openGoodsIndex = 0;
        m_CurrGoodsPrice = 0;
        SetState(TaoBaoFormState.开箱状态);
    }

    private void DoubleCashClicked()
    {
        Engine.Audio.Play(ClickSound);
        // Both buttons are locked while the ad is pending, so the same good cannot also be sold at
        // the single price. A failed result or the last callback unlocks them; a success leaves
        // that to Sell.
        SetSellButtons(false);
        m_Ad.Ask(this, EADPos.码头_双倍折现, result =>
        {
            if (result == EADResult.失败)
            {
                SetSellButtons(true);
                return;
            }

            Engine.Audio.Play(GainSound);
            Sell(m_DCashBtn, 2);
        }, () => SetSellButtons(true));
    }

    /// <summary>Flies the coins, then pays the card's good <paramref name="times"/> over and moves on.</summary>
    private void Sell(Button? from, int times)
    {
        SetSellButtons(false);
        // Fixed before the coins fly, so the payout does not depend on later changes to
        // m_CurrGoodsPrice. A profit of 300 sold double gives 600.
        double price = m_CurrGoodsPrice * times;
        Action paid = () =>
        {
            SetSellButtons(true);
            m_IsNextStep = true;
            Shop?.SellGoods(price);
            // Tested before CardGood, because after a finished box openGoodsIndex is still 5 and
            // CardGood would return that box's last good, whose recorded price would be
            // overwritten.
            if (formState == TaoBaoFormState.彩蛋状态)
            {
                SetState(tepFormState);
            }
            else if (CardGood is { } good)
            {
                good.SellPrice = price;
            }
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

    private void SetSellButtons(bool on)
    {
        if (m_CashBtn != null)
        {
            m_CashBtn.Interactable = on;
        }

        if (m_DCashBtn != null)
        {
            m_DCashBtn.Interactable = on;
        }
    }

    private void CaiDanClicked()
    {
        // Not while a box is paid, opening or summed up: the card and its payout belong to the box then.
        if (Shop is not { IsTriggerCaiDan: false } shop
            || formState is TaoBaoFormState.购买状态 or TaoBaoFormState.开箱状态 or TaoBaoFormState.开箱完成状态 or TaoBaoFormState.彩蛋状态)
        {
            return;
        }

        m_ClickIndex++;
        // Presses 1 to 15 only count; the 16th opens the egg.
        if (m_ClickIndex <= m_MaxClickIndex)
        {
            return;
        }

        tepFormState = formState;
        // Marked when the card appears, not when it is sold, so further presses stop at the first
        // check.
        shop.IsTriggerCaiDan = true;
        SetState(TaoBaoFormState.彩蛋状态);
    }

    // ----- goods -----

    private SellGoodsData? CardGood => openGoodsIndex >= 1 && openGoodsIndex <= m_SellGoodsDatas.Length ? m_SellGoodsDatas[openGoodsIndex - 1] : null;

    private void ShowGoods(TreasureChestItemData good)
    {
        m_GoodsInfoGroup?.SetShown(true);
        if (m_ItemImage != null)
        {
            m_ItemImage.Sprite = GoodSprite(good.SpriteAspect);
        }

        if (m_ItemLightImage != null)
        {
            m_ItemLightImage.Sprite = GoodSprite(good.Quality >= 2 ? "li_gold" : good.Quality == 1 ? "li_blue" : "li_gray");
        }

        // Quality 0 shows the discard button and hides m_GoodsInfoButton; from 1 upwards it is the
        // other way round.
        m_GoodsInfoButton?.SetActive(good.Quality >= 1);
        m_DiscardBtn?.Object.SetActive(good.Quality == 0);
        if (m_QualityImage != null)
        {
            m_QualityImage.Sprite = GoodSprite(QualityStamp(good.Quality));
        }

        m_ItemPrice.Show(good.Profit.ToMoney());
        // Sell reads this value, so it must match the card on screen.
        m_CurrGoodsPrice = good.Profit;
        if (m_GoodsInfoGroup != null)
        {
            Placement card = m_GoodsInfoGroup.Object.Placement;
            // A tween still running from the previous card would keep writing the same scale, so
            // it is stopped before the card starts again from zero.
            Tween.KillByTarget(card);
            card.LocalScale = Vector3.Zero;
            Tween.To(() => card.LocalScale, v => card.LocalScale = v, Vector3.One, 0.4f).SetEase(Ease.OutBack).SetTarget(card);
        }
    }

    private IEnumerator RevealGoods()
    {
        // Waits one step so that the SetState call which opened the box can finish before the
        // first card changes the widgets.
        yield return null;
        if (m_CurrOpenTreasureChestData is not { } box)
        {
            yield break;
        }

        // Limited to the prepared entries, so a box listing seven goods would still reveal only
        // five and never index past the array.
        foreach (uint id in box.Goodses.Take(m_SellGoodsDatas.Length))
        {
            yield return Wait.Until(() => m_IsNextStep);
            m_IsNextStep = false;
            TreasureChestItemData good = Lookup(id);
            SellGoodsData sold = m_SellGoodsDatas[openGoodsIndex];
            sold.SpriteAspect = good.SpriteAspect;
            sold.Quality = good.Quality;
            openGoodsIndex++;
            if (good.Quality >= 2)
            {
                Engine.Audio.Play(RaritySound);
            }
            else if (good.Quality == 0)
            {
                Engine.Audio.Play(RubbishSound);
            }

            ShowGoods(good);
        }

        // The loop waits before each card, so the last card needs its own wait; without it the
        // summary would cover that card at once.
        yield return Wait.Until(() => m_IsNextStep);
        m_IsNextStep = false;
        SetState(TaoBaoFormState.开箱完成状态);
    }

    /// <summary>The good's row; a good the table lacks (a damaged save) shows as worthless rubbish.</summary>
    private static TreasureChestItemData Lookup(uint id) =>
        GameManager.configurationDataManager?.GetTreasureChestItemData(id)
        ?? new TreasureChestItemData { Id = id, Name = string.Empty, Description = string.Empty, Quality = 0, Profit = 0, SpriteAspect = UnknownGoodSprite };

    private void ShowSummary()
    {
        m_GoodsInfoGroup?.SetShown(false);
        m_GoodsFinishGroup?.SetShown(true);
        double sum = 0;
        for (int i = 0; i < m_Items.Length; i++)
        {
            SceneObject slot = m_Items[i];
            SellGoodsData good = i < m_SellGoodsDatas.Length ? m_SellGoodsDatas[i] : new SellGoodsData();
            if (slot.FindChild("item")?.GetComponent<Image>() is { } item)
            {
                item.Sprite = GoodSprite(good.SpriteAspect);
            }

            slot.FindChild(EffectName)?.SetActive(good.Quality >= 2);
            if (slot.FindChild("quality") is { } stamp && stamp.GetComponent<Image>() is { } quality)
            {
                quality.Sprite = GoodSprite(QualityStamp(good.Quality));
                stamp.SetActive(true);
            }

            slot.FindChild("money")?.GetComponent<Label>().Show(good.SellPrice.ToMoney());
            // Slots start at zero size and SummaryRoutine grows them one after another.
            slot.Placement.LocalScale = Vector3.Zero;
            sum += good.SellPrice;
        }

        // Prefers the box that was actually opened; the box of the current page is only a
        // fallback.
        double price = m_CurrOpenTreasureChestData?.Price ?? CurrentBox?.Price ?? 0;
        m_TransactionPrice.Show("成交价:" + price.ToMoney());
        m_SellPrice.Show("卖出价:" + sum.ToMoney());
        m_PriceParent?.SetActive(false);
        m_OKBtn?.Object.SetActive(false);
        m_MakeMoney?.SetActive(false);
        // Strictly greater: a box bought for 1000 whose goods fetched exactly 1000 does not show
        // m_MakeMoney.
        StartRoutine(SummaryRoutine(sum > price));
    }

    private IEnumerator SummaryRoutine(bool madeMoney)
    {
        foreach (SceneObject slot in m_Items)
        {
            Placement at = slot.Placement;
            Tween.To(() => at.LocalScale, v => at.LocalScale = v, Vector3.One, 0.3f).SetEase(Ease.InElastic).SetTarget(at);
            Engine.Audio.Play(ItemShowSound);
            // Longer than the 0.3 s tween, so each slot is full size before the next begins. With
            // five slots the OK button comes after about 2.2 s, or 2.6 s with a profit.
            yield return Wait.Seconds(0.4);
        }

        m_PriceParent?.SetActive(true);
        if (madeMoney)
        {
            yield return Wait.Seconds(0.4);
            m_MakeMoney?.SetActive(true);
        }

        yield return Wait.Seconds(0.2);
        m_OKBtn?.Object.SetActive(true);
    }

    /// <summary>
    /// Returns the lowest paid box number, counted from 0, or -1 when there is none or the manager
    /// is missing.
    /// </summary>
    private int PaidBox()
    {
        for (int i = 0; i < m_BoxCount; i++)
        {
            if (Shop?.IsPaidBox(i) == true)
            {
                return i;
            }
        }

        return -1;
    }

    private static string QualityStamp(uint quality) => quality >= 2 ? "qua_03" : quality == 1 ? "qua_02" : "qua_01";

    /// <summary>
    /// Falls back to the unknown picture when the atlas lacks the name; the result is null if the
    /// atlas itself is missing.
    /// </summary>
    private static Sprite? GoodSprite(string name) =>
        UIAtlasManager.Instance.TreasureChestItemAtlas?.GetSprite(name) ?? UIAtlasManager.Instance.TreasureChestItemAtlas?.GetSprite(UnknownGoodSprite);

    /// <summary>
    /// Takes a page from 1 and returns null outside the array, so a short picture list gives an
    /// empty image, not an exception.
    /// </summary>
    private static Sprite? Picture(Sprite[] pictures, int page) => page >= 1 && page <= pictures.Length ? pictures[page - 1] : null;
}
