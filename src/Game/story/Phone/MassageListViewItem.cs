using System.Numerics;
using Platform;
using Platform.UI;
using Platform.UI.Lists;

namespace OrvGame.UI;

/// <summary>
/// One message of a thread: the contact's half on the left, the player's on the right, each with a head, a name and
/// a text bubble, a money bubble or a picture. The row sizes itself to what it shows.
/// </summary>
public sealed class MassageListViewItem : ListRow
{
    /// <summary>One side of a row, on that side's object.</summary>
    public sealed class MassageInfo : Component
    {
        public SceneObject? item;
        public Image? head;
        public Label? name;
        public RectPlacement? contextPanel;
        public Label? contextText;
        public Button? moneyBtn;
        public Label? moneyText;
        public Label? moneyRecv;
        public SceneObject? moneyMask;
        public Button? picture;
    }

    // Bubble geometry, in canvas units.
    public float bubbleMaxWidth = 560;
    public float bubblePadX = 28;
    public float bubblePadY = 20;
    public float bubbleTop = 48;
    public float rowMinHeight = 140;
    public float rowBottom = 24;

    public MassageInfo? other;
    public MassageInfo? self;

    [NotCopied] private string? headPath;

    /// <summary>Shows one side and hides the other; the bubble kinds of the side all start hidden.</summary>
    public MassageInfo? Side(bool fromContact)
    {
        MassageInfo? shown = fromContact ? other : self;
        MassageInfo? hidden = fromContact ? self : other;
        hidden?.item?.SetActive(false);
        if (shown == null)
        {
            return null;
        }

        shown.item?.SetActive(true);
        shown.contextPanel?.Object.SetActive(false);
        shown.moneyBtn?.Object.SetActive(false);
        shown.picture?.Object.SetActive(false);
        return shown;
    }

    /// <summary>Shows a head picture by path, kept only while it is still the one asked for.</summary>
    public void ShowHead(MassageInfo side, string path)
    {
        if (side.head == null)
        {
            return;
        }

        side.head.Sprite = null;
        headPath = path;
        HubParts.Show(side.head, path, () => headPath == path);
    }

    public void ShowHead(MassageInfo side, Sprite? picture)
    {
        headPath = null;
        if (side.head != null)
        {
            side.head.Sprite = picture;
        }
    }

    /// <summary>Shows a text bubble fitted to its text: as wide as the text up to the limit, wrapped, as tall as its lines.</summary>
    public void ShowText(MassageInfo side, string text)
    {
        if (side.contextPanel is not { } bubble || side.contextText is not { } label)
        {
            return;
        }

        bubble.Object.SetActive(true);
        label.Text = text;
        RectPlacement area = label.RectPlacement;
        float inner = bubbleMaxWidth - 2 * bubblePadX;
        area.SizeDelta = new Vector2(inner, 10);
        float width = MathF.Min(inner, MathF.Ceiling(label.PreferredSize.X) + 2);
        area.SizeDelta = new Vector2(width, 10);
        float height = MathF.Max(label.FontSize * 1.3f, MathF.Ceiling(label.PreferredSize.Y));
        area.SizeDelta = new Vector2(width, height);
        bubble.SizeDelta = new Vector2(width + 2 * bubblePadX, height + 2 * bubblePadY);
        FitRow(bubble.SizeDelta.Y);
    }

    /// <summary>Shows a fixed-size bubble (money or picture) and fits the row to it.</summary>
    public void ShowFixed(SceneObject bubble)
    {
        bubble.SetActive(true);
        FitRow(bubble.Placement is RectPlacement rect ? rect.SizeDelta.Y : 0);
    }

    private void FitRow(float bubbleHeight)
    {
        LayoutElement element = Object.GetOrAddComponent<LayoutElement>();
        element.PreferredHeight = MathF.Max(rowMinHeight, bubbleTop + bubbleHeight + rowBottom);
    }
}
