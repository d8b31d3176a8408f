/*
 * Turns a loaded recipe book into a list of files held in memory, then writes them under the asset
 * root or compares them with what is there. Build renders the sprites first and keeps their images
 * by name, because atlases and sheets pack those same images afterwards; sounds come last. Write
 * and Stale both take the finished list, so a check changes nothing on disk.
 */
using System.Text;
using System.Text.Json.Nodes;
using Platform.Audio.Synthesis;
using Platform.Imaging;

namespace ArtGen;

/// <summary>One generated file: a picture, a sound or a text, at a path under the asset root ('/' separators).</summary>
public sealed record GeneratedFile(string Path, RgbaImage? Image = null, WavData? Sound = null, string? Text = null)
{
    /// <summary>
    /// The content that is set picks the format: an image wins over a sound, and with neither the
    /// text is written as UTF-8, or zero bytes when it is null. Compare tests in the same order.
    /// </summary>
    public byte[] Encode() =>
        Image is not null ? Png.Encode(Image) : Sound is not null ? WavFile.Encode(Sound) : Encoding.UTF8.GetBytes(Text ?? "");

    /// <summary>Whether the file on disk holds the same content: decoded pixels and samples may differ by one step
    /// (floating-point libraries), texts must be equal. Returns the reason when it does not.</summary>
    public string? Compare(string assetRoot)
    {
        // System.IO.Path is spelled out because the record's own Path property hides the class
        // name here.
        var file = System.IO.Path.Combine(assetRoot, Path);
        if (!File.Exists(file)) return "missing";
        try
        {
            if (Image is not null)
            {
                var disk = Png.Load(file);
                // Sizes are settled first, so the pixel comparison only runs on pictures of equal
                // dimensions.
                if (disk.Width != Image.Width || disk.Height != Image.Height) return $"size {disk.Width}×{disk.Height}, recipe makes {Image.Width}×{Image.Height}";
                int diff = disk.MaxDifference(Image);
                // A channel value of 200 on disk against 201 from the recipe counts as current;
                // 202 does not.
                return diff <= 1 ? null : $"pixels differ (by up to {diff})";
            }
            if (Sound is not null)
            {
                var disk = WavFile.Load(file);
                if (disk.SampleRate != Sound.SampleRate || disk.Channels != Sound.Channels || disk.Samples.Length != Sound.Samples.Length)
                    return $"format or length differs ({disk.SampleRate} Hz, {disk.Samples.Length} samples; recipe makes {Sound.SampleRate} Hz, {Sound.Samples.Length})";
                // Equal lengths were established above, so one index serves both arrays. The
                // result is the largest single gap, not a sum, so many gaps of 1 still pass.
                int diff = 0;
                for (int i = 0; i < disk.Samples.Length; i++) diff = Math.Max(diff, Math.Abs(disk.Samples[i] - Sound.Samples[i]));
                return diff <= 1 ? null : $"samples differ (by up to {diff})";
            }
            // Line endings read from disk become "\n" first, so a checkout that converted them to
            // CRLF still matches.
            return File.ReadAllText(file).ReplaceLineEndings("\n") == Text ? null : "text differs";
        }
        catch (InvalidDataException e)
        {
            // Content rejected as invalid data becomes a reason to report, so one bad file does
            // not end the whole check. Other exceptions pass through.
            return e.Message;
        }
    }
}

/// <summary>Builds every file the recipes describe, and writes or checks them.</summary>
public static class ArtBuild
{
    /// <summary>
    /// The rate in Hz for a sound file that sets no "sampleRate" of its own.
    /// </summary>
    public const int SampleRate = 22050;

    public static IReadOnlyList<GeneratedFile> Build(RecipeBook book)
    {
        var files = new List<GeneratedFile>();
        var renderer = new SpriteRenderer(book);
        var images = new Dictionary<string, RgbaImage>(StringComparer.Ordinal);
        foreach (var sprite in book.Sprites)
        {
            var image = renderer.Render(sprite);
            // Stored even when the sprite has no file of its own, because the atlas and sheet
            // steps below look it up by name.
            images[sprite.Name] = image;
            if (sprite.File is null) continue;
            files.Add(new GeneratedFile(sprite.File, Image: image));
            // A centred pivot (0.5, 0.5) without borders needs no sidecar; any other value gets
            // one next to the picture.
            if (!sprite.Border.IsEmpty || sprite.PivotX != 0.5f || sprite.PivotY != 0.5f)
                files.Add(new GeneratedFile(SidecarPath(sprite.File), Text: SidecarText(sprite)));
        }
        foreach (var atlas in book.Atlases)
        {
            var members = book.Sprites.Where(s => s.Atlas == atlas.Name)
                .Select(s => new AtlasSprite(s.Name, images[s.Name], s.PivotX, s.PivotY, s.Border)).ToList();
            if (members.Count == 0) throw new RecipeException($"Atlas \"{atlas.Name}\" has no sprites.");
            PackedAtlas packed;
            // The packer's ArgumentException is rethrown as a RecipeException that names the
            // atlas, so the command line reports it as a recipe error instead of crashing.
            try { packed = AtlasPacker.Pack(members, System.IO.Path.GetFileName(atlas.Path) + ".png", atlas.Padding, atlas.MaxSize); }
            catch (ArgumentException e) { throw new RecipeException($"Atlas \"{atlas.Name}\": {e.Message}", e); }
            // An atlas path has no extension: "UI/Items" gives "UI/Items.png" and
            // "UI/Items.spriteatlas". A sheet path already ends in ".png" and is used as it
            // stands.
            files.Add(new GeneratedFile(atlas.Path + ".png", Image: packed.Page));
            files.Add(new GeneratedFile(atlas.Path + ".spriteatlas", Text: packed.Index.ToJson()));
        }
        foreach (var sheet in book.Sheets)
        {
            var members = book.Sprites.Where(s => s.Sheet == sheet.Name)
                .Select(s => new AtlasSprite(s.Name, images[s.Name], s.PivotX, s.PivotY, s.Border)).ToList();
            if (members.Count == 0) throw new RecipeException($"Sheet \"{sheet.Name}\" has no sprites.");
            var packed = AtlasPacker.PackRow(members, System.IO.Path.GetFileName(sheet.Path), sheet.Padding);
            files.Add(new GeneratedFile(sheet.Path, Image: packed.Page));
            files.Add(new GeneratedFile(SidecarPath(sheet.Path), Text: packed.Index.ToJson()));
        }
        foreach (var (root, where) in book.SoundFiles)
        {
            var instruments = SoundRecipe.Instruments(root, where);
            int rate = (int)RecipeJson.Number(root, "sampleRate", SampleRate, where);
            var list = RecipeJson.Array(root["sounds"], $"{where}.sounds");
            for (int i = 0; i < list.Count; i++)
            {
                var (_, file, sound) = SoundRecipe.Render(RecipeJson.Object(list[i], $"{where}.sounds[{i}]"), instruments, rate, $"{where}.sounds[{i}]");
                files.Add(new GeneratedFile(file, Sound: new WavData(rate, 1, sound.ToPcm16())));
            }
        }
        // Loading compares only the sprites' own files with each other. This covers the full
        // output, so a sprite that writes the same path as an atlas page, sheet, sidecar or sound
        // is caught before anything is written.
        var dup = files.GroupBy(f => f.Path).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) throw new RecipeException($"Two recipes write \"{dup.Key}\".");
        return files;
    }

    /// <summary>The sprite's 9-slice borders and pivot, next to a stand-alone picture: "x.png" gets "x.png.json".</summary>
    public static string SidecarPath(string pngPath) => pngPath + ".json";

    /// <summary>
    /// Leaves "border" out when it is empty: a pivot of 0.5, 1 without borders gives
    /// {"pivot":[0.5,1]} and a closing newline.
    /// </summary>
    private static string SidecarText(SpriteRecipe s)
    {
        var o = new JsonObject
        {
            ["pivot"] = new JsonArray(s.PivotX, s.PivotY),
        };
        if (!s.Border.IsEmpty)
            o["border"] = new JsonObject { ["left"] = s.Border.Left, ["top"] = s.Border.Top, ["right"] = s.Border.Right, ["bottom"] = s.Border.Bottom };
        return o.ToJsonString() + "\n";
    }

    /// <summary>
    /// Overwrites without comparing and creates folders as needed. Files on disk that are not in
    /// the list stay, and a failure midway leaves the earlier ones written.
    /// </summary>
    public static void Write(IEnumerable<GeneratedFile> files, string assetRoot)
    {
        foreach (var f in files)
        {
            var path = System.IO.Path.Combine(assetRoot, f.Path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Encode());
        }
    }

    /// <summary>Every generated file that is missing or out of date on disk, with the reason.</summary>
    public static List<(string path, string why)> Stale(IEnumerable<GeneratedFile> files, string assetRoot) =>
        files.Select(f => (f.Path, why: f.Compare(assetRoot))).Where(x => x.why is not null).Select(x => (x.Path, x.why!)).ToList();
}
