/*
 * Draws a number by loading a digit sheet and handing one sprite to each image slot, starting with
 * the first. Init only starts the load: the digits change in its callback, and Dispose cancels the
 * load and empties the slots.
 */
using System.Globalization;
using Platform;
using Platform.UI;

namespace OrvGame.LotteryTicketFunction;

/// <summary>A whole number drawn with digit sprites, at least two digits ("05"), one slot per digit.</summary>
public sealed class SpriteNumShow : Component
{
    public List<Image> images = [];
    public int getIndex = -1;

    [NotCopied] private readonly DigitSheet sheet = new();

    public void Init(double num, string name) => sheet.Load(name, sprites =>
    {
        // The sheet can arrive after this component is destroyed, when its slots must no longer be
        // touched.
        if (IsDestroyed)
        {
            return;
        }

        getIndex = -1;
        SetSpriteNumbers(sprites, num);
    });

    public void SetSpriteNumbers(Sprite[] sprites, double value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        // 7 becomes "07", while 12 stays "12".
        if (value < 10)
        {
            text = "0" + text[0];
        }

        for (int i = 0; i < text.Length && i < images.Count; i++)
        {
            if (images[i] != null)
            {
                images[i].Sprite = DigitSheet.Digit(sprites, text[i]);
            }
        }

        SetSellShow();
    }

    public void SetSellShow()
    {
        foreach (Image slot in images)
        {
            // A slot holding no sprite is hidden, so it leaves no blank image.
            slot?.Object.SetActive(slot.Sprite != null);
        }
    }

    public void Dispose()
    {
        sheet.Cancel();
        foreach (Image slot in images)
        {
            if (slot != null)
            {
                slot.Sprite = null;
            }
        }
    }
}
