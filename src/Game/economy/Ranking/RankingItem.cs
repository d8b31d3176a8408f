using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>A row of the ranking lists, also the player's pinned row: place badge, place, head, amount and title.</summary>
public sealed class RankingItem : Component
{
    public Label? id;
    public Image? icon;
    public Image? head;
    public Label? property;
    public Label? title;

    [NotCopied] private string? m_IconPath;
    [NotCopied] private string? m_HeadPath;

    /// <summary>A row of the rich list: places 1 to 3 wear red, yellow and blue badges.</summary>
    public void SetRankingList(string rowId, string amount, string rowTitle, string? path)
    {
        Fill(rowId, rowId switch { "1" => GameValue.IconRed, "2" => GameValue.IconYellow, "3" => GameValue.IconBule, _ => GameValue.IconGray }, rowTitle, path);
        if (property != null)
        {
            property.Text = amount;
            property.Object.SetActive(true);
        }
    }

    /// <summary>A row of the tower list, without an amount: floors 108, 107 and 106 wear red, yellow and blue badges.</summary>
    public void SetEmpBuildList(string rowId, string rowTitle, string? path)
    {
        Fill(rowId, rowId switch { "108" => GameValue.IconRed, "107" => GameValue.IconYellow, "106" => GameValue.IconBule, _ => GameValue.IconGray }, rowTitle, path);
        property?.Object.SetActive(false);
    }

    private void Fill(string rowId, string badge, string rowTitle, string? path)
    {
        if (id != null)
        {
            id.Text = rowId;
        }

        // A recycled row may be refilled before its pictures arrive: only the latest request is shown.
        m_IconPath = badge;
        HubParts.Show(icon, badge, () => m_IconPath == badge);
        if (title != null)
        {
            title.Text = rowTitle;
        }

        m_HeadPath = path;
        bool hasHead = !string.IsNullOrEmpty(path);
        head?.Object.SetActive(hasHead);
        if (hasHead)
        {
            HubParts.Show(head, path!, () => m_HeadPath == path);
        }
    }
}
