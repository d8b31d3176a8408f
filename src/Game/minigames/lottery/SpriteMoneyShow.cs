/*
 * Turns a number into a row of sprites and sizes the display to fit. Init asks DigitSheet for the
 * sprites; when they arrive, CollectSlots gathers the child images and SetSpriteMoney picks the
 * unit, formats the value and fills the slots. SetMoneyShow comes last, because it hides slots
 * without a sprite and adds up the widths just set. Dispose cancels a pending load and empties the
 * slots.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;

namespace OrvGame.LotteryTicketFunction;

/// <summary>
/// An amount of money drawn with digit sprites: up to two decimals, and the unit 万, 亿 or 兆 from 10,000 up. The slots
/// are the images of the display's direct children; the display is as wide as the slots it shows.
/// </summary>
public sealed class SpriteMoneyShow : Component
{
    /// <summary>A unit slot is this much wider than a digit slot.</summary>
    public const float UnitWidth = 1.6f;

    [NotCopied] public List<Image> images = [];
    /// <summary>
    /// Digit slot size, taken from the first image slot with a RectPlacement while still zero, then
    /// kept, so a slot widened for a unit is not measured as a digit.
    /// </summary>
    public Vector2 orgSize;

    [NotCopied] private readonly DigitSheet sheet = new();

    public void Init(double money, string spriteName) => sheet.Load(spriteName, sprites =>
    {
        if (IsDestroyed)
        {
            return;
        }

        CollectSlots();
        SetSpriteMoney(sprites, money);
    });

    public void SetSpriteMoney(Sprite[] sprites, double money)
    {
        int unit = -1;
        double value = money;
        // Tested from the largest unit down, since an amount past the top threshold also passes
        // the lower ones.
        if (money >= GameValue.Trillion)
        {
            value = money / GameValue.Trillion;
            unit = DigitSheet.Trillion;
        }
        else if (money >= GameValue.OneHundredMillion)
        {
            value = money / GameValue.OneHundredMillion;
            unit = DigitSheet.HundredMillion;
        }
        else if (money >= GameValue.TenThousand)
        {
            value = money / GameValue.TenThousand;
            unit = DigitSheet.TenThousand;
        }

        // Two decimals are written first and trimmed by CheckStr: 15,000 becomes 1.5, then "1.50",
        // then "1.5" with 万 in the fourth slot.
        string text = value.ToString(".00", CultureInfo.InvariantCulture);
        var chars = text.Select(c => c.ToString()).ToList();
        CheckStr(chars, text.IndexOf('.'));
        // The unit goes right after the last character, and is left out when the characters
        // already fill the slots.
        if (unit >= 0 && chars.Count < images.Count)
        {
            Image slot = images[chars.Count];
            slot.Sprite = sprites[unit];
            SetSlotSize(slot, new Vector2(orgSize.X * UnitWidth, orgSize.Y));
        }

        for (int i = 0; i < chars.Count && i < images.Count; i++)
        {
            images[i].Sprite = DigitSheet.Digit(sprites, chars[i][0]);
            SetSlotSize(images[i], orgSize);
        }

        SetMoneyShow();
    }

    /// <summary>Drops the point and both decimals when they are "00", the last decimal alone when it is "0".</summary>
    public void CheckStr(List<string> chars, int pointIndex)
    {
        if (pointIndex < 0 || pointIndex + 2 >= chars.Count)
        {
            return;
        }

        // "2.00" becomes "2" and "1.50" becomes "1.5", while "1.05" stays whole because its last
        // decimal is not zero.
        if (chars[pointIndex + 1] == "0" && chars[pointIndex + 2] == "0")
        {
            chars.RemoveRange(pointIndex, 3);
        }
        else if (chars[pointIndex + 2] == "0")
        {
            chars.RemoveAt(pointIndex + 2);
        }
    }

    public void SetMoneyShow()
    {
        float width = 0;
        foreach (Image slot in images)
        {
            bool shown = slot.Sprite != null;
            slot.Object.SetActive(shown);
            if (shown && slot.Object.Placement is RectPlacement rect)
            {
                width += rect.SizeDelta.X;
            }
        }

        if (Object.Placement is RectPlacement own)
        {
            own.SizeDelta = new Vector2(width, own.SizeDelta.Y);
        }
    }

    public void Dispose()
    {
        // Cancelled before the slots are emptied, so a load that completes later cannot fill them
        // again.
        sheet.Cancel();
        foreach (Image slot in images)
        {
            slot.Sprite = null;
            SetSlotSize(slot, orgSize);
        }
    }

    private void CollectSlots()
    {
        images.Clear();
        foreach (SceneObject child in Object.Children)
        {
            if (child.GetComponent<Image>() is not { } image)
            {
                continue;
            }

            images.Add(image);
            if (orgSize == Vector2.Zero && child.Placement is RectPlacement rect)
            {
                orgSize = rect.SizeDelta;
            }
        }
    }

    private static void SetSlotSize(Image slot, Vector2 size)
    {
        // A zero size means no slot size has been measured yet; skipping it keeps the slot from
        // collapsing.
        if (size != Vector2.Zero && slot.Object.Placement is RectPlacement rect)
        {
            rect.SizeDelta = size;
        }
    }
}
