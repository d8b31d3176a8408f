/*
 * Draws one floor row of the tower and reports when it is picked. Init may be called again on the
 * same row: it clears the old state, then settles on empty, for sale, let or idle, or the player's
 * own. Select passes the choice to the two callbacks and leaves the frame to SetSelect. The name
 * and the two tags are animated by tweens bound to the label or the tag's object, and a running
 * one is killed before a new state is written.
 */
using System.Globalization;
using System.Numerics;
using Orvco;
using OrvGame.UI;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.EmperorBuild;

/// <summary>
/// One floor of the tower window's column: the floor's company (the seller's while for sale, the tenant's while leased,
/// the player's own on the highest floor bought), the for-sale and for-rent tags and the selection frame.
/// </summary>
public sealed class EmpFloorListItem : Component
{
    public const string EmptyFloorName = "楼层未开发";

    private const float AnimaSeconds = 0.5f;

    public Button? selectBtn;
    public Image? selectBounds;
    public Image? waitBuy;
    public Label? companyName;
    public Image? waitLease;

    /// <summary>The floor number on the row's badge.</summary>
    public Label? floorNumber;

    /// <summary>The floor shown, 0 for a row above the tower's top.</summary>
    public uint ownFloor;

    /// <summary>
    /// Called after SelectMutex, with the floor number rather than the row.
    /// </summary>
    [NotCopied] public Action<uint>? SelectFloor;
    [NotCopied] public Action<EmpFloorListItem>? SelectMutex;

    private static EmperorBuildRuntimeData? Tower => GameManager.emperorBuildManager?.RunTimeData;

    private static OrvFramework.Runtime.ConfigurationDataManager? Tables => GameManager.configurationDataManager;

    public void Init(uint floor, bool isPlayAnima)
    {
        // Clearing first keeps a reused row from selecting twice per click, and leaves a row with
        // floor 0 without any click handler.
        selectBtn?.Clicked.RemoveAll();
        SetSelect(false);
        if (floor == GameValue.IntZero)
        {
            ownFloor = 0;
            floorNumber.Show(string.Empty);
            SetCompanyName(EmptyFloorName, false);
            IsShowWaitLease(false);
            IsShowWaitBuy(false, false);
            return;
        }

        selectBtn?.Clicked.Add(Select);
        ownFloor = floor;
        floorNumber.Show(floor.ToString(CultureInfo.InvariantCulture));
        EmperorBuildRuntimeData? tower = Tower;
        // Without tower data the floor counts as not bought and is shown for sale under the
        // seller's name.
        if (tower == null || !tower.IsBoughtFloor(floor))
        {
            IsShowWaitBuy(true, false);
            IsShowWaitLease(false);
            // Needed before the direct write below: a name change still running would put its own
            // name in when it reaches its middle.
            StopNameAnima();
            companyName.Show(Tables?.GetEmperorBuildRowData(floor)?.orgComepanyName ?? string.Empty);
            return;
        }

        IsShowWaitBuy(false, true);
        // Covers let and idle floors alike. LeaseFloor calls Select, so the callbacks run within
        // Init here.
        if (!tower.IsMyCompany(floor))
        {
            LeaseFloor(floor);
            return;
        }

        IsShowWaitLease(false);
        SetCompanyName(tower.comepanyName, isPlayAnima);
        if (isPlayAnima)
        {
            Select();
        }
    }

    /// <summary>Shows a name; animated, the old name shrinks away and the new one grows in.</summary>
    public void SetCompanyName(string name, bool isPlayAnima)
    {
        if (companyName == null)
        {
            return;
        }

        StopNameAnima();
        // An empty name stands for the player's company, whose name is written without animation.
        if (string.IsNullOrEmpty(name))
        {
            companyName.Text = Tower?.comepanyName ?? string.Empty;
            return;
        }

        if (!isPlayAnima)
        {
            companyName.Text = name;
            return;
        }

        Label label = companyName;
        Placement placement = label.Object.Placement;
        // Shrinks for 0.5 s, swaps the text at zero scale where the change can't be seen, then
        // grows for 0.5 s. The label is the target by which StopNameAnima finds it.
        Tween.Sequence()
            .Append(Tween.To(() => placement.LocalScale, v => placement.LocalScale = v, Vector3.Zero, AnimaSeconds))
            .AppendCallback(() => label.Text = name)
            .Append(Tween.To(() => placement.LocalScale, v => placement.LocalScale = v, Vector3.One, AnimaSeconds))
            .SetTarget(label)
            .SetAliveCheck(() => !label.IsDestroyed);
    }

    public void IsShowWaitLease(bool isShow)
    {
        if (waitLease == null)
        {
            return;
        }

        SceneObject mark = waitLease.Object;
        // A hide still running would otherwise switch the tag off after it had been asked to show.
        Tween.KillByTarget(mark);
        if (isShow)
        {
            mark.SetActive(true);
            Scale(mark, Vector3.One, null);
        }
        else if (mark.ActiveSelf)
        {
            // Switched off when the shrinking ends. The scale stays at zero, from which the next
            // show grows.
            Scale(mark, Vector3.Zero, () => mark.SetActive(false));
        }
    }

    public void IsShowWaitBuy(bool isShow, bool isPlayAnima)
    {
        if (waitBuy == null)
        {
            return;
        }

        SceneObject mark = waitBuy.Object;
        Tween.KillByTarget(mark);
        // Only a tag that is already active is animated; an inactive one is switched directly
        // below. A hidden tag stays active at zero scale here.
        if (isPlayAnima && mark.ActiveSelf)
        {
            Scale(mark, isShow ? Vector3.One : Vector3.Zero, null);
            return;
        }

        mark.SetActive(isShow);
        // Undoes the zero scale an animated hide leaves behind; without it the tag would be active
        // yet invisible.
        if (mark.Placement.LocalScale == Vector3.Zero)
        {
            mark.Placement.LocalScale = Vector3.One;
        }
    }

    public void Select()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        // The row is announced before the floor number, so a listener can settle which row is
        // marked before the floor is handled.
        SelectMutex?.Invoke(this);
        SelectFloor?.Invoke(ownFloor);
    }

    /// <summary>Marks the row as leased (the tenant's name) or idle (for rent), then selects it.</summary>
    public void LeaseFloor(uint floor)
    {
        // A true result is taken to mean the lease is filled in, hence the null-forgiving uses
        // below.
        if (Tower is { } tower && tower.IsLeasedFloor(floor, out LeasedHolderRuntimeData? lease))
        {
            IsShowWaitLease(false);
            if (Tables?.GetEmperorBuildLeasePersonRowData(lease!.leaseHolder) is { } tenant)
            {
                SetCompanyName(tenant.companyName, true);
            }
            else
            {
                // With no tenant row the name on the label stays as it was, and the floor is still
                // selected.
                Platform.Log.Error($"{floor}层的租客{lease!.leaseHolder}不在租客表中");
            }

            Select();
            return;
        }

        Select();
        IsShowWaitLease(true);
        StopNameAnima();
        companyName.Show(GameValue.WaitCompanyName);
    }

    public void SetSelect(bool isShow) => selectBounds?.Object.SetActive(isShow);

    private void StopNameAnima()
    {
        if (companyName != null)
        {
            Tween.KillByTarget(companyName);
            // A killed sequence can leave the label part shrunk, or at zero if stopped midway, so
            // full size is restored.
            companyName.Object.Placement.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Starts from the present scale, so a reversed animation carries on from where it was. The
    /// target must be the tag's object, since the callers kill by it; done may be null.
    /// </summary>
    private static void Scale(SceneObject mark, Vector3 to, Action? done)
    {
        Placement placement = mark.Placement;
        Tween.To(() => placement.LocalScale, v => placement.LocalScale = v, to, AnimaSeconds)
            .SetTarget(mark)
            .SetAliveCheck(() => !mark.IsDestroyed)
            .OnComplete(done);
    }
}
