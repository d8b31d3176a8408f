/*
 * Drives the door-by-door flow of one feast, from the dark door to the take-or-refuse choice.
 * OnOpen picks the rows of the feast kind, gives door i row i and wires the buttons; OnClose
 * unwires them and resets the doors. The selected door's momentType decides which buttons show and
 * which clicks are accepted, moving from NotLight through NotMask to NotTask. Paid clicks act at
 * once, while ad clicks act in a callback that checks the state again. Change slides the next door
 * in and keeps selectItem, selectIndex and taskPrice in step.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.Feast;
using OrvGame.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Log = Platform.Log;

namespace OrvGame.UI;

/// <summary>
/// The feast's guests: one beauty at a time behind a door. The player pays to switch on the light, to pull her covers
/// one by one and to take her home, or refuses her and moves on; every payment may be an ad instead.
/// </summary>
public sealed class UIFeastSelectBeautyForm : FullFormPanel
{
    public const string ClickSound = "UI_ClickButton";
    public const string TopLast = "这个得最后拉开";
    public const string IntimacyAdded = "添加亲密度{0}";
    public const string WaitingAtHome = "您的佳丽已在家园中等待";
    public const float MoveSeconds = 1f;

    public Button? leftChange;
    public Button? rightChange;
    public Button? openLight;
    public Button? openLightAds;
    public Button? openMask;
    public Button? openMaskAds;
    public Button? taskAds;
    public Button? taskShe;
    public Button? refused;
    public List<DoorItem> doorItems = new();
    public RectPlacement? center;
    public RectPlacement? left;
    public RectPlacement? right;

    [NotCopied] public DoorItem? selectItem;
    [NotCopied] public int selectIndex;
    /// <summary>
    /// Price of taking the beauty at selectIndex; Change must update it before SelectState writes
    /// it on the button.
    /// </summary>
    [NotCopied] public double taskPrice;
    [NotCopied] public double maskPrice;
    /// <summary>
    /// False from the start of a door change until the incoming door reaches the centre; switching,
    /// taking and refusing are ignored meanwhile.
    /// </summary>
    [NotCopied] public bool canMove = true;
    [NotCopied] public List<BeautyData> beautyDatas = new();

    // Doors that have a beauty: fewer rows than doors leave the rest empty and hidden.
    private int DoorCount => Math.Min(doorItems.Count, beautyDatas.Count);

    private static DoubleDataContainer? Money => GameManager.playerDataManager?.Money;

    private static HomeManager? Home => GameManager.homeManager;

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        selectItem = null;
        canMove = true;
        selectIndex = 0;
        // Rows store their feast as text, so it must equal the enum member's name; data that is
        // not a FeastType selects the rows marked None.
        string kind = (data is FeastType type ? type : FeastType.None).ToString();
        beautyDatas = (GameManager.configurationDataManager?.ConfData.beautyDatas ?? new List<BeautyData>())
            .Where(b => b.feastTypes == kind).ToList();
        // Has to run before the doors are filled, since selectIndex later reads doorItems and
        // beautyDatas at the same position.
        RandomUtility.ListRandom(beautyDatas);

        for (int i = 0; i < doorItems.Count; i++)
        {
            DoorItem door = doorItems[i];
            bool used = i < beautyDatas.Count;
            door.Object.SetActive(used);
            if (!used)
            {
                continue;
            }

            door.selectMaskPirce = SelectMaskPrice;
            door.Init(beautyDatas[i]);
            // The first door starts in view and the others wait at the right anchor.
            Place(door, i == 0 ? center : right);
        }

        // With no matching rows selectItem stays null, and SelectState then hides all the payment
        // buttons.
        if (DoorCount > 0)
        {
            selectItem = doorItems[0];
            selectItem.Select();
            taskPrice = beautyDatas[0].price;
        }

        // Each handler added here has its Remove in OnClose; a new button needs both, or reopening
        // the form would add its handler again.
        openLight?.Clicked.Add(OpenLight_Clicked);
        openLightAds?.Clicked.Add(OpenLightAds_Clicked);
        openMask?.Clicked.Add(OpenMask_Clicked);
        openMaskAds?.Clicked.Add(OpenMaskAds_Clicked);
        taskShe?.Clicked.Add(TaskShe_Clicked);
        taskAds?.Clicked.Add(TaskAds_Clicked);
        refused?.Clicked.Add(Refused_Clicked);
        rightChange?.Clicked.Add(RightChange);
        leftChange?.Clicked.Add(LeftChange);
        SelectState();
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        openLight?.Clicked.Remove(OpenLight_Clicked);
        openLightAds?.Clicked.Remove(OpenLightAds_Clicked);
        openMask?.Clicked.Remove(OpenMask_Clicked);
        openMaskAds?.Clicked.Remove(OpenMaskAds_Clicked);
        taskShe?.Clicked.Remove(TaskShe_Clicked);
        taskAds?.Clicked.Remove(TaskAds_Clicked);
        refused?.Clicked.Remove(Refused_Clicked);
        rightChange?.Clicked.Remove(RightChange);
        leftChange?.Clicked.Remove(LeftChange);
        foreach (DoorItem door in doorItems)
        {
            // Stops a door slide before the reset; the cover slides have their own target and are
            // stopped by UpdateItem inside Dispose.
            Tween.KillByTarget(door);
            door.Dispose();
        }

        canMove = true;
    }

    // ----- button sets -----

    private void SelectState()
    {
        MomentType stage = selectItem?.momentType ?? MomentType.NotLight;
        // NotLight is also the fallback when no door is selected, hence the extra null test.
        Shown(openLight, stage == MomentType.NotLight && selectItem != null);
        Shown(openLightAds, stage == MomentType.NotLight && selectItem != null);
        Shown(openMask, stage == MomentType.NotMask);
        Shown(openMaskAds, stage == MomentType.NotMask);
        ShowTakeSet(stage == MomentType.NotTask);
    }

    private void ShowTakeSet(bool shown)
    {
        Shown(taskShe, shown);
        Shown(taskAds, shown);
        Shown(refused, shown);
        Caption(taskShe, string.Format(GameValue.OpenTaskMoney, taskPrice.ToMoney()));
    }

    private void ShowCoverSet(bool shown)
    {
        Shown(openMask, shown);
        Shown(openMaskAds, shown);
    }

    /// <summary>
    /// Reached from a cover tap through the door's selectMaskPirce, and directly from LightOn and
    /// Change. It also brings back the buttons that a pull has hidden.
    /// </summary>
    private void SelectMaskPrice(double price)
    {
        maskPrice = price;
        Caption(openMask, string.Format(GameValue.OpenMaskMoney, price.ToMoney()));
        ShowCoverSet(true);
    }

    // ----- the light -----

    private void OpenLight_Clicked()
    {
        Engine.Audio.Play(ClickSound);
        if (selectItem == null || selectItem.momentType != MomentType.NotLight)
        {
            return;
        }

        DoubleDataContainer? money = Money;
        if (money == null || !money.CheckDecreaseData(GameValue.OpenLightPrice))
        {
            UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
            return;
        }

        money.DecreaseData(GameValue.OpenLightPrice);
        LightOn(selectItem);
    }

    private void OpenLightAds_Clicked()
    {
        Engine.Audio.Play(ClickSound);
        // The door is captured because the player may switch to another one before the ad's
        // callback runs.
        DoorItem? door = selectItem;
        if (door == null || door.momentType != MomentType.NotLight)
        {
            return;
        }

        GameManager.adManager?.ShowAD(EADPos.海天盛宴_免费开灯, (result, _) =>
        {
            // Any result but 失败 earns the light; the stage is tested again so a door lit in the
            // meantime is not restarted.
            if (result != EADResult.失败 && door.momentType == MomentType.NotLight)
            {
                LightOn(door);
            }
        });
    }

    private void LightOn(DoorItem door)
    {
        door.momentType = MomentType.NotMask;
        // OpenLight must precede SelectDefaultMask, because a cover ignores Select until its
        // isOpenLight is set.
        door.OpenLight();
        door.SelectDefaultMask();
        if (door == selectItem)
        {
            SelectState();
            SelectMaskPrice(door.selectMask?.price ?? 0);
        }
    }

    // ----- covers -----

    // The selected cover when it can be pulled now; the tip otherwise. Checked before any charge or ad.
    private MaskItem? PullableCover()
    {
        DoorItem? door = selectItem;
        MaskItem? mask = door?.selectMask;
        // The open test matters after an ad pull, which leaves selectMask pointing at the cover
        // just opened.
        if (door == null || mask == null || mask.isOpenMask)
        {
            UIDataManager.OpenPopTip(DoorItem.ChooseCover);
            return null;
        }

        // Same limit as in MaskItem.OpenMask; keep the two equal. With 3 covers open the top one
        // is refused here, with 4 it passes.
        if (mask.isTop && door.openMask <= 3)
        {
            UIDataManager.OpenPopTip(TopLast);
            return null;
        }

        return mask;
    }

    private void OpenMask_Clicked()
    {
        Engine.Audio.Play(ClickSound);
        if (selectItem?.momentType != MomentType.NotMask)
        {
            return;
        }

        // Hidden before the checks, so a press that ends in a tip also leaves the buttons hidden
        // until a cover is tapped.
        ShowCoverSet(false);
        MaskItem? mask = PullableCover();
        if (mask == null)
        {
            return;
        }

        DoubleDataContainer? money = Money;
        if (money == null || !money.CheckDecreaseData(mask.price))
        {
            UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
            return;
        }

        DoorItem door = selectItem;
        bool all = door.OpenSelectMask(out bool isOpen);
        if (isOpen)
        {
            // Charged only after the cover has really opened. Clearing the selection makes the
            // next pull wait for a new choice.
            money.DecreaseData(mask.price);
            door.selectMask = null;
        }

        if (all)
        {
            AllOpen(door);
        }
    }

    private void OpenMaskAds_Clicked()
    {
        Engine.Audio.Play(ClickSound);
        if (selectItem?.momentType != MomentType.NotMask)
        {
            return;
        }

        ShowCoverSet(false);
        MaskItem? mask = PullableCover();
        if (mask == null)
        {
            return;
        }

        DoorItem door = selectItem;
        GameManager.adManager?.ShowAD(EADPos.海天盛宴_免费拉开, (result, _) =>
        {
            // The door may have been taken or refused while the ad played.
            if (result == EADResult.失败 || door.momentType != MomentType.NotMask || door.selectMask != mask || mask.isOpenMask)
            {
                return;
            }

            if (door.OpenSelectMask(out bool _))
            {
                AllOpen(door);
            }
            else if (door == selectItem)
            {
                ShowCoverSet(true);
            }
        });
    }

    /// <summary>
    /// Moves the door to the take-or-refuse stage. The buttons are redrawn only if it is still in
    /// front; otherwise Change does so when the player returns to it.
    /// </summary>
    private void AllOpen(DoorItem door)
    {
        door.momentType = MomentType.NotTask;
        door.selectMask = null;
        if (door == selectItem)
        {
            SelectState();
        }
    }

    // ----- taking or refusing -----

    private void TaskShe_Clicked()
    {
        Engine.Audio.Play(ClickSound);
        if (!canMove || selectItem?.momentType != MomentType.NotTask)
        {
            return;
        }

        DoubleDataContainer? money = Money;
        if (money == null || !money.CheckDecreaseData(taskPrice))
        {
            UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
            return;
        }

        money.DecreaseData(taskPrice);
        TakeHer();
    }

    private void TaskAds_Clicked()
    {
        Engine.Audio.Play(ClickSound);
        if (!canMove || selectItem?.momentType != MomentType.NotTask)
        {
            return;
        }

        DoorItem door = selectItem;
        GameManager.adManager?.ShowAD(EADPos.海天盛宴_免费带走, (result, _) =>
        {
            // TakeHer works on selectItem and selectIndex, so the door must still be in front and
            // no slide may be running.
            if (result != EADResult.失败 && canMove && door == selectItem && door.momentType == MomentType.NotTask)
            {
                TakeHer();
            }
        });
    }

    /// <summary>
    /// Callers have checked the stage and settled the payment. The door is reset to dark but keeps
    /// its row, so the same beauty can come round again.
    /// </summary>
    private void TakeHer()
    {
        selectItem?.UpdateData();
        string path = beautyDatas[selectIndex].beautyPath;
        // A beauty already at home gains intimacy instead of being added a second time.
        if (Home?.IsBeautyPresence(path) == true)
        {
            Home.AddIntimacy(path, GameValue.RegularIncrease);
            UIDataManager.OpenPopTip(string.Format(IntimacyAdded, GameValue.RegularIncrease));
        }
        else
        {
            Home?.AddBeauty(path);
            UIDataManager.OpenPopTip(WaitingAtHome);
        }

        Change(+1);
    }

    private void Refused_Clicked()
    {
        Engine.Audio.Play(ClickSound);
        if (!canMove || selectItem?.momentType != MomentType.NotTask)
        {
            return;
        }

        // Refusing is free and resets the door just as taking does, without touching the home.
        selectItem.UpdateData();
        Change(+1);
    }

    // ----- switching doors -----

    private void RightChange() => Change(+1);

    private void LeftChange() => Change(-1);

    private void Change(int step)
    {
        if (!canMove || selectItem == null)
        {
            return;
        }

        int count = DoorCount;
        // With a single door there is nothing to slide, but the buttons must still follow a stage
        // that taking or refusing has just reset.
        if (count < 2)
        {
            SelectState();
            return;
        }

        canMove = false;
        DoorItem old = selectItem;
        // Stepping forward sends the old door left and brings the new one in from the right;
        // stepping back mirrors this.
        Move(old, step > 0 ? left : right, null);

        // Adding count keeps the sum from going negative: with 4 doors, index 0 and step -1 give
        // 3, while index 3 and step +1 give 0.
        selectIndex = (selectIndex + step + count) % count;
        if (step > 0)
        {
            Log.Info("下标：" + selectIndex);
        }
        else
        {
            Log.Error("下标：" + selectIndex);
        }

        DoorItem next = doorItems[selectIndex];
        // Place comes before Move, because Move starts from wherever the door stands at that
        // moment.
        Place(next, step > 0 ? right : left);
        Move(next, center, () => canMove = true);

        taskPrice = beautyDatas[selectIndex].price;
        selectItem = next;
        next.Select();
        SelectState();
        // The doors share one cover button, whose caption may still show another door's price, so
        // the kept cover's price is written again.
        if (next.momentType == MomentType.NotMask && next.selectMask is { isOpenMask: false } kept)
        {
            SelectMaskPrice(kept.price);
        }

        old.Cancel();
    }

    private static void Place(DoorItem door, RectPlacement? anchor)
    {
        if (anchor != null && door.Object.Placement as RectPlacement is { } rect)
        {
            // Door slides are tied to the DoorItem and cover slides to the cover's placement, so
            // stopping one leaves the other running.
            Tween.KillByTarget(door);
            rect.AnchoredPosition = anchor.AnchoredPosition;
        }
    }

    private static void Move(DoorItem door, RectPlacement? anchor, Action? done)
    {
        if (anchor == null || door.Object.Placement as RectPlacement is not { } rect)
        {
            // Calls done even when no slide is possible; otherwise canMove would stay false and
            // block the form.
            done?.Invoke();
            return;
        }

        Tween.KillByTarget(door);
        Vector2 from = rect.AnchoredPosition;
        Tween.To(v => rect.AnchoredPosition = v, from, anchor.AnchoredPosition, MoveSeconds)
            .SetTarget(door)
            .OnComplete(done);
    }

    private static void Shown(Button? button, bool shown) => button?.Object.SetActive(shown);

    private static void Caption(Button? button, string text)
    {
        // The caption is written only if the button has a child named Text that carries a Label;
        // otherwise the call does nothing.
        if (button?.Object.FindChild("Text")?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }
}
