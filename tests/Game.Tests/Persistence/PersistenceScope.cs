using System.Globalization;
using OrvFramework;
using OrvFramework.Runtime;
using Platform;
using Platform.Testing;
using Timer = OrvFramework.Runtime.Timer;

namespace Game.Tests.Persistence;

/// <summary>
/// Runs of the framework on one data folder: each run is a fresh headless engine with clean framework statics and a
/// start scene of the timer manager, the network clock, the saver, the framework game state and the given managers.
/// </summary>
internal sealed class PersistenceScope : IDisposable
{
    private readonly string _dataPath = Directory.CreateTempSubdirectory("orv-persist-").FullName;
    private HeadlessHost? _host;

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("No run started.");

    public PersistentDataManager Saver => GameEntry.GetComponent<PersistentDataManager>()!;

    public UnbiasedTimeManager NetworkClock => GameEntry.GetComponent<UnbiasedTimeManager>()!;

    public string DataPath => _dataPath;

    public string SavePath => Path.Combine(_dataPath, "data");

    public string TempPath => Path.Combine(_dataPath, "data.temp");

    public IEnumerable<string> Errors => Host.Log.Errors;

    /// <summary>The device clock's start (UTC) for the next run.</summary>
    public DateTime? UtcStart { get; set; }

    /// <summary>Starts a run: loads the start scene (every component created) and runs its first frame.</summary>
    public void Boot(params Type[] managers) => Boot("", 10f, managers);

    /// <summary>As <see cref="Boot(Type[])"/>, with the network clock asking <paramref name="timeServer"/>.</summary>
    public void Boot(string timeServer, float requestTimeout, params Type[] managers)
    {
        _host?.Dispose();
        ResetStatics();
        _host = new HeadlessHost(dataPath: _dataPath, utcStart: UtcStart) { FrameSeconds = 0.25 };
        string managerComponents = string.Join(", ", managers.Select(t => $$"""{ "$type": "{{t.FullName}}" }"""));
        string scene = $$"""
            { "objects": [
                { "name": "Managers", "components": [ {{managerComponents}} ] },
                { "name": "Framework", "components": [
                    { "$type": "OrvFramework.Runtime.TimerManager" },
                    { "$type": "OrvFramework.Runtime.UnbiasedTimeManager", "timeServerAddress": "{{timeServer}}", "requestTimeout": {{requestTimeout.ToString(CultureInfo.InvariantCulture)}} },
                    { "$type": "OrvFramework.Runtime.PersistentDataManager" },
                    { "$type": "OrvFramework.Runtime.GameStateMananger" } ] },
            ] }
            """;
        Host.Engine.Assets.AddFile("Assets/Scenes/Start.scene", scene);
        Host.Load("Start");
        Host.Step();
    }

    /// <summary>What the preload procedure does with the saver.</summary>
    public void Preload(bool tablesLoaded = true)
    {
        Saver.Load(tablesLoaded);
        Saver.Init();
        Saver.RegisterListener();
    }

    /// <summary>Lets the write under way finish its file steps, then runs the frame that takes its result.</summary>
    public void FinishWrite()
    {
        Assert.True(Saver.WaitForWrite(TimeSpan.FromSeconds(30)));
        Host.Step();
    }

    /// <summary>Runs the frames of one autosave interval (2 s of real time) and lets the write it started finish.</summary>
    public void Tick()
    {
        Host.StepSeconds(2);
        FinishWrite();
    }

    /// <summary>Steps zero-length frames until the network clock's request has ended (real network I/O runs meanwhile).</summary>
    public void AwaitAnswer()
    {
        for (int i = 0; i < 5000 && !NetworkClock.RequestEnded; i++)
        {
            Host.Step(1, 0);
            Thread.Sleep(1);
        }

        Assert.True(NetworkClock.RequestEnded, "the time request never ended");
    }

    public PersistentData ReadSave() => SaveFiles.Default.Read(SavePath);

    public void Dispose()
    {
        _host?.Dispose();
        ResetStatics();
        JournalProbe.NextIds.Clear();
        Directory.Delete(_dataPath, recursive: true);
    }

    private static void ResetStatics()
    {
        GameEntry.Reset();
        FrameworkEntry.Reset();
        DayNightManager.ResetEvents();
        Timer.ResetManager();
        PersistentDataManager.ResetRegistry();
        GameStateMananger.ResetStatics();
        Journal.Calls.Clear();
    }
}

/// <summary>The persistence calls the probes received, in order.</summary>
internal static class Journal
{
    public static readonly List<string> Calls = [];
}

/// <summary>A manager in the shape of the player data: money in "b1", every change reported; its Generate fills a whole new life.</summary>
public class LifeProbe : OrvFrameworkComponent, IPersistent<PersistentData>
{
    public double money;
    private Action? _cache;

    public int sortId => 101;

    public void Spend(double amount)
    {
        money -= amount;
        _cache?.Invoke();
    }

    public void RegisterCacheListener(Action cache)
    {
        Journal.Calls.Add("Listen 101");
        _cache = cache;
    }

    public void Generate(ref PersistentData data)
    {
        Journal.Calls.Add("Generate 101");
        NewGame.PlayerData(data);
        NewGame.TreasureChest(data);
        NewGame.Chat(data, []);
        NewGame.Home(data);
        NewGame.ComputerCity(data);
        NewGame.Loans(data);
        NewGame.EmperorBuild(data);
        NewGame.Expressage(data);
        NewGame.Identify(data, [1, 2, 3, 4]);
        NewGame.RealEstate(data);
        NewGame.Feast(data);
        NewGame.WorkSite(data);
        NewGame.XiaoXiaoLe(data);
    }

    public void Cache(ref PersistentData data) => data.mcMoney = money;

    public void Load(ref PersistentData data)
    {
        Journal.Calls.Add("Load 101");
        money = data.mcMoney;
    }

    public void Init() => Journal.Calls.Add("Init 101");
}

/// <summary>A manager that takes its sort id from <see cref="NextIds"/> before the base registration, and notes every call.</summary>
public class JournalProbe : OrvFrameworkComponent, IPersistent<PersistentData>
{
    public static readonly Queue<int> NextIds = new();

    private int _sortId;

    public int sortId => _sortId;

    protected override void OnCreate()
    {
        _sortId = NextIds.Dequeue();
        base.OnCreate();
    }

    public void RegisterCacheListener(Action cache) => Journal.Calls.Add($"Listen {_sortId}");

    public void Generate(ref PersistentData data) => Journal.Calls.Add($"Generate {_sortId}");

    public void Cache(ref PersistentData data) => Journal.Calls.Add($"Cache {_sortId}");

    public void Load(ref PersistentData data) => Journal.Calls.Add($"Load {_sortId}");

    public void Init() => Journal.Calls.Add($"Init {_sortId}");
}

public sealed class OtherJournalProbe : JournalProbe;

/// <summary>File steps that count writes, fail on demand, or hold a write until released.</summary>
internal sealed class TestSaveFiles : SaveFiles
{
    public int Writes;
    public int Replaces;
    public Func<string, bool> FailAt = _ => false;
    public ManualResetEventSlim? Gate;

    public override void WriteTemp(string path, byte[] bytes)
    {
        Interlocked.Increment(ref Writes);
        Gate?.Wait(TimeSpan.FromSeconds(30));
        if (FailAt("before temp"))
        {
            throw new IOException("stopped before the temporary file");
        }

        if (FailAt("half temp"))
        {
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("stopped half-way through the temporary file");
        }

        base.WriteTemp(path, bytes);
    }

    public override void Replace(string tempPath, string path)
    {
        if (FailAt("replace"))
        {
            throw new IOException("the rename failed");
        }

        Interlocked.Increment(ref Replaces);
        base.Replace(tempPath, path);
    }
}
