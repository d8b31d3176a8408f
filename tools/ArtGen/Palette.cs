/*
 * Resolves colour text from recipes into Rgba values, using named colours read from the palette
 * file. Load fills the table by passing each entry through Resolve, so palette entries follow the
 * same syntax as recipes. Errors start with the caller's where text, which points to the faulty
 * entry.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Platform.Imaging;

namespace ArtGen;

/// <summary>
/// Named colours. A colour in a recipe is "#RRGGBB[AA]" or a palette name, optionally followed by an opacity:
/// "gold", "navy 60%", "#FFFFFF 35%".
/// </summary>
public sealed class Palette
{
    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Rgba> Colors => _colors;

    internal static Palette Load(JsonObject root, string where)
    {
        var palette = new Palette();
        var colors = RecipeJson.Object(root["colors"], $"{where}.colors");
        foreach (var (name, value) in colors)
        {
            var text = RecipeJson.Text(value, $"{where}.colors.{name}");
            // Resolved against the entries read so far: "shade": "navy 60%" works when "navy"
            // stands above it, and throws when it stands below.
            palette._colors[name] = palette.Resolve(text, $"{where}.colors.{name}");
        }
        return palette;
    }

    public Rgba Resolve(string text, string where)
    {
        // Repeated spaces are dropped, so "navy  60%" still gives two parts; blank text gives none
        // and is refused.
        var parts = text.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is 0 or > 2) throw new RecipeException($"{where}: \"{text}\" is not a colour.");
        Rgba color;
        if (parts[0].StartsWith('#'))
        {
            if (!Rgba.TryParse(parts[0], out color)) throw new RecipeException($"{where}: \"{parts[0]}\" is not a #RRGGBB colour.");
        }
        else if (parts[0].StartsWith('$'))
        {
            // Variables must be replaced by their values before the text gets here.
            throw new RecipeException($"{where}: variable \"{parts[0]}\" has no value here.");
        }
        else if (!_colors.TryGetValue(parts[0], out color))
        {
            throw new RecipeException($"{where}: the palette has no colour \"{parts[0]}\".");
        }
        if (parts.Length == 2)
        {
            if (!parts[1].EndsWith('%') || !float.TryParse(parts[1][..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct))
                throw new RecipeException($"{where}: \"{parts[1]}\" is not an opacity like 60%.");
            // "60%" parses as 60 and reaches Fade as 0.6.
            color = color.Fade(pct / 100f);
        }
        return color;
    }
}
