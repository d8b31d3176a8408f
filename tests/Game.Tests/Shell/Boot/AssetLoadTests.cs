/*
 * Exercises the asset package on files placed in the engine's store, from its first readiness
 * check through single, partial and folder loads. The constructor registers the atlas loader, adds
 * the files and only then loads a small scene whose asset manager the tests use. Loading tests
 * call Ready first, because reading IsInit is what completes the package. Synchronous loads return
 * their result directly, while callback loads for a non-empty location answer during a later
 * Host.Step. The remaining tests cover the atlases, scene singletons, the host folder and the
 * built-in file list.
 */
using System.Text.Json;
using Orvco;
using OrvGame;
using OrvGame.Runtime;
using OrvGame.Services;
using Platform.Packages;
using Platform;

namespace Game.Tests.Shell.Boot;

/// <summary>A sprite sheet for the tests: <c>{"sprites": ["a", "b"]}</c>.</summary>
internal static class TestAtlas
{
    /// <summary>
    /// A missing file gives null, while damaged JSON throws out of Deserialize. Every sprite shares
    /// the white texture, so only the names tell them apart.
    /// </summary>
    public static void Register(Engine engine) =>
        engine.Assets.RegisterLoader<SpriteAtlas>((store, path) =>
        {
            string? text = store.TryReadText(path);
            if (text == null) return null;
            string[] names = JsonSerializer.Deserialize<Dictionary<string, string[]>>(text)!["sprites"];
            return new SpriteAtlas(Path.GetFileNameWithoutExtension(path), names.Select(n => new Sprite(Texture.White, n)));
        });
}

/// <summary>
/// A type of its own gives the test an Instance apart from those of the game's singletons.
/// </summary>
public sealed class TestSingleton : SingletonMonoBase<TestSingleton>;

/// <summary>The offline asset package: readiness, loads of one asset, its parts or a folder, sync and with callback.</summary>
public sealed class AssetLoadTests : IDisposable
{
    /// <summary>
    /// Holds just the managers these tests need, with GameManager at the root; the asset manager is
    /// reached through it once the scene is loaded.
    /// </summary>
    private const string Scene = """
    { "objects": [ { "name": "Managers", "components": [ { "$type": "OrvGame.GameManager" } ], "children": [
        { "name": "Timer", "components": [ { "$type": "OrvFramework.Runtime.TimerManager" } ] },
        { "name": "Loading", "components": [ { "$type": "Orvco.LoadingManager" } ] },
        { "name": "Assets", "components": [ { "$type": "Orvco.AssetBundleManager", "playMode": 1 } ] } ] } ] }
    """;

    private readonly GameHost _scope = new();
    private readonly AssetBundleManager _assets;

    public AssetLoadTests()
    {
        AssetStore store = _scope.Engine.Assets;
        TestAtlas.Register(_scope.Engine);
        store.AddFile("Assets/Art/Test/note.txt", "便签");
        store.AddFile("Assets/Art/Test/Coin.prefab", """{ "name": "Coin" }""");
        store.AddFile("Assets/Art/Test/Sheet.spriteatlas", """{ "sprites": ["a", "b", "c"] }""");
        // Not valid JSON, so a load of this prefab finds the file but cannot read it.
        store.AddFile("Assets/Art/Test/Broken.prefab", "{ not data");
        _scope.Load(Scene);
        _assets = GameManager.assetBundleManager!;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The assertion is part of the setup: after the steps the package is opened but not finished,
    /// and this read of IsInit moves it to Finish.
    /// </summary>
    private void Ready()
    {
        _scope.Host.Step(2);
        Assert.True(_assets.IsInit);
    }

    [Fact]
    public void The_first_readiness_check_after_opening_finishes_the_package_once()
    {
        int finished = 0;
        _assets.OnInitFinish += () => finished++;
        // Before the first step the check answers false and leaves the state at Sleep.
        Assert.False(_assets.IsInit);
        Assert.Equal(AssetBundleState.Sleep, _assets.AssetBundleState);

        _scope.Host.Step();
        Assert.Equal(AssetBundleState.Initialize, _assets.AssetBundleState); // only the readiness check moves it on
        // The first read finishes the package and raises the event; the second only answers true,
        // which is why finished stays at 1.
        Assert.True(_assets.IsInit);
        Assert.True(_assets.IsInit);
        Assert.Equal(AssetBundleState.Finish, _assets.AssetBundleState);
        Assert.Equal(1, finished);
        Assert.Equal("offline", _assets.PackageVersion);

        // The spawner's pools load their templates through the package.
        SpawnHandle coin = _assets.PackageSpawner!.Spawn("Assets/Art/Test/Coin.prefab");
        Assert.Equal("Coin", coin.Object!.Name);
    }

    /// <summary>
    /// Without a type, text comes back as a string and a prefab as a Template. A missing or
    /// unreadable file, a type that does not fit, a path leading outside and an empty or null
    /// location all give null without an exception.
    /// </summary>
    public static TheoryData<string?, Type?, string?> SyncLoads => new()
    {
        { "Assets/Art/Test/note.txt", null, "便签" },
        { "Assets/Art/Test/note.txt", typeof(byte[]), "bytes" },
        { "Assets/Art/Test/Coin.prefab", null, "template" },
        { "Assets/Art/Test/missing.txt", null, null },
        { "Assets/Art/Test/Broken.prefab", null, null },
        { "Assets/Art/Test/note.txt", typeof(Texture), null },
        { "../outside.txt", null, null },
        { "", null, null },
        { null, null, null },
    };

    [Theory]
    [MemberData(nameof(SyncLoads))]
    public void A_synchronous_load_gives_the_asset_or_nothing(string? location, Type? type, string? expected)
    {
        Ready();
        object? asset = _assets.LoadAsset(location!, type);
        // Reduces the asset to a label the data rows can hold. An asset of another kind would also
        // become null here.
        string? got = asset switch
        {
            string text => text,
            byte[] => "bytes",
            Template => "template",
            _ => null,
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_load_with_a_callback_answers_on_a_later_frame_and_a_location_that_does_not_resolve_fails()
    {
        Ready();
        var answers = new List<(string Location, LoadAssetResult Result, object? Asset)>();
        // Stores the location with each answer, so the list also shows the order in which requests
        // are answered.
        void Ask(string location) => _assets.LoadAssetAsync(location, (r, a) => answers.Add((location, r, a)));

        Ask("");
        Assert.Equal([("", LoadAssetResult.Faild, (object?)null)], answers); // at once, before returning
        // The same immediate failure with no callback to tell must pass quietly and add no answer.
        _assets.LoadAssetAsync("", null);

        Ask("Assets/Art/Test/note.txt");
        Ask("Assets/Art/Test/missing.txt");
        Ask("../../etc/passwd");
        _assets.LoadAssetAsync<Template>("Assets/Art/Test/Coin.prefab", (r, t) => answers.Add(("typed", r, t?.Path)));
        // None of the four later requests has been answered yet, not even those that are bound to
        // fail.
        Assert.Single(answers);

        _scope.Host.Step();
        // One step answers them all, in the order they were asked.
        Assert.Equal(
        [
            ("", LoadAssetResult.Faild, null),
            ("Assets/Art/Test/note.txt", LoadAssetResult.Success, "便签"),
            ("Assets/Art/Test/missing.txt", LoadAssetResult.Faild, null),
            ("../../etc/passwd", LoadAssetResult.Faild, null),
            ("typed", LoadAssetResult.Success, "Assets/Art/Test/Coin.prefab"),
        ], answers);
        // The path leading outside is also logged as an error, besides failing in its callback.
        Assert.Contains(_scope.Errors, e => e.Contains("../../etc/passwd", StringComparison.Ordinal));
    }

    [Fact]
    public void Parts_of_a_sheet_and_everything_in_a_folder_load_sync_and_with_callback()
    {
        Ready();
        Assert.Equal(["a", "b", "c"], _assets.LoadSubAssets<Sprite>("Assets/Art/Test/Sheet.spriteatlas")!.Select(s => s.Name));
        Assert.Null(_assets.LoadSubAssets<Sprite>("Assets/Art/Test/None.spriteatlas"));

        // On disk: every file directly in the folder that reads as the type.
        string[] folder = _assets.LoadAllAsset<ContentFile>("Assets/Audio")!.Select(f => f.Path).ToArray();
        Assert.Equal(["Assets/Audio/cues.json"], folder);

        Sprite[]? later = null;
        object[]? all = null;
        _assets.LoadSubAssetsAsync<Sprite>("Assets/Art/Test/Sheet.spriteatlas", (r, s) => later = s);
        // Loading all assets of a sheet includes the sheet itself as the first entry, so 1 + 3
        // gives 4, against 3 for the sub-assets alone.
        _assets.LoadAllAssetAsync("Assets/Art/Test/Sheet.spriteatlas", (r, a) => all = a);
        _scope.Host.Step();
        Assert.Equal(3, later!.Length);
        Assert.IsType<SpriteAtlas>(all![0]);
        Assert.Equal(4, all.Length);
    }

    [Fact]
    public void The_atlases_are_empty_and_say_so_until_their_loads_complete()
    {
        Ready();
        UIAtlasManager atlases = UIAtlasManager.Instance;
        Assert.Same(atlases, UIAtlasManager.Instance);
        // Reading an atlas that is not loaded returns null and logs an error, so each such read
        // below adds a message.
        Assert.Null(atlases.CommonAtlas);
        Assert.Contains("CommonAtlas图集为空", _scope.Errors);

        AssetStore store = _scope.Engine.Assets;
        store.AddFile(UIAtlasManager.CommonAtlasPath, """{ "sprites": ["common"] }""");
        store.AddFile(UIAtlasManager.TreasureChestItemAtlasPath, """{ "sprites": ["box"] }""");
        store.AddFile(UIAtlasManager.ComputerCityItemAtlasPath, "{ damaged");
        // Init only starts the loads; they complete in the next step.
        atlases.Init();
        Assert.Null(atlases.TreasureChestItemAtlas); // nothing waits for the loads

        // Drops the messages of the early reads, so the checks below see only what is logged from
        // here on.
        _scope.Host.Log.Clear();
        _scope.Host.Step();
        Assert.Equal("common", atlases.CommonAtlas!.Sprites.Single().Name);
        Assert.Equal("box", atlases.TreasureChestItemAtlas!.Sprites.Single().Name);
        Assert.DoesNotContain(_scope.Errors, e => e.Contains("图集为空", StringComparison.Ordinal));
        // One file is damaged and the other was not added to the store. Both atlases stay null,
        // and each read logs its own message, in the order of these two lines.
        Assert.Null(atlases.ComputerCityItemAtlas);
        Assert.Null(atlases.RealEstateItemAtlas);
        Assert.Equal(["ComputerCityItemAtlas图集为空", "RealEstateItemAtlas图集为空"], _scope.Errors.Where(e => e.Contains("图集为空")));
    }

    [Fact]
    public void A_scene_singleton_is_the_last_one_made_and_stays_recorded_when_destroyed()
    {
        // Each new component takes over Instance. Destroying the second neither clears the record
        // nor hands it back to the first, which is still alive.
        var first = new SceneObject("first").AddComponent<TestSingleton>();
        Assert.Same(first, TestSingleton.Instance);
        var second = new SceneObject("second").AddComponent<TestSingleton>();
        Assert.Same(second, TestSingleton.Instance);
        second.Object.Destroy();
        Assert.Same(second, TestSingleton.Instance);
        Assert.False(first.IsDestroyed);
    }

    /// <summary>
    /// The folder is the enum name in its exact spelling, added to the host address after a slash.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, "http://10.0.0.1:8080/Android")]
    [InlineData(DevicePlatform.IPhone, "http://10.0.0.1:8080/IPhone")]
    [InlineData(DevicePlatform.WebGL, "http://10.0.0.1:8080/WebGL")]
    [InlineData(DevicePlatform.PC, "http://10.0.0.1:8080/PC")]
    public void The_host_folder_follows_the_platform(DevicePlatform platform, string expected) =>
        Assert.Equal(expected, AssetBundleManager.GetHostServerURL("http://10.0.0.1:8080", platform));

    /// <summary>
    /// Names are compared with case, so art.bundle does not match Art.bundle. Without a list, or
    /// with a damaged one, no file counts as built in.
    /// </summary>
    [Theory]
    [InlineData("""{ "BuildinFiles": ["ui.bundle", "Art.bundle"] }""", "ui.bundle", true)]
    [InlineData("""{ "BuildinFiles": ["ui.bundle", "Art.bundle"] }""", "art.bundle", false)]
    [InlineData("""{ "BuildinFiles": ["ui.bundle"] }""", "other.bundle", false)]
    [InlineData(null, "ui.bundle", false)]
    [InlineData("[ damaged", "ui.bundle", false)]
    public void A_file_is_built_in_when_the_built_in_list_names_it(string? list, string file, bool expected)
    {
        if (list != null) _scope.Engine.Assets.AddFile("Assets/Resources/BuildinFileManifest.json", list);
        Assert.Equal(expected, new GameQueryServices().QueryStreamingAssets("DefaultPackage", file));
        // Only the damaged list may log this error; a missing list is a normal case and stays
        // silent.
        Assert.Equal(list == "[ damaged", _scope.Errors.Any(e => e.Contains("damaged built-in file list", StringComparison.Ordinal)));
    }
}
