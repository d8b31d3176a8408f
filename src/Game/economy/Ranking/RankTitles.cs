using OrvFramework.Runtime;

namespace OrvGame.UI;

/// <summary>The titles the player earns: by fixed assets from the ranking table, by the highest tower floor owned.</summary>
public static class RankTitles
{
    /// <summary>
    /// The title of the last row, in table order, whose threshold lies strictly below the fixed assets; with none, or an
    /// empty title, "一穷二白".
    /// </summary>
    public static string ForAssets(IReadOnlyList<RankingListData>? rows, double socialStatus)
    {
        string? title = null;
        foreach (RankingListData row in rows ?? [])
        {
            if (row.requireProperty < socialStatus)
            {
                title = row.title;
            }
        }

        return string.IsNullOrEmpty(title) ? GameValue.NoRanking : title;
    }

    /// <summary>The title of the floor row of the highest floor bought; with none bought, "碌碌无为".</summary>
    public static string ForTower(IReadOnlyList<EmperorBuildData>? floors, uint currentFloor)
    {
        foreach (EmperorBuildData floor in floors ?? [])
        {
            if (floor.GuiID == currentFloor)
            {
                return floor.title;
            }
        }

        return GameValue.NoTitle;
    }
}
