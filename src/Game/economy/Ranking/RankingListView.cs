using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The ranking window's list: a scroll view whose content is as tall as all rows, with only enough row instances to
/// fill the view. Instances are copies of <see cref="itemTemplate"/>, moved and refilled as the list scrolls.
/// </summary>
public sealed class RankingListView : Component
{
    public ScrollView? scroll;
    public RankingItem? itemTemplate;
    public float rowHeight = 150;
    public float spacing = 10;

    [NotCopied] private readonly List<RankingItem> m_Items = new();
    [NotCopied] private readonly List<int> m_Rows = new();
    [NotCopied] private int m_Count;

    /// <summary>Fills an instance with the row at the given index.</summary>
    [NotCopied] public Action<RankingItem, int>? ItemUpdateCallBack;

    /// <summary>The number of rows; setting it refills every instance.</summary>
    public int Count
    {
        get => m_Count;
        set
        {
            m_Count = Math.Max(0, value);
            if (scroll?.Content is { } content)
            {
                content.SetHeight(m_Count * Pitch);
                if (m_Count == 0)
                {
                    content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, 0);
                }
            }

            Refill(force: true);
        }
    }

    private float Pitch => rowHeight + spacing;

    protected override void OnCreate() => itemTemplate?.Object.SetActive(false);

    protected override void OnLateFrame() => Refill(force: false);

    private void Refill(bool force)
    {
        if (scroll?.Content is not { } content || itemTemplate == null)
        {
            return;
        }

        float view = scroll.ViewRect.Rect.Height;
        int first = Math.Max(0, (int)(content.AnchoredPosition.Y / Pitch));
        int needed = Math.Min(m_Count, (int)Math.Ceiling(view / Pitch) + 1);
        while (m_Items.Count < needed)
        {
            SceneObject copy = itemTemplate.Object.Clone(content.Object);
            copy.Name = "Row" + m_Items.Count;
            m_Items.Add(copy.GetComponent<RankingItem>()!);
            m_Rows.Add(-1);
        }

        for (int k = 0; k < m_Items.Count; k++)
        {
            int row = first + k;
            RankingItem item = m_Items[k];
            bool shown = k < needed && row < m_Count;
            item.Object.SetActive(shown);
            if (!shown)
            {
                m_Rows[k] = -1;
                continue;
            }

            if (item.Object.Placement is RectPlacement placement)
            {
                placement.AnchoredPosition = new System.Numerics.Vector2(0, -row * Pitch);
            }

            if (force || m_Rows[k] != row)
            {
                m_Rows[k] = row;
                ItemUpdateCallBack?.Invoke(item, row);
            }
        }
    }
}
