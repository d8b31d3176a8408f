using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.Loans;
using Platform;
using Platform.UI;
using Platform.UI.Lists;

namespace OrvGame.UI;

/// <summary>A row of the goods shop: the good, whether it is bought, and the shop that shows it.</summary>
public struct UIHomeGoodsData
{
    public HomeGoodsData Data;
    public bool IsBuy;
    public UIHomeGoodsForm Form;
}

/// <summary>
/// The home goods shop: three tabs (住宅, 交通, 休闲) over one recycling list, each good bought for cash or on a
/// renovation loan, and the report button that draws a new home event after a rewarded ad. The 住宅 tab shows one row
/// per build slot, at the level above the one owned.
/// </summary>
public sealed class UIHomeGoodsForm : AnimationPanel
{
    public const string LoseMoneySound = "UI_LoseMoney";
    public const string CloseSound = "UI_CloseForm";

    public Button? m_ReturnBtn;
    public Button? m_CloseBtn;
    public Label? m_Money;
    public Button? m_ReportBtn;
    public Label? m_info;
    public Toggle[] m_Toggles = [];
    public RecyclingList? scrollList;
    public AlphaGroup? m_LoanPanel;
    public Label? m_LoanName;
    public Button? m_LoanCloseBtn;
    public Label? m_DownPaymentText;
    public Label? m_LoanText;
    public Label? m_TermText;
    public Label? m_RepaymentText;
    public Button? m_LoanOKBtn;

    [NotCopied] private double m_CurrentLoanNumber;
    [NotCopied] private double m_CurrentLoanPrice;
    [NotCopied] private uint m_CurrentLoanDay;
    [NotCopied] private readonly List<UIHomeGoodsData> data = new();
    [NotCopied] private HomeGoodsType m_HomeGoodsType;
    [NotCopied] private Action? OnLoanAction;
    [NotCopied] private Func<bool>? OnLoanCheck;
    [NotCopied] private bool isInitHomeEvent;

    /// <summary>The rows of the current tab.</summary>
    public IReadOnlyList<UIHomeGoodsData> Rows => data;

    public HomeGoodsType CurrentTab => m_HomeGoodsType;

    /// <summary>The loan waiting for its OK: price, amount and term; a price of 0 when none is.</summary>
    public (double Price, double Number, uint Day) PendingLoan => (m_CurrentLoanPrice, m_CurrentLoanNumber, m_CurrentLoanDay);

    private static HomeManager? Home => GameManager.homeManager;

    private static DoubleDataContainer? Money => GameManager.playerDataManager?.Money;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_ReturnBtn?.Clicked.Add(Close);
        m_CloseBtn?.Clicked.Add(Close);
        m_ReportBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(UIMainForm.ClickSound);
            GameManager.adManager?.ShowAD(EADPos.家园_举报电话, (result, _) =>
            {
                if (result != EADResult.失败)
                {
                    Home?.ChangeHomeEvent(true);
                }
            });
        });
        if (scrollList != null)
        {
            scrollList.RowFiller = (row, index) =>
            {
                if (row.GetComponent<HomeGoodsItem>() is { } item)
                {
                    PopulateItem(item, index);
                }
            };
        }

        for (int i = 0; i < m_Toggles.Length; i++)
        {
            Toggle toggle = m_Toggles[i];
            var type = (HomeGoodsType)i;
            toggle.Changed.Add(on =>
            {
                if (!on)
                {
                    return;
                }

                Engine.Audio.Play(UIMainForm.ClickSound);
                toggle.Object.SetAsFirstSibling();
                m_HomeGoodsType = type;
                ClearList();
                CreateList();
            });
        }

        m_LoanCloseBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(CloseSound);
            m_LoanPanel?.SetShown(false);
        });
        m_LoanOKBtn?.Clicked.Add(LoanOK);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Money.Show((Money?.Data ?? 0).ToMoney());
        if (Home?.GetHomeEventData is { } homeEvent)
        {
            m_info.Show(homeEvent.Des);
        }

        if (isInitHomeEvent)
        {
            scrollList?.Refresh();
        }

        isInitHomeEvent = true;
        if (Home is { } home)
        {
            home.OnChangeHomeEventAction += ShowHomeEvent;
            home.OnBuyGoodsAction += OnBuyGoodsAction;
        }

        if (Money is { } money)
        {
            money.OnDataChange += Money_OnDataChange;
        }

        if (m_Toggles.Length > 0 && !m_Toggles[0].IsOn)
        {
            m_Toggles[0].IsOn = true;
        }
        else
        {
            m_HomeGoodsType = HomeGoodsType.House;
            ClearList();
            CreateList();
        }

        m_LoanPanel?.SetShown(false);
    }

    public override void OnShow()
    {
        base.OnShow();
        scrollList?.ScrollTo(0);
    }

    public override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (m_Toggles.Length > 0)
        {
            m_Toggles[0].IsOn = true;
        }

        isInitHomeEvent = false;
        if (Home is { } home)
        {
            home.OnChangeHomeEventAction -= ShowHomeEvent;
            home.OnBuyGoodsAction -= OnBuyGoodsAction;
        }

        if (Money is { } money)
        {
            money.OnDataChange -= Money_OnDataChange;
        }
    }

    public void ShowHomeEvent(HomeEventData? eventData)
    {
        if (eventData != null)
        {
            m_info.Show(eventData.Des);
        }

        // Every visible row shows its price under the new event.
        if (isInitHomeEvent)
        {
            scrollList?.Refresh();
        }

        isInitHomeEvent = true;
    }

    public void ClearList()
    {
        data.Clear();
        if (scrollList != null)
        {
            scrollList.RowCount = 0;
        }
    }

    /// <summary>The current tab's rows: on 住宅 one per build slot at the level above the one owned, else every good.</summary>
    public void CreateList()
    {
        List<HomeGoodsData> rows = GameManager.configurationDataManager?.GetSameTypeHomeGoodsDatas(m_HomeGoodsType) ?? new();
        data.Clear();
        if (m_HomeGoodsType == HomeGoodsType.House)
        {
            uint[] placed = Home?.GetHomeSceneGoods ?? [];
            var bySlot = new Dictionary<GoodsBuildType, HomeGoodsData>();
            var order = new List<GoodsBuildType>();
            foreach (HomeGoodsData row in rows)
            {
                if (!bySlot.TryGetValue(row.BuildType, out HomeGoodsData? mapped))
                {
                    bySlot[row.BuildType] = row;
                    order.Add(row.BuildType);
                    continue;
                }

                int slot = (int)row.BuildType;
                uint owned = slot < placed.Length ? placed[slot] : 0;
                if (owned != 0 && GameManager.configurationDataManager?.GetHomeGoodsData(owned) is { } ownedRow && ownedRow.Level >= mapped.Level)
                {
                    bySlot[row.BuildType] = row;
                }
            }

            data.AddRange(order.Select(slot => Row(bySlot[slot])));
        }
        else
        {
            data.AddRange(rows.Select(Row));
        }

        if (scrollList != null)
        {
            scrollList.RowCount = data.Count;
        }
    }

    public void PopulateItem(HomeGoodsItem item, int rowIndex)
    {
        if (rowIndex >= 0 && rowIndex < data.Count)
        {
            item.ChildData = data[rowIndex];
        }
    }

    public void Money_OnDataChange(double money) => m_Money.Show(money.ToMoney());

    public void OnBuyGoodsAction(GoodsBuildType buildType, uint id)
    {
    }

    /// <summary>
    /// Shows the loan panel for a good priced <paramref name="money"/> (already under the home event) over
    /// <paramref name="day"/> days; <paramref name="onaction"/> places the good once the loan is taken, and
    /// <paramref name="canBuy"/> is asked again before the loan, so a purchase that would be refused books no debt.
    /// </summary>
    public void OpenLoanPlanel(double money, uint day, string name, Action onaction, Func<bool>? canBuy = null)
    {
        OnLoanAction = onaction;
        OnLoanCheck = canBuy;
        m_LoanPanel?.SetShown(true);
        m_DownPaymentText.Show("首付:" + (money * LoansManager.DownPaymentFactor).ToMoney());
        m_CurrentLoanDay = day;
        m_CurrentLoanNumber = money * LoansManager.LoanFactor * LoansManager.InterestFactor;
        m_CurrentLoanPrice = money;
        m_LoanName.Show(name);
        m_LoanText.Show("贷款:" + m_CurrentLoanNumber.ToMoney());
        m_TermText.Show(string.Format("贷款期限: {0}", day));
        m_RepaymentText.Show("每日还款: " + (m_CurrentLoanNumber / (double)day).ToMoney());
    }

    private void LoanOK()
    {
        m_LoanPanel?.SetShown(false);
        double price = m_CurrentLoanPrice;
        if (price <= 0 || !(OnLoanCheck?.Invoke() ?? true) || GameManager.loansManager is not { } loans || !loans.IsLoansMoney(price))
        {
            return;
        }

        GameManager.adManager?.ShowAD(EADPos.坑你贷_贷款, (result, _) =>
        {
            // A second OK while the ad ran has taken the loan already; the good may have become unbuyable meanwhile.
            if (result == EADResult.失败 || m_CurrentLoanPrice != price || !(OnLoanCheck?.Invoke() ?? true))
            {
                return;
            }

            if (!loans.LoansMoney(LoanType.装修贷款, price, (int)m_CurrentLoanDay))
            {
                return;
            }

            Engine.Audio.Play(LoseMoneySound);
            Action? after = OnLoanAction;
            m_CurrentLoanDay = 0;
            m_CurrentLoanNumber = 0;
            m_CurrentLoanPrice = 0;
            after?.Invoke();
        });
    }

    private UIHomeGoodsData Row(HomeGoodsData row) => new() { Data = row, IsBuy = false, Form = this };

    private void Close()
    {
        Engine.Audio.Play(CloseSound);
        UIManager.Instance?.CloseUIForm(UIForm);
    }
}
