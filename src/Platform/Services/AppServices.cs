namespace Platform;

/// <summary>Application-level services: quitting, focus, folders and the settings applied at start.</summary>
public sealed class AppServices
{
    private readonly Engine _engine;

    internal AppServices(Engine engine, EngineOptions options)
    {
        _engine = engine;
        DataPath = options.DataPath ?? DefaultDataPath();
        StreamingAssetsPath = options.StreamingAssetsPath
            ?? System.IO.Path.Combine(options.ContentRoot ?? AppContext.BaseDirectory, "Assets", "StreamingAssets");
        Directory.CreateDirectory(DataPath);
    }

    /// <summary>The per-user folder for saves, stored settings and the log.</summary>
    public string DataPath { get; }
    public string StreamingAssetsPath { get; }

    public int TargetFrameRate { get; set; } = 60;
    public bool RunInBackground { get; set; } = true;
    public bool NeverSleep { get; set; } = true;
    /// <summary>Dots per inch of the screen; 0 when unknown.</summary>
    public float ScreenDpi { get; set; }
    public bool IsFocused { get; private set; } = true;
    // Set from any thread (a termination signal), read by the frame loop.
    private volatile bool _quitRequested;
    private volatile bool _restartRequested;

    public bool QuitRequested => _quitRequested;

    /// <summary>The app asked to be started again once it has quit (the host does it; headless nothing happens).</summary>
    public bool RestartRequested => _restartRequested;
    public bool IsEditor => false;
    public bool IsDevelopmentBuild { get; set; }

    public event Action<bool>? FocusChanged;
    public event Action? LowMemory;
    public event Action? Quitting;

    /// <summary>Asks the app to quit at the end of the current frame. Safe from any thread.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Asks the app to quit at the end of the current frame and then to be started again.</summary>
    public void Restart()
    {
        _restartRequested = true;
        _quitRequested = true;
    }

    /// <summary>The backend reports focus changes here.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        _engine.NotifyFocus(focused);
        FocusChanged?.Invoke(focused);
    }

    public void RaiseLowMemory() => LowMemory?.Invoke();

    internal void RaiseQuitting()
    {
        try { Quitting?.Invoke(); }
        catch (Exception ex) { Log.Error("Exception in quit handler", ex); }
    }

    /// <summary>XDG data home on Linux, %LOCALAPPDATA% on Windows, Application Support on macOS; ORV_DATA_DIR overrides.</summary>
    public static string DefaultDataPath()
    {
        var overridden = Environment.GetEnvironmentVariable("ORV_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Orv");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "Orv");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return System.IO.Path.Combine(string.IsNullOrWhiteSpace(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg, "orv");
    }
}
