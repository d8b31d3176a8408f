/*
 * Shows the plots with their prices or uncollected profits and carries a purchase from tap to
 * booking. A tap on a plot leads to a log message, its street or the buy panel, which either buys
 * in full or opens the loan panel. The loan panel stores a pending offer in the m_CurrentLoan
 * fields; OnLoanOK uses it after an ad, and ClearLoan ends it. While the form is open, manager
 * events redraw the plots, and a market change also refreshes a visible buy or loan panel.
 */
using OrvFramework.Runtime;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvGame.AD;
using OrvGame.Event;
using OrvGame.Loans;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The map of the group's five plots: the land market's news, plots bought in order (in full or on a real-estate loan),
/// the streets of bought plots, the profit of every building collected at once, and a report ad that redraws the market.
/// </summary>
public sealed class UILandSelectForm : FullFormPanel
{
    public const string NotOpenText = "暂未开放";
    public const string ProfitText = "累计收益";
    public const string PriceText = "购买价格";
    public const string DownPaymentText = "首付:";
    public const string LoanText = "贷款:";
    public const string TermText = "贷款期限: {0}";
    public const string RepaymentText = "每日还款: ";

    public Button? m_ReportBtn;
    public Label? m_info;
    public Button[] m_SelectBtn = [];
    public Button? m_AllCollectBtn;
    public AlphaGroup? m_BuyPanel;
    public Button? m_BuyCloseBtn;
    public Label? m_LandName;
    public Image? m_LandImage;
    public Label? m_LandPrice;
    public Label? m_LandProperty;
    public Button? m_PartBuyBtn;
    public Button? m_FullBuyBtn;
    public AlphaGroup? m_LoanPanel;
    public Label? m_DownPaymentText;
    public Label? m_LoanText;
    public Label? m_TermText;
    public Label? m_RepaymentText;
    public Button? m_LoanOKBtn;

    /// <summary>
    /// Set by OpenBuyPlanel and read by both ways of buying, so that method must run before either
    /// of them.
    /// </summary>
    [NotCopied] private uint m_CurrentSelectLand;
    /// <summary>
    /// The loan with the interest factor applied, used for the loan and repayment texts; booking
    /// works from the price instead.
    /// </summary>
    [NotCopied] private double m_CurrentLoanNumber;
    /// <summary>
    /// The plot's full price. A value above 0 marks an offer as pending, which is what OnLoanOK
    /// tests.
    /// </summary>
    [NotCopied] private double m_CurrentLoanPrice;
    [NotCopied] private uint m_CurrentLoanDay;
    /// <summary>
    /// Building ids by plot, filled by InitData and used to add up each plot's profit.
    /// </summary>
    [NotCopied] private Dictionary<uint, List<uint>> bulidIDList = new();

    /// <summary>The price of the pending loan offer; 0 when none is pending.</summary>
    public double PendingLoanPrice => m_CurrentLoanPrice;

    private static RealEstateManager? Estate => GameManager.realEstateManager;

    private static ConfigurationDataManager? Tables => GameManager.configurationDataManager;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        for (int i = 0; i < m_SelectBtn.Length; i++)
        {
            // A button's position in the array is its plot id. The copy is needed because all
            // handlers would otherwise share i and see its value after the loop.
            uint plot = (uint)i;
            m_SelectBtn[i].Clicked.Add(() => OnSelectLand(plot));
        }

        m_BuyCloseBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.CloseSound);
            m_BuyPanel.Show(false);
        });
        m_FullBuyBtn?.Clicked.Add(() =>
        {
            m_BuyPanel.Show(false);
            // The sound depends on BuyLand returning true; a refused purchase only closes the
            // panel.
            if (Estate?.BuyLand(m_CurrentSelectLand, false) == true)
            {
                Engine.Audio.Play(RealEstateParts.LoseMoneySound);
            }
        });
        m_PartBuyBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            m_BuyPanel.Show(false);
            OpenLoanPlanel();
        });
        // Closing merely hides the panel. The offer's figures stay until ClearLoan runs or another
        // offer overwrites them.
        m_LoanPanel?.Object.FindChild("back/CloseBtn")?.GetComponent<Button>()?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.CloseSound);
            m_LoanPanel.Show(false);
        });
        m_LoanOKBtn?.Clicked.Add(OnLoanOK);
        m_AllCollectBtn?.Clicked.Add(OnAllCollect);
        m_ReportBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            GameManager.adManager?.ShowAD(EADPos.房地产_举报电话, (result, _) =>
            {
                // Any answer but 失败 counts as a watched ad and has the manager change the market.
                if (result != EADResult.失败)
                {
                    Estate?.ChangeExchangeRate(true);
                }
            });
        });
        InitData();
    }

    /// <summary>The building ids of each plot: its level-1 rows, in table order.</summary>
    public void InitData()
    {
        bulidIDList = new Dictionary<uint, List<uint>>();
        for (uint plot = 0; plot < m_SelectBtn.Length; plot++)
        {
            // Without tables or rows the plot gets an empty list, so lookups still succeed and its
            // profit has nothing to add up.
            bulidIDList[plot] = (Tables?.GetRealEstateAreaAllBuildDatas(plot, 1) ?? []).Select(r => r.ID).ToList();
        }
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        // Drops an offer left from an earlier visit; an ad answer that arrives afterwards finds a
        // price of 0 and books nothing.
        ClearLoan();
        m_info.Show(Estate?.GetFluctuateData?.Des ?? string.Empty);
        m_BuyPanel.Show(false);
        m_LoanPanel.Show(false);
        ShowLandInfo();
        if (Estate is { } estate)
        {
            // Added after the first draw and removed in OnClose; without that pairing each
            // reopening would add another redraw per event.
            estate.OnFluctuateChangeAction += RealEstateManager_OnFluctuateChangeAction;
            estate.OnBuyLandAction += RealEstateManager_OnBuyLandAction;
            estate.OnCollectMoneyAction += RealEstateManager_OnCollectMoneyAction;
            estate.OnMakeMoneyAction += RealEstateManager_OnMakeMoneyAction;
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (Estate is { } estate)
        {
            estate.OnFluctuateChangeAction -= RealEstateManager_OnFluctuateChangeAction;
            estate.OnBuyLandAction -= RealEstateManager_OnBuyLandAction;
            estate.OnCollectMoneyAction -= RealEstateManager_OnCollectMoneyAction;
            estate.OnMakeMoneyAction -= RealEstateManager_OnMakeMoneyAction;
        }
    }

    /// <summary>What a plot costs now: the price <see cref="RealEstateManager.BuyLand"/> charges.</summary>
    public double Price(LandSalesData row) => Estate?.LandPrice(row) ?? row.PurchasePrice;

    /// <summary>Each plot's name and, by its state, "暂未开放", its uncollected profit or its price.</summary>
    public void ShowLandInfo()
    {
        for (int i = 0; i < m_SelectBtn.Length; i++)
        {
            uint plot = (uint)i;
            // A plot without a sales row is skipped and keeps whatever its labels already show.
            if (Tables?.GetLandSalesData(plot) is not { } row)
            {
                continue;
            }

            SceneObject prompt = m_SelectBtn[i].Object;
            prompt.FindChild("Prompt/name/Text")?.GetComponent<Label>().Show(row.Name);
            Label? caption = prompt.FindChild("Prompt/money/Text")?.GetComponent<Label>();
            SceneObject? amount = prompt.FindChild("Prompt/money/Image");
            Label? amountText = prompt.FindChild("Prompt/money/Image/Text")?.GetComponent<Label>();
            // The manager's number is cast to the enum. With no manager the plot is shown as not
            // open.
            switch ((LandSalesState)(Estate?.GetLandSalesState(plot) ?? (int)LandSalesState.NotActive))
            {
                case LandSalesState.NotActive:
                    caption.Show(NotOpenText);
                    amount?.SetActive(false);
                    break;
                case LandSalesState.Purchased:
                    caption.Show(ProfitText);
                    amount?.SetActive(true);
                    amountText.Show((Estate?.Profit(Buildings(plot)) ?? 0).ToMoney());
                    break;
                // Reached by NotPurchased and by any value the enum does not name.
                default:
                    caption.Show(PriceText);
                    amount?.SetActive(true);
                    amountText.Show(Price(row).ToMoney());
                    break;
            }
        }
    }

    /// <summary>Opens the buy panel of a plot with its name, picture, price and fixed-asset value.</summary>
    public void OpenBuyPlanel(uint id)
    {
        if (Tables?.GetLandSalesData(id) is not { } row)
        {
            return;
        }

        // Stored only after the row was found, so an unknown id leaves the previous selection in
        // place.
        m_CurrentSelectLand = id;
        m_BuyPanel.Show(true);
        m_LandName.Show(row.Name);
        // The picture is taken from the plot's own map button, hence the range check on the id
        // before indexing.
        if (m_LandImage != null && id < m_SelectBtn.Length && m_SelectBtn[id].GetComponent<Image>() is { } picture)
        {
            m_LandImage.Sprite = picture.Sprite;
        }

        m_LandPrice.Show(Price(row).ToMoney());
        m_LandProperty.Show(row.Property.ToMoney());
    }

    /// <summary>Opens the loan panel for the selected plot: down payment, loan, term and daily repayment.</summary>
    public void OpenLoanPlanel()
    {
        if (Tables?.GetLandSalesData(m_CurrentSelectLand) is not { } row)
        {
            return;
        }

        m_LoanPanel.Show(true);
        double price = Price(row);
        m_DownPaymentText.Show(DownPaymentText + (price * LoansManager.DownPaymentFactor).ToMoney());
        // The loan share of the price is multiplied by the interest factor, so the text shows what
        // is to be paid back, not just the sum lent.
        m_CurrentLoanNumber = price * LoansManager.LoanFactor * LoansManager.InterestFactor;
        m_CurrentLoanPrice = price;
        m_CurrentLoanDay = row.TimeLimit;
        m_LoanText.Show(LoanText + m_CurrentLoanNumber.ToMoney());
        m_TermText.Show(string.Format(TermText, m_CurrentLoanDay));
        // An even split over the term: 6,000 over 30 days reads as 200 a day.
        m_RepaymentText.Show(RepaymentText + (m_CurrentLoanNumber / m_CurrentLoanDay).ToMoney());
    }

    private IEnumerable<uint> Buildings(uint plot) => bulidIDList.TryGetValue(plot, out List<uint>? ids) ? ids : [];

    private void OnSelectLand(uint plot)
    {
        Engine.Audio.Play(RealEstateParts.ClickSound);
        if (Estate is not { } estate)
        {
            return;
        }

        // Two states end here; a plot that can be bought goes on to the order check below.
        switch ((LandSalesState)estate.GetLandSalesState(plot))
        {
            case LandSalesState.NotActive:
                Post(SystemLogType.地块还未开放);
                return;
            case LandSalesState.Purchased:
                UIManager.Instance?.OpenUIForm(UIPanelType.UIStreetForm, plot);
                return;
        }

        // Plot 2 can be bought only once plot 1 is no longer NotPurchased. Plot 0 has no
        // predecessor, and testing plot > 0 first keeps the unsigned plot - 1 from wrapping round.
        if (plot > 0 && (LandSalesState)estate.GetLandSalesState(plot - 1) == LandSalesState.NotPurchased)
        {
            // The message needs the earlier plot's name; without its row nothing is posted, but
            // the purchase is still stopped.
            if (Tables?.GetLandSalesData(plot - 1) is { } before)
            {
                Post(SystemLogType.地皮购买限制, before.Name);
            }

            return;
        }

        OpenBuyPlanel(plot);
    }

    private void OnLoanOK()
    {
        m_LoanPanel.Show(false);
        // The loan manager must accept the full price before the ad is shown, so the player does
        // not watch one for a loan refused at this point.
        if (m_CurrentLoanPrice <= 0 || GameManager.loansManager is not { } loans || !loans.IsLoansMoney(m_CurrentLoanPrice))
        {
            return;
        }

        GameManager.adManager?.ShowAD(EADPos.坑你贷_购买地皮, (result, _) =>
        {
            // The answer may come late: book nothing for an offer already used or a plot no longer for sale.
            if (result == EADResult.失败 || m_CurrentLoanPrice <= 0 || Estate is not { } estate || !estate.IsLandForSale(m_CurrentSelectLand))
            {
                return;
            }

            // The loan is booked before the plot is handed over; if it is refused, the plot is not
            // bought and the offer stays as it was.
            if (!loans.LoansMoney(LoanType.地产贷款, m_CurrentLoanPrice, (int)m_CurrentLoanDay))
            {
                return;
            }

            Engine.Audio.Play(RealEstateParts.LoseMoneySound);
            // True marks a purchase on a loan; the full-price button passes false.
            estate.BuyLand(m_CurrentSelectLand, true);
            // Sets the price to 0, so a repeated answer from the ad stops at the check above.
            ClearLoan();
        });
    }

    private void OnAllCollect()
    {
        bool any = false;
        foreach ((uint plot, List<uint> ids) in bulidIDList.OrderBy(p => p.Key))
        {
            // Money flies only from plots with something to collect that also have a button and a
            // money label to start from.
            if ((Estate?.Profit(ids) ?? 0) > 0 && plot < m_SelectBtn.Length && m_SelectBtn[plot].Object.FindChild("Prompt/money") is { } from)
            {
                DoMoneyFly(from);
                any = true;
            }
        }

        if (any)
        {
            Engine.Audio.Play(RealEstateParts.GainMoneySound);
            // Called once after the loop, because the loop tests the very profits this call
            // collects.
            Estate?.AllCollectMoney();
        }
        else
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            Post(SystemLogType.无收益可领取);
        }
    }

    /// <summary>
    /// The zero price is what marks the offer as gone; the other two fields are cleared with it.
    /// </summary>
    private void ClearLoan()
    {
        m_CurrentLoanNumber = 0;
        m_CurrentLoanPrice = 0;
        m_CurrentLoanDay = 0;
    }

    private void Post(SystemLogType type, object? data = null) => Engine.Events.Send(new SystemLogEventMessage(type, data));

    private void RealEstateManager_OnFluctuateChangeAction(RealEstateFluctuateData row)
    {
        m_info.Show(row.Des);
        ShowLandInfo();

        // An open panel shows what a purchase now charges.
        if (m_BuyPanel is { Alpha: > 0 })
        {
            // Opening the panel again for the same plot recalculates its price.
            OpenBuyPlanel(m_CurrentSelectLand);
        }

        if (m_LoanPanel is { Alpha: > 0 })
        {
            // Rewrites the pending offer at the new price. OnLoanOK has already hidden the panel
            // when its ad starts, so an offer waiting for the ad is not changed here.
            OpenLoanPlanel();
        }
    }

    /// <summary>
    /// The event's values are not used, here or in the two handlers below; each one redraws the
    /// plots from the manager's current state.
    /// </summary>
    private void RealEstateManager_OnBuyLandAction(uint id, double price) => ShowLandInfo();

    private void RealEstateManager_OnCollectMoneyAction(double amount) => ShowLandInfo();

    private void RealEstateManager_OnMakeMoneyAction(uint id, double profit) => ShowLandInfo();
}
