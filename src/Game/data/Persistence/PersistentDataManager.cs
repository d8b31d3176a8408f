using System.Collections;
using System.Globalization;
using Platform;

namespace OrvFramework.Runtime;

/// <summary>
/// Owns the one save record, the registry of the components that save into it, the autosave and the save file.
/// A change report re-copies every component's slice into the record; a real-time timer writes the record while it
/// has changed. One write is in flight at a time: the bytes go to "data.temp", which is flushed to the disk and then
/// renamed over the save in one step, and the record counts as saved only once that rename has succeeded.
/// </summary>
public class PersistentDataManager : OrvFrameworkComponent
{
    public const string TempFileName = "data.temp";

    /// <summary>A damaged save is kept as this prefix followed by a UTC stamp.</summary>
    public const string DamagedFilePrefix = "data.damaged-";

    private static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(10);

    private static readonly Dictionary<string, string> persistentNameDic = new(StringComparer.Ordinal)
    {
        ["1.0.0"] = "data",
        ["1.0.1"] = "data.1.0.1",
        ["1.0.2"] = "data.1.0.2",
        ["1.0.3"] = "data.1.0.3",
        ["1.0.4"] = "data.1.0.4",
    };

    private sealed class Registry
    {
        public readonly LinkedList<IPersistent<PersistentData>> List = new();
    }

    // The persistent components of the running engine, in ascending sort id.
    private static LinkedList<IPersistent<PersistentData>> baseManagerLinkList => Platform.EngineLocal<Registry>.Value.List;

    /// <summary>The record: empty until <see cref="Load"/> reads the save or generates a new life into it.</summary>
    public PersistentData data = new();

    /// <summary>The autosave writes only while this is on (a new life is written either way).</summary>
    public bool isPersistent = true;

    /// <summary>Change reports mark and re-copy the record only while this is on.</summary>
    public bool isCache = true;

    private bool dirty;
    private string tempFilePath = "";
    private string filePath = "";
    private float loopTime = 2f;
    private Timer? persistentTimer;

    // Bumped by every change report, so a write only clears the mark when nothing changed after its snapshot.
    private long _changeCount;
    private bool _writing;
    private Task? _write;
    private volatile bool _stopped;
    private readonly object _fileGate = new();
    private string? _writesBlocked;
    private bool _damageNoticePending;
    private readonly List<string> _notices = new();
    private int _failedWrites;
    private bool _toldUnwritable;
    private bool _loaded;

    // A failing autosave is logged at once, then only every this many further failures.
    private const int FailureLogEvery = 30;

    /// <summary>The file steps; tests stop a write part-way through them.</summary>
    internal SaveFiles Files { get; set; } = SaveFiles.Default;

    /// <summary>The save file name of each save version.</summary>
    public static IReadOnlyDictionary<string, string> PersistentNames => persistentNameDic;

    /// <summary>The registry, in pass order once the service's first frame has sorted it.</summary>
    public static IEnumerable<IPersistent<PersistentData>> Registered => baseManagerLinkList;

    public string FilePath => filePath;

    public string TempFilePath => tempFilePath;

    /// <summary>The record changed since the last write that succeeded.</summary>
    public bool IsDirty => dirty;

    /// <summary>A write was started and its result has not come back to the main thread yet.</summary>
    public bool IsWriting => _writing;

    /// <summary>
    /// Nothing is written during this run: the tables did not load, or a damaged save could not be moved aside.
    /// The save on disk is left exactly as it was found.
    /// </summary>
    public bool WritesBlocked => _writesBlocked != null;

    /// <summary>Where the bytes of a damaged save were kept during <see cref="Load"/>, or null.</summary>
    public string? DamagedSavePath { get; private set; }

    /// <summary>
    /// True once, after <see cref="Load"/> had to start a new life because the save was damaged; the game tells the
    /// player then. Later calls give false.
    /// </summary>
    public bool TakeDamagedSaveNotice()
    {
        bool pending = _damageNoticePending;
        _damageNoticePending = false;
        return pending;
    }

    /// <summary>Raised on the main thread when a notice for the player was queued (see <see cref="TakeNotices"/>).</summary>
    public event Action? OnNotice;

    /// <summary>
    /// What the player must be told about the save, in plain words, each once: a damaged save set aside, a save that
    /// cannot be read, progress that cannot be written. Taking them empties the queue.
    /// </summary>
    public IReadOnlyList<string> TakeNotices()
    {
        string[] notices = _notices.ToArray();
        _notices.Clear();
        return notices;
    }

    private void Notify(string text)
    {
        _notices.Add(text);
        OnNotice?.Invoke();
    }

    private string DataFolder => Path.GetDirectoryName(filePath) ?? Engine.App.DataPath;

    /// <summary>
    /// Whether the configuration tables stand: every table present with at least one row. A failed table load leaves them
    /// empty, and a new life generated from them would be a broken save.
    /// </summary>
    public static bool TablesLoaded(ConfigurationData? tables)
    {
        if (tables == null)
        {
            return false;
        }

        foreach (var table in ConfigurationTables.Tables)
        {
            if (table.GetValue(tables) is not IList { Count: > 0 })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Adds a saving component; a null one, or one whose sort id is already registered, is left out. Two kinds of
    /// component on one sort id is a mistake in the game (one of them would never be saved), so it is logged as an error.
    /// </summary>
    public static void RegisterComponent(IPersistent<PersistentData>? baseManager)
    {
        if (baseManager == null)
        {
            return;
        }

        foreach (var registered in baseManagerLinkList)
        {
            if (registered.sortId == baseManager.sortId)
            {
                if (registered.GetType() != baseManager.GetType())
                {
                    Platform.Log.Error($"存档排序号 {baseManager.sortId} 重复：{baseManager.GetType().Name} 与 {registered.GetType().Name}，{baseManager.GetType().Name} 不会存档");
                }

                return;
            }
        }

        baseManagerLinkList.AddLast(baseManager);
    }

    protected override void OnFirstFrame()
    {
        FixPaths();
        Sort();
    }

    /// <summary>Closing the game keeps where the player is, down to the clock's time.</summary>
    protected override void OnAppQuit() => SaveNow();

    /// <summary>
    /// Copies every component's state and writes it on this thread, after any write under way. Nothing is written
    /// before the save was loaded, after restart life deleted it, in a run that must not write, or with saving off.
    /// </summary>
    public void SaveNow()
    {
        if (!_loaded || _stopped || _writesBlocked != null || !isPersistent)
        {
            return;
        }

        CacheData();
        WaitForWrite(WriteWait);
        try
        {
            FixPaths();
            WriteAndReplace(Files, tempFilePath, filePath, SaveFiles.Serialize(data));
            dirty = false;
        }
        catch (Exception e)
        {
            WriteFailed(e);
        }
    }

    protected override void OnDestroyed()
    {
        Timer.Cancel(persistentTimer);
        persistentTimer = null;

        // Let a write under way reach its rename rather than leave only the temporary file behind.
        WaitForWrite(WriteWait);
    }

    /// <summary>Reads the save, or generates and writes a new life when there is none, then hands every component its slice.</summary>
    public void Load() => Load(tablesLoaded: true);

    /// <summary>
    /// As <see cref="Load()"/>. Without the tables (<paramref name="tablesLoaded"/> false) the run touches no file: an
    /// existing save is still read, a new life is generated in memory only, and nothing is written.
    /// </summary>
    public void Load(bool tablesLoaded)
    {
        FixPaths();
        if (!tablesLoaded)
        {
            BlockWrites("配置表没有加载，本次运行只读取存档，不写入也不改动存档文件");
        }

        PersistentData? saved = ReadSave(readOnly: !tablesLoaded);
        if (_writesBlocked == null)
        {
            ProbeWritable();
        }

        if (saved != null)
        {
            data = saved;
        }
        else
        {
            _damageNoticePending = DamagedSavePath != null;
            foreach (var component in baseManagerLinkList)
            {
                component.Generate(ref data);
            }

            Save(data);
        }

        foreach (var component in baseManagerLinkList)
        {
            component.Load(ref data);
        }

        _loaded = true;
    }

    public void Init()
    {
        foreach (var component in baseManagerLinkList)
        {
            component.Init();
        }
    }

    /// <summary>Hands every component the cache action, then starts the autosave.</summary>
    public void RegisterListener()
    {
        foreach (var component in baseManagerLinkList)
        {
            component.RegisterCacheListener(CacheData);
        }

        Timer.Cancel(persistentTimer);
        persistentTimer = null;
        if (!_stopped)
        {
            persistentTimer = Timer.Register(loopTime, _ => Save(), null, isLooped: true, useRealTime: true, autoDestroyOwner: this);
        }
    }

    /// <summary>The cache action: marks the record changed and re-copies every component's state into it.</summary>
    public void CacheData()
    {
        if (!isCache)
        {
            return;
        }

        dirty = true;
        _changeCount++;
        foreach (var component in baseManagerLinkList)
        {
            component.Cache(ref data);
        }
    }

    /// <summary>One autosave tick: writes the record when it changed and the autosave is on.</summary>
    public void Save()
    {
        if (dirty && isPersistent)
        {
            Save(data);
        }
    }

    /// <summary>
    /// Copies <paramref name="value"/> on this thread, then serialises and writes the copy off it. While an earlier write is still under way
    /// the record stays marked and the next tick writes it. A failure is logged as "持久化报错:" and retried at the next tick.
    /// </summary>
    public void Save(PersistentData value)
    {
        if (_stopped || _writesBlocked != null)
        {
            return;
        }

        if (_writing)
        {
            dirty = true;
            return;
        }

        // Only the copy is taken here; the game goes on changing the live record while the worker serialises this one.
        PersistentData snapshot;
        try
        {
            snapshot = SaveSnapshot.Take(value);
        }
        catch (Exception e)
        {
            WriteFailed(e);
            return;
        }

        FixPaths();
        long changes = _changeCount;
        string temp = tempFilePath;
        string path = filePath;
        SaveFiles files = Files;
        MainThreadQueue mainThread = Engine.MainThread;
        _writing = true;
        _write = Task.Run(() =>
        {
            Exception? error = null;
            try
            {
                WriteAndReplace(files, temp, path, SaveFiles.Serialize(snapshot));
            }
            catch (Exception e)
            {
                error = e;
            }

            mainThread.Post(() => WriteCompleted(error, changes));
        });
    }

    /// <summary>
    /// Restart life: stops the autosave, lets a write under way finish, then deletes "data.temp" and the save. Nothing
    /// is written by this service afterwards, so the old life cannot come back.
    /// </summary>
    public void Delete()
    {
        _stopped = true;
        Timer.Cancel(persistentTimer);
        persistentTimer = null;
        FixPaths();
        WaitForWrite(WriteWait);
        lock (_fileGate)
        {
            DeleteFile(tempFilePath);
            DeleteFile(filePath);
        }
    }

    /// <summary>Blocks until the file steps of the write under way are done; its result reaches the main thread at the next frame.</summary>
    internal bool WaitForWrite(TimeSpan timeout)
    {
        Task? write = _write;
        if (write == null || write.Wait(timeout))
        {
            return true;
        }

        Platform.Log.Warning("存档写入仍未结束");
        return false;
    }

    private void WriteAndReplace(SaveFiles files, string temp, string path, byte[] bytes)
    {
        files.WriteTemp(temp, bytes);
        lock (_fileGate)
        {
            // The life was deleted while this write ran: it must not come back under the save's name.
            if (_stopped)
            {
                File.Delete(temp);
                return;
            }

            files.Replace(temp, path);
        }
    }

    private void WriteCompleted(Exception? error, long snapshot)
    {
        _writing = false;
        _write = null;
        if (error != null)
        {
            WriteFailed(error);
            return;
        }

        if (_failedWrites > 0)
        {
            Platform.Log.Info($"存档恢复写入（之前失败 {_failedWrites} 次）");
            _failedWrites = 0;
        }

        if (_changeCount == snapshot)
        {
            dirty = false;
        }
    }

    private void WriteFailed(Exception error)
    {
        // Still retried at the next change; a folder that stays unwritable must not fill the log every 2 s.
        _failedWrites++;
        if (_failedWrites == 1 || _failedWrites % FailureLogEvery == 0)
        {
            string count = _failedWrites == 1 ? "" : $"（已连续失败 {_failedWrites} 次）";
            Platform.Log.Error("持久化报错:" + error.Message + count);
        }

        dirty = true;
        if (!_toldUnwritable)
        {
            _toldUnwritable = true;
            Notify($"游戏进度无法保存：{Describe(error, writing: true)}。存档文件夹：{DataFolder}。请腾出磁盘空间或检查文件夹权限，问题解决后进度会自动保存。");
        }
    }

    // A read-only or full folder is found at start, not at the first change the player makes (which may be lost).
    private void ProbeWritable()
    {
        string probe = Path.Combine(DataFolder, WriteProbeName);
        try
        {
            File.WriteAllBytes(probe, [0]);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception)
            {
                // Left for the next start's probe to overwrite.
            }

            WriteFailed(e);
        }
    }

    /// <summary>The file a start writes and deletes to learn whether progress can be saved.</summary>
    public const string WriteProbeName = "write-test.tmp";

    /// <summary>A plain description of why a save file could not be read or written.</summary>
    internal static string Describe(Exception error, bool writing) => error switch
    {
        UnauthorizedAccessException => writing ? "没有写入权限" : "没有读取权限",
        DirectoryNotFoundException => "存档文件夹不存在",
        IOException io when IsDiskFull(io) => "磁盘空间不足",
        IOException io when IsSharingViolation(io) => "文件正被其他程序占用",
        _ => writing ? "写入出错" : "读取出错",
    };

    // ENOSPC on Unix, ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) => (e.HResult & 0xFFFF) is 28 or 0x70 or 0x27;

    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 0x20 or 0x21;

    private PersistentData? ReadSave(bool readOnly)
    {
        if (Directory.Exists(filePath))
        {
            Unreadable("存档的位置上是一个文件夹", new IOException($"{filePath} is a directory"));
            return null;
        }

        if (File.Exists(filePath))
        {
            byte[] bytes;
            try
            {
                bytes = Files.ReadBytes(filePath);
            }
            catch (Exception e)
            {
                // Not damage: the file may be fine once it can be reached, so it stays exactly as it is.
                Unreadable(Describe(e, writing: false), e);
                return null;
            }

            try
            {
                return SaveFiles.Deserialize(bytes);
            }
            catch (Exception e)
            {
                if (readOnly || !SetAsideDamaged(e))
                {
                    Platform.Log.Error("存档无法读取，本次运行不改动它: " + e.Message);
                    return null;
                }
            }
        }

        if (!File.Exists(tempFilePath))
        {
            return null;
        }

        PersistentData recovered;
        try
        {
            recovered = Files.Read(tempFilePath);
        }
        catch (Exception e)
        {
            Platform.Log.Warning("临时存档不完整，不使用: " + e.Message);
            return null;
        }

        // The temporary file is the only copy now; the next write would truncate it, so it takes the save's name first.
        if (!readOnly)
        {
            try
            {
                Files.Replace(tempFilePath, filePath);
                Platform.Log.Warning("存档从临时文件恢复");
            }
            catch (Exception e)
            {
                BlockWrites("临时存档无法改名为存档，本次运行不写存档: " + e.Message);
            }
        }

        return recovered;
    }

    // The save exists but cannot be read now: nothing is written over it this run, and the player is told where it is.
    private void Unreadable(string reason, Exception error)
    {
        BlockWrites($"存档无法读取（{reason}），本次运行不写存档: {error.Message}");
        Notify($"存档无法读取：{reason}。存档原样保留在 {DataFolder}，本次游戏的进度不会保存。请检查该文件后重新启动游戏。");
    }

    private bool SetAsideDamaged(Exception error)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string folder = Path.GetDirectoryName(filePath)!;
        string aside = Path.Combine(folder, DamagedFilePrefix + stamp);
        for (int i = 1; File.Exists(aside); i++)
        {
            aside = Path.Combine(folder, $"{DamagedFilePrefix}{stamp}-{i}");
        }

        try
        {
            Files.SetAside(filePath, aside);
        }
        catch (Exception e)
        {
            BlockWrites($"损坏的存档无法另存，本次运行不写存档: {e.Message}");
            return false;
        }

        DamagedSavePath = aside;
        Platform.Log.Error($"存档已损坏，原文件保存为 {Path.GetFileName(aside)}，开始新的人生: {error.Message}");
        Notify($"存档已损坏，无法继续上一段人生。原存档已另存为 {Path.GetFileName(aside)}（在 {folder}），现在开始新的人生。");
        return true;
    }

    private void BlockWrites(string reason)
    {
        if (_writesBlocked != null)
        {
            return;
        }

        _writesBlocked = reason;
        Platform.Log.Error(reason);
    }

    private static void DeleteFile(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e)
        {
            Platform.Log.Error("持久化报错:" + e.Message);
        }
    }

    private void FixPaths()
    {
        if (filePath.Length > 0)
        {
            return;
        }

        string folder = Engine.App.DataPath;
        if (!persistentNameDic.TryGetValue(GameStateMananger.Version, out string? name))
        {
            Platform.Log.Error($"未知的存档版本 {GameStateMananger.Version}，使用 {persistentNameDic["1.0.0"]}");
            name = persistentNameDic["1.0.0"];
        }

        tempFilePath = Path.Combine(folder, TempFileName);
        filePath = Path.Combine(folder, name);
    }

    private static void Sort() => baseManagerLinkList.Sort(LinkListExtension.LinkListCompare.Instance);
}
