namespace Platform.Testing;

/// <summary>
/// Runs the engine without a window for tests and tools: exact frame steps on a manual clock,
/// scripted input, a recorded log and a throw-away data folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataPath;

    public HeadlessHost(string? contentRoot = null, string? dataPath = null, DateTime? utcStart = null, int randomSeed = 12345)
    {
        _ownsDataPath = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "orv-test-" + Guid.NewGuid().ToString("N"));
        Time = new ManualTimeSource(utcStart);
        Input = new ScriptedInput();
        Log = new RecordingLogSink();
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = contentRoot ?? AppContext.BaseDirectory,
            DataPath = DataPath,
            TimeSource = Time,
            InputSource = Input,
            LogSinks = [Log],
        });
        SharedRandom.Seed(randomSeed);
    }

    public Engine Engine { get; }
    public ManualTimeSource Time { get; }
    public ScriptedInput Input { get; }
    public RecordingLogSink Log { get; }
    public string DataPath { get; }

    /// <summary>The length of one frame for <see cref="Step"/>; 1/60 s by default.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Loads the scene at once (every component created), without running a frame.</summary>
    public Scene Load(string sceneName) => Engine.Scenes.LoadNow(sceneName);

    /// <summary>Loads the scene and runs its first frame.</summary>
    public Scene Boot(string sceneName)
    {
        var scene = Load(sceneName);
        Step();
        return scene;
    }

    /// <summary>Runs frames of <see cref="FrameSeconds"/> each (or of the given length). Returns false if the app quit.</summary>
    public bool Step(int frames = 1, double? frameSeconds = null)
    {
        double dt = frameSeconds ?? FrameSeconds;
        for (int i = 0; i < frames; i++)
        {
            Time.Advance(dt);
            if (!Engine.Step()) return false;
        }
        return true;
    }

    /// <summary>Runs whole frames until at least this much real time has passed.</summary>
    public bool StepSeconds(double seconds, double? frameSeconds = null)
    {
        double dt = frameSeconds ?? FrameSeconds;
        int frames = (int)Math.Ceiling(seconds / dt - 1e-9);
        return Step(frames, dt);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Step()) return condition();
        }
        return condition();
    }

    /// <summary>Finds an object by "Root/child/…" in any loaded scene, the kept scene included.</summary>
    public SceneObject? Find(string path)
    {
        foreach (var scene in Engine.Scenes.Loaded)
            if (scene.Find(path) is { } found) return found;
        return Engine.Scenes.KeptScene.Find(path);
    }

    public SceneObject Require(string path) => Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsDataPath)
        {
            try { Directory.Delete(DataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
