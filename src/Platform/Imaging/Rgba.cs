/*
 * Holds the two colour forms used for images and the conversions between them. Rgba is the stored
 * form, with hex text parsing and formatting. PremultipliedColor.From turns it into the float form
 * that Painter.Blend takes, and Rgba.ToByte is the way back from unit floats to bytes.
 */
using System.Globalization;

namespace Platform.Imaging;

/// <summary>An 8-bit-per-channel colour with straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Parse(string text)
    {
        if (!TryParse(text, out var color))
            throw new FormatException($"'{text}' is not a colour; expected #RGB, #RRGGBB or #RRGGBBAA.");
        return color;
    }

    public static bool TryParse(string? text, out Rgba color)
    {
        // On failure the caller receives transparent black.
        color = default;
        if (text is null || text.Length < 2 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length == 3)
        {
            Span<char> wide = stackalloc char[6];
            // Doubles each digit, so "#1AF" becomes "#11AAFF". The second call sees six digits and
            // cannot recurse again.
            for (int i = 0; i < 3; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return TryParse("#" + new string(wide), out color);
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Makes room for an opaque alpha: 0x112233 becomes 0x112233FF, the same layout as eight
        // digits.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The same colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public Rgba Fade(float factor) => this with { A = ToByte(A / 255f * factor) };

    /// <summary>Mixes towards <paramref name="other"/>; t = 0 gives this colour, 1 the other.</summary>
    public Rgba Mix(Rgba other, float t) => new(
        ToByte(Lerp(R, other.R, t) / 255f), ToByte(Lerp(G, other.G, t) / 255f),
        ToByte(Lerp(B, other.B, t) / 255f), ToByte(Lerp(A, other.A, t) / 255f));

    /// <summary>
    /// Alpha is left out when it is 255, the value TryParse fills in, so the text parses back to
    /// the same colour.
    /// </summary>
    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    /// <summary>
    /// Clamping comes after rounding, so a float slightly above 1 gives 255 instead of wrapping to
    /// 0.
    /// </summary>
    internal static byte ToByte(float unit) => (byte)Math.Clamp((int)MathF.Round(unit * 255f), 0, 255);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A colour as premultiplied floats, 0..1, used while painting.</summary>
internal readonly record struct PremultipliedColor(float R, float G, float B, float A)
{
    /// <summary>
    /// Full red at alpha 128 becomes about (0.5, 0, 0, 0.5). At alpha 0 every channel is 0 and the
    /// hue is lost.
    /// </summary>
    public static PremultipliedColor From(Rgba c)
    {
        float a = c.A / 255f;
        return new(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }

    /// <summary>
    /// Mixing premultiplied values keeps a transparent end from tinting the result: halfway from
    /// opaque red to transparent white is (0.5, 0, 0, 0.5), still pure red. t is not clamped.
    /// </summary>
    public static PremultipliedColor Lerp(PremultipliedColor x, PremultipliedColor y, float t) =>
        new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
}
