/*
 * Plays a tip as two chained tweens, a rise and then a fade, and closes the window when the second
 * completes. Both carry this panel as their target, so a new opening can cancel them before it
 * resets the alpha and placement.
 */
using System.Numerics;
using Orvco.UI;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>The floating tip: its text rises by 150 for <see cref="m_Duration"/>, fades out as long, and the tip closes.</summary>
public sealed class PopTipForm : DefaultPanel
{
    public const float RiseHeight = 150f;

    private Label? m_Title;
    private float m_Duration = 1f;

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        RectPlacement rect = Object.UsePlacement<RectPlacement>();
        // Must come before the resets below: a fade left from an earlier opening would lower the
        // alpha again and close the reopened tip.
        Tween.KillByTarget(this);
        if (cg != null)
        {
            cg.Alpha = 1f;
        }

        rect.LocalPosition = Vector3.Zero;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = Vector3.One;
        if (data is DialogParams tip && m_Title != null)
        {
            m_Title.Text = tip.Message ?? "";
        }

        // RiseHeight is the final anchored Y, not a distance added to the start; X is reread at
        // each step and so kept.
        Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), RiseHeight, m_Duration)
            .SetTarget(this)
            .OnComplete(() =>
            {
                if (cg == null)
                {
                    UIManager.Instance?.CloseUIForm(UIForm);
                    return;
                }

                Tween.To(() => cg.Alpha, a => cg.Alpha = a, 0f, m_Duration)
                    .SetEase(Ease.InSine)
                    .SetTarget(this)
                    .OnComplete(() => UIManager.Instance?.CloseUIForm(UIForm));
            });
    }
}
