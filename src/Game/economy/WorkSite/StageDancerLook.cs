using Platform;
using Platform.UI;

namespace OrvGame.WorkSite;

/// <summary>
/// Dresses one dancer of the shared dancer template: its body picture on "Figure/Body" and its arm picture on both
/// arms, so one template with one set of clips serves every design and team colour.
/// </summary>
public sealed class StageDancerLook : Component
{
    public Sprite? body;
    public Sprite? arm;

    protected override void OnCreate()
    {
        Dress("Figure/Body", body);
        Dress("Figure/ArmL", arm);
        Dress("Figure/ArmR", arm);
    }

    private void Dress(string path, Sprite? picture)
    {
        if (picture != null && Object.FindChild(path)?.GetComponent<Image>() is { } image)
        {
            image.Sprite = picture;
        }
    }
}
