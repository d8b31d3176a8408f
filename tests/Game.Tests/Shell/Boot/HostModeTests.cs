/*
 * Runs the asset package start-up against a local server and checks what ends up loaded, cached,
 * logged or refused. The constructor publishes a good version, manifest and two bundles; a test
 * replaces or removes files through Serve or the server's table, then calls Start, which loads a
 * scene whose AssetBundleManager points at that server. StepUntilReal then runs frames until
 * Settled sees an end state. The data folder and the server outlive a call to Start, so a second
 * start meets the first one's cache and the request counts carry on.
 */
using System.Text;
using Orvco;
using OrvGame;
using OrvGame.Services;
using Platform.Packages;
using Platform;

namespace Game.Tests.Shell.Boot;

/// <summary>The host play mode against an asset host on the loopback address: version, manifest, download, cache.</summary>
public sealed class HostModeTests : IDisposable
{
    /// <summary>
    /// Used both to build the scrambled bundle and as bundleKey in the scene of Start; the two have
    /// to agree for the bundle to be readable.
    /// </summary>
    private const byte Key = 90;
    private const string Package = "DefaultPackage";

    private readonly LoopbackServer _server = new();
    private readonly string _data = Directory.CreateTempSubdirectory("orv-host-").FullName;
    /// <summary>
    /// Built with the file offset and the key, and listed with true in the manifest, unlike the
    /// plain bundle below, which has neither and is listed with false.
    /// </summary>
    private readonly byte[] _ui = BundleFile.Build(
        [("Assets/Art/Remote/hello.txt", Encoding.UTF8.GetBytes("来自服务器")), ("Assets/Art/Remote/Box.prefab", """{ "name": "Box" }"""u8.ToArray())],
        GameDecryptionServices.FileOffset, Key);
    private readonly byte[] _extra = BundleFile.Build([("Assets/Art/Remote/extra.txt", "额外"u8.ToArray())]);
    private GameHost? _scope;

    public HostModeTests()
    {
        Serve("DefaultPackage.version", "v2");
        Serve("DefaultPackage_v2.manifest", Manifest());
        Serve("ui.bundle", _ui);
        Serve("extra.bundle", _extra);
    }

    public void Dispose()
    {
        _scope?.Dispose();
        _server.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The defaults describe the two good bundles; the parameters let a test put in a foreign
    /// package name or a bad bundle name while the rest stays valid.
    /// </summary>
    private string Manifest(string package = Package, string bundleName = "extra.bundle") =>
        PackageManifest.Describe(package, "v2", [("ui.bundle", _ui, true), (bundleName, _extra, false)]).ToJson();

    private void Serve(string file, string text) => Serve(file, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Assigning by path replaces what was published before, so a test can override a file of the
    /// constructor as long as it does so before Start.
    /// </summary>
    private void Serve(string file, byte[] bytes) => _server.Files["/PC/" + file] = bytes;

    /// <summary>
    /// Ends the previous host before making a new one over the same data folder, which is how a
    /// restart of the game is imitated. The manager is read from the hub only after the scene has
    /// loaded.
    /// </summary>
    private AssetBundleManager Start()
    {
        _scope?.Dispose();
        _scope = new GameHost(dataPath: _data);
        _scope.Load($$"""
        { "objects": [ { "name": "Hub", "components": [ { "$type": "OrvGame.GameManager" } ], "children": [
            { "name": "Timer", "components": [ { "$type": "OrvFramework.Runtime.TimerManager" } ] },
            { "name": "Loading", "components": [ { "$type": "Orvco.LoadingManager" } ] },
            { "name": "Assets", "components": [ { "$type": "Orvco.AssetBundleManager", "playMode": 2,
                "updatePrefixUrl": "{{_server.BaseUrl}}", "bundleKey": {{Key}} } ] } ] } ] }
        """);
        return GameManager.assetBundleManager!;
    }

    /// <summary>
    /// Accepts failure as well as success, so a failed start ends the wait at once and the state
    /// check after it reports the outcome instead of a timeout.
    /// </summary>
    private bool Settled(AssetBundleManager assets) =>
        assets.AssetBundleState is AssetBundleState.Finish or AssetBundleState.Faild;

    [Fact]
    public void The_package_checks_the_version_fetches_the_manifest_downloads_with_progress_and_reads_the_bundles()
    {
        // Holds back the answer for extra.bundle until it is set, which freezes the download at
        // one finished bundle so that the middle state can be examined.
        var gate = new ManualResetEventSlim();
        _server.Gates["/PC/extra.bundle"] = gate;
        AssetBundleManager assets = Start();
        int finished = 0;
        assets.OnInitFinish += () => finished++;
        var shown = new LoadingAssetBundleOperation(assets);
        var progress = new List<float>();
        // Samples the progress before each check of the condition, so the list covers the whole
        // wait and its last entry belongs to the moment the condition came true.
        bool Record(Func<bool> condition)
        {
            progress.Add(shown.Progress);
            return condition();
        }

        // The scrambled bundle arrives; the plain one is held back by the host.
        Assert.True(_scope!.StepUntilReal(() => Record(() => assets.Downloader is { DoneCount: 1 })));
        Assert.Equal(AssetBundleState.Download, assets.AssetBundleState);
        Assert.False(assets.IsInit);
        // The download fills the range from 0.15 to 0.85 by bytes, not by number of files. With
        // sizes of 300 and 100, for example, one finished bundle would give 0.15 + 0.7 * 0.75 =
        // 0.675.
        float part = 0.15f + 0.7f * _ui.Length / (_ui.Length + _extra.Length);
        Assert.Equal(part, shown.Progress, 3);
        // An asset of the bundle that has arrived can be loaded while the package as a whole is
        // not yet ready.
        Assert.Equal("来自服务器", assets.LoadAsset<string>("Assets/Art/Remote/hello.txt"));

        gate.Set();
        Assert.True(_scope.StepUntilReal(() => Record(() => Settled(assets))));
        Assert.Equal(AssetBundleState.Finish, assets.AssetBundleState);
        Assert.True(assets.IsInit);
        Assert.Equal(1, finished);
        Assert.Equal(1f, progress[^1]);
        // Comparing the samples with their sorted copy proves that the progress never went
        // backwards.
        Assert.Equal(progress.Order(), progress);
        Assert.Contains(progress, p => p is > 0.15f and < 0.85f);

        Assert.Equal("v2", assets.PackageVersion);
        Assert.Equal("额外", assets.LoadAsset<string>("Assets/Art/Remote/extra.txt"));
        Assert.Equal("Box", assets.PackageSpawner!.Spawn("Assets/Art/Remote/Box.prefab").Object!.Name);
        // The filter keeps the step messages, which end in a full-width exclamation mark, plus the
        // download message, which has none; their order is part of the check.
        Assert.Equal(["资源包初始化成功！", "获取最新的资源版本成功！", "更新资源清单成功！", "下载成功"],
            _scope.Host.Log.Lines.Select(l => l.Message).Where(m => m.EndsWith('！') || m == "下载成功"));
        Assert.Empty(_scope.Errors);
        // The version is asked for first, with a query value that changes the address; only its
        // beginning is compared.
        Assert.StartsWith("/PC/DefaultPackage.version?t=", _server.Requests.First());

        // A second start reads the cached manifest and bundles and downloads nothing.
        string cache = Path.Combine(_data, "Packages", Package);
        Assert.Equal("v2", File.ReadAllText(Path.Combine(cache, "DefaultPackage.version")));
        // The cached copy equals the served bytes, so the bundle stays scrambled on disk and is
        // decoded when read.
        Assert.Equal(_ui, File.ReadAllBytes(Path.Combine(cache, "Bundles", "ui.bundle")));
        assets = Start();
        Assert.True(_scope.StepUntilReal(() => Settled(assets)));
        Assert.Equal(AssetBundleState.Finish, assets.AssetBundleState);
        Assert.True(_scope.Host.Log.Contains("没有需要下载的资源"));
        // The server counts over both starts, so a single hit means that the second one fetched
        // nothing again.
        Assert.Equal(1, _server.Hits("/PC/ui.bundle"));
        Assert.Equal(1, _server.Hits("/PC/DefaultPackage_v2.manifest"));
        Assert.Equal("来自服务器", assets.LoadAsset<string>("Assets/Art/Remote/hello.txt"));
    }

    [Theory]
    [InlineData("missing", "HTTP 404")]
    [InlineData("tampered", "content does not match the listed hash")]
    public void A_file_that_fails_every_attempt_fails_the_download_and_the_package_is_never_ready(string fault, string error)
    {
        // Without the file the server answers 404.
        if (fault == "missing") _server.Files.TryRemove("/PC/extra.bundle", out _);
        else Serve("extra.bundle", _extra.Select(b => (byte)(b ^ 1)).ToArray());
        AssetBundleManager assets = Start();
        int finished = 0;
        assets.OnInitFinish += () => finished++;

        Assert.True(_scope!.StepUntilReal(() => Settled(assets)));

        Assert.Equal(AssetBundleState.Faild, assets.AssetBundleState);
        Assert.False(assets.IsInit);
        Assert.Equal(0, finished);
        Assert.Equal(4, _server.Hits("/PC/extra.bundle")); // the first try and 3 more
        Assert.Collection(_scope.Errors,
            e => Assert.StartsWith("Download extra.bundle Error: " + error, e, StringComparison.Ordinal),
            e => Assert.Equal("下载失败", e));
        // The other bundle did finish, and the next check reads it through the package although
        // the manager reports failure.
        Assert.Equal(1, assets.Downloader!.DoneCount);
        Assert.Equal("来自服务器", assets.Package!.Load("Assets/Art/Remote/hello.txt", typeof(string)).Asset);
    }

    [Theory]
    [InlineData("DefaultPackage.version", "../../escape", "the host's version is not a plain name")]
    [InlineData("DefaultPackage_v2.manifest", "bundle:../evil.bundle", "bundle name '../evil.bundle' is not a plain file name")]
    [InlineData("DefaultPackage_v2.manifest", "package:Other", "manifest is for package 'Other'")]
    [InlineData("DefaultPackage_v2.manifest", "{ damaged", "damaged manifest")]
    public void A_version_or_manifest_from_the_host_that_is_unsafe_or_damaged_stops_the_package(string file, string content, string error)
    {
        // The prefixes are commands for this test: "bundle:" (7 characters) and "package:" (8)
        // yield a well-formed manifest with one wrong name, and other content is served as it
        // stands.
        string text = content switch
        {
            _ when content.StartsWith("bundle:", StringComparison.Ordinal) => Manifest(bundleName: content[7..]),
            _ when content.StartsWith("package:", StringComparison.Ordinal) => Manifest(package: content[8..]),
            _ => content,
        };
        Serve(file, text);
        AssetBundleManager assets = Start();

        Assert.True(_scope!.StepUntilReal(() => Settled(assets)));
        Assert.Equal(AssetBundleState.Faild, assets.AssetBundleState);
        Assert.Contains(_scope.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // A missing Bundles folder shows that the start stopped before storing a bundle.
        Assert.False(Directory.Exists(Path.Combine(_data, "Packages", Package, "Bundles")));
    }

    [Fact]
    public void An_asset_path_in_a_bundle_that_leaves_the_asset_root_is_refused_and_the_rest_is_read()
    {
        // The first path begins with Assets but climbs out of it, the second lies outside without
        // climbing, and the third is valid; a refused entry must not cost the others.
        byte[] bundle = BundleFile.Build(
        [
            ("Assets/../../outside.txt", "x"u8.ToArray()),
            ("Settings/keys.txt", "x"u8.ToArray()),
            ("Assets/Art/Remote/kept.txt", "留下"u8.ToArray()),
        ]);
        // Replaces the constructor's manifest, so mixed.bundle is the only bundle this start
        // downloads.
        Serve("DefaultPackage_v2.manifest", PackageManifest.Describe(Package, "v2", [("mixed.bundle", bundle, false)]).ToJson());
        Serve("mixed.bundle", bundle);
        AssetBundleManager assets = Start();

        Assert.True(_scope!.StepUntilReal(() => Settled(assets)));
        Assert.Equal(AssetBundleState.Finish, assets.AssetBundleState);
        Assert.Equal("留下", assets.LoadAsset<string>("Assets/Art/Remote/kept.txt"));
        // One error for each of the two refused paths, while the package still finishes.
        Assert.Equal(2, _scope.Errors.Count(e => e.Contains("refused, it leaves the asset root", StringComparison.Ordinal)));
        Assert.False(_scope.Engine.Assets.Exists("Settings/keys.txt"));
    }
}
