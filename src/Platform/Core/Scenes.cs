namespace Platform;

public enum SceneLoadMode
{
    /// <summary>Every loaded scene is unloaded first; only objects kept across scenes survive.</summary>
    Single,
    /// <summary>The scene is added beside the loaded ones.</summary>
    Additive,
}

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => RootList;

    internal void AddRoot(SceneObject o) => RootList.Add(o);
    internal void RemoveRoot(SceneObject o) => RootList.Remove(o);

    /// <summary>Finds an object by a path whose first part is a root object's name ("Canvas/Main/money").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in RootList)
        {
            if (root.Name != rootName) continue;
            var found = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>The handle of a scene load: done once the scene's objects exist and were created.</summary>
public sealed class SceneLoad : IPendingOperation
{
    internal SceneLoad(string name, SceneLoadMode mode)
    {
        Name = name;
        Mode = mode;
    }

    public string Name { get; }
    public SceneLoadMode Mode { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    /// <summary>Set when the scene could not be loaded; the message names the file and the fault.</summary>
    public string? Error { get; internal set; }
    public Scene? Scene { get; internal set; }
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        var handler = Completed;
        Completed = null;
        try { handler?.Invoke(this); }
        catch (Exception ex) { Log.Error($"Exception in scene '{Name}' completion", ex); }
    }
}

/// <summary>Loads scene files by name and keeps the list of loaded scenes.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<Scene> _scenes = [];
    private readonly Queue<SceneLoad> _pending = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        KeptScene = new Scene("KeptAcrossScenes");
        ActiveScene = new Scene("Untitled");
        _scenes.Add(ActiveScene);
    }

    /// <summary>Where a scene named N is read from (an asset path).</summary>
    public Func<string, string> PathOf { get; set; } = static name => $"Assets/Scenes/{name}.scene";

    /// <summary>Names of scenes by build index (index 0 is the start scene).</summary>
    public List<string> BuildOrder { get; } = [];

    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; }
    public IReadOnlyList<Scene> Loaded => _scenes;

    internal IEnumerable<Scene> AllScenes => _scenes.Append(KeptScene);

    public Scene? GetScene(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Queues a load; it happens at the start of the next frame, and the handle reports when it is done.</summary>
    public SceneLoad Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var load = new SceneLoad(name, mode);
        _pending.Enqueue(load);
        return load;
    }

    public SceneLoad Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= BuildOrder.Count)
        {
            var failed = new SceneLoad($"#{buildIndex}", mode) { Error = $"No scene with build index {buildIndex}." };
            Log.Error(failed.Error);
            failed.Complete();
            return failed;
        }
        return Load(BuildOrder[buildIndex], mode);
    }

    /// <summary>Loads a scene at once, outside the frame (boot). Throws <see cref="ContentException"/> on a bad file.</summary>
    public Scene LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var file = _engine.Assets.LoadContent(PathOf(name));
        return Build(name, file, mode);
    }

    /// <summary>Builds a scene from content already read (tests, tools).</summary>
    public Scene LoadFromContent(string name, ContentFile file, SceneLoadMode mode = SceneLoadMode.Single) => Build(name, file, mode);

    internal void ProcessPending()
    {
        while (_pending.Count > 0)
        {
            var load = _pending.Dequeue();
            try
            {
                var file = _engine.Assets.LoadContent(PathOf(load.Name));
                load.Progress = 0.5f;
                load.Scene = Build(load.Name, file, load.Mode);
            }
            catch (Exception ex) when (ex is ContentException or IOException or UnauthorizedAccessException)
            {
                load.Error = ex.Message;
                Log.Error($"Scene '{load.Name}' failed to load: {ex.Message}");
            }
            load.Complete();
        }
    }

    /// <summary>Unloads an additive scene (its objects are destroyed).</summary>
    public void Unload(Scene scene)
    {
        if (!_scenes.Contains(scene)) return;
        foreach (var root in scene.Roots.ToArray()) root.Destroy();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            if (_scenes.Count == 0) _scenes.Add(new Scene("Untitled"));
            ActiveScene = _scenes[0];
        }
    }

    private Scene Build(string name, ContentFile file, SceneLoadMode mode)
    {
        // Parse and bind into a detached scene first, so a bad file leaves the loaded scenes alone.
        var scene = new Scene(name);
        var previousActive = ActiveScene;
        ActiveScene = scene;
        List<SceneObject> roots;
        try
        {
            roots = TemplateBuilder.BuildScene(_engine, file, scene);
        }
        catch
        {
            foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
            ActiveScene = previousActive;
            throw;
        }

        if (mode == SceneLoadMode.Single)
        {
            foreach (var old in _scenes.ToArray())
            {
                foreach (var root in old.Roots.ToArray()) root.Destroy();
                old.IsLoaded = false;
            }
            _scenes.Clear();
        }
        _scenes.Add(scene);
        if (mode == SceneLoadMode.Single) ActiveScene = scene;
        else ActiveScene = previousActive.IsLoaded ? previousActive : scene;

        // Every object of the scene exists and is bound before the first component is created.
        foreach (var root in roots) root.Building = false;
        foreach (var o in roots.SelectMany(r => r.SelfAndDescendants())) o.Building = false;
        foreach (var root in roots) _engine.CreateTree(root);
        return scene;
    }
}
