using Platform.UI.Lists;

namespace OrvGame.UI;

/// <summary>The ranking window's recycling list of rows.</summary>
public sealed class RankingListView : RecyclingList
{
}
