using Platform;
using Platform.UI;

namespace OrvGame.Identify;

/// <summary>The parts of one room page: its title, four antique slots with their prices, the refresh and the membership offer.</summary>
public sealed class IdentifyListInfo : Component
{
    public Label? title;

    /// <summary>The four slots; each button's image shows its antique.</summary>
    public List<Button> itemBtnList = [];

    public List<Label> moneyList = [];

    public Button? reflesh;

    /// <summary>The membership offer of a locked room.</summary>
    public SceneObject? vipPanel;

    public Label? viptitle;
    public Image? vipIcon;
    public Label? vipMoney;
    public Button? vipBuy;

    /// <summary>The page's own backdrop, which takes the picture of the room it shows (one per room, in room order).</summary>
    public Image? roomBack;

    public List<Sprite> roomBacks = [];
}
