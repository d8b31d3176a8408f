using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame.UI;

namespace OrvGame.AD;

/// <summary>
/// The ad service's calls into the window system and the audio settings, and the economy events it reports on.
/// Each owner sets its entry here; an entry nobody has set is skipped.
/// </summary>
public static class ADLinks
{
    /// <summary><c>UIDataManager.OpenPopTip(info)</c>.</summary>
    public static Action<string>? OpenPopTip;

    /// <summary><c>UIManager.Instance.OpenUIForm(type, data)</c>, the window manager's <c>ShowUIForms</c>.</summary>
    public static Action<UIPanelType, object>? ShowUIForms;

    /// <summary><c>UIManager.Instance.CloseUIForm(form.UIForm)</c>.</summary>
    public static Action<ADInfoForm>? CloseUIForm;

    /// <summary><c>GameManager.audioSettingManager.MuteAudio = value</c>.</summary>
    public static Action<bool>? MuteAudio;

    /// <summary>Subscribes a handler to <c>PlayerDataManager.Day.OnIncreaseData</c>.</summary>
    public static Action<Action<int>>? DayIncrease;

    /// <summary>Subscribes a handler to <c>TreasureChestManager.OnOpenBoxAction</c>.</summary>
    public static Action<Action<TreasureChestData>>? OpenBox;

    /// <summary>Subscribes a handler to <c>TreasureChestManager.OnInventoryNumberChangeAction</c>.</summary>
    public static Action<Action<int>>? InventoryNumberChange;

    /// <summary>Subscribes a handler to <c>RealEstateManager.OnRealEstateStockChange</c>.</summary>
    public static Action<Action<double, int>>? RealEstateStockChange;

    /// <summary>Subscribes a handler to <c>RealEstateManager.OnBuyLandAction</c>.</summary>
    public static Action<Action<uint, double>>? BuyLand;

    internal static void Reset()
    {
        OpenPopTip = null;
        ShowUIForms = null;
        CloseUIForm = null;
        MuteAudio = null;
        DayIncrease = null;
        OpenBox = null;
        InventoryNumberChange = null;
        RealEstateStockChange = null;
        BuyLand = null;
    }
}
