/*
 * Checks the ranking window through its row data, its drawn rows and the player's pinned row. The
 * game starts to the lobby, and `Open` clicks the hub's button as a player would. Tests change
 * social status or buy tower floors before or after opening, then step a few frames so the window
 * can rebuild. The rich list ranks the player against a table of fixed rows, while the tower tab
 * lists floors.
 */
using Orvco.UI;
using OrvGame;
using OrvGame.EmperorBuild;
using OrvGame.UI;
using Platform.UI;

namespace Game.Tests.Economy;

/// <summary>The two ranking lists: rows, places, badges and the player's pinned row.</summary>
public sealed class RankingTests : IDisposable
{
    private const string Window = "UIManager/Canvas/UIGroup - Form/UIRankingListForm";

    private readonly GameHost _scope = new(frameSeconds: 0.05);

    public RankingTests()
    {
        _scope.StartToLobby();
    }

    public void Dispose() => _scope.Dispose();

    private static EmperorBuildRuntimeData Tower => GameManager.emperorBuildManager!.RunTimeData;

    /// <summary>
    /// Valid only while the window is open: the lookup is cast and dereferenced without a check.
    /// </summary>
    private UIRankingListForm List => (UIRankingListForm)_scope.Windows.GetUIForm(UIPanelType.UIRankingListForm)!;

    private int TableRows => GameManager.configurationDataManager!.ConfData.rankingListDatas.Count;

    private void Open()
    {
        _scope.Driver.Click(GameHost.HubPath + "/Ranking");
        // Gives the window a few frames to open and draw its rows before a test reads them.
        _scope.Host.Step(3);
    }

    private (string Id, string Amount, string Title, string? Badge, bool Head) Own()
    {
        RankingItem own = List.own!;
        return (own.id!.PlainText, own.property!.PlainText, own.title!.PlainText, own.icon!.Sprite?.Name, own.head!.Object.ActiveSelf);
    }

    /// <summary>The drawn row object showing a list row, and its place text and badge picture.</summary>
    private (string Id, string? Badge, bool Amount) Shown(int row)
    {
        // Takes the row object currently drawn for this index, so it works only for rows in view;
        // the tests ask for the first four.
        RankingItem item = List.listView!.RowObjectAt(row)!.GetComponent<RankingItem>()!;
        return (item.id!.PlainText, item.icon!.Sprite?.Name, item.property!.Object.ActiveSelf);
    }

    [Fact]
    public void Without_fixed_assets_the_table_is_listed_best_first_and_the_player_is_pinned_as_100_plus()
    {
        Open();

        Assert.Equal(TableRows, List.Rows.Count);
        Assert.Equal(Enumerable.Range(1, TableRows).Select(i => i.ToString()), List.Rows.Select(r => r.id));
        // Strictly falling, so two rows with the same amount would fail as well.
        Assert.True(List.Rows.Zip(List.Rows.Skip(1)).All(p => p.First.property > p.Second.property));
        Assert.Equal("人生大亨", List.Rows[0].title);
        Assert.Equal(("100+", "0", "一穷二白", "icon_gray", true), Own());
        // The first three places have badges of their own and the fourth shows the gray one, which
        // the unplaced player's pinned row wears too.
        Assert.Equal([("1", "icon_red", true), ("2", "icon_yellow", true), ("3", "icon_blue", true), ("4", "icon_gray", true)],
            Enumerable.Range(0, 4).Select(Shown));
        Assert.True(_scope.Find($"{Window}/Back/HeadingsRanking")!.ActiveSelf);
        Assert.False(_scope.Find($"{Window}/Back/HeadingsEmpBuild")!.ActiveSelf);
    }

    [Fact]
    public void Fixed_assets_between_two_rows_place_the_player_above_the_highest_passed_and_push_the_lowest_out()
    {
        // Lies just above the row of 1500, so the half unit decides the place. The pinned row
        // shows it as 1,500, without the fraction.
        _scope.Player.SocialStatus.IncreaseData(1500.5);
        Open();

        Assert.Equal(TableRows, List.Rows.Count);
        // Only the player's row carries a head picture path, which makes it recognisable among the
        // table rows.
        RankingListRuntimeData mine = Assert.Single(List.Rows, r => r.spritePath != null);
        int place = int.Parse(mine.id);
        Assert.Equal("地下室租客", mine.title);
        // Places count from 1 and the list from 0, so index `place` is the row directly below the
        // player. The count stays the same because the lowest row, 1000, drops out and 1200
        // becomes the last.
        Assert.Equal(1500, List.Rows[place].property);
        Assert.Equal(1200, List.Rows[^1].property);
        Assert.Equal((mine.id, "1,500", "地下室租客"), (Own().Id, Own().Amount, Own().Title));
    }

    [Fact]
    public void Above_every_row_the_player_is_first_with_the_red_badge_and_a_rise_while_open_rebuilds_the_list()
    {
        Open();
        Assert.Equal("100+", Own().Id);

        _scope.Player.SocialStatus.IncreaseData(9_000_000_000_000);
        // No reopening here: the window itself reacts to the status change and rebuilds within
        // these frames.
        _scope.Host.Step(2);

        Assert.Equal(("1", "9兆", "人生大亨", "icon_red", true), Own());
        Assert.Equal(PlayerDataManager.HeadPath(0), List.Rows[0].spritePath);
        Assert.True(_scope.Find(List.listView!.RowObjectAt(0)!.Path + "/Head")!.ActiveSelf);
        // Row objects show a head only for the player; the row below must not display one.
        Assert.False(_scope.Find(List.listView.RowObjectAt(1)!.Path + "/Head")!.ActiveSelf);
        Assert.DoesNotContain(List.Rows, r => r.property == 1000);
    }

    [Fact]
    public void The_tower_tab_lists_the_floors_top_first_and_pins_the_players_floor()
    {
        Open();
        _scope.Driver.Click($"{Window}/Back/Tabs/EmpBuild");

        Assert.False(_scope.Find($"{Window}/Back/HeadingsRanking")!.ActiveSelf);
        Assert.True(_scope.Find($"{Window}/Back/HeadingsEmpBuild")!.ActiveSelf);
        Assert.Equal(108, List.Rows.Count);
        Assert.Equal(["108", "107", "106", "105"], List.Rows.Take(4).Select(r => r.id));
        // The floor number takes the role of the place, badges go to the three highest floors, and
        // the amount column is hidden on this tab.
        Assert.Equal([("108", "icon_red", false), ("107", "icon_yellow", false), ("106", "icon_blue", false), ("105", "icon_gray", false)],
            Enumerable.Range(0, 4).Select(Shown));
        Assert.Equal(("0", "一穷二白", "icon_gray"), (Own().Id, Own().Title, Own().Badge));

        // A floor bought while the list is open moves the pinned row there.
        foreach (uint floor in new uint[] { 1, 2, 3 })
        {
            Assert.True(Tower.BuyFloor(floor));
        }

        _scope.Host.Step(2);
        // The pinned row follows the highest floor bought, and the head picture appears on that
        // floor's row in the list.
        Assert.Equal(("3", "见习业主·三星"), (Own().Id, Own().Title));
        Assert.Equal(PlayerDataManager.HeadPath(0), List.Rows.Single(r => r.id == "3").spritePath);
    }

    [Fact]
    public void Reopening_after_leaving_on_the_tower_tab_shows_the_rich_list()
    {
        Open();
        _scope.Driver.Click($"{Window}/Back/Tabs/EmpBuild");
        _scope.Driver.Click($"{Window}/Back/Close");
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIRankingListForm));
        // A closed window must no longer listen to floor changes, or a later purchase would still
        // reach it. With no subscribers the handler is null, which counts as an empty list.
        Assert.DoesNotContain(Tower.FloorChangeHandlers?.GetInvocationList() ?? [], h => h.Target is UIRankingListForm);

        Open();

        // The tab is reset on opening: toggles, headings and rows must all agree on the rich list,
        // not just one of them.
        Assert.True(List.rankingToggle!.IsOn);
        Assert.False(List.empBuildToggle!.IsOn);
        Assert.True(_scope.Find($"{Window}/Back/HeadingsRanking")!.ActiveSelf);
        Assert.Equal("100+", Own().Id);
        Assert.Equal(TableRows, List.Rows.Count);
    }
}
