/*
 * Opens a named package, keeps its manifest and bundles on disk, and answers asset loads from the
 * engine's store. Open must succeed first, since downloads, manifest changes and loads check
 * IsOpen and end with an error otherwise. In the host and web modes a manifest is read from the
 * cache or built-in folder, or switched later, and its locally present bundles are mounted: their
 * files go into the store and their paths into a set. Loads then go through Read, which uses the
 * store for contents and that set to see folders that exist only inside bundles.
 */
using Platform;

namespace Platform.Packages;

/// <summary>What a load takes from a location.</summary>
public enum AssetReadKind
{
    /// <summary>The asset itself.</summary>
    One,

    /// <summary>The assets inside it (the sprites of a sheet).</summary>
    Parts,

    /// <summary>Every asset at the location: the files of a folder, or a file's asset and its parts.</summary>
    All,
}

/// <summary>
/// One named asset package. Its content is the engine's built-in content ("Assets/…" under the content root);
/// in the host and web modes the bundles of its manifest, built in or downloaded into the per-user cache, are laid
/// over that content once read. Every asset path that comes from a bundle must stay inside "Assets/".
/// </summary>
public sealed class AssetPackage
{
    private readonly AssetPackages _service;
    /// <summary>
    /// Names of bundles that Mount has read to the end. MountAvailable skips them, so a change of
    /// manifest does not read the same names again.
    /// </summary>
    private readonly HashSet<string> _mountedBundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Confined paths of the files that came from bundles. They have no directory on disk, so
    /// IsFolder and FilesIn search this set as well.
    /// </summary>
    private readonly HashSet<string> _mountedAssets = new(StringComparer.Ordinal);
    private PackageSettings? _settings;
    /// <summary>
    /// Set by the first Open and kept afterwards, whether that opening succeeds or fails, so a
    /// later Open is turned down.
    /// </summary>
    private PackageOpening? _opening;

    /// <summary>
    /// Starting with an empty manifest keeps Manifest non-null before opening and in the modes that
    /// read none.
    /// </summary>
    internal AssetPackage(AssetPackages service, string name)
    {
        _service = service;
        Name = name;
        Manifest = PackageManifest.Empty(name);
    }

    public string Name { get; }

    /// <summary>
    /// Reads as Offline until Open has stored the settings.
    /// </summary>
    public PackagePlayMode Mode => _settings?.Mode ?? PackagePlayMode.Offline;

    /// <summary>True once opening succeeded.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Empty until opening; then the fixed word of a built-in mode, or the version of the manifest
    /// in use, which Apply changes along with Manifest.
    /// </summary>
    public string Version { get; private set; } = "";

    /// <summary>The manifest in use (empty in the built-in modes).</summary>
    public PackageManifest Manifest { get; private set; }

    /// <summary>Where downloaded bundles and manifests are kept.</summary>
    public string CacheFolder => Path.Combine(Engine.App.DataPath, "Packages", Name);

    /// <summary>Where built-in bundles are shipped.</summary>
    public string BuiltInFolder => Path.Combine(Engine.App.StreamingAssetsPath, AssetPackages.BuiltInFolderName, Name);

    internal IRemoteAddresses? Remote => _settings?.Remote;

    private Engine Engine => _service.Engine;

    private AssetStore Store => Engine.Assets;

    private bool IsRemoteMode => Mode is PackagePlayMode.Host or PackagePlayMode.Web;

    /// <summary>Opens the package in its play mode; the operation ends on the next frame's step.</summary>
    public PackageOpening Open(PackageSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_opening is not null)
        {
            // This operation is not handed to the service, so it is stepped here rather than on a
            // later frame.
            var again = new PackageOpening(() => "the package is already being opened");
            again.Step();
            return again;
        }

        // Must be stored before the opening runs, because OpenNow reads Mode, Remote and the
        // decoder through these settings.
        _settings = settings;
        _opening = new PackageOpening(OpenNow);
        return _service.Track(_opening);
    }

    /// <summary>
    /// Returns null on success or the error text. An early return leaves IsOpen false, so loads and
    /// remote calls keep being refused.
    /// </summary>
    private string? OpenNow()
    {
        switch (Mode)
        {
            case PackagePlayMode.EditorSimulation:
            case PackagePlayMode.Offline:
                string folder = Path.Combine(Store.ContentRoot, "Assets");
                if (!Directory.Exists(folder)) return $"no built-in content at '{folder}'";
                Version = Mode == PackagePlayMode.Offline ? "offline" : "simulate";
                break;
            case PackagePlayMode.Host:
            case PackagePlayMode.Web:
                if (Remote is null) return "the host mode needs the asset host's addresses";
                // Comes before MountAvailable, which walks the bundles of Manifest. With no usable
                // local manifest this is the empty one, and the package still opens, so that a
                // manifest can be fetched afterwards.
                Manifest = ReadLocalManifest();
                Version = Manifest.Version;
                MountAvailable();
                break;
            default:
                return $"unknown play mode {(int)Mode}";
        }

        IsOpen = true;
        return null;
    }

    // ----- the host and web modes -----

    /// <summary>Asks the host which version is current.</summary>
    public VersionQuery AskLatestVersion(bool stampRequest = true, int timeoutSeconds = 60)
    {
        string? error = RemoteError();
        if (error is not null) return new VersionQuery(null, error);
        // The tick count changes the address from one call to the next, so an HTTP cache that keys
        // on the address does not answer with an earlier version.
        string query = stampRequest ? "?t=" + Engine.Clock.UtcNow.Ticks : "";
        var file = new RemoteFile(Remote!, PackageManifest.VersionFileName(Name), attempts: 2, timeoutSeconds, 64 * 1024, query);
        return _service.Track(new VersionQuery(file, null));
    }

    /// <summary>Switches to a version's manifest, fetching it when it is not cached; <paramref name="remember"/> keeps the version for the next start.</summary>
    public ManifestUpdate UseManifest(string version, bool remember = true, int timeoutSeconds = 60)
    {
        // The version becomes part of a file name and of the requested name, so it is checked
        // before either is built.
        string? error = RemoteError() ?? (PackageManifest.IsPlainName(version) ? null : $"'{version}' is not a plain version name");
        if (error is not null) return new ManifestUpdate(this, version, remember, null, error);
        string manifestName = PackageManifest.ManifestFileName(Name, version);
        // Null means nothing has to be fetched: the version is already in use, or a file of its
        // name is cached. Only existence is tested here; the text is parsed in UseCachedManifest.
        RemoteFile? fetch = version == Manifest.Version || File.Exists(Path.Combine(CacheFolder, manifestName))
            ? null
            : new RemoteFile(Remote!, manifestName, attempts: 2, timeoutSeconds);
        return _service.Track(new ManifestUpdate(this, version, remember, fetch, null));
    }

    /// <summary>A download of every bundle of the manifest that is neither built in nor cached; call <see cref="BundleDownload.Begin"/>.</summary>
    public BundleDownload PlanDownload(int parallel = 10, int retries = 3, int timeoutSeconds = 60)
    {
        string? error = IsOpen ? null : "the package is not open";
        // Outside the host and web modes the list is empty with no error, so an open offline
        // package gets a plan with nothing to fetch. Only a package that is not open gets the
        // error.
        List<BundleEntry> missing = IsOpen && IsRemoteMode ? Manifest.Bundles.Where(b => LocalBundlePath(b) is null).ToList() : [];
        return new BundleDownload(this, missing, parallel, retries, timeoutSeconds, error);
    }

    internal T Track<T>(T operation) where T : PackageOperation => _service.Track(operation);

    /// <summary>
    /// A null result also proves that Remote is set, which is what lets the callers write Remote!
    /// without a further test.
    /// </summary>
    private string? RemoteError() =>
        !IsOpen ? "the package is not open" : !IsRemoteMode || Remote is null ? "the package has no asset host in this play mode" : null;

    private PackageManifest ReadLocalManifest()
    {
        // The cache is tried first, so a remembered download wins over the shipped version. A
        // folder without a version file is passed over silently; one whose version or manifest
        // cannot be read is logged and the next is tried. For example, a cached version file
        // naming a manifest that is gone raises an IOException and leads on to the built-in
        // folder.
        foreach (string folder in new[] { CacheFolder, BuiltInFolder })
        {
            string versionFile = Path.Combine(folder, PackageManifest.VersionFileName(Name));
            if (!File.Exists(versionFile)) continue;
            try
            {
                string version = File.ReadAllText(versionFile).Trim();
                // Thrown to reach the catch below, so a bad name is treated like an unreadable
                // file and is not used in a path.
                if (!PackageManifest.IsPlainName(version)) throw new InvalidDataException($"bad version '{version}'");
                string text = File.ReadAllText(Path.Combine(folder, PackageManifest.ManifestFileName(Name, version)));
                return PackageManifest.Parse(text, Name, version);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"Package '{Name}': local manifest in '{folder}' ignored: {ex.Message}");
            }
        }

        return PackageManifest.Empty(Name);
    }

    /// <summary>
    /// Returns null on success or the error text, as do UseFetchedManifest, Apply and Remember.
    /// </summary>
    internal string? UseCachedManifest(string version, bool remember)
    {
        // The manifest is already in use, so nothing is read or mounted; only the version file may
        // need writing.
        if (version == Manifest.Version) return Remember(version, remember);
        try
        {
            string text = File.ReadAllText(Path.Combine(CacheFolder, PackageManifest.ManifestFileName(Name, version)));
            return Apply(PackageManifest.Parse(text, Name, version), remember);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return ex.Message;
        }
    }

    internal string? UseFetchedManifest(string version, byte[] bytes, bool remember)
    {
        try
        {
            string text = System.Text.Encoding.UTF8.GetString(bytes);
            // Parsing precedes writing: text that makes Parse throw leaves the cache and the
            // manifest in use unchanged. A failed write likewise ends before Apply.
            PackageManifest manifest = PackageManifest.Parse(text, Name, version);
            WriteFile(Path.Combine(CacheFolder, PackageManifest.ManifestFileName(Name, version)), System.Text.Encoding.UTF8.GetBytes(text));
            return Apply(manifest, remember);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return ex.Message;
        }
    }

    private string? Apply(PackageManifest manifest, bool remember)
    {
        // Replaced before mounting, because MountAvailable and later download plans take their
        // bundles from it. The switch is done by the time Remember runs, so an error from there
        // means only that the version was not kept.
        Manifest = manifest;
        Version = manifest.Version;
        MountAvailable();
        return Remember(manifest.Version, remember);
    }

    private string? Remember(string version, bool remember)
    {
        // Leaves the version file as it was, so the next opening reads whichever version was
        // remembered before.
        if (!remember) return null;
        try
        {
            WriteFile(Path.Combine(CacheFolder, PackageManifest.VersionFileName(Name)), System.Text.Encoding.UTF8.GetBytes(version));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>Keeps a downloaded bundle in the cache and reads it in; an error text, or null.</summary>
    internal string? StoreBundle(BundleEntry entry, byte[] bytes)
    {
        string path = CachedBundlePath(entry);
        try
        {
            WriteFile(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "cannot be stored: " + ex.Message;
        }

        // Mounting straight from the cached file makes the bundle's assets loadable without
        // another opening.
        return Mount(entry, path) ? null : "cannot be read after download";
    }

    private string CachedBundlePath(BundleEntry entry) => Path.Combine(CacheFolder, "Bundles", entry.Name);

    /// <summary>
    /// The path of a usable local copy, or null, which PlanDownload counts as missing.
    /// </summary>
    private string? LocalBundlePath(BundleEntry entry)
    {
        string cached = CachedBundlePath(entry);
        // The length must match the manifest: with an entry of 1000 bytes, a cached file of 600 is
        // not accepted and the search moves on to the built-in copy.
        if (File.Exists(cached) && new FileInfo(cached).Length == entry.Size) return cached;
        // Comparing with true makes missing settings or a missing built-in lookup count as not
        // built in.
        if (_settings?.BuiltInFiles?.IsBuiltIn(Name, entry.Name) == true)
        {
            string builtIn = Path.Combine(BuiltInFolder, entry.Name);
            if (File.Exists(builtIn)) return builtIn;
        }

        return null;
    }

    private void MountAvailable()
    {
        foreach (BundleEntry entry in Manifest.Bundles)
        {
            // The set is asked first, which spares mounted bundles the disk checks. The result of
            // Mount is not needed: a failure is logged there and the loop goes on to the next
            // bundle.
            if (!_mountedBundles.Contains(entry.Name) && LocalBundlePath(entry) is { } path) Mount(entry, path);
        }
    }

    private bool Mount(BundleEntry entry, string path)
    {
        var info = new BundleFileInfo(entry.Name, path);
        // Filled completely before the store is touched, so a bundle that fails while being read
        // adds none of its files.
        List<(string Path, byte[] Bytes)> entries;
        try
        {
            if (entry.Encrypted)
            {
                // The exception is caught below, so a missing decoder is logged and gives false
                // like an unreadable file.
                IBundleDecoder decoder = _settings?.Decoder ?? throw new InvalidDataException("it is scrambled and no decoder is set");
                using Stream stream = decoder.OpenStream(info);
                entries = BundleFile.Read(stream, decoder.FileOffset(info), decoder.ReadBufferSize(info));
            }
            else
            {
                using Stream stream = File.OpenRead(path);
                entries = BundleFile.Read(stream, 0, 4096);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            Log.Error($"Bundle '{entry.Name}' of package '{Name}' cannot be read: {ex.Message}");
            return false;
        }

        foreach ((string assetPath, byte[] bytes) in entries)
        {
            // A null result drops this one entry; the remaining files are still added and the
            // bundle still counts as mounted.
            string? confined = PackageManifest.ConfineAssetPath(assetPath);
            if (confined is null)
            {
                Log.Error($"Bundle '{entry.Name}' of package '{Name}': asset path '{assetPath}' refused, it leaves the asset root");
                continue;
            }

            Store.AddFile(confined, bytes);
            // Holds the same confined path the store was given, so a path listed by FilesIn can be
            // passed straight to the store.
            _mountedAssets.Add(confined);
        }

        _mountedBundles.Add(entry.Name);
        return true;
    }

    private static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside the target and then moved over it, so an interrupted write leaves a .tmp
        // file and not a partial one under the real name, which the readers here look for.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    // ----- loads -----

    /// <summary>Reads at once. A location that does not resolve, or is refused, ends failed with the reason.</summary>
    public AssetRequest Load(string location, Type? type = null, AssetReadKind kind = AssetReadKind.One)
    {
        // The callback runs inside Run, so the request is finished when it is returned. A null
        // location becomes an empty one.
        var request = new AssetRequest(location ?? "", type, r => Read(r, kind));
        request.Run();
        return request;
    }

    /// <summary>Reads on the next frame's step.</summary>
    public AssetRequest LoadAsync(string location, Type? type = null, AssetReadKind kind = AssetReadKind.One) =>
        _service.Track(new AssetRequest(location ?? "", type, r => Read(r, kind)));

    /// <summary>Loads a scene through the engine; a suspended load starts on <see cref="PackageSceneLoad.Activate"/>.</summary>
    public PackageSceneLoad OpenScene(string sceneName, SceneLoadMode mode = SceneLoadMode.Single, bool suspended = false, int priority = 100)
    {
        var load = new PackageSceneLoad(Engine, sceneName, mode, priority);
        // A failed load is still tracked and returned, so the caller learns of the error from the
        // operation and not from an exception.
        if (!IsOpen) load.Fail($"scene '{sceneName}': the package is not open");
        else if (!suspended) load.Activate();
        return _service.Track(load);
    }

    /// <summary>Loaded assets stay with the engine's store for the run; there is nothing of the package's own to release.</summary>
    public void UnloadUnused()
    {
    }

    public void UnloadAll()
    {
    }

    /// <summary>
    /// Returns the assets found, or null after the reason has been set on the request. The order
    /// matters: the location is normalized before it is used as a folder or file path.
    /// </summary>
    private object[]? Read(AssetRequest request, AssetReadKind kind)
    {
        if (!IsOpen) return Reject(request, "the package is not open");
        string location;
        try
        {
            location = AssetStore.Normalize(request.Location);
        }
        catch (Exception ex) when (ex is ArgumentException or UnauthorizedAccessException)
        {
            Log.Once(LogLevel.Error, "package-refused:" + request.Location, $"Package '{Name}': {ex.Message}");
            return Reject(request, ex.Message);
        }

        if (kind == AssetReadKind.All && IsFolder(location))
        {
            // Each file is read as the requested type, or as its own default type when none is
            // given. Files that cannot be read that way are left out, and the request fails only
            // when none remain.
            object[] found = FilesIn(location).Select(f => ReadOne(f, request.AssetType, out _)).OfType<object>().ToArray();
            return found.Length > 0 ? found : Reject(request, $"no assets in folder '{location}'");
        }

        // For Parts and All the requested type describes the results, not the file holding them,
        // so the file is read as its default type and the filter at the end applies the request's
        // type.
        object? main = ReadOne(location, kind == AssetReadKind.One ? request.AssetType : null, out string error);
        if (main is null)
        {
            Log.Once(LogLevel.Warning, "package-missing:" + location, $"Package '{Name}': {error}");
            return Reject(request, error);
        }

        if (kind == AssetReadKind.One) return [main];
        // A picture's parts are the sprites its sheet lists, in order (the picture itself when it lists none).
        IEnumerable<object> parts = main is Sprite && Store.Load<SpriteAtlas>(location) is { } sheet ? sheet.Sprites : AssetPackages.PartsOf(main);
        // The list of parts may already begin with the main asset, and this test avoids returning
        // it twice. A picture whose sheet lists sprites a and b gives picture, a, b for All, and
        // a, b for Parts.
        if (kind == AssetReadKind.All && !ReferenceEquals(parts.FirstOrDefault(), main)) parts = parts.Prepend(main);
        // May give an empty array when no part has the requested type; unlike an empty folder,
        // that is not rejected.
        return parts.Where(p => request.AssetType is null || request.AssetType.IsInstanceOfType(p)).ToArray();
    }

    /// <summary>
    /// Returns null so that Read can set the reason and leave in one expression.
    /// </summary>
    private static object[]? Reject(AssetRequest request, string error)
    {
        request.Reject(error);
        return null;
    }

    /// <summary>
    /// A null result comes with a non-empty error, and an asset with an empty one.
    /// </summary>
    private object? ReadOne(string location, Type? type, out string error)
    {
        type ??= AssetPackages.DefaultTypeOf(location);
        error = "";
        if (!Store.Exists(location))
        {
            error = $"no asset at '{location}'";
            return null;
        }

        if (!Store.HasLoader(type))
        {
            error = $"'{location}': assets of type {type.Name} cannot be read";
            return null;
        }

        try
        {
            object? asset = Store.Load(type, location);
            if (asset is null) error = $"'{location}' cannot be read as {type.Name}";
            return asset;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Turning the exception into text lets a folder read carry on with its other files;
            // running out of memory is passed on.
            error = $"'{location}' cannot be read as {type.Name}: {ex.Message}";
            return null;
        }
    }

    private bool IsFolder(string location)
    {
        // The closing slash keeps names with a common beginning apart: 'Assets/Ui' must not match
        // 'Assets/UiOld/a.png'.
        string prefix = location + "/";
        return Directory.Exists(Store.FullPath(location)) || _mountedAssets.Any(p => p.StartsWith(prefix, StringComparison.Ordinal));
    }

    private IEnumerable<string> FilesIn(string folder)
    {
        string prefix = folder + "/";
        // A path found both on disk and in a bundle is listed once, and ordinal sorting gives the
        // same order on each call.
        var files = new SortedSet<string>(StringComparer.Ordinal);
        string full = Store.FullPath(folder);
        if (Directory.Exists(full))
        {
            foreach (string file in Directory.EnumerateFiles(full)) files.Add(prefix + Path.GetFileName(file));
        }

        foreach (string mounted in _mountedAssets)
        {
            // Takes direct children only, as the directory listing above does. With the prefix
            // 'Assets/Ui/' of 10 characters, 'Assets/Ui/a.png' has no slash from position 10 on
            // and is taken, while 'Assets/Ui/Icons/b.png' has one at 15 and is left out.
            if (mounted.StartsWith(prefix, StringComparison.Ordinal) && mounted.IndexOf('/', prefix.Length) < 0) files.Add(mounted);
        }

        return files;
    }
}
