using System.Drawing;

namespace Platform.Raylib;

/// <summary>Fits a fixed-aspect drawing area centred in the window, leaving bars on the long side.</summary>
public static class Letterbox
{
    /// <summary>The viewport inside an area of the given size; never smaller than 1 × 1, never outside the area.</summary>
    public static Rectangle Fit(int areaWidth, int areaHeight, float aspectWidth, float aspectHeight)
    {
        int w = Math.Max(1, areaWidth), h = Math.Max(1, areaHeight);
        double aspect = aspectWidth / aspectHeight;
        int vw, vh;
        if (w > h * aspect)
        {
            vh = h;
            vw = Math.Clamp((int)Math.Round(h * aspect), 1, w);
        }
        else
        {
            vw = w;
            vh = Math.Clamp((int)Math.Round(w / aspect), 1, h);
        }
        return new Rectangle((w - vw) / 2, (h - vh) / 2, vw, vh);
    }

    /// <summary>
    /// A window size at the aspect that takes about 90 % of the monitor's height (and fits its width);
    /// <paramref name="fallback"/> when the monitor size is unknown.
    /// </summary>
    public static Size InitialWindowSize(int monitorWidth, int monitorHeight, float aspectWidth, float aspectHeight, Size fallback)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return fallback;
        double aspect = aspectWidth / aspectHeight;
        int h = (int)(monitorHeight * 0.9), w = (int)Math.Round(h * aspect);
        if (w > (int)(monitorWidth * 0.9))
        {
            w = (int)(monitorWidth * 0.9);
            h = (int)Math.Round(w / aspect);
        }
        return new Size(Math.Max(1, w), Math.Max(1, h));
    }
}
