using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The beauty window's stage curtain, drawn flat: two curtain halves that fill in from the sides. Its one float
/// "u_ratio" is how open it stands: 1 open (both halves gone), 0 closed (the halves meet in the middle).
/// </summary>
public sealed class ChuangLian : Component
{
    public const string Ratio = "u_ratio";

    /// <summary>The left half, filled horizontally from the left edge.</summary>
    public Image? m_Left;

    /// <summary>The right half, filled horizontally from the right edge.</summary>
    public Image? m_Right;

    /// <summary>The valance across the top, shown while the curtain moves.</summary>
    public SceneObject? m_Top;

    [NotCopied] private float ratio = 1f;

    public float GetFloat(string name) => name == Ratio ? ratio : 0f;

    public void SetFloat(string name, float value)
    {
        if (name != Ratio)
        {
            return;
        }

        ratio = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
        foreach (Image? half in new[] { m_Left, m_Right })
        {
            if (half != null)
            {
                half.FillAmount = 1f - ratio;
            }
        }
    }

    protected override void OnCreate() => SetFloat(Ratio, ratio);
}
