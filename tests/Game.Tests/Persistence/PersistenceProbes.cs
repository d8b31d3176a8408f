using System.Globalization;
using OrvFramework;
using OrvFramework.Runtime;
using Platform;
using Platform.Testing;
using Timer = OrvFramework.Runtime.Timer;

namespace Game.Tests.Persistence;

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

    /// <summary>Thrown when the save's bytes are read, as when the file cannot be reached.</summary>
    public Exception? ReadError;

    /// <summary>Thrown by every write of the temporary file, as by a read-only or full folder.</summary>
    public Exception? WriteError;

    public override byte[] ReadBytes(string path) => ReadError is { } error ? throw error : base.ReadBytes(path);

    public override void WriteTemp(string path, byte[] bytes)
    {
        Interlocked.Increment(ref Writes);
        Gate?.Wait(TimeSpan.FromSeconds(30));
        if (WriteError is { } error)
        {
            throw error;
        }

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
