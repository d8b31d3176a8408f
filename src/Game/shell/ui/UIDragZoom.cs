/*
 * Records the element's size and position on its first frame, then shifts it by each drag step and
 * gives it one clamped side length per scroll, until ResetUI writes the recorded values back;
 * while rectTransform is null, these three calls do nothing.
 */
using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Lets the player move an element by dragging it and resize it (square, within bounds) with the wheel; <see cref="ResetUI"/> puts it back.</summary>
public sealed class UIDragZoom : Component, IDragTarget, IScrollTarget
{
    public Vector2 originalSize;
    public Vector2 originalPosition;
    public RectPlacement? rectTransform;
    public float minSize = 30f;
    public float maxSize = 200f;

    protected override void OnFirstFrame()
    {
        rectTransform = Object.UsePlacement<RectPlacement>();
        originalSize = rectTransform.Size;
        originalPosition = rectTransform.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (rectTransform != null)
        {
            rectTransform.AnchoredPosition += e.DeltaYUp;
        }
    }

    public void OnScroll(PointerEvent e)
    {
        if (rectTransform == null)
        {
            return;
        }

        // Only the width is read: 190 by 50 with a scroll of 20 gives 210, clamped to 200, so the
        // element becomes 200 by 200.
        float size = Math.Clamp(rectTransform.Size.X + e.Scroll, minSize, maxSize);
        rectTransform.Size = new Vector2(size, size);
    }

    public void ResetUI()
    {
        if (rectTransform == null)
        {
            return;
        }

        rectTransform.Size = originalSize;
        rectTransform.AnchoredPosition = originalPosition;
    }
}
