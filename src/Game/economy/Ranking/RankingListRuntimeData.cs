namespace OrvGame.UI;

/// <summary>One row of a ranking list: the place (or floor) shown, the amount, the title and, on the player's row, the head picture.</summary>
public sealed class RankingListRuntimeData
{
    public string id = string.Empty;
    public double property;
    public string title = string.Empty;
    public string? spritePath;
}
