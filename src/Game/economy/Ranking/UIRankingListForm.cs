/*
 * Rebuilds the ranking rows from the configuration tables when a tab is switched on, and when the
 * player's fixed assets or tower floor change while the window is open. These paths meet in
 * RefreshData, which reads the tab from rankingToggle, fills runtimeDatas and the pinned row, then
 * gives listView the row count. The list calls back through RowFiller, which fills an item from
 * runtimeDatas by index. OnInit wires the filler and toggles, OnOpen subscribes to the data events
 * and OnClose undoes that.
 */
using System.Globalization;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The two ranking lists: the rich list ranks the player's fixed assets among the ranking titles, the tower list
/// shows the landmark tower's floors. On both the player's own row is pinned below the list.
/// </summary>
public sealed class UIRankingListForm : DefaultPanel
{
    /// <summary>The place shown for a player below every ranked amount.</summary>
    public const string Unranked = "100+";

    public Toggle? rankingToggle;
    public Toggle? empBuildToggle;
    public SceneObject? titleGroupRanking;
    public SceneObject? titleGroupEmpBuild;
    public RankingItem? own;
    public Button? close;
    public RankingListView? listView;

    /// <summary>
    /// Shared by the builders and the row filler, so the two must agree on indexes. BuildRichList
    /// replaces the list object when it sorts; a reference kept from Rows can go stale.
    /// </summary>
    [NotCopied] private List<RankingListRuntimeData> runtimeDatas = new();

    /// <summary>The rows shown, best first.</summary>
    public IReadOnlyList<RankingListRuntimeData> Rows => runtimeDatas;

    private static PlayerDataManager? Player => GameManager.playerDataManager;

    private static double SocialStatus => Player?.SocialStatus.Data ?? 0;

    private static string HeadPath => PlayerDataManager.HeadPath(Player?.CurHeadID ?? 0);

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        close?.Clicked.Add(() =>
        {
            Engine.Audio.Play(UIHeadIconForm.CloseSound);
            UIManager.Instance?.CloseUIForm(UIForm);
        });
        runtimeDatas = new List<RankingListRuntimeData>();
        if (listView != null)
        {
            listView.RowFiller = (row, index) =>
            {
                if (row.GetComponent<RankingItem>() is { } item)
                {
                    ItemUpdateCallBack(item, index);
                }
            };
        }

        rankingToggle?.Changed.Add(RankingToggle_Changed);
        empBuildToggle?.Changed.Add(EmpBuildToggle_Changed);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        if (Player is { } player)
        {
            // Paired with the removal in OnClose; without it, a closed window would go on
            // rebuilding and each reopening would add another handler.
            player.SocialStatus.OnDataChange += SocialStatus_OnDataChange;
        }

        if (GameManager.emperorBuildManager is { } tower)
        {
            tower.RunTimeData.OnFloorChange += RunTimeData_OnFloorChange;
        }
        // Set silently, so the explicit call below builds the rich list once, after both toggles
        // hold their state.
        rankingToggle?.SetWithoutNotify(true);
        empBuildToggle?.SetWithoutNotify(false);
        RankingToggle_Changed(true);
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (Player is { } player)
        {
            player.SocialStatus.OnDataChange -= SocialStatus_OnDataChange;
        }

        if (GameManager.emperorBuildManager is { } tower)
        {
            tower.RunTimeData.OnFloorChange -= RunTimeData_OnFloorChange;
        }
    }

    /// <summary>Rebuilds the rows of the selected tab and the pinned row.</summary>
    public void RefreshData()
    {
        runtimeDatas.Clear();
        if (listView != null)
        {
            // The rows are already cleared, so the list's count drops too and matches the data
            // until the rebuild is done.
            listView.RowCount = 0;
        }

        if (rankingToggle == null || rankingToggle.IsOn)
        {
            BuildRichList();
        }
        else
        {
            BuildTowerList();
        }

        if (listView != null)
        {
            listView.RowCount = runtimeDatas.Count;
        }
    }

    public void ItemUpdateCallBack(RankingItem item, int index)
    {
        // An index past the end leaves the item's content as it was.
        if (runtimeDatas.Count == 0 || index >= runtimeDatas.Count)
        {
            return;
        }

        RankingListRuntimeData row = runtimeDatas[index];
        if (rankingToggle == null || rankingToggle.IsOn)
        {
            item.SetRankingList(row.id, row.property.ToMoney(), row.title, row.spritePath);
        }
        else
        {
            item.SetEmpBuildList(row.id, row.title, row.spritePath);
        }
    }

    /// <summary>
    /// With thresholds 10, 20 and 30 and assets of 25, the sorted amounts are 30, 25, 20, 10: the
    /// player is placed 2 and the row of 10 is dropped.
    /// </summary>
    private void BuildRichList()
    {
        double assets = SocialStatus;
        string? earned = null;
        foreach (RankingListData data in GameManager.configurationDataManager?.ConfData?.rankingListDatas ?? [])
        {
            runtimeDatas.Add(new RankingListRuntimeData { id = Text(data.GuiID), property = data.requireProperty, title = data.title });
            // Strictly below: assets equal to the lowest threshold still leave the player
            // unranked. The last match in table order gives the title.
            if (data.requireProperty < assets)
            {
                earned = data.title;
            }
        }

        RankingListRuntimeData? mine = null;
        // A title means some row lies below the player, so the last row removed further down is
        // not the player's own.
        if (earned != null)
        {
            mine = new RankingListRuntimeData { property = assets, title = earned, spritePath = HeadPath };
            runtimeDatas.Add(mine);
        }

        // Best first; the player's row, added last, stays below a row of the same amount.
        runtimeDatas = runtimeDatas.OrderByDescending(r => r.property).ToList();
        for (int i = 0; i < runtimeDatas.Count; i++)
        {
            // Replaces the table id with the place, for the player's row as well.
            runtimeDatas[i].id = Text(i + 1);
        }

        if (mine != null)
        {
            // The player takes a place: the list keeps the table's length.
            runtimeDatas.RemoveAt(runtimeDatas.Count - 1);
            own?.SetRankingList(mine.id, assets.ToMoney(), mine.title, HeadPath);
        }
        else
        {
            own?.SetRankingList(Unranked, assets.ToMoney(), GameValue.NoRanking, HeadPath);
        }
    }

    private void BuildTowerList()
    {
        foreach (EmperorBuildData data in GameManager.configurationDataManager?.ConfData?.emperorBuildDatas ?? [])
        {
            runtimeDatas.Add(new RankingListRuntimeData { id = Text(data.GuiID), title = data.title });
        }

        string floor = Text((GameManager.emperorBuildManager?.RunTimeData.currentFloor ?? 0));
        if (runtimeDatas.Find(r => r.id == floor) is { } mine)
        {
            // This is the object already in the list, so the head also appears on that floor's row
            // there.
            mine.spritePath = HeadPath;
            own?.SetEmpBuildList(mine.id, mine.title, HeadPath);
        }
        else
        {
            own?.SetEmpBuildList("0", GameValue.NoRanking, HeadPath);
        }

        // Turns table order around, so a table written from the lowest floor up shows the highest
        // first.
        runtimeDatas.Reverse();
    }

    private void RankingToggle_Changed(bool on) => TabStep(on, ranking: true);

    private void EmpBuildToggle_Changed(bool on) => TabStep(on, ranking: false);

    /// <summary>
    /// A toggle going off only plays the sound. RefreshData ignores the ranking argument and reads
    /// rankingToggle, which must already hold its new state here.
    /// </summary>
    private void TabStep(bool on, bool ranking)
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        if (!on)
        {
            return;
        }

        titleGroupRanking?.SetActive(ranking);
        titleGroupEmpBuild?.SetActive(!ranking);
        RefreshData();
    }

    private void SocialStatus_OnDataChange(double _) => RefreshData();

    private void RunTimeData_OnFloorChange(uint _) => RefreshData();

    /// <summary>
    /// Culture-independent digits keep the floor match working, as well as the badge choice in
    /// RankingItem, which compares strings such as "1" and "108".
    /// </summary>
    private static string Text(long number) => number.ToString(CultureInfo.InvariantCulture);
}
