/*
 * Brings package content from the asset host through polled operations: one learns the version,
 * one installs that version's manifest, and one downloads bundles. Each Step polls a RemoteFile,
 * which handles retries and the choice of address, and then ends the operation with Succeed or
 * Fail. The manifest and bundle operations hand what they fetched to the AssetPackage, whose
 * methods answer an error or null. An error passed to a constructor ends the operation before its
 * first step.
 */
namespace Platform.Packages;

/// <summary>Asks the asset host for the package's latest version.</summary>
public sealed class VersionQuery : PackageOperation
{
    private readonly RemoteFile? _file;

    internal VersionQuery(RemoteFile? file, string? error)
    {
        _file = file;
        if (error is not null) Fail(error);
    }

    /// <summary>The version the host named; empty until it has answered.</summary>
    public string Version { get; private set; } = "";

    internal override void Step()
    {
        if (_file is null || !_file.Step()) return;
        // A finished file without bytes means that every attempt failed; Error then holds the last
        // reason.
        if (_file.Bytes is null)
        {
            Fail(_file.Error);
            return;
        }

        // Trimming lets the host's file end in a newline: "1.2.0" plus a line break is read as
        // "1.2.0".
        string text = System.Text.Encoding.UTF8.GetString(_file.Bytes).Trim();
        if (!PackageManifest.IsPlainName(text))
        {
            Fail("the host's version is not a plain name");
            return;
        }

        Version = text;
        Succeed();
    }
}

/// <summary>Makes a version's manifest the package's own: from the local cache, or fetched from the host and cached.</summary>
public sealed class ManifestUpdate : PackageOperation
{
    private readonly AssetPackage _package;
    private readonly string _version;
    private readonly bool _remember;
    /// <summary>
    /// Null selects the cached manifest, which is settled in a single step without any request.
    /// </summary>
    private readonly RemoteFile? _file;

    internal ManifestUpdate(AssetPackage package, string version, bool remember, RemoteFile? file, string? error)
    {
        _package = package;
        _version = version;
        _remember = remember;
        _file = file;
        if (error is not null) Fail(error);
    }

    internal override void Step()
    {
        string? error;
        if (_file is null)
        {
            error = _package.UseCachedManifest(_version, _remember);
        }
        else
        {
            if (!_file.Step()) return;
            error = _file.Bytes is null ? _file.Error : _package.UseFetchedManifest(_version, _file.Bytes, _remember);
        }

        if (error is null) Succeed();
        else Fail(error);
    }
}

/// <summary>
/// Downloads the bundles of the package's manifest that are neither built in nor cached, a few at a time, each
/// checked against its size and hash, retried, stored in the package's cache and then made readable.
/// </summary>
public sealed class BundleDownload : PackageOperation
{
    private readonly AssetPackage _package;
    private readonly Queue<BundleEntry> _waiting;
    private readonly List<(BundleEntry Entry, RemoteFile File)> _active = [];
    private readonly int _parallel;
    private readonly int _attempts;
    private readonly int _timeoutSeconds;
    private bool _begun;
    /// <summary>
    /// Sum of the listed sizes of stored bundles; failed ones are left out.
    /// </summary>
    private long _doneBytes;

    internal BundleDownload(AssetPackage package, IReadOnlyList<BundleEntry> files, int parallel, int retries, int timeoutSeconds, string? error)
    {
        _package = package;
        _waiting = new Queue<BundleEntry>(files);
        FileCount = files.Count;
        TotalBytes = files.Sum(f => f.Size);
        // At least one slot is needed, or Step would never start a file and the download would
        // never end.
        _parallel = Math.Max(1, parallel);
        // Retries come on top of the first try: 3 retries give 4 attempts, and a negative number
        // gives 1.
        _attempts = Math.Max(0, retries) + 1;
        _timeoutSeconds = timeoutSeconds;
        if (error is not null) Fail(error);
    }

    public int FileCount { get; }

    public long TotalBytes { get; }

    public int DoneCount { get; private set; }

    public int FailedCount { get; private set; }

    /// <summary>Raised for each file that failed every attempt, with the file name and the last error.</summary>
    public event Action<string, string>? FileFailed;

    public override float Progress
    {
        get
        {
            if (IsDone || FileCount == 0) return 1f;
            // With only empty files there are no bytes to measure, so finished files are counted
            // instead.
            if (TotalBytes <= 0) return (float)(DoneCount + FailedCount) / FileCount;
            // With 1000 bytes in total, 400 stored and 100 received so far, this gives 0.5. The
            // value can drop, since a failed attempt's bytes no longer count.
            long bytes = _doneBytes + _active.Sum(a => a.File.ReceivedBytes);
            return Math.Clamp((float)bytes / TotalBytes, 0f, 1f);
        }
    }

    /// <summary>Starts downloading; until then the download only describes what is missing.</summary>
    public void Begin()
    {
        if (_begun || IsDone) return;
        // Set before tracking, so a repeated call does not register the operation again.
        _begun = true;
        _package.Track(this);
    }

    internal override void Step()
    {
        if (!_begun) return;
        // Fills free slots before polling; a slot freed below is refilled on the next step.
        while (_active.Count < _parallel && _waiting.Count > 0)
        {
            BundleEntry entry = _waiting.Dequeue();
            // The listed size is also the limit for the response. Check runs inside RemoteFile, so
            // a wrong body uses up one attempt and the next one goes to the other address.
            _active.Add((entry, new RemoteFile(_package.Remote!, entry.Name, _attempts, _timeoutSeconds, entry.Size, check: bytes => Check(entry, bytes))));
        }

        // Runs backwards because RemoveAt shifts the later items down, which would make a forward
        // loop skip one.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            (BundleEntry entry, RemoteFile file) = _active[i];
            if (!file.Step()) continue;
            _active.RemoveAt(i);
            // A storing error arrives after the fetch is over, so it counts as a failure without
            // another attempt.
            string? error = file.Bytes is null ? file.Error : _package.StoreBundle(entry, file.Bytes);
            if (error is null)
            {
                DoneCount++;
                _doneBytes += entry.Size;
            }
            else
            {
                FailedCount++;
                // An exception from a handler must not leave Step, because AssetPackages.Step
                // would then fail the whole download while other files are still in progress.
                try
                {
                    FileFailed?.Invoke(entry.Name, error);
                }
                catch (Exception ex)
                {
                    Platform.Log.Error("Exception in download error handler", ex);
                }
            }
        }

        // One failed file does not stop the rest; the result is decided once nothing is active or
        // waiting. An empty list succeeds on the first step after Begin.
        if (_active.Count > 0 || _waiting.Count > 0) return;
        if (FailedCount == 0) Succeed();
        else Fail($"{FailedCount} of {FileCount} files failed to download");
    }

    private static string? Check(BundleEntry entry, byte[] bytes)
    {
        // The cheap size test comes first and spares hashing a body of the wrong length.
        if (bytes.LongLength != entry.Size) return $"size {bytes.LongLength} is not the listed {entry.Size}";
        // A plain comparison is enough, as Hash writes lowercase hex and PackageManifest.Parse
        // lowercases the listed hash.
        return BundleFile.Hash(bytes) == entry.Hash ? null : "content does not match the listed hash";
    }
}
