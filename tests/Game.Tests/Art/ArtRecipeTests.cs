/*
 * Builds the game's art and sounds from their recipes in memory and checks the outcome in two
 * ways. The first tests share one build of the real recipe book and compare it with the committed
 * files, the shapes the game expects and a size budget. The last two write tiny broken recipe
 * books to a temporary folder and check that the build refuses them with a message that names the
 * place and the cause.
 */
using ArtGen;
using Platform.Audio.Synthesis;
using Platform.Imaging;

namespace Game.Tests.Art;

/// <summary>
/// The shared build is static because xUnit makes a new instance of the class for each test, and
/// rebuilding everything each time would be slow.
/// </summary>
public class ArtRecipeTests
{
    private static readonly string Root = RecipeBook.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly string Assets = RecipeBook.AssetRoot(Root);
    /// <summary>
    /// Built on first use and then kept. A failure is kept too, so one broken recipe fails all the
    /// tests that read this value, with the same exception.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<GeneratedFile>> Generated = new(() => ArtBuild.Build(RecipeBook.Load(RecipeBook.RecipesFolder(Root))));

    [Fact]
    public void Every_recipe_builds_and_the_committed_files_are_current()
    {
        // Compares the fresh build with the asset folder; whoever edits a recipe must run the
        // generator and commit its output, or this fails with a list of paths and reasons.
        var stale = ArtBuild.Stale(Generated.Value, Assets);
        Assert.True(stale.Count == 0,
            "Generated art is out of date; run `dotnet run --project tools/ArtGen` and commit:\n" + string.Join("\n", stale.Select(s => $"{s.path}: {s.why}")));
    }

    [Fact]
    public void The_files_the_game_loads_exist_with_the_expected_shape()
    {
        // Throws if two recipes write the same path; a missing file likewise fails at its lookup
        // below.
        var files = Generated.Value.ToDictionary(f => f.Path);

        for (int id = 0; id < 12; id++)
            Assert.Equal(200, files[$"Art/UI/Textures/Main/icon/head/icon_head_{id}.png"].Image!.Width);
        foreach (var color in new[] { "red", "yellow", "blue", "gray" })
            Assert.True(files.ContainsKey($"Art/UI/Textures/RankingList/icon_{color}.png"));
        // Full-screen backgrounds have the screen's shape; a plain one may be drawn at half size, which a window cannot tell.
        Assert.Equal((1080, 2340), (files["Art/UI/Textures/Main/lobby_bg.png"].Image!.Width, files["Art/UI/Textures/Main/lobby_bg.png"].Image!.Height));
        Assert.Equal((540, 1170), (files["Art/UI/Textures/Loading/loading_bg.png"].Image!.Width, files["Art/UI/Textures/Loading/loading_bg.png"].Image!.Height));

        // The atlases: page and index, and the sprites that windows ask for by name.
        var wanted = new Dictionary<string, string[]>
        {
            ["Common"] = ["btn_yellow", "btn_close", "panel_window", "icon_coin", "hub_phone"],
            ["TreasureChestItem"] = ["li_gold", "li_blue", "li_gray"],
            ["ComputerCityItem"] = [],
            ["RealEstateItem"] = ["+", "jiahao", "Slider01_Fill_Green", "Slider01_Fill_Yellow"],
        };
        // An empty name list still checks that the atlas has a page, a matching index and at least
        // one sprite.
        foreach (var (atlas, names) in wanted)
        {
            // The index is text beside the picture: it must name its own page and state that
            // page's true pixel size, as sprite positions are relative to it.
            var index = AtlasIndex.Parse(files[$"Art/Atlas/{atlas}.spriteatlas"].Text!, atlas);
            var page = files[$"Art/Atlas/{atlas}.png"].Image!;
            Assert.Equal($"{atlas}.png", index.Page);
            Assert.Equal((page.Width, page.Height), (index.Width, index.Height));
            Assert.NotEmpty(index.Sprites);
            foreach (var name in names) Assert.NotNull(index.Find(name));
        }
        // The border of a stretchable button has to survive packing into the atlas, or the button
        // would stretch its corners.
        Assert.Equal(new SpriteBorder(48, 44, 48, 56), AtlasIndex.Parse(files["Art/Atlas/Common.spriteatlas"].Text!).Find("btn_yellow")!.Border);

        // Effects must be audible yet short: at least 0.02 and at most 1.5 seconds.
        foreach (var cue in new[] { "UI_ClickButton", "UI_CloseForm", "UI_GainMoney", "UI_LoseMoney", "SFX_NewMessage" })
            Assert.InRange(files[$"Sounds/{cue}.wav"].Sound!.Duration, 0.02f, 1.5f);
        foreach (var music in new[] { "BGM_Main", "BGM_Home", "BGM_Party" })
        {
            var wav = files[$"Sounds/{music}.wav"].Sound!;
            // Music is held to mono at 22,050 samples a second; higher values would swell the
            // files that count towards the budget below.
            Assert.Equal((22050, 1), (wav.SampleRate, wav.Channels));
            Assert.InRange(wav.Duration, 8f, 20f);
        }

        // A budget for the shipped content; the goods' ladder (about 30 KiB a good, picture and icon) is most of its growth.
        long bytes = Generated.Value.Sum(f => new FileInfo(Path.Combine(Assets, f.Path)).Length);
        // The sizes come from the files on disk, not from the build in memory. The limit is 21
        // MiB, or 21,504 KiB in the unit of the message.
        Assert.True(bytes < 21L * 1024 * 1024, $"Generated content is {bytes / 1024} KiB.");
    }

    [Fact]
    public void A_nine_slice_picture_carries_its_borders_next_to_it()
    {
        // Single fails when the side file is missing as well as when it is produced twice.
        var side = Generated.Value.Single(f => f.Path == "Art/UI/Textures/Common/panel_window.png.json");
        // Matches raw text, so the JSON has to be written without a space after the colon.
        Assert.Contains("\"left\":76", side.Text);
    }

    /// <summary>
    /// Each row is wrong in one way: a misspelt field, an unknown colour, an unknown part, a path
    /// that breaks off, too few numbers, a shape without paint, and a file outside the asset root.
    /// The second string is the part of the message that must appear.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "file": "a.png", "size": [8, 8], "layers": [{ "cirle": [4, 4, 3], "fill": "gold" }] }""", "'x'.layers[0]: unknown layer field \"cirle\"")]
    [InlineData("""{ "name": "x", "file": "a.png", "size": [8, 8], "layers": [{ "circle": [4, 4, 3], "fill": "golden" }] }""", "no colour \"golden\"")]
    [InlineData("""{ "name": "x", "file": "a.png", "size": [8, 8], "layers": [{ "use": "nothing" }] }""", "unknown part \"nothing\"")]
    [InlineData("""{ "name": "x", "file": "a.png", "size": [8, 8], "layers": [{ "path": "M 0 0 L 4", "fill": "gold" }] }""", "'x'.layers[0].path")]
    [InlineData("""{ "name": "x", "file": "a.png", "size": [8, 8], "layers": [{ "circle": [4, 4], "fill": "gold" }] }""", "expected 3 numbers, got 2")]
    [InlineData("""{ "name": "x", "file": "a.png", "size": [8, 8], "layers": [{ "circle": [4, 4, 3] }] }""", "nothing to paint")]
    [InlineData("""{ "name": "x", "file": "../a.png", "size": [8, 8], "layers": [] }""", "inside the asset root")]
    public void A_broken_recipe_is_refused_with_its_place_and_reason(string sprite, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("recipes");
        try
        {
            // The smallest book that loads: one palette and one sprite file. The palette knows
            // only "gold", which is why "golden" is refused.
            File.WriteAllText(Path.Combine(dir.FullName, "recipes.json"), """{ "palette": "p.json", "sprites": ["s.json"], "sounds": [], "atlases": {} }""");
            File.WriteAllText(Path.Combine(dir.FullName, "p.json"), """{ "colors": { "gold": "#FFC83D" } }""");
            // With two dollar signs single braces are plain JSON, and only the doubled ones insert
            // the sprite.
            File.WriteAllText(Path.Combine(dir.FullName, "s.json"), $$"""{ "sprites": [ {{sprite}} ] }""");
            // Loading and building share one lambda, so it does not matter which of the two steps
            // refuses the recipe.
            var e = Assert.Throws<RecipeException>(() => ArtBuild.Build(RecipeBook.Load(dir.FullName)));
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_broken_sound_recipe_is_refused_with_its_place_and_reason()
    {
        var dir = Directory.CreateTempSubdirectory("recipes");
        try
        {
            // The same minimal book with a sound file in place of the sprite file; the palette may
            // be empty because nothing is painted.
            File.WriteAllText(Path.Combine(dir.FullName, "recipes.json"), """{ "palette": "p.json", "sprites": [], "sounds": ["a.json"], "atlases": {} }""");
            File.WriteAllText(Path.Combine(dir.FullName, "p.json"), """{ "colors": {} }""");
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"),
                """{ "instruments": { "beep": { "wave": "sine" } }, "sounds": [{ "name": "S", "tracks": [{ "instrument": "beep", "notes": "C4:1 X9:1" }] }] }""");
            var e = Assert.Throws<RecipeException>(() => ArtBuild.Build(RecipeBook.Load(dir.FullName)));
            // The first note, C4:1, is valid and X9:1 is not, so the message must give the track's
            // place and also quote the offending note.
            Assert.Contains("'S'.tracks[0].notes", e.Message);
            Assert.Contains("X9", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
