using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.Runtime;
using Platform;
using Log = Platform.Log;
using Platform.UI;

namespace OrvGame.Feast;

/// <summary>
/// One feast kind in the welcome window: its name with the price while it is not running, or the days left while it
/// is. A tap chooses the kind and buys it when it is not running and the money allows.
/// </summary>
public sealed class FeastItem : Component
{
    public Button? select;
    public Label? content;

    [NotCopied] public FeastType feastType;
    [NotCopied] public bool isBough;
    [NotCopied] public double price;
    [NotCopied] public string contentStr = "";
    [NotCopied] private Action<FeastType>? selectType;
    [NotCopied] private FeastManager? m_Feasts;

    public void Init(FeastType feastType, Action<FeastType> selectType)
    {
        Dispose();
        this.feastType = feastType;
        this.selectType = selectType;
        FeastData? row = GameManager.configurationDataManager?.ConfData.feastDatas?.Find(r => r.feastType == feastType);
        price = row?.price ?? 0;
        contentStr = row?.content ?? "";
        m_Feasts = GameManager.feastManager;
        SetData(m_Feasts?.DaysLeft(feastType) ?? 0);
        if (m_Feasts != null)
        {
            m_Feasts.OnDayChange += OnDayChange;
            m_Feasts.OnBuyChange += OnBuyChange;
        }

        select?.Clicked.Add(Select);
    }

    /// <summary>0 is not running: the name in red with the price; any other value is the days left.</summary>
    public void SetData(int overplusTime)
    {
        isBough = overplusTime != 0;
        string text = isBough
            ? contentStr + GameValue.NewLine + string.Format(GameValue.OverplusTime, overplusTime)
            : string.Format(GameValue.ColorFormat, "red", contentStr) + GameValue.NewLine + string.Format(GameValue.NeedMoney, price.ToMoney());
        if (content != null)
        {
            content.Text = text;
        }
    }

    public void OnBuyChange(int day, FeastType type)
    {
        if (type == feastType)
        {
            SetData(day);
        }
    }

    public void OnDayChange(int overplusTime, FeastType type)
    {
        if (type == feastType)
        {
            Log.Error(type + "   " + overplusTime);
            SetData(overplusTime);
        }
    }

    public void Select()
    {
        Engine.Audio.Play(UI.UIMainForm.ClickSound);
        selectType?.Invoke(feastType);

        // The manager's own list decides, so a kind still listed is never charged for.
        if (isBough || m_Feasts == null || m_Feasts.boughFeastTypes?.Contains(feastType) == true)
        {
            return;
        }

        DoubleDataContainer? money = GameManager.playerDataManager?.Money;
        if (money == null || !money.CheckDecreaseData(price))
        {
            UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
            return;
        }

        money.DecreaseData(price);
        m_Feasts.BuyFeast(FeastManager.FeastDays, feastType);
    }

    public void Dispose()
    {
        select?.Clicked.Remove(Select);
        selectType = null;
        if (m_Feasts != null)
        {
            m_Feasts.OnDayChange -= OnDayChange;
            m_Feasts.OnBuyChange -= OnBuyChange;
            m_Feasts = null;
        }
    }
}
