using Orvco;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>Pictures loaded into images from the asset package after the image asked for them.</summary>
internal static class PictureLoads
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
}
