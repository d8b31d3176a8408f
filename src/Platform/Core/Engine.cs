namespace Platform;

/// <summary>The steps of a frame that engine systems (input, tweens, layout, drawing) plug into.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input is read here.</summary>
    Input,
    /// <summary>After every component's per-frame call, before the waiting routines.</summary>
    Update,
    /// <summary>After the late calls.</summary>
    Layout,
    /// <summary>After layout: systems add to the frame's <see cref="Engine.DrawList"/>, which then goes to the renderer.</summary>
    Draw,
}

public sealed class EngineOptions
{
    /// <summary>Folder that holds the "Assets" folder; defaults to the program's folder.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>Per-user data folder for saves, stored settings and the log file.</summary>
    public string? DataPath { get; set; }
    public string? StreamingAssetsPath { get; set; }
    public ITimeSource? TimeSource { get; set; }
    public IInputSource? InputSource { get; set; }
    /// <summary>Write the engine log to "log.txt" in the data folder.</summary>
    public bool LogToFile { get; set; }
    /// <summary>Sinks for this engine's log lines from its first line on (besides the process-wide sinks).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; set; } = [];
}

/// <summary>
/// One running game: the scene tree, the frame loop and the services. A frame runs in this order:
/// input → scene loads (creation and enabling of the new objects) → first-frame calls → per-frame calls →
/// update systems → waiting routines → late calls → layout → draw → end-of-frame routines → main-thread queue.
/// </summary>
public sealed class Engine : IDisposable
{
    // The engine of the current flow of control (the thread that made or steps it, and the tasks it starts): each
    // test sees its own, so several engines can run side by side. Code outside any such flow sees none.
    private static readonly AsyncLocal<Engine?> s_flow = new();

    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _locals = new();
    private ILogSink[] _logSinks = [];
    private readonly object _logGate = new();

    private readonly List<Component> _frameList = [];
    private readonly List<Component> _lateList = [];
    private List<Component> _startQueue = [];
    private List<Component> _startBatch = [];
    private readonly List<(int Order, Action<Engine> Run)>[] _systems =
        [[], [], [], []];
    private bool _listsDirty;
    private double _lastMonotonic;
    private FileLogSink? _fileLog;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        var time = options.TimeSource ?? new SystemTimeSource();
        Clock = new FrameClock(time);
        _lastMonotonic = time.MonotonicSeconds;
        MainThread = new MainThreadQueue();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        App = new AppServices(this, options);
        Assets = new AssetStore(options.ContentRoot ?? AppContext.BaseDirectory);
        Input = new InputState();
        InputSource = options.InputSource;
        Events = new EventBus();
        Settings = new KeyValueStore(System.IO.Path.Combine(App.DataPath, "settings.json"));
        Pools = new PoolService(this);
        Tweens.ErrorSink = ex => Log.Error("Exception in tween", ex);
        AddSystem(FramePhase.Update, static e => e.Tweens.Update(e.Clock.Delta, e.Clock.UnscaledDelta), order: -1000);
        s_flow.Value = this;
        foreach (var sink in options.LogSinks) AddLogSink(sink);
        if (options.LogToFile)
        {
            _fileLog = new FileLogSink(System.IO.Path.Combine(App.DataPath, "log.txt"));
            AddLogSink(_fileLog);
        }
        Tweening.TweenRunner.Current = Tweens;
    }

    /// <summary>The engine that static helpers (<see cref="Clock"/>, new scene objects…) talk to.</summary>
    public static Engine? Current => s_flow.Value;

    internal static Engine Require() => Current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>
    /// This engine's one instance of <typeparamref name="T"/>, made on first use: the home of state that belongs to
    /// one running game (registries, caches, static events), so a new engine starts clean.
    /// </summary>
    public T Local<T>() where T : class, new() => (T)_locals.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>The sinks that receive this engine's log lines besides the process-wide ones.</summary>
    internal ILogSink[] LogSinks => _logSinks;

    public void AddLogSink(ILogSink sink)
    {
        lock (_logGate) _logSinks = [.. _logSinks, sink];
    }

    public void RemoveLogSink(ILogSink sink)
    {
        lock (_logGate) _logSinks = _logSinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>The shared random generator of this engine (see <see cref="SharedRandom"/>).</summary>
    internal Random Random { get; set; } = new(Environment.TickCount);

    public FrameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public MainThreadQueue MainThread { get; }
    public AppServices App { get; }
    public AssetStore Assets { get; }
    public InputState Input { get; }
    public IInputSource? InputSource { get; set; }
    public EventBus Events { get; }
    public KeyValueStore Settings { get; }
    public PoolService Pools { get; }

    /// <summary>Runs every tween; stepped right after the per-frame calls.</summary>
    public Tweening.TweenRunner Tweens { get; } = new();

    /// <summary>The frame's drawing: cleared before the draw systems run, then handed to the renderer.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Where frames are drawn; null draws nothing (headless).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The drawing area in pixels: the renderer's, or the reference portrait size headless.</summary>
    public System.Numerics.Vector2 ScreenSize => Renderer?.ScreenSize ?? Input.ScreenSize;

    /// <summary>The current frame's phase, for diagnostics and tests.</summary>
    public string Phase { get; private set; } = "idle";

    public bool IsDisposed { get; private set; }

    /// <summary>Sound cues, music and the mixer; made on first use, playing silently until a host gives it a backend.</summary>
    public Audio.CuePlayer Audio => _audio ??= new(this);
    private Audio.CuePlayer? _audio;

    /// <summary>Adds a system that runs every frame in the given phase, lower order first.</summary>
    public void AddSystem(FramePhase phase, Action<Engine> run, int order = 0)
    {
        var list = _systems[(int)phase];
        int i = 0;
        while (i < list.Count && list[i].Order <= order) i++;
        list.Insert(i, (order, run));
    }

    public void RemoveSystem(FramePhase phase, Action<Engine> run)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
            if (list[i].Run == run) { list.RemoveAt(i); return; }
    }

    /// <summary>Runs one frame, its length read from the time source. Returns false once the app has quit.</summary>
    public bool Step()
    {
        if (IsDisposed) return false;
        if (App.QuitRequested)
        {
            FinishQuit();
            return false;
        }
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        s_flow.Value = this;
        Tweening.TweenRunner.Current = Tweens;
        try
        {
            double now = Clock.Source.MonotonicSeconds;
            Clock.BeginFrame(now - _lastMonotonic);
            _lastMonotonic = now;

            Phase = "input";
            if (InputSource is not null)
            {
                try { InputSource.Poll(Input, this); }
                catch (Exception ex) { Log.Error("Exception in input", ex); }
            }
            RunSystems(FramePhase.Input);

            Phase = "scenes";
            Scenes.ProcessPending();

            Phase = "first-frame";
            RunFirstFrames();

            Phase = "frame";
            for (int i = 0, n = _frameList.Count; i < n; i++)
            {
                var c = _frameList[i];
                if (c.IsDestroyed) { _listsDirty = true; continue; }
                if (c.IsActiveAndEnabled) Call(c, Hook.Frame);
            }
            RunSystems(FramePhase.Update);

            Phase = "routines";
            Routines.RunWaiting();

            Phase = "late";
            for (int i = 0, n = _lateList.Count; i < n; i++)
            {
                var c = _lateList[i];
                if (c.IsDestroyed) { _listsDirty = true; continue; }
                if (c.IsActiveAndEnabled) Call(c, Hook.Late);
            }

            Phase = "layout";
            RunSystems(FramePhase.Layout);
            Phase = "draw";
            DrawList.Clear();
            RunSystems(FramePhase.Draw);
            if (Renderer is not null)
            {
                try { Renderer.Render(DrawList); }
                catch (Exception ex) { Log.Error("Exception in renderer", ex); }
            }

            Phase = "end-of-frame";
            Routines.RunEndOfFrame();

            Phase = "main-thread";
            MainThread.Pump();

            if (_listsDirty) Compact();
        }
        finally
        {
            Phase = "idle";
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        if (App.QuitRequested)
        {
            FinishQuit();
            return false;
        }
        return true;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            var run = list[i].Run;
            try { run(this); }
            catch (Exception ex) { Log.Error($"Exception in {phase} system", ex); }
        }
    }

    private void RunFirstFrames()
    {
        (_startQueue, _startBatch) = (_startBatch, _startQueue);
        var batch = _startBatch;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it is next enabled
            c.Started = true;
            Call(c, Hook.FirstFrame);
            if (c.IsDestroyed) continue;
            var info = ComponentTypeInfo.Of(c.GetType());
            if (info.HasFrame && !c.InFrameList) { c.InFrameList = true; _frameList.Add(c); }
            if (info.HasLate && !c.InLateList) { c.InLateList = true; _lateList.Add(c); }
        }
        batch.Clear();
    }

    private void Compact()
    {
        _frameList.RemoveAll(static c => c.IsDestroyed);
        _lateList.RemoveAll(static c => c.IsDestroyed);
        _listsDirty = false;
    }

    // ----- component life cycle -----

    internal void CreateComponent(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        Call(c, Hook.Create);
        if (c.IsDestroyed) return;
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Call(c, Hook.Enabled);
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued || c.IsDestroyed) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void ActivationChanged(SceneObject obj, bool active, bool recursive = false)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (active)
            {
                if (!c.Created) CreateComponent(c);
                else if (c.Enabled && !c.EnabledNotified)
                {
                    c.EnabledNotified = true;
                    Call(c, Hook.Enabled);
                    QueueStart(c);
                }
            }
            else if (c.EnabledNotified)
            {
                c.EnabledNotified = false;
                Call(c, Hook.Disabled);
            }
        }
        if (!active) Routines.StopAllOn(obj);
        if (recursive)
            foreach (var child in obj.Children.ToArray())
                if (child.ActiveInHierarchy || !active) ActivationChanged(child, active, recursive: true);
    }

    internal void EnabledChanged(Component c)
    {
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Call(c, Hook.Enabled);
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Call(c, Hook.Disabled);
        }
    }

    internal void DestroyObject(SceneObject obj) => obj.DestroyNow();

    internal void DestroyComponentNow(Component c, bool objectGoing)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Call(c, Hook.Disabled);
        }
        if (c.Created) Call(c, Hook.Destroyed);
        c.IsDestroyed = true;
        Routines.StopAll(c);
        if (c.InFrameList || c.InLateList) _listsDirty = true;
        if (!objectGoing) c.Object.Detach(c);
    }

    /// <summary>Creates every component of a freshly built subtree, parents first, in component order.</summary>
    internal void CreateTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created) CreateComponent(c);
            if (root.IsDestroyed) return;
        }
        foreach (var child in root.Children.ToArray()) CreateTree(child);
    }

    internal enum Hook { Create, Enabled, Disabled, FirstFrame, Frame, Late, Destroyed, Quit, FocusOn, FocusOff }

    internal static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.FirstFrame: c.OnFirstFrame(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.Late: c.OnLateFrame(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
                case Hook.Quit: c.OnAppQuit(); break;
                case Hook.FocusOn: c.OnAppFocus(true); break;
                case Hook.FocusOff: c.OnAppFocus(false); break;
            }
        }
        catch (Exception ex)
        {
            string path = c.Object is { } o ? o.Path : "?";
            Log.Error($"Exception in {c.GetType().Name}.{HookName(hook)} on '{path}'", ex);
        }
    }

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Create => nameof(Component.OnCreate),
        Hook.Enabled => nameof(Component.OnEnabled),
        Hook.Disabled => nameof(Component.OnDisabled),
        Hook.FirstFrame => nameof(Component.OnFirstFrame),
        Hook.Frame => nameof(Component.OnFrame),
        Hook.Late => nameof(Component.OnLateFrame),
        Hook.Destroyed => nameof(Component.OnDestroyed),
        Hook.Quit => nameof(Component.OnAppQuit),
        _ => nameof(Component.OnAppFocus),
    };

    /// <summary>Every live component of every loaded scene, depth first.</summary>
    public IEnumerable<Component> AllComponents()
    {
        foreach (var scene in Scenes.AllScenes.ToArray())
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in root.SelfAndDescendants())
                    foreach (var c in o.Components.ToArray())
                        if (!c.IsDestroyed) yield return c;
    }

    internal void NotifyFocus(bool focused)
    {
        foreach (var c in AllComponents())
            if (c.Created && c.IsActiveAndEnabled) Call(c, focused ? Hook.FocusOn : Hook.FocusOff);
    }

    private bool _quitDone;

    private void FinishQuit()
    {
        if (_quitDone) return;
        _quitDone = true;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            foreach (var c in AllComponents())
                if (c.Created) Call(c, Hook.Quit);
            App.RaiseQuitting();
            foreach (var scene in Scenes.AllScenes.ToArray())
                foreach (var root in scene.Roots.ToArray()) root.Destroy();
            MainThread.Pump();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Quits (application-quit calls, then every object destroyed) and releases the engine.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        FinishQuit();
        IsDisposed = true;
        Settings.Flush();
        if (_fileLog is not null)
        {
            RemoveLogSink(_fileLog);
            _fileLog.Dispose();
        }
        if (ReferenceEquals(s_flow.Value, this)) s_flow.Value = null;
    }
}

/// <summary>Which hooks a component type overrides, so the frame loop only visits components that do work.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasFrame { get; private init; }
    public bool HasLate { get; private init; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo
    {
        HasFrame = Overrides(t, nameof(Component.OnFrame)),
        HasLate = Overrides(t, nameof(Component.OnLateFrame)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
