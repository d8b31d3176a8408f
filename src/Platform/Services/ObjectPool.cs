/*
 * Reuses scene objects instead of instantiating one for each spawn. The service keeps a spawner
 * per package name, and each spawner keeps a pool per location; Spawn finds or makes the pool,
 * takes an instance and wraps it in a handle that leads back to that pool. Initialize must run
 * before CreateSpawner, and it also registers the update that passes the current time down through
 * spawners to pools, where instances idle for too long are destroyed. The collections have no
 * locking, so calls must not overlap on different threads.
 */
namespace Platform;

/// <summary>The object-pool service: one spawner per asset package, pools of template instances per location.</summary>
public sealed class PoolService
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Spawner> _spawners = new(StringComparer.Ordinal);

    internal PoolService(Engine engine) => _engine = engine;

    public bool IsInitialized { get; private set; }

    /// <summary>How a location names a template; the asset package replaces this with its own lookup.</summary>
    public Func<string, Template?> ResolveTemplate { get; set; } = null!;

    public void Initialize()
    {
        // A repeated call stops here, so the tick is registered only once.
        if (IsInitialized) return;
        IsInitialized = true;
        // A resolver assigned before initialisation is kept. It is consulted only while a pool is
        // being made, so replacing it later leaves existing pools on their old template.
        ResolveTemplate ??= location => _engine.Assets.Load<Template>(location);
        _engine.AddSystem(FramePhase.Update, _ => Tick(), order: 1000);
    }

    public Spawner CreateSpawner(string packageName)
    {
        if (!IsInitialized) throw new InvalidOperationException("The pool service is not initialised.");
        // Asking again for the same package gives the same spawner, so its callers share pools.
        if (_spawners.TryGetValue(packageName, out var existing)) return existing;
        var spawner = new Spawner(_engine, this, packageName);
        _spawners[packageName] = spawner;
        return spawner;
    }

    public Spawner? GetSpawner(string packageName) => _spawners.GetValueOrDefault(packageName);

    private void Tick()
    {
        double now = _engine.Clock.RealTimeSinceStartup;
        foreach (var s in _spawners.Values) s.Tick(now);
    }
}

/// <summary>An instance taken from a pool; give it back with <see cref="Return"/>.</summary>
public sealed class SpawnHandle
{
    /// <summary>
    /// Null in an empty handle, which has nothing to give back.
    /// </summary>
    private readonly ObjectPool? _pool;

    internal SpawnHandle(ObjectPool? pool, SceneObject? obj)
    {
        _pool = pool;
        Object = obj;
    }

    public SceneObject? Object { get; private set; }
    /// <summary>
    /// False for an empty handle, after Return, and once the object has been destroyed elsewhere.
    /// </summary>
    public bool IsValid => Object is { IsDestroyed: false };

    public void Return()
    {
        if (Object is null) return;
        var o = Object;
        // Cleared before the object goes back, so a second Return does nothing. Otherwise one
        // object could enter the idle list twice and be handed to two holders.
        Object = null;
        if (_pool is null || o.IsDestroyed) return;
        _pool.Return(o);
    }
}

/// <summary>The handle of a pool being made; done once its first instances exist.</summary>
public sealed class PoolCreation : IPendingOperation
{
    /// <summary>
    /// CreatePoolAsync finishes its work before returning, so the operation it hands back is
    /// already done, whether it succeeded or not.
    /// </summary>
    public bool IsDone { get; internal set; }
    public bool Succeeded { get; internal set; }
    public string? Error { get; internal set; }
}

public sealed class Spawner
{
    private readonly Engine _engine;
    private readonly PoolService _service;
    private readonly Dictionary<string, ObjectPool> _pools = new(StringComparer.Ordinal);

    internal Spawner(Engine engine, PoolService service, string packageName)
    {
        _engine = engine;
        _service = service;
        PackageName = packageName;
    }

    public string PackageName { get; }

    public bool HasPool(string location) => _pools.ContainsKey(location);

    /// <param name="idleDestroySeconds">Idle instances above the initial capacity are destroyed after this many seconds; −1 never.</param>
    public PoolCreation CreatePoolAsync(string location, bool keepAcrossScenes = false, int initialCapacity = 0,
        int maxCapacity = int.MaxValue, float idleDestroySeconds = -1)
    {
        var op = new PoolCreation();
        // An existing pool counts as success and keeps its own settings; the capacity, idle and
        // scene arguments of this call are ignored.
        if (_pools.ContainsKey(location))
        {
            op.IsDone = op.Succeeded = true;
            return op;
        }
        var template = _service.ResolveTemplate(location);
        if (template is null)
        {
            op.Error = $"No template at '{location}'.";
            op.IsDone = true;
            Log.Error($"Pool for '{location}' not created: {op.Error}");
            return op;
        }
        // A negative initial capacity becomes 0, and the maximum is at least 1, so a pool can
        // always hold one idle instance.
        var pool = new ObjectPool(_engine, template, location, keepAcrossScenes, Math.Max(0, initialCapacity), Math.Max(1, maxCapacity), idleDestroySeconds);
        _pools[location] = pool;
        try
        {
            pool.Fill();
            op.Succeeded = true;
        }
        catch (ContentException ex)
        {
            op.Error = ex.Message;
            Log.Error(ex.Message);
        }
        op.IsDone = true;
        return op;
    }

    /// <summary>Takes an instance synchronously (making the pool on first use). A location that cannot be spawned gives an empty handle.</summary>
    public SpawnHandle Spawn(string location, SceneObject? parent = null)
    {
        if (!_pools.TryGetValue(location, out var pool))
        {
            // A pool made here gets the default settings: nothing prefilled, no idle expiry and
            // not kept across scenes. To have others, call CreatePoolAsync before the first Spawn
            // of that location.
            var op = CreatePoolAsync(location);
            if (!op.Succeeded) return new SpawnHandle(null, null);
            pool = _pools[location];
        }
        try
        {
            return new SpawnHandle(pool, pool.Take(parent));
        }
        catch (ContentException ex)
        {
            Log.Error(ex.Message);
            return new SpawnHandle(null, null);
        }
    }

    internal void Tick(double now)
    {
        foreach (var p in _pools.Values) p.Tick(now);
    }
}

internal sealed class ObjectPool
{
    private readonly Engine _engine;
    private readonly Template _template;
    // Used as a stack: the newest idle instance at the end, the oldest at the front.
    private readonly List<(SceneObject Obj, double Since)> _idle = [];
    /// <summary>
    /// Serves twice: the number of instances Fill makes, and the idle count below which Tick stops
    /// destroying.
    /// </summary>
    private readonly int _initial;
    /// <summary>
    /// Limits idle instances only; the number in use at one time is not capped.
    /// </summary>
    private readonly int _max;
    private readonly float _idleSeconds;
    private SceneObject? _root;
    private readonly bool _keep;

    public ObjectPool(Engine engine, Template template, string location, bool keep, int initial, int max, float idleSeconds)
    {
        _engine = engine;
        _template = template;
        Location = location;
        _keep = keep;
        _initial = initial;
        _max = max;
        _idleSeconds = idleSeconds;
    }

    public string Location { get; }

    private SceneObject Root
    {
        get
        {
            // Made on first need, and again if the previous root was destroyed, for example along
            // with its scene. The root is inactive, which keeps the instances under it inactive in
            // the scene.
            if (_root is null || _root.IsDestroyed)
            {
                _root = new SceneObject($"[Pool] {Location}", null, _engine);
                _root.SetActive(false);
                if (_keep) _root.KeepAcrossScenes();
            }
            return _root;
        }
    }

    public void Fill()
    {
        for (int i = 0; i < _initial; i++)
            _idle.Add((_template.Instantiate(_engine, Root), _engine.Clock.RealTimeSinceStartup));
    }

    public SceneObject Take(SceneObject? parent)
    {
        while (_idle.Count > 0)
        {
            // Taking from the end reuses the most recently returned instance and leaves the older
            // ones at the front to expire.
            var (obj, _) = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            if (obj.IsDestroyed) continue; // its holder went with a scene
            obj.SetParent(parent);
            obj.SetActive(true);
            return obj;
        }
        // With no usable idle instance a new one is made, whatever the maximum; the limit is
        // applied when it is returned.
        var created = _template.Instantiate(_engine, parent);
        created.SetActive(true);
        return created;
    }

    public void Return(SceneObject obj)
    {
        // With a maximum of 2 and two already idle, a third returned instance is destroyed rather
        // than kept.
        if (_idle.Count >= _max)
        {
            obj.Destroy();
            return;
        }
        obj.SetActive(false);
        obj.SetParent(Root);
        // The time comes from the same clock that the service passes to Tick, so the two can be
        // subtracted. Appending keeps the list ordered from oldest to newest, which Tick relies
        // on.
        _idle.Add((obj, _engine.Clock.RealTimeSinceStartup));
    }

    public void Tick(double now)
    {
        if (_idleSeconds < 0) return;
        int expired = 0;
        // Because the oldest come first, the scan can stop at the first instance that is still
        // fresh. With an initial capacity of 2, a limit of 10 seconds and idle ages of 30, 12, 5,
        // 2 and 1, the first two are destroyed and the scan stops at 5. Had all five expired, it
        // would stop after three, leaving the initial two.
        while (_idle.Count - expired > _initial && now - _idle[expired].Since >= _idleSeconds)
        {
            _idle[expired].Obj.Destroy();
            expired++;
        }
        // Removed in one step after the loop, so the remaining entries shift only once.
        if (expired > 0) _idle.RemoveRange(0, expired);
    }

    public int IdleCount => _idle.Count;
}
