/*
 * Drives one asset package through a small state machine and serves loads from the handle it
 * yields. OnFirstFrame finds or adds the package, then starts one of two coroutines by play mode;
 * each stores its operation in a field so that progress can be read from outside. Reaching Finish
 * through the AssetBundleState property sets up pooling and raises OnInitFinish, while the steps
 * in between write the backing field directly. The load overloads narrow down to LoadNow for
 * immediate answers and LoadLater for callbacks, and both get the package from Ready.
 */
using System.Collections;
using OrvFramework.Runtime;
using OrvGame.Services;
using Platform.Packages;
using Platform;
using Log = Platform.Log;

namespace Orvco;

/// <summary>
/// Owns the game's one asset package. On its first frame it creates the package and opens it in the scene's play
/// mode (in the host and web modes it then checks the remote version, updates the manifest and downloads what is
/// missing), follows its progress in <see cref="AssetBundleState"/>, and offers the loads every feature uses.
/// </summary>
public sealed class AssetBundleManager : OrvFrameworkComponent
{
    /// <summary>
    /// Guards onInitFinish alone; the state fields are read and written without it.
    /// </summary>
    private readonly object _gate = new();
    private bool useUniPool = true;
    /// <summary>
    /// Holds a PackagePlayMode value as a number. One that matches no case in OnFirstFrame ends in
    /// Faild.
    /// </summary>
    private int playMode;
    private string packageName = "DefaultPackage";

    // The asset host's base address; a deployment setting with nothing built in.
    private string updatePrefixUrl = "";

    // The one-byte key the bundles were scrambled with at build time; set in the scene.
    private byte bundleKey;

    /// <summary>
    /// Written directly for every step except Finish, which must go through the property because
    /// its setter makes the announcement.
    /// </summary>
    private AssetBundleState assetBundleState = AssetBundleState.Sleep;
    private Action? onInitFinish;
    private AssetPackage? curResourcePackage;
    private PackageOperation? initialization;
    private BundleDownload? resourceDownloader;
    /// <summary>
    /// Latch that keeps pool setup and the OnInitFinish handlers to a single run, even if Finish
    /// were assigned again after another state.
    /// </summary>
    private bool finishAnnounced;

    public AssetBundleState AssetBundleState
    {
        get => assetBundleState;
        private set
        {
            if (assetBundleState == value)
            {
                return;
            }

            // Stored before the handlers run, so a handler that reads IsInit already gets true and
            // does not enter this setter again.
            assetBundleState = value;
            if (value == AssetBundleState.Finish && !finishAnnounced)
            {
                finishAnnounced = true;
                if (useUniPool)
                {
                    // Runs ahead of the handlers, so with useUniPool on they can already use
                    // PackageSpawner.
                    UniPoolingInitalize();
                }

                Action? handler;
                // Copies the delegate under the lock and invokes it outside, so handlers do not
                // run while other threads wait to subscribe. A handler added after this copy is
                // not called.
                lock (_gate) handler = onInitFinish;
                handler?.Invoke();
            }
        }
    }

    /// <summary>
    /// Tests only that a name is set, not that the package exists or opened. When false,
    /// OnFirstFrame leaves the state at Sleep.
    /// </summary>
    public bool IsValid => !string.IsNullOrEmpty(packageName);

    /// <summary>
    /// Whether the package is ready. In the built-in modes the first call after a successful opening moves the state
    /// to <see cref="AssetBundleState.Finish"/>; a failed opening never makes it ready. In the host and web modes
    /// readiness waits for the version check, the manifest and the download.
    /// </summary>
    public bool IsInit
    {
        // Reading this has a side effect: in the built-in modes it is the one place that sets
        // Finish, so pool setup and OnInitFinish wait until somebody asks, and then run inside
        // that read.
        get
        {
            // The remote check matters because there too the opening can have succeeded while the
            // state is still Initialize; without it the package would count as ready before its
            // version check, manifest and download.
            if (assetBundleState == AssetBundleState.Initialize && !IsRemoteMode && initialization is { Succeeded: true })
            {
                AssetBundleState = AssetBundleState.Finish;
            }

            return assetBundleState == AssetBundleState.Finish;
        }
    }

    public string PackageName => packageName;

    /// <summary>
    /// Empty until a version is known: set after a successful opening in the built-in modes, and
    /// after the version query, before the manifest is in use, in the remote ones.
    /// </summary>
    public string PackageVersion { get; private set; } = "";

    public Spawner? PackageSpawner { get; private set; }

    /// <summary>The package handle, once the first frame made it.</summary>
    public AssetPackage? Package => curResourcePackage;

    internal PackageOperation? Initialization => initialization;

    internal BundleDownload? Downloader => resourceDownloader;

    /// <summary>Raised once, when the package becomes ready.</summary>
    public event Action? OnInitFinish
    {
        // Subscribing after the announcement does not call the handler, so a late subscriber
        // should look at IsInit first.
        add
        {
            lock (_gate) onInitFinish += value;
        }

        remove
        {
            lock (_gate) onInitFinish -= value;
        }
    }

    private bool IsRemoteMode => playMode is (int)PackagePlayMode.Host or (int)PackagePlayMode.Web;

    protected override void OnFirstFrame()
    {
        if (!IsValid)
        {
            Log.Info("不加载任何资源");
            return;
        }

        // Registered before the package is made, so Initialization and Downloader are still null
        // at this point.
        GameEntry.GetComponent<LoadingManager>()?.RegisterOperation(new LoadingAssetBundleOperation(this));
        AssetPackages packages = AssetPackages.Of(Engine);
        try
        {
            // Reuses a package already registered under this name and adds one only when none is
            // found.
            curResourcePackage = packages.Find(packageName) ?? packages.Add(packageName);
        }
        catch (ArgumentException ex)
        {
            Log.Error("资源包初始化失败：" + ex.Message);
            assetBundleState = AssetBundleState.Faild;
            return;
        }

        packages.SetDefault(curResourcePackage);
        // Set before a routine starts, so that a Fail inside the routine cannot be overwritten by
        // this assignment.
        assetBundleState = AssetBundleState.Initialize;
        switch (playMode)
        {
            case (int)PackagePlayMode.EditorSimulation:
            case (int)PackagePlayMode.Offline:
                StartRoutine(InitializeBuiltIn((PackagePlayMode)playMode));
                break;
            case (int)PackagePlayMode.Host:
            case (int)PackagePlayMode.Web:
                StartRoutine(InitializeRemote((PackagePlayMode)playMode));
                break;
            default:
                Log.Error($"资源包初始化失败：未知的运行模式 {playMode}");
                assetBundleState = AssetBundleState.Faild;
                break;
        }
    }

    private IEnumerator InitializeBuiltIn(PackagePlayMode mode)
    {
        PackageOpening opening = curResourcePackage!.Open(new PackageSettings { Mode = mode });
        // Published before the wait, since IsInit polls this field. On success the routine records
        // the version but leaves the state at Initialize for IsInit to advance.
        initialization = opening;
        yield return opening;
        if (opening.Succeeded)
        {
            PackageVersion = curResourcePackage.Version;
        }
        else
        {
            Fail("资源包初始化失败：" + opening.Error);
        }
    }

    private IEnumerator InitializeRemote(PackagePlayMode mode)
    {
        // Checked before opening, so without a host address the initialization field stays null
        // and the state goes to Faild.
        if (string.IsNullOrWhiteSpace(updatePrefixUrl))
        {
            Fail("资源包初始化失败：没有设置资源服务器地址 updatePrefixUrl");
            yield break;
        }

        // The same folder serves as main and fallback address. With base "B" on Android, file "x"
        // is looked up at "B/Android/x" both times.
        string host = GetHostServerURL(updatePrefixUrl);
        PackageOpening opening = curResourcePackage!.Open(new PackageSettings
        {
            Mode = mode,
            BuiltInFiles = new GameQueryServices(),
            Decoder = new GameDecryptionServices(bundleKey),
            Remote = new RemoteServices(host, host),
        });
        initialization = opening;
        yield return opening;
        if (!opening.Succeeded)
        {
            Fail("资源包初始化失败：" + opening.Error);
            yield break;
        }

        Log.Info("资源包初始化成功！");
        assetBundleState = AssetBundleState.CheckVersion;

        VersionQuery version = curResourcePackage.AskLatestVersion(stampRequest: true, timeoutSeconds: 60);
        yield return version;
        if (!version.Succeeded)
        {
            Fail(version.Error);
            yield break;
        }

        Log.Info("获取最新的资源版本成功！");
        PackageVersion = version.Version;

        ManifestUpdate manifest = curResourcePackage.UseManifest(PackageVersion, remember: true, timeoutSeconds: 60);
        yield return manifest;
        if (!manifest.Succeeded)
        {
            Fail(manifest.Error);
            yield break;
        }

        Log.Info("更新资源清单成功！");
        assetBundleState = AssetBundleState.Download;

        BundleDownload download = curResourcePackage.PlanDownload(parallel: 10, retries: 3, timeoutSeconds: 60);
        // Assigned before the count is checked, so Downloader is non-null even when there is
        // nothing to fetch.
        resourceDownloader = download;
        // With zero files the download is never begun, and the state moves from Download straight
        // to Finish.
        if (download.FileCount == 0)
        {
            Log.Info("没有需要下载的资源");
            AssetBundleState = AssetBundleState.Finish;
            yield break;
        }

        // Attached before Begin so that no file's failure goes unlogged. It only logs; the outcome
        // is decided by download.Succeeded below.
        download.FileFailed += (fileName, error) => Log.Error("Download " + fileName + " Error: " + error);
        download.Begin();
        yield return download;
        if (download.Succeeded)
        {
            Log.Info("下载成功");
            AssetBundleState = AssetBundleState.Finish;
        }
        else
        {
            Fail("下载失败");
        }
    }

    // A failed step is final: the package never reports itself ready.
    private void Fail(string message)
    {
        Log.Error(message);
        assetBundleState = AssetBundleState.Faild;
    }

    /// <summary>Starts the object-pool service and makes this package's spawner, whose pools load templates through the package.</summary>
    public void UniPoolingInitalize()
    {
        // The template resolver must be in place before Initialize. If the pools are already
        // initialized, their existing resolver is kept and only a new spawner is made, replacing
        // the one in PackageSpawner.
        PoolService pools = Engine.Pools;
        if (!pools.IsInitialized)
        {
            pools.ResolveTemplate = location => LoadAsset<Template>(location);
        }

        pools.Initialize();
        PackageSpawner = pools.CreateSpawner(packageName);
    }

    /// <summary>The asset host's folder for this platform: the base address followed by "/Android", "/IPhone", "/WebGL" or "/PC".</summary>
    public string GetHostServerURL(string hostServerIP) => GetHostServerURL(hostServerIP, DevicePlatforms.Current);

    /// <summary>
    /// Joins the parts as they are, so the base address should carry no trailing slash: "B" gives
    /// "B/PC", the result for any platform not listed.
    /// </summary>
    internal static string GetHostServerURL(string hostServerIP, DevicePlatform platform) => platform switch
    {
        DevicePlatform.Android => hostServerIP + "/Android",
        DevicePlatform.IPhone => hostServerIP + "/IPhone",
        DevicePlatform.WebGL => hostServerIP + "/WebGL",
        _ => hostServerIP + "/PC",
    };

    public void UnloadUnusedAssets() => curResourcePackage?.UnloadUnused();

    public void ForceUnloadAllAssets() => curResourcePackage?.UnloadAll();

    // ----- loads: an empty location, or one that does not resolve, gives nothing (a callback gets Faild) -----

    public object? LoadAsset(string path) => LoadAsset(path, null);

    /// <summary>
    /// A failed load gives null and skips the index; a successful One read is expected to hold at
    /// least one entry.
    /// </summary>
    public object? LoadAsset(string path, Type? type) => LoadNow(path, type, AssetReadKind.One)?[0];

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    public object[]? LoadSubAssets(string path) => LoadSubAssets(path, null);

    public object[]? LoadSubAssets(string path, Type? type) => LoadNow(path, type, AssetReadKind.Parts);

    /// <summary>
    /// Entries that are not T are dropped, so the array may be shorter than what was loaded, or
    /// empty; null means the load itself failed.
    /// </summary>
    public T[]? LoadSubAssets<T>(string path) where T : class => LoadSubAssets(path, typeof(T))?.OfType<T>().ToArray();

    public object[]? LoadAllAsset(string path) => LoadAllAsset(path, null);

    public object[]? LoadAllAsset(string path, Type? type) => LoadNow(path, type, AssetReadKind.All);

    public T[]? LoadAllAsset<T>(string path) where T : class => LoadAllAsset(path, typeof(T))?.OfType<T>().ToArray();

    public void LoadAssetAsync(string path, Action<LoadAssetResult, object?>? callback) => LoadAssetAsync(path, null, callback);

    /// <summary>
    /// A null callback is passed on as null rather than wrapped, so the load still starts but
    /// nothing is attached to its completion.
    /// </summary>
    public void LoadAssetAsync(string path, Type? type, Action<LoadAssetResult, object?>? callback) =>
        LoadLater(path, type, AssetReadKind.One, callback == null ? null : (result, assets) => callback(result, assets?[0]));

    /// <summary>
    /// The result describes the load, not the cast: an asset that loads but is not a T arrives as
    /// Success with null.
    /// </summary>
    public void LoadAssetAsync<T>(string path, Action<LoadAssetResult, T?>? callback) where T : class =>
        LoadAssetAsync(path, typeof(T), callback == null ? null : (result, asset) => callback(result, asset as T));

    public void LoadSubAssetsAsync(string path, Action<LoadAssetResult, object[]?>? callback) => LoadSubAssetsAsync(path, null, callback);

    public void LoadSubAssetsAsync(string path, Type? type, Action<LoadAssetResult, object[]?>? callback) =>
        LoadLater(path, type, AssetReadKind.Parts, callback);

    public void LoadSubAssetsAsync<T>(string path, Action<LoadAssetResult, T[]?>? callback) where T : class =>
        LoadSubAssetsAsync(path, typeof(T), Typed(callback));

    public void LoadAllAssetAsync(string path, Action<LoadAssetResult, object[]?>? callback) => LoadAllAssetAsync(path, null, callback);

    public void LoadAllAssetAsync(string path, Type? type, Action<LoadAssetResult, object[]?>? callback) =>
        LoadLater(path, type, AssetReadKind.All, callback);

    public void LoadAllAssetAsync<T>(string path, Action<LoadAssetResult, T[]?>? callback) where T : class =>
        LoadAllAssetAsync(path, typeof(T), Typed(callback));

    private static Action<LoadAssetResult, object[]?>? Typed<T>(Action<LoadAssetResult, T[]?>? callback) where T : class =>
        callback == null ? null : (result, assets) => callback(result, assets?.OfType<T>().ToArray());

    /// <summary>
    /// Reads the outcome directly after Load returns, without waiting, and turns a failed request
    /// into null.
    /// </summary>
    private object[]? LoadNow(string? path, Type? type, AssetReadKind kind)
    {
        if (string.IsNullOrEmpty(path) || Ready() is not { } package)
        {
            return null;
        }

        AssetRequest request = package.Load(path, type, kind);
        return request.Succeeded ? request.Assets : null;
    }

    /// <summary>
    /// With an empty path or no package, the callback runs before this method returns; otherwise it
    /// runs from the request's Completed event. Callers must therefore be ready for either order.
    /// </summary>
    private void LoadLater(string? path, Type? type, AssetReadKind kind, Action<LoadAssetResult, object[]?>? callback)
    {
        if (string.IsNullOrEmpty(path) || Ready() is not { } package)
        {
            callback?.Invoke(LoadAssetResult.Faild, null);
            return;
        }

        AssetRequest request = package.LoadAsync(path, type, kind);
        if (callback != null)
        {
            request.Completed += _ => callback(request.Succeeded ? LoadAssetResult.Success : LoadAssetResult.Faild, request.Succeeded ? request.Assets : null);
        }
    }

    /// <summary>
    /// Requires only that the package handle exists, not that the state is Finish, so callers that
    /// need a ready package must check IsInit themselves. The log key includes the package name, so
    /// repeated loads do not repeat the error.
    /// </summary>
    private AssetPackage? Ready()
    {
        if (curResourcePackage == null)
        {
            Log.Once(LogLevel.Error, "package-none:" + packageName, $"资源包 {packageName} 还未创建，无法加载资源");
        }

        return curResourcePackage;
    }
}
