using System.Numerics;
using Platform.UI;

namespace Orvco.Utility;

public static class RectTransformExpansion
{
    /// <summary>Moves a rectangle's pivot without moving the rectangle on screen.</summary>
    public static void SetPivot(this RectPlacement rt, Vector2 pivot)
    {
        var size = rt.Size;
        var delta = pivot - rt.Pivot;
        rt.AnchoredPosition += new Vector2(delta.X * size.X, delta.Y * size.Y);
        rt.Pivot = pivot;
    }
}
