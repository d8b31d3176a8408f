using Orvco.Utility;
using OrvFramework.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// A row of the goods shop: icon, name, price under the home event and the cash and loan buttons, or the
/// description once the good is bought. On the 住宅 tab a purchase moves the row on to the slot's next level at once.
/// </summary>
public sealed class HomeGoodsItem : Component
{
    public Image? m_Item;
    public SceneObject? m_InfoParent;
    public Label? m_NameText;
    public Label? m_DescriptionText;
    public Label? m_PriceText;
    public Button? m_LoanBtn;
    public Button? m_BuyBtn;

    [NotCopied] private UIHomeGoodsData childData;
    [NotCopied] private bool hooked;

    private static HomeManager? Home => GameManager.homeManager;

    public UIHomeGoodsData ChildData
    {
        get => childData;
        set
        {
            childData = value;
            Hook();
            ShowInfo();
        }
    }

    public void ShowInfo()
    {
        HomeGoodsData? row = childData.Data;
        if (row == null || Home is not { } home)
        {
            return;
        }

        bool bought = home.IsBuyHomeGoods(row.ID);
        m_DescriptionText?.Object.SetActive(bought);
        m_InfoParent?.SetActive(!bought);
        childData.IsBuy = bought;
        m_NameText.Show(row.Name);
        m_PriceText.Show(home.BuyPrice(row.Price).ToMoney());
        m_DescriptionText.Show(row.Description);
        HubParts.Show(m_Item, UIHomeBuildForm.ItemSprite(row.Icon), () => childData.Data == row);
    }

    /// <summary>The row that follows a purchase of level <paramref name="level"/>: the slot's only row, its next level, or the current row at the top.</summary>
    public HomeGoodsData? ChangeHomeGoodsData(GoodsBuildType goodsBuildType, int level)
    {
        List<HomeGoodsData> rows = GameManager.configurationDataManager?.GetHomeGoodsDatas(goodsBuildType) ?? new();
        if (rows.Count == 1)
        {
            return rows[0];
        }

        return rows.Find(r => r.Level == level + 1) ?? childData.Data;
    }

    protected override void OnFirstFrame() => Hook();

    // Once per row object: the list view reuses rows and refills them with other goods.
    private void Hook()
    {
        if (hooked)
        {
            return;
        }

        hooked = true;
        m_BuyBtn?.Clicked.Add(Buy);
        m_LoanBtn?.Clicked.Add(Loan);
    }

    private void Buy()
    {
        HomeGoodsData? row = childData.Data;
        if (row == null || Home is not { } home)
        {
            return;
        }

        if (!home.BuyGoods(row.BuildType, row.ID, false))
        {
            Engine.Audio.Play(UIMainForm.ClickSound);
            return;
        }

        Engine.Audio.Play(UIHomeGoodsForm.LoseMoneySound);
        Bought(row);
    }

    private void Loan()
    {
        HomeGoodsData? row = childData.Data;
        Engine.Audio.Play(UIMainForm.ClickSound);
        if (row == null || Home is not { } home || childData.Form == null || !home.IsBuyTransportation(row.BuildType))
        {
            return;
        }

        double price = home.BuyPrice(row.Price);
        if (GameManager.loansManager is not { } loans || !loans.IsLoansMoney(price))
        {
            return;
        }

        childData.Form.OpenLoanPlanel(price, row.TimeLimit, row.Name,
            () =>
            {
                // The list may have reused this row for another good while the panel was open.
                if (Home?.LoanBuyGoods(row.BuildType, row.ID) == true && childData.Data == row)
                {
                    Bought(row);
                }
            },
            () => Home?.CanBuyGoods(row.BuildType, row.ID) == true);
    }

    // After a purchase: a 住宅 row moves on to the slot's next level; on the other tabs every level has its own row.
    private void Bought(HomeGoodsData row)
    {
        if (row.GoodsType == HomeGoodsType.House && ChangeHomeGoodsData(row.BuildType, row.Level) is { } next && next != childData.Data)
        {
            childData.Data = next;
        }

        ShowInfo();
    }
}
