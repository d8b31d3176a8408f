/*
 * Shows one page per sale room, numbered from 1, and handles buying antiques, memberships and
 * refreshes on it. The paged view calls UpdateRoomInfo to fill a page, which wires the page's
 * buttons to BuyItem, BuyVip or Refresh for that room. Those three change the IdentifyManager
 * first and then redraw the room's page, so the manager holds the state and the page is a picture
 * of it. The arrows and swipes share roomIndex, which counts from 0 and is therefore one less than
 * the page number. A change of day redraws the pages while the form is open.
 */
using Orvco.UI;
using OrvFramework.Runtime;
using Orvco.Utility;
using Orvco;
using OrvGame.AD;
using OrvGame.Identify;
using OrvGame.Runtime;
using Platform;
using Platform.UI;
using Platform.UI.Lists;

namespace OrvGame.UI;

/// <summary>
/// The mall's four sale rooms as pages of a circular, paged view, one room per page and four antiques per room. A room
/// above the player's membership shows its antiques without prices and the offer of its level; an open room shows the
/// prices and a refresh that redraws it after a rewarded ad. Buying an antique opens the appraisal with its row.
/// </summary>
public sealed class UIIdentifyListForm : FullFormPanel
{
    public const string LoseMoneySound = "UI_LoseMoney";
    public const string BuyPreviousLevel = "请先购买上一级会员";

    public PagedScrollView? flipPageCircularScrollView;
    public Button? left;
    public Button? right;

    /// <summary>The arrows' page counter, 0 to 3; it follows a swipe too, so an arrow always turns from the room shown.</summary>
    [NotCopied] public int roomIndex;

    /// <summary>
    /// Indexed by room - 1, like vipTitle below; both need at least as many entries as Rooms, or
    /// UpdateRoomInfo runs past the end.
    /// </summary>
    public readonly string[] roomTitle =
    [
        "青铜会员" + GameValue.NewLine + "古董专卖场",
        "白银会员" + GameValue.NewLine + "古董专卖场",
        "黄金会员" + GameValue.NewLine + "古董专卖场",
        "钻石会员" + GameValue.NewLine + "古董专卖场",
    ];

    public readonly string[] vipTitle = ["青铜会员可购买鉴定古董", "白银会员可购买鉴定古董", "黄金会员可购买鉴定古董", "钻石会员可购买鉴定古董"];

    /// <summary>
    /// The container subscribed to in OnOpen, kept so that OnClose unsubscribes from that same
    /// object even if the player data manager has been replaced meanwhile.
    /// </summary>
    [NotCopied] private IntDataContainer? followedDay;

    private static IdentifyManager? Mall => GameManager.identifyManager;

    /// <summary>
    /// One number serves as the count of rooms and, in UpdateRoomInfo, as the cap on antiques per
    /// room, so changing it moves both.
    /// </summary>
    private static int Rooms => GameValue.IdentifyItemPreroomCount;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        if (flipPageCircularScrollView is { } pages)
        {
            pages.CellFiller = UpdateRoomInfo;
            // The page number comes from the view and counts from 1; the fixed true goes no
            // further than the log line.
            pages.PageChanged.Add(page => ClickArrow(page, true, pages.CellOf(page)));
            pages.Show(Rooms);
        }
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        // Day changes are not followed while the form is closed, so whatever changed since then is
        // drawn here.
        flipPageCircularScrollView?.UpdateAll();
        followedDay = GameManager.playerDataManager?.Day;
        if (followedDay != null)
        {
            followedDay.OnDataChange += Day_OnDataChange;
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        left?.Clicked.Add(TurnLeft);
        right?.Clicked.Add(TurnRight);
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        left?.Clicked.Remove(TurnLeft);
        right?.Clicked.Remove(TurnRight);
        if (followedDay != null)
        {
            followedDay.OnDataChange -= Day_OnDataChange;
            followedDay = null;
        }
    }

    /// <summary>Fills the page of room <paramref name="room"/> (1 to 4).</summary>
    public void UpdateRoomInfo(SceneObject page, int room)
    {
        IdentifyListInfo? info = page.GetComponent<IdentifyListInfo>();
        IdentifyManager? mall = Mall;
        if (info == null || mall == null || room < 1 || room > Rooms)
        {
            return;
        }

        // Membership is cumulative: level 2 opens rooms 1 and 2, while rooms 3 and 4 show their
        // offers.
        bool open = mall.VipLevel >= room;
        info.title.Show(roomTitle[room - 1]);
        if (info.roomBack != null && room <= info.roomBacks.Count)
        {
            info.roomBack.Sprite = info.roomBacks[room - 1];
        }

        for (int i = 0; i < info.itemBtnList.Count && i < Rooms; i++)
        {
            Button slot = info.itemBtnList[i];
            Label? price = i < info.moneyList.Count ? info.moneyList[i] : null;
            Image? picture = slot.GetComponent<Image>();
            // A page is filled many times over, so old handlers go first; otherwise one tap would
            // run BuyItem once per redraw. An empty slot is left without a handler.
            slot.Clicked.RemoveAll();
            IdentifyItem? row = mall.GetIdentifyItemInfo(room, i);
            if (row == null)
            {
                ShowPrice(price, "");
                if (picture != null)
                {
                    // Clearing the sprite is paired with a fully transparent colour so that the
                    // empty slot draws nothing; the white set further down undoes this when an
                    // antique returns.
                    picture.Sprite = null;
                    picture.Color = new Color(0, 0, 0, 0);
                }

                continue;
            }

            // The lambdas below outlive the loop and would share i, so with four slots they would
            // all see 4; the copy gives each its own slot number.
            int index = i;
            string sprite = row.sprite;
            // The check reads the slot's row again and compares sprite names, so it turns false
            // once the antique has been sold or replaced by one with another picture.
            HubParts.Show(picture, string.Format(GameValue.IdentifySpritePath, sprite), () => mall.GetIdentifyItemInfo(room, index)?.sprite == sprite);
            if (picture != null)
            {
                picture.Color = Color.White;
            }

            // Wired in a closed room too, where BuyItem answers the tap with the membership tip.
            slot.Clicked.Add(() => BuyItem(room, index));
            ShowPrice(price, open ? row.price.ToMoney() : "");
        }

        // Both buttons are cleared before the branch wires one of them, so a room that has just
        // been opened keeps no handler from its closed state.
        info.reflesh?.Clicked.RemoveAll();
        info.vipBuy?.Clicked.RemoveAll();
        if (!open)
        {
            info.reflesh?.Object.SetActive(false);
            info.vipPanel?.SetActive(true);
            info.viptitle.Show(vipTitle[room - 1]);
            // The two-digit format turns room 2 into "02" in the path.
            HubParts.Show(info.vipIcon, string.Format(GameValue.IdentifyVipPath, room.ToString("00")), () => true);
            info.vipMoney.Show(mall.GetVipCost(room).ToMoney());
            info.vipBuy?.Clicked.Add(() => BuyVip(room));
        }
        else
        {
            info.reflesh?.Object.SetActive(true);
            info.vipPanel?.SetActive(false);
            info.reflesh?.Clicked.Add(() => Refresh(room));
        }
    }

    // A price sits on its pill, which is not shown while there is no price.
    private static void ShowPrice(Label? price, string text)
    {
        price.Show(text);
        // The parent is switched off only if it carries an Image of its own; a plain container
        // around the label stays as it is.
        if (price?.Object.Parent is { } pill && pill.GetComponent<Image>() != null)
        {
            pill.SetActive(text.Length > 0);
        }
    }

    /// <summary>The paged view's page callback: only noted in the log (and the arrows follow the page shown).</summary>
    public void ClickArrow(int page, bool changed, SceneObject? cell)
    {
        Platform.Log.Info($"ClickArrow {page} {changed} {cell?.Name}");
        // Page 3 gives index 2. The clamp keeps the counter within 0 to Rooms - 1 whatever page is
        // reported.
        roomIndex = Math.Clamp(page - 1, 0, Rooms - 1);
    }

    public void Day_OnDataChange(int day) => flipPageCircularScrollView?.UpdateAll();

    private void Redraw(int room) => flipPageCircularScrollView?.UpdateCell(room);

    private void BuyItem(int room, int index)
    {
        IdentifyManager? mall = Mall;
        // Read at the tap, not taken from the last drawing, so an antique that has gone since then
        // gives null and the tap does nothing.
        IdentifyItem? row = mall?.GetIdentifyItemInfo(room, index);
        if (mall == null || row == null)
        {
            return;
        }

        if (mall.VipLevel < room)
        {
            Engine.Audio.Play(UIMainForm.ClickSound);
            UIDataManager.OpenPopTip(GameValue.IdentifyVipLvNotEnough);
            return;
        }

        DoubleDataContainer? money = GameManager.playerDataManager?.Money;
        // Affordability is asked before anything changes, so a refusal leaves both money and stock
        // untouched.
        if (money == null || !money.CheckDecreaseData(row.price))
        {
            Engine.Audio.Play(UIMainForm.ClickSound);
            UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
            return;
        }

        Platform.Log.Info(string.Format("roomid = {0} Remove item {1}", room, index));
        Engine.Audio.Play(LoseMoneySound);
        money.DecreaseData(row.price);
        // The row was fetched before this removal and is still held, which is how the appraisal
        // form can receive it after the slot is cleared.
        mall.RemoveIdentifyItemInfo(room, index);
        Redraw(room);
        UIManager.Instance?.OpenUIForm(UIPanelType.UIIdentifyItemForm, row);
    }

    private void BuyVip(int room)
    {
        IdentifyManager? mall = Mall;
        if (mall == null)
        {
            return;
        }

        if (mall.IncreaseVipLevel(room))
        {
            Engine.Audio.Play(LoseMoneySound);
            Redraw(room);
            return;
        }

        Engine.Audio.Play(UIMainForm.ClickSound);
        // The refusal carries no reason, so it is worked out from the level: at level 1, failing
        // on room 2 means too little money, while room 3 means that level 2 must come first.
        UIDataManager.OpenPopTip(mall.VipLevel + 1 == room ? GameValue.NotEnoughMoney : BuyPreviousLevel);
    }

    private void Refresh(int room)
    {
        if (GameManager.adManager is not { } ads)
        {
            Platform.Log.Error("没有广告服务，无法刷新展厅");
            return;
        }

        ads.ShowAD(EADPos.古董鉴定_立即刷新, (result, _) =>
        {
            // The answer arrives later, when the form may already be destroyed; then, as after a
            // failed ad, the stock stays as it is.
            if (result == EADResult.失败 || IsDestroyed)
            {
                return;
            }

            Engine.Audio.Play(UIMainForm.ClickSound);
            Mall?.UpdateItem(room);
            Redraw(room);
        });
    }

    private void TurnLeft()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        // Wraps round: from index 0 the left arrow goes to 3, which is page 4.
        roomIndex = roomIndex - 1 < 0 ? Rooms - 1 : roomIndex - 1;
        flipPageCircularScrollView?.MoveToPage(roomIndex + 1);
    }

    private void TurnRight()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        // The mirror of TurnLeft: from index 3 it goes to 0, which is page 1.
        roomIndex = roomIndex + 1 >= Rooms ? 0 : roomIndex + 1;
        flipPageCircularScrollView?.MoveToPage(roomIndex + 1);
    }
}
