/*
 * Shows the landmark tower and turns the player's presses into purchases and leases. Opening
 * subscribes to money, status and tower events, fills the column through InitFloor and scrolls to
 * the own floor; a row's callback then brings the selected floor to ItemSelectFloorAction, which
 * decides what labels and buttons appear. The buttons act on selectFloor, the tower raises an
 * event for each success, and the handlers refresh the column. A lease takes two steps:
 * UpdateLeaseHolder draws an offer, LeaseHolder signs it. Closing undoes the subscriptions made on
 * opening.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.EmperorBuild;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The tower window: a column of seven floors around the player's own floor, the selected floor's details, and the
/// actions: buy the next floor, lease an idle floor to a drawn tenant (an ad draws another), end a lease.
/// </summary>
public sealed class UIEmperorBuildingForm : FullFormPanel
{
    public const string LoseMoneySound = "UI_LoseMoney";
    public const string CloseSound = "UI_CloseForm";

    /// <summary>
    /// Number of table rows shown below the positioning index. With index 9 the column starts at
    /// table row 6 and ends at row 12, so row 9 is the fourth of seven.
    /// </summary>
    private const int CentreOffset = 3;
    private const float NavigateSeconds = 0.8f;
    private const float SentenceSeconds = 1f;

    public Label? requireTitle;
    public Label? sellTitle;
    public Label? require;
    public Label? sell;
    public Label? floor;
    public Label? tip;
    public Label? leaseCompany;
    public Label? leasePrice;
    public Button? buy;
    public Button? lease;
    public Button? backLease;

    /// <summary>The column's rows, top first.</summary>
    public List<EmpFloorListItem> empFloorListItems = [];

    public Label? leaseSentence;
    public Button? changeHolder;
    public Button? leaseHolder;
    public SceneObject? leaseholderPanel;
    public Image? photo;
    public ScrollView? scrollRect;
    public Label? property;
    public Button? closeLeasePanel;
    public VerticalLayout? verticalLayoutGroup;
    public RectPlacement? content;

    [NotCopied] private uint selectFloor;
    /// <summary>
    /// Purchases since the column was last re-centred. OnInit and InitFloor reset it, OnOpen does
    /// not.
    /// </summary>
    [NotCopied] private int buyCount;
    /// <summary>
    /// Table index the column is built around once seven or more floors are owned. It stays put
    /// between re-centrings, so the column does not shift with each purchase.
    /// </summary>
    [NotCopied] private int positioningFloorIndex;
    /// <summary>
    /// Half of the current offer; the tenant's id lies in the tower's currentLeasedHolder.
    /// UpdateLeaseHolder sets both from one draw, and LeaseHolder needs them to belong together.
    /// </summary>
    [NotCopied] private double currentLeasePrice;
    /// <summary>
    /// The object subscribed to in OnOpen, kept so that OnClose detaches from the same one even if
    /// the manager's Load has meanwhile put a new runtime object in place.
    /// </summary>
    [NotCopied] private EmperorBuildRuntimeData? m_Tower;
    [NotCopied] private DoubleDataContainer? m_Money;
    [NotCopied] private DoubleDataContainer? m_SocialStatus;

    /// <summary>The selected floor, 0 for none.</summary>
    public uint SelectedFloor => selectFloor;

    /// <summary>The rent of the tenant on offer.</summary>
    public double CurrentLeasePrice => currentLeasePrice;

    private static EmperorBuildRuntimeData? Tower => GameManager.emperorBuildManager?.RunTimeData;

    private static ConfigurationDataManager? Tables => GameManager.configurationDataManager;

    /// <summary>
    /// Missing tables read as an empty list, which makes InitFloor give each row floor 0.
    /// </summary>
    private static List<EmperorBuildData> Floors => Tables?.ConfData?.emperorBuildDatas ?? [];

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        buyCount = 0;
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        leaseholderPanel?.SetActive(false);
        selectFloor = 0;

        m_SocialStatus = GameManager.playerDataManager?.SocialStatus;
        m_Money = GameManager.playerDataManager?.Money;
        m_Tower = Tower;
        // Both containers are subscribed together or not at all, and OnClose repeats the same
        // test, so the two stay paired.
        if (m_SocialStatus != null && m_Money != null)
        {
            m_SocialStatus.OnDataChange += OnDataChange;
            m_Money.OnDataChange += OnDataChange;
        }

        if (m_Tower != null)
        {
            m_Tower.OnFloorChange += OnFloorChange;
            m_Tower.OnLeaseStateChange += OnLeaseStateChange;
        }

        ShowProperty();
        // The index starts at the own floor's number, whereas a later re-centring uses own - 1.
        // With floor 10 of a 30-row table the first column covers table rows 7 to 13.
        positioningFloorIndex = (int)(m_Tower?.currentFloor ?? 0);
        InitFloor(true, false);

        buy?.Clicked.Add(BuyFloor);
        lease?.Clicked.Add(LeaseFloor);
        backLease?.Clicked.Add(BackLeaseFloor);
        leaseHolder?.Clicked.Add(LeaseHolder);
        changeHolder?.Clicked.Add(ChagenHolder);
        closeLeasePanel?.Clicked.Add(CloseLeasePanel);
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (m_SocialStatus != null && m_Money != null)
        {
            m_SocialStatus.OnDataChange -= OnDataChange;
            m_Money.OnDataChange -= OnDataChange;
        }

        if (m_Tower != null)
        {
            m_Tower.OnFloorChange -= OnFloorChange;
            m_Tower.OnLeaseStateChange -= OnLeaseStateChange;
        }

        m_SocialStatus = null;
        m_Money = null;
        m_Tower = null;
        buy?.Clicked.Remove(BuyFloor);
        lease?.Clicked.Remove(LeaseFloor);
        backLease?.Clicked.Remove(BackLeaseFloor);
        leaseHolder?.Clicked.Remove(LeaseHolder);
        changeHolder?.Clicked.Remove(ChagenHolder);
        closeLeasePanel?.Clicked.Remove(CloseLeasePanel);
    }

    /// <summary>Fills the column with seven floors around the own floor; re-centres after every third purchase.</summary>
    public void InitFloor(bool positioning, bool isPlayAnima)
    {
        EmperorBuildRuntimeData? tower = Tower;
        if (tower == null || empFloorListItems.Count == 0)
        {
            return;
        }

        List<EmperorBuildData> floors = Floors;
        int own = (int)tower.currentFloor;
        int total = floors.Count;
        int window = GameValue.IntSeven;
        bool recentred = false;
        int start;
        // With fewer than seven floors bought, the column rests on the table's first row and the
        // positioning index plays no part.
        if (tower.isFirst || own < window)
        {
            start = 0;
        }
        else if (own >= total)
        {
            // The whole table is bought, so the last seven rows are shown. With 30 rows and floor
            // 30 the start is 23, giving rows 23 to 29.
            positioningFloorIndex = own;
            start = own - window;
        }
        else
        {
            if (buyCount > 2)
            {
                buyCount = 0;
                positioningFloorIndex = own - 1;
                recentred = true;
            }

            start = positioningFloorIndex - CentreOffset;
        }

        // A save above the table's top, or a table shorter than the column, must still fit the rows there are.
        start = Math.Clamp(start, 0, Math.Max(0, total - window));
        // A table of five rows gives start 0 and count 5; the two rows left over get floor 0
        // below.
        int count = Math.Max(0, Math.Min(window, total - start));

        int rows = empFloorListItems.Count;
        for (int k = 0; k < rows; k++)
        {
            // The items are listed top first while the table climbs, so table row start goes into
            // the last item and higher floors go above it.
            EmpFloorListItem item = empFloorListItems[rows - 1 - k];
            if (k < count)
            {
                // The callbacks go in before Init, and ??= keeps the one a row already has, so
                // repeated fills add nothing.
                item.SelectMutex ??= ItemMutexSelectAction;
                item.SelectFloor ??= ItemSelectFloorAction;
                item.Init(floors[start + k].GuiID, isPlayAnima);
            }
            else
            {
                item.Init(0, isPlayAnima);
            }
        }

        // An ordinary purchase refreshes the rows but neither scrolls the column nor picks a row
        // here.
        if (!positioning && !recentred)
        {
            return;
        }

        // Before the first purchase there is no own floor, so the bottom row is taken, which holds
        // the table's first floor.
        EmpFloorListItem? target = tower.isFirst
            ? empFloorListItems[^1]
            : empFloorListItems.Find(i => i.ownFloor == tower.currentFloor);
        if (target != null)
        {
            Nevigate(target.Object.UsePlacement<RectPlacement>());
            target.Select();
        }
    }

    /// <summary>Scrolls the column so that <paramref name="item"/> sits in the middle of the view.</summary>
    public void Nevigate(RectPlacement item)
    {
        if (scrollRect?.Content is not { } scrolled)
        {
            return;
        }

        // Item and view have different parents, so both centres are brought into the scroll view's
        // space before they are subtracted.
        Vector2 itemCentre = ConvertLocalPosToWorldPos(item);
        Vector2 viewCentre = ConvertLocalPosToWorldPos(scrollRect.ViewRect);
        Vector2 hidden = scrolled.Rect.Size - scrollRect.ViewRect.Rect.Size;
        Vector2 target = scrollRect.NormalizedPosition;
        Vector2 difference = viewCentre - itemCentre;

        // Content that fits its view has nothing to scroll.
        if (hidden.X > 0)
        {
            target.X = Math.Clamp(target.X - difference.X / hidden.X, 0, 1);
        }

        if (hidden.Y > 0)
        {
            // hidden is the length that can be scrolled, so the division turns a distance into a
            // share of it. With item centre -100, view centre 0, hidden 400 and position 0.75, the
            // result is 0.75 - 100 / 400 = 0.5. Near either end the clamp wins and the item stops
            // off centre.
            target.Y = Math.Clamp(target.Y - difference.Y / hidden.Y, 0, 1);
        }

        ScrollView view = scrollRect;
        // A scroll still running would go on writing the same position and pull against the new
        // one.
        Tween.KillByTarget(view);
        Tween.To(() => view.NormalizedPosition, v => view.NormalizedPosition = v, target, NavigateSeconds)
            .SetTarget(view)
            .SetAliveCheck(() => !view.IsDestroyed);
    }

    /// <summary>The centre of a rectangle in the column's scroll view's own space.</summary>
    public Vector2 ConvertLocalPosToWorldPos(RectPlacement rect)
    {
        // Goes up to world space, then down into the scroll view's space through the inverse
        // matrix. A matrix that cannot be inverted, such as one with zero scale, leaves the world
        // position as the result. scrollRect must be set; Nevigate checks that before it calls.
        Vector2 world = Vector2.Transform(rect.Rect.Center, rect.WorldMatrix2D);
        RectPlacement space = scrollRect!.Object.UsePlacement<RectPlacement>();
        return Matrix3x2.Invert(space.WorldMatrix2D, out Matrix3x2 inverse) ? Vector2.Transform(world, inverse) : world;
    }

    public void ItemMutexSelectAction(EmpFloorListItem empFloorListItem)
    {
        foreach (EmpFloorListItem item in empFloorListItems)
        {
            item.SetSelect(item == empFloorListItem);
        }
    }

    /// <summary>Shows the selected floor's details and the actions it offers.</summary>
    public void ItemSelectFloorAction(uint selected)
    {
        if (selected == GameValue.IntZero || Tower is not { } tower)
        {
            return;
        }

        selectFloor = selected;
        floor.Show(string.Format(GameValue.Floor, selected));
        floor?.Object.SetActive(true);
        if (tower.IsBoughtFloor(selected))
        {
            buy?.Object.SetActive(false);
            BuyStateChange(false, string.Empty, string.Empty);
            BuyConditionStateChange(false, false, string.Empty);
            // The own floor is whatever currentFloor is, so buying floor 6 turns floor 5 into an
            // idle floor that can be leased. The own floor shows the sum of all rents, a leased
            // one just its own.
            if (tower.IsMyCompany(selected))
            {
                LeaseButtonStateChange(false, false);
                LeaseContentStateChange(true, tower.comepanyName, string.Format(GameValue.AllProfit, tower.profit.ToMoney()));
            }
            else if (tower.IsLeasedFloor(selected, out LeasedHolderRuntimeData? current))
            {
                string company = Tables?.GetEmperorBuildLeasePersonRowData(current!.leaseHolder)?.companyName ?? string.Empty;
                LeaseContentStateChange(true, string.Format(GameValue.Company, company), string.Format(GameValue.LeasePrice, current!.leasePrice.ToMoney()));
                LeaseButtonStateChange(false, true);
            }
            else
            {
                LeaseContentStateChange(true, GameValue.NotCompany, GameValue.NotLeaseMoney);
                LeaseButtonStateChange(true, true);
            }

            return;
        }

        LeaseContentStateChange(false, string.Empty, string.Empty);
        LeaseButtonStateChange(false, false);
        EmperorBuildData? row = Tables?.GetEmperorBuildRowData(selected);
        // The require label carries the gain that BuyFloor adds to SocialStatus. The threshold
        // buyRequire is not shown here; CanAfford tests it.
        BuyStateChange(true, row?.sell.ToMoney() ?? string.Empty, row == null ? string.Empty : "+" + row.fixedProperty.ToMoney());
        ShowBuyOffer(selected, row);
    }

    public void OnDataChange(double obj)
    {
        // Serves both money and status, so the argument may be either; the current values are read
        // from the player data instead.
        ShowProperty();
        // The tip of a floor further up does not depend on money or status, so just the next
        // floor's offer is worked out again.
        if (selectFloor != 0 && Tower is { } tower && tower.IsEnoughBuyCondition(selectFloor) && Tables?.GetEmperorBuildRowData(selectFloor) is { } row)
        {
            ShowBuyOffer(selectFloor, row);
        }
    }

    public void OnFloorChange(uint currentFloor) => InitFloor(false, true);

    public void OnLeaseStateChange(uint leasedFloor, uint holder, LeaseState state, double price) => LeaseFloorUpdate(leasedFloor);

    /// <summary>Re-marks the row of <paramref name="leasedFloor"/> and selects it.</summary>
    public void LeaseFloorUpdate(uint leasedFloor) => empFloorListItems.Find(i => i.ownFloor == leasedFloor)?.LeaseFloor(leasedFloor);

    /// <summary>Pays for the next floor, then the tower grants it. A floor not offered, or unaffordable, changes nothing.</summary>
    public void BuyFloor()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        // Every check stands before the payment, because nothing below gives money back. With no
        // floor selected, 0 == currentFloor + 1 fails and the purchase is refused.
        if (Tower is not { } tower || GameManager.playerDataManager is not { } player || Tables?.GetEmperorBuildRowData(selectFloor) is not { } row
            || !tower.IsEnoughBuyCondition(selectFloor) || !CanAfford(row, player))
        {
            Platform.Log.Error("购买失败");
            return;
        }

        Engine.Audio.Play(LoseMoneySound);
        player.Money.DecreaseData(row.sell);
        player.SocialStatus.IncreaseData(row.fixedProperty);
        tower.BuyFloor(selectFloor);
        // Counted after the tower has raised OnFloorChange, so InitFloor sees the purchases before
        // this one. From zero, the fourth purchase finds 3, re-centres and resets to 0, and this
        // line makes it 1; the next re-centring comes with the seventh.
        buyCount++;
    }

    public void BackLeaseFloor()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        // A missing tower gives null, which counts as failure just like false. On success the row
        // is refreshed through OnLeaseStateChange.
        if (Tower?.BackLeaseFloor(selectFloor) != true)
        {
            Platform.Log.Error("退租失败   失败");
        }
    }

    public void LeaseFloor()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        // The panel opens before the draw because a draw without offers closes it again; the other
        // way round it would stay open and empty.
        leaseholderPanel?.SetActive(true);
        UpdateLeaseHolder();
    }

    /// <summary>Draws one of the selected floor's tenants and shows its offer.</summary>
    public void UpdateLeaseHolder()
    {
        leaseSentence.Show(string.Empty);
        if (Tower is not { } tower || Tables is not { } tables || tables.GetEmperorBuildRowData(selectFloor) is not { } row)
        {
            return;
        }

        List<(EmperorBuildLeasePersonData Tenant, double Rent)> offers = Offers(row, tables);
        if (offers.Count == 0)
        {
            Platform.Log.Error($"{selectFloor}层没有可出租的租客");
            leaseholderPanel?.SetActive(false);
            return;
        }

        (EmperorBuildLeasePersonData tenant, double rent) = offers[RandomUtility.Random(0, offers.Count)];
        // Stored on the tower at once, though no lease exists until LeaseHolder is pressed;
        // closing the panel leaves it there without effect on the leases.
        tower.currentLeasedHolder = tenant.GuiID;
        string sentence = string.Format(GameValue.LeaseSentence[RandomUtility.Random(0, GameValue.LeaseSentence.Length)], rent.ToMoney());
        if (leaseSentence is { } label)
        {
            // An earlier sentence still typing would keep writing into the same label and mix with
            // the new one.
            Tween.KillByTarget(label);
            Tween.Typing(t => label.Text = t, sentence, SentenceSeconds, richText: true)
                .SetEase(Ease.Linear)
                .SetTarget(label)
                .SetAliveCheck(() => !label.IsDestroyed);
        }

        // A local copy for the closure below, which compares it with the tenant on offer at the
        // time it is called. After another draw it yields false for the older photo.
        uint shown = tenant.GuiID;
        HubParts.Show(photo, tenant.roleFacade, () => Tower?.currentLeasedHolder == shown);
        currentLeasePrice = rent;
    }

    public void LeaseHolder()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        // The tower refuses a floor that already has a lease. The panel closes either way, so a
        // refused offer has to be drawn again.
        if (Tower?.LeaseFloor(selectFloor, Tower.currentLeasedHolder, currentLeasePrice) != true)
        {
            Platform.Log.Error("租赁失败失败");
        }

        leaseholderPanel?.SetActive(false);
    }

    public void CloseLeasePanel()
    {
        Engine.Audio.Play(CloseSound);
        leaseholderPanel?.SetActive(false);
    }

    public void ChagenHolder()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        if (GameManager.adManager is not { } ads)
        {
            Platform.Log.Error("没有广告服务，无法更换租客");
            return;
        }

        ads.ShowAD(EADPos.帝尊大厦_更换租客, (result, _) =>
        {
            // Any result other than 失败 earns a new draw. The draw reads selectFloor when the
            // callback runs, not when the button was pressed.
            if (result != EADResult.失败)
            {
                UpdateLeaseHolder();
            }
        });
    }

    /// <summary>
    /// The flags give three states in use: (false, false) hides button and tip, (true, true) shows
    /// the button alone, (false, true) shows the tip alone.
    /// </summary>
    public void BuyConditionStateChange(bool isShow, bool isMutex, string str)
    {
        buy?.Object.SetActive(isShow);
        tip?.Object.SetActive(isShow ^ isMutex);
        if (!string.IsNullOrEmpty(str))
        {
            tip.Show(str);
        }
    }

    public void BuyStateChange(bool isShow, string sellStr, string requireStr)
    {
        sellTitle?.Object.SetActive(isShow);
        requireTitle?.Object.SetActive(isShow);
        sell?.Object.SetActive(isShow);
        require?.Object.SetActive(isShow);
        // An empty string leaves the label's earlier text in place, so callers that hide the
        // labels can pass empty strings.
        if (!string.IsNullOrEmpty(sellStr))
        {
            sell.Show(sellStr);
        }

        if (!string.IsNullOrEmpty(requireStr))
        {
            require.Show(requireStr);
        }
    }

    /// <summary>
    /// The flags in use are (false, false) for neither button, as on the own floor; (true, true)
    /// for lease alone, on an idle floor; and (false, true) for backLease alone, on a leased floor.
    /// </summary>
    public void LeaseButtonStateChange(bool isShow, bool isMutex)
    {
        backLease?.Object.SetActive(isMutex ? !isShow : isShow);
        lease?.Object.SetActive(isShow);
    }

    public void LeaseContentStateChange(bool isShow, string company, string price)
    {
        leaseCompany?.Object.SetActive(isShow);
        leasePrice?.Object.SetActive(isShow);
        if (!string.IsNullOrEmpty(company))
        {
            leaseCompany.Show(company);
        }

        if (!string.IsNullOrEmpty(price))
        {
            leasePrice.Show(price);
        }
    }

    private void ShowProperty() => property.Show((GameManager.playerDataManager?.SocialStatus.Data ?? 0).ToMoney());

    private void ShowBuyOffer(uint selected, EmperorBuildData? row)
    {
        // Floor order is tested before money, so a floor further up shows NotCondition even to a
        // player who could pay. A missing row or missing player data falls through to
        // NotEnoughTip.
        if (Tower is not { } tower || !tower.IsEnoughBuyCondition(selected))
        {
            BuyConditionStateChange(false, true, GameValue.NotCondition);
        }
        else if (row != null && GameManager.playerDataManager is { } player && CanAfford(row, player))
        {
            BuyConditionStateChange(true, true, string.Empty);
        }
        else
        {
            BuyConditionStateChange(false, true, GameValue.NotEnoughTip);
        }
    }

    /// <summary>
    /// Both limits are inclusive, but just the price is spent: with buyRequire 500 and sell 200,
    /// status 500 and money 200 are enough, and the purchase leaves money at 0 and status no lower.
    /// </summary>
    private static bool CanAfford(EmperorBuildData row, PlayerDataManager player) =>
        row.buyRequire <= player.SocialStatus.Data && row.sell <= player.Money.Data;

    /// <summary>The floor's tenants paired with their rents; a tenant without a rent or without a row is left out.</summary>
    private static List<(EmperorBuildLeasePersonData, double)> Offers(EmperorBuildData row, ConfigurationDataManager tables)
    {
        // Empty entries are dropped before pairing, so an empty entry between two semicolons does
        // not hold a place for a missing rent.
        string[] prices = (row.prices ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string[] holders = (row.holders ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (prices.Length != holders.Length)
        {
            Platform.Log.Error($"{row.GuiID}层的租客与租金数量不一致：{holders.Length}个租客，{prices.Length}个租金");
        }

        var offers = new List<(EmperorBuildLeasePersonData, double)>();
        // Tenants and rents pair by position up to the shorter list. Holders 3;5;8 with prices
        // 100;200 give 3 at 100 and 5 at 200, and 8 is left out.
        for (int i = 0; i < Math.Min(prices.Length, holders.Length); i++)
        {
            if (!uint.TryParse(holders[i], out uint id) || tables.GetEmperorBuildLeasePersonRowData(id) is not { } tenant)
            {
                Platform.Log.Error($"{row.GuiID}层的租客{holders[i]}不在租客表中");
                continue;
            }

            // The invariant culture makes 1.5 read the same on a device whose language writes
            // decimals with a comma. This style takes an exponent but no thousands separators, so
            // 1,000 is rejected.
            if (!double.TryParse(prices[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double rent))
            {
                Platform.Log.Error($"{row.GuiID}层的租金{prices[i]}不是数字");
                continue;
            }

            offers.Add((tenant, rent));
        }

        return offers;
    }
}
