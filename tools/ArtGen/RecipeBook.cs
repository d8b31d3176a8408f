/*
 * Loads the recipe manifest and the files it names into one book, checking names and references on
 * the way. The order inside Load matters: palette, atlases and sheets come first, then the parts
 * and templates of the sprite files, and only then the sprites that refer to them. Once loaded,
 * the book answers lookups by name for parts and sprites. The static path helpers find the
 * checkout and its asset folders, which a caller needs before it can call Load.
 */
using System.Text.Json.Nodes;

namespace ArtGen;

/// <summary>An atlas to pack: its sprites are those whose recipe names it; written to "{Path}.png" and "{Path}.spriteatlas".</summary>
public sealed record AtlasRecipe(string Name, string Path, int Padding, int MaxSize);

/// <summary>A sheet: one picture at "{Path}" with its sprites side by side in recipe order, listed in "{Path}.json".</summary>
public sealed record SheetRecipe(string Name, string Path, int Padding);

/// <summary>
/// All recipes, read from the manifest "recipes.json" in the recipes folder: the palette file, the sprite files
/// (each with "parts", "templates" and "sprites"), the sound files and the atlases.
/// </summary>
public sealed class RecipeBook
{
    public string Folder { get; }
    public Palette Palette { get; }
    public IReadOnlyList<SpriteRecipe> Sprites => _sprites;
    public IReadOnlyList<AtlasRecipe> Atlases { get; }
    /// <summary>
    /// Stays empty unless Load sets it, since a manifest may leave sheets out.
    /// </summary>
    public IReadOnlyList<SheetRecipe> Sheets { get; private init; } = [];
    /// <summary>
    /// Kept as parsed JSON with the file name for error messages; ArtBuild.Build reads the
    /// instruments and sounds out of it.
    /// </summary>
    internal IReadOnlyList<(JsonObject root, string where)> SoundFiles { get; }

    /// <summary>
    /// Keeps the order of the manifest and its files, which is the order in which atlas and sheet
    /// members are handed to the packer. The dictionary below holds the same sprites for lookup by
    /// name.
    /// </summary>
    private readonly List<SpriteRecipe> _sprites = [];
    private readonly Dictionary<string, SpriteRecipe> _spritesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonArray> _parts = new(StringComparer.Ordinal);

    /// <summary>
    /// Private because the book is incomplete at this point: Load still has to fill the parts and
    /// sprites.
    /// </summary>
    private RecipeBook(string folder, Palette palette, List<AtlasRecipe> atlases, List<(JsonObject, string)> sounds)
    {
        Folder = folder; Palette = palette; Atlases = atlases; SoundFiles = sounds;
    }

    public static RecipeBook Load(string folder)
    {
        var manifest = RecipeJson.LoadObject(System.IO.Path.Combine(folder, "recipes.json"));
        const string m = "recipes.json";
        var paletteFile = RecipeJson.Text(manifest["palette"], $"{m}.palette");
        var palette = Palette.Load(RecipeJson.LoadObject(System.IO.Path.Combine(folder, paletteFile)), paletteFile);

        var atlases = new List<AtlasRecipe>();
        foreach (var (name, node) in RecipeJson.Object(manifest["atlases"], $"{m}.atlases"))
        {
            var a = RecipeJson.Object(node, $"{m}.atlases.{name}");
            // Padding falls back to 2 and the size limit to 2048. The casts drop any fraction, so
            // 2.9 becomes 2.
            atlases.Add(new AtlasRecipe(name, RecipeJson.Text(a["path"], $"{m}.atlases.{name}.path"),
                (int)RecipeJson.Number(a, "padding", 2, m), (int)RecipeJson.Number(a, "maxSize", 2048, m)));
        }
        var sheets = new List<SheetRecipe>();
        if (manifest["sheets"] is { } sheetNode)
        {
            foreach (var (name, node) in RecipeJson.Object(sheetNode, $"{m}.sheets"))
            {
                var sh = RecipeJson.Object(node, $"{m}.sheets.{name}");
                var path = RecipeJson.Text(sh["path"], $"{m}.sheets.{name}.path");
                // Refuses "../x.png" and "/x.png", and also a harmless name with two dots in a row
                // such as "a..b.png". The suffix must be lower case, so "x.PNG" fails too.
                if (!path.EndsWith(".png", StringComparison.Ordinal) || path.Contains("..") || path.StartsWith('/'))
                    throw new RecipeException($"{m}.sheets.{name}.path: \"{path}\" must be a .png path inside the asset root.");
                sheets.Add(new SheetRecipe(name, path, (int)RecipeJson.Number(sh, "padding", 2, m)));
            }
        }
        // ToList makes the sound files load now, so a broken one fails here and not later during
        // the build.
        var sounds = RecipeJson.Array(manifest["sounds"], $"{m}.sounds")
            .Select((n, i) => RecipeJson.Text(n, $"{m}.sounds[{i}]"))
            .Select(f => (RecipeJson.LoadObject(System.IO.Path.Combine(folder, f)), f)).ToList();
        var book = new RecipeBook(folder, palette, atlases, sounds) { Sheets = sheets };

        var files = RecipeJson.Array(manifest["sprites"], $"{m}.sprites").Select((n, i) => RecipeJson.Text(n, $"{m}.sprites[{i}]")).ToList();
        // Parsed once into a list because both loops below walk the same roots.
        var roots = files.Select(f => (root: RecipeJson.LoadObject(System.IO.Path.Combine(folder, f)), file: f)).ToList();
        var templates = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        // This pass covers all files before any sprite is read, so a sprite may use a template
        // from a file listed after its own. Parts and templates share one set of names across
        // files, which is why a repeated name is an error. A file without either section is simply
        // skipped.
        foreach (var (root, file) in roots)
        {
            if (root["parts"] is JsonObject parts)
                foreach (var (name, layers) in parts)
                    if (!book._parts.TryAdd(name, RecipeJson.Array(layers, $"{file}.parts.{name}"))) throw new RecipeException($"{file}: part \"{name}\" is defined twice.");
            if (root["templates"] is JsonObject temps)
                foreach (var (name, t) in temps)
                    if (!templates.TryAdd(name, RecipeJson.Object(t, $"{file}.templates.{name}"))) throw new RecipeException($"{file}: template \"{name}\" is defined twice.");
        }
        var atlasNames = atlases.Select(a => a.Name).ToHashSet();
        var sheetNames = sheets.Select(a => a.Name).ToHashSet();
        // Compares only the sprites' own files; ArtBuild.Build later checks every output path
        // together.
        var filesSeen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (root, file) in roots)
        {
            var list = RecipeJson.Array(root["sprites"], $"{file}.sprites");
            for (int i = 0; i < list.Count; i++)
            {
                // Templates are used only while reading, so they stay local to Load; parts are
                // kept in the book for Part to find.
                var sprite = SpriteRecipe.Read(RecipeJson.Object(list[i], $"{file}.sprites[{i}]"), templates, $"{file}.sprites[{i}]");
                // Names must be unique across all sprite files, because rendered images are stored
                // under them.
                if (!book._spritesByName.TryAdd(sprite.Name, sprite)) throw new RecipeException($"{sprite.Where}: sprite name used twice.");
                if (sprite.Atlas is not null && !atlasNames.Contains(sprite.Atlas)) throw new RecipeException($"{sprite.Where}: unknown atlas \"{sprite.Atlas}\".");
                if (sprite.Sheet is not null && !sheetNames.Contains(sprite.Sheet)) throw new RecipeException($"{sprite.Where}: unknown sheet \"{sprite.Sheet}\".");
                if (sprite.File is not null && !filesSeen.Add(sprite.File)) throw new RecipeException($"{sprite.Where}: file \"{sprite.File}\" is written by two sprites.");
                book._sprites.Add(sprite);
            }
        }
        return book;
    }

    /// <summary>
    /// The where argument is the place that made the reference and only serves the error message.
    /// Names match by exact case.
    /// </summary>
    internal JsonArray Part(string name, string where) =>
        _parts.TryGetValue(name, out var p) ? p : throw new RecipeException($"{where}: unknown part \"{name}\".");

    internal SpriteRecipe Sprite(string name, string where) =>
        _spritesByName.TryGetValue(name, out var s) ? s : throw new RecipeException($"{where}: unknown sprite \"{name}\".");

    /// <summary>The recipes folder inside a checkout: src/Game/Assets/Recipes.</summary>
    public static string RecipesFolder(string repoRoot) => System.IO.Path.Combine(repoRoot, "src", "Game", "Assets", "Recipes");

    /// <summary>
    /// Generated paths are relative to this folder, which also contains the recipes folder.
    /// </summary>
    public static string AssetRoot(string repoRoot) => System.IO.Path.Combine(repoRoot, "src", "Game", "Assets");

    /// <summary>Walks up from <paramref name="start"/> to the folder holding Orv.slnx.</summary>
    public static string FindRepoRoot(string start)
    {
        // Tests the start folder itself, then each parent: from /repo/tools/ArtGen, with the file
        // in /repo, the third step returns /repo. Above the topmost folder Parent is null, which
        // ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Orv.slnx"))) return dir.FullName;
        throw new RecipeException($"No Orv.slnx above '{start}': run inside the checkout or pass --root.");
    }
}
