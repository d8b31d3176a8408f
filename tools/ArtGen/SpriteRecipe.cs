/*
 * Reads one sprite's JSON into a recipe with checked settings. Read lays the sprite over its
 * template if it names one, refuses unknown fields, then checks the settings in turn and throws a
 * RecipeException at the first problem. Layers and variables stay raw JSON, because SpriteRenderer
 * fills in the placeholders only while drawing; a mistake inside a layer therefore shows up at
 * that point, reported with the Where text kept here.
 */
using System.Text.Json.Nodes;
using Platform.Imaging;

namespace ArtGen;

/// <summary>
/// One sprite: its pixel size, the design units its layers are drawn in ("view", default = size), 9-slice borders
/// in pixels ("slice": left, top, right, bottom), pivot, the file it is written to, the atlas it joins and the sheet it joins.
/// </summary>
public sealed class SpriteRecipe
{
    public required string Name { get; init; }
    /// <summary>Path under the asset root, e.g. "Art/UI/Textures/Common/btn_yellow.png"; null for atlas-only sprites.</summary>
    public string? File { get; init; }
    public string? Atlas { get; init; }
    /// <summary>The sheet the sprite joins, in recipe order; null for none.</summary>
    public string? Sheet { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>
    /// SpriteRenderer scales by Width / ViewWidth: a 128 pixel sprite with a view of 64 draws two
    /// pixels per design unit.
    /// </summary>
    public float ViewWidth { get; init; }
    public float ViewHeight { get; init; }
    public SpriteBorder Border { get; init; }
    public float PivotX { get; init; } = 0.5f;
    public float PivotY { get; init; } = 0.5f;
    /// <summary>
    /// The renderer substitutes into copies of these nodes, so one recipe can be drawn several
    /// times with different variables.
    /// </summary>
    internal JsonArray Layers { get; init; } = [];
    internal Dictionary<string, JsonNode?> Vars { get; init; } = [];
    internal string Where { get; init; } = "";

    private static readonly string[] Keys = ["name", "file", "atlas", "sheet", "size", "view", "slice", "pivot", "vars", "layers", "template"];

    internal static SpriteRecipe Read(JsonObject node, IReadOnlyDictionary<string, JsonObject> templates, string where)
    {
        var o = node;
        if (node["template"] is { } t)
        {
            var name = RecipeJson.Text(t, $"{where}.template");
            if (!templates.TryGetValue(name, out var template)) throw new RecipeException($"{where}: unknown template \"{name}\".");
            // Cloned because several sprites may share the template, and the loop below overwrites
            // fields.
            o = (JsonObject)template.DeepClone();
            var vars = RecipeJson.Vars(template, "vars");
            foreach (var (k, v) in node)
            {
                // Only "vars" merges name by name: template {w:10, c:"red"} with sprite {c:"blue"}
                // gives {w:10, c:"blue"}. Other fields replace the template's whole value, so
                // "layers" are not appended, and an explicit null such as "slice": null removes
                // what the template set.
                if (k == "vars" && v is JsonObject ov) foreach (var (vk, vv) in ov) vars[vk] = vv?.DeepClone();
                else if (k != "template") o[k] = v?.DeepClone();
            }
            // Written after the loop so that the merged set has the last word. The values are
            // detached clones, which a new JsonObject can accept.
            o["vars"] = new JsonObject(vars.Select(kv => KeyValuePair.Create(kv.Key, kv.Value)));
        }
        // Runs on the merged object, so a misspelt field in the template is caught too, reported
        // at the sprite using it.
        foreach (var (k, _) in o)
            if (!Keys.Contains(k)) throw new RecipeException($"{where}: unknown sprite field \"{k}\" (known: {string.Join(", ", Keys)}).");
        var spriteName = RecipeJson.Text(o["name"], $"{where}.name");
        where = $"{where} '{spriteName}'";
        var size = RecipeJson.Numbers(o["size"], $"{where}.size", 2);
        // The lower bound also ensures that the cast to whole pixels below gives at least 1; 64.5
        // becomes 64.
        if (size[0] < 1 || size[1] < 1 || size[0] > 4096 || size[1] > 4096) throw new RecipeException($"{where}.size: {size[0]}×{size[1]} is not a sensible sprite size.");
        var view = o["view"] is { } vn ? RecipeJson.Numbers(vn, $"{where}.view", 2) : size;
        var border = default(SpriteBorder);
        if (o["slice"] is { } sn)
        {
            var s = RecipeJson.Numbers(sn, $"{where}.slice", 4);
            // Cut to whole pixels before the check. Borders may meet but not overlap: 10 + 10 fits
            // a sprite 20 wide, 11 + 10 does not.
            border = new SpriteBorder((int)s[0], (int)s[1], (int)s[2], (int)s[3]);
            if (border.Left + border.Right > size[0] || border.Top + border.Bottom > size[1])
                throw new RecipeException($"{where}.slice: the borders are wider than the sprite.");
        }
        var pivot = o["pivot"] is { } pn ? RecipeJson.Numbers(pn, $"{where}.pivot", 2) : [0.5f, 0.5f];
        var file = RecipeJson.OptionalText(o, "file", where);
        var atlas = RecipeJson.OptionalText(o, "atlas", where);
        var sheet = RecipeJson.OptionalText(o, "sheet", where);
        // One destination is enough, and a sprite may have all three.
        if (file is null && atlas is null && sheet is null) throw new RecipeException($"{where}: a sprite needs a \"file\", an \"atlas\" or a \"sheet\".");
        // The comparison is ordinal, so ".PNG" is refused, and ".." is refused anywhere in the
        // text, even inside a file name.
        if (file is not null && (!file.EndsWith(".png", StringComparison.Ordinal) || file.Contains("..") || file.StartsWith('/')))
            throw new RecipeException($"{where}.file: \"{file}\" must be a .png path inside the asset root.");
        return new SpriteRecipe
        {
            Name = spriteName, File = file, Atlas = atlas, Sheet = sheet,
            Width = (int)size[0], Height = (int)size[1], ViewWidth = view[0], ViewHeight = view[1],
            Border = border, PivotX = pivot[0], PivotY = pivot[1],
            Layers = RecipeJson.Array(o["layers"], $"{where}.layers"),
            Vars = RecipeJson.Vars(o, "vars"),
            Where = where,
        };
    }
}
