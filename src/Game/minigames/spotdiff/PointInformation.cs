/*
 * Lets one hidden spot be found by a tap or pointed out by a hint. Listen wires the button once,
 * Select reports the find through onSelectAction and sets isShow, and Prompt only marks and pulses
 * the spot. The owner has to set onSelectAction before the first tap, since a find without it is
 * reported to nobody yet still counts.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>One difference to find on a level picture: its tap area, its found marker and the picture that flies to a slot.</summary>
public sealed class PointInformation : Component
{
    public const float PulseSeconds = 0.45f;

    public Button? m_Select;
    public Sprite? m_SelectImage;
    [NotCopied] public Sprite? m_DefaultImage;
    [NotCopied] public bool isShow;
    public string m_ImageName = "";
    public string m_ImagePath = "";
    [NotCopied] public Action<string, string, RectPlacement>? onSelectAction;
    [NotCopied] private bool listening;

    public bool IsShow => isShow;

    /// <summary>True while the hint pulses on this spot.</summary>
    public bool IsHinting { get; private set; }

    private Image? Marker => m_Select?.GetComponent<Image>();

    protected override void OnFirstFrame() => Listen();

    private void Listen()
    {
        if (listening || m_Select == null)
        {
            return;
        }

        listening = true;
        // Read before Show swaps the marker, so this holds the unmarked sprite; Prompt must
        // therefore call Listen before Show.
        m_DefaultImage = Marker?.Sprite;
        m_Select.Clicked.Add(Select);
    }

    private void Select()
    {
        if (isShow)
        {
            return;
        }

        onSelectAction?.Invoke(m_ImageName, m_ImagePath, Object.UsePlacement<RectPlacement>());
        isShow = true;
        Show();
        StopPulse();
    }

    /// <summary>Marks the spot and pulses it; it stays to be found.</summary>
    public void Prompt()
    {
        Listen();
        Show();
        if (IsHinting || m_Select == null)
        {
            return;
        }

        IsHinting = true;
        SceneObject target = m_Select.Object;
        // Yoyo runs each 0.45 s leg back again, so a full pulse up to 1.25 and down takes 0.9 s,
        // and -1 repeats it until StopPulse or destruction ends it.
        Tween.To(() => target.Placement.LocalScale, v => target.Placement.LocalScale = v, new Vector3(1.25f, 1.25f, 1), PulseSeconds)
            .SetLoops(-1, LoopMode.Yoyo)
            .SetEase(Ease.InOutSine)
            .SetTarget(this)
            .SetAliveCheck(() => !target.IsDestroyed);
    }

    private void Show()
    {
        if (Marker is { } marker && m_SelectImage != null)
        {
            marker.Sprite = m_SelectImage;
            marker.Color = Color.White;
        }
    }

    private void StopPulse()
    {
        IsHinting = false;
        Tween.KillByTarget(this);
        if (m_Select != null)
        {
            // A killed pulse can leave the button at any scale on its way, so it is put back to
            // one.
            m_Select.Object.Placement.LocalScale = Vector3.One;
        }
    }

    protected override void OnDestroyed() => Tween.KillByTarget(this);
}
