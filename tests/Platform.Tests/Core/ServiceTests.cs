/*
 * Runs the engine's event bus, settings store, object pools, quit, restart and file logging
 * through a headless host. The test runner builds a new instance of this class for each test, so
 * every test starts with its own `_host`, and `Dispose` shuts it down afterwards. Tests that need
 * time to pass advance the host by steps, and `Step` returns false once a quit or restart has been
 * asked for. `Probe.Journal` is static and outlives a single test, so it has to be cleared before
 * use.
 */
using Platform;
using Platform.Testing;

namespace Platform.Tests.Core;

public sealed class ServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed record Ping(int N);

    [Fact]
    public void The_event_bus_delivers_by_type_in_subscription_order_and_keeps_early_listeners()
    {
        var bus = _host.Engine.Events;
        var seen = new List<string>();
        void First(Ping p) => seen.Add($"first{p.N}");
        bus.Listen<Ping>(First);
        // Initialising after the first `Listen` is deliberate: a listener added early must survive
        // it.
        bus.Initialize();
        bus.Listen<Ping>(p => seen.Add($"second{p.N}"));
        // Throws on both sends. An exception escaping `Send` would end the test, so the bus has to
        // catch it and log it.
        bus.Listen<Ping>(_ => throw new InvalidOperationException("listener fault"));
        bus.Listen<string>(s => seen.Add(s));
        bus.Send(new Ping(1));
        // Naming the local function again makes a new delegate, which still matches because
        // delegates compare by target and method.
        bus.Unlisten<Ping>(First);
        bus.Send(new Ping(2));
        // Ping 1 reaches both recorders; after `Unlisten`, Ping 2 reaches only the second. The
        // string listener adds nothing because no string is sent.
        Assert.Equal(["first1", "second1", "second2"], seen);
        Assert.Contains(_host.Log.Errors, e => e.Contains("listener fault"));
    }

    [Fact]
    public void Stored_settings_survive_a_restart_and_a_damaged_file_falls_back_to_defaults()
    {
        var path = Path.Combine(_host.DataPath, "kv.json");
        var store = new KeyValueStore(path);
        store.SetInt("OrvGame.AudioSettingManagerm_MusicState", 2);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "人生");
        // Opened with no explicit save in between, so the setters alone must have put the values
        // on disk.
        var again = new KeyValueStore(path);
        Assert.Equal(2, again.GetInt("OrvGame.AudioSettingManagerm_MusicState", 1));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("人生", again.GetString("name"));
        Assert.Equal(1, again.GetInt("missing", 1));
        Assert.False(File.Exists(path + ".tmp"));

        File.WriteAllText(path, "{ not json");
        var damaged = new KeyValueStore(path);
        // The damaged file yields the caller's default of 1, not the stored 2, and its content is
        // kept under a new name.
        Assert.Equal(1, damaged.GetInt("OrvGame.AudioSettingManagerm_MusicState", 1));
        Assert.Contains(Directory.GetFiles(_host.DataPath), f => f.Contains("kv.json.damaged-"));
    }

    [Fact]
    public void Pools_reuse_returned_instances_and_drop_idle_ones_after_their_time()
    {
        _host.Engine.Assets.AddFile("Assets/Coin.prefab", """{ "name": "Coin", "components": [ { "$type": "Probe" } ] }""");
        var pools = _host.Engine.Pools;
        pools.Initialize();
        var spawner = pools.CreateSpawner("DefaultPackage");
        Assert.Same(spawner, pools.CreateSpawner("DefaultPackage"));
        var op = spawner.CreatePoolAsync("Assets/Coin.prefab", keepAcrossScenes: true, initialCapacity: 1, maxCapacity: 4, idleDestroySeconds: 2);
        // Checked without stepping the host, so creation must finish within the call.
        Assert.True(op.IsDone && op.Succeeded);
        var parent = new SceneObject("Fly");
        var a = spawner.Spawn("Assets/Coin.prefab", parent);
        var b = spawner.Spawn("Assets/Coin.prefab", parent);
        Assert.NotSame(a.Object, b.Object);
        Assert.True(a.Object!.ActiveInHierarchy);
        var second = b.Object;
        a.Return();
        b.Return();
        Assert.False(a.IsValid);
        Assert.False(second!.ActiveSelf);
        // `a` went back first and `b` second, so the pool hands out the object `b` held.
        var c = spawner.Spawn("Assets/Coin.prefab", parent);
        Assert.Same(second, c.Object); // the last one returned is reused first
        Assert.Same(parent, c.Object!.Parent);
        c.Return();
        // Three seconds exceeds the two-second idle limit, so of the two idle objects one goes and
        // the initial capacity of one stays.
        _host.StepSeconds(3);
        var idle = _host.Engine.Scenes.KeptScene.Roots.Single(r => r.Name.StartsWith("[Pool]"));
        Assert.Single(idle.Children, x => !x.IsDestroyed); // back down to the initial capacity

        var missing = spawner.Spawn("Assets/None.prefab");
        Assert.Null(missing.Object);
        missing.Return(); // harmless
    }

    [Fact]
    public void Quit_runs_application_quit_then_destroys_everything()
    {
        Probe.Journal.Clear();
        new SceneObject("P").AddComponent<Probe>();
        _host.Step();
        _host.Engine.App.Quit();
        Assert.False(_host.Step());
        // The filter ignores other journal entries, so only the order of quit before destroy
        // matters.
        Assert.Equal(["P.quit", "P.destroy"], Probe.Journal.Where(j => j.EndsWith("quit") || j.EndsWith("destroy")));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_engine_running_on_the_console()
    {
        // A folder where the log file should be: the file cannot be opened, as in a read-only data folder.
        string data = Directory.CreateTempSubdirectory("orv-log-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "log.txt"));
        try
        {
            // Needs its own engine because file logging and the data path are set by the options.
            // Its scope ends with the try block, so it is disposed before the folder is deleted.
            using var engine = new Engine(new EngineOptions { DataPath = data, LogToFile = true, TimeSource = new ManualTimeSource() });
            Log.Error("still running");
            Assert.True(engine.Step());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_restart_request_quits_and_is_remembered_for_the_host()
    {
        Assert.False(_host.Engine.App.RestartRequested);
        _host.Engine.App.Restart();
        Assert.False(_host.Step());
        Assert.True(_host.Engine.App.RestartRequested);
    }
}
