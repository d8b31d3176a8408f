using Orvco;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>Texts and pictures of the hub windows' parts, which a template may leave out.</summary>
internal static class HubParts
{
    /// <summary>
    /// Loads the picture at <paramref name="path"/> and shows it in <paramref name="image"/> when it arrives, as long as
    /// <paramref name="wanted"/> still holds then (a later request may have replaced it). A failed load leaves the image as it was.
    /// </summary>
    public static void Show(Image? image, string path, Func<bool> wanted)
    {
        if (image == null)
        {
            return;
        }

        GameManager.assetBundleManager?.LoadAssetAsync<Sprite>(path, (result, picture) =>
        {
            if (result == LoadAssetResult.Success && picture != null && !image.IsDestroyed && wanted())
            {
                image.Sprite = picture;
            }
        });
    }

    /// <summary>Sets the label's text when the label is there.</summary>
    public static void Show(this Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
