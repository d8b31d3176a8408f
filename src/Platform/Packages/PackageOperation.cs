using Platform;

namespace Platform.Packages;

public enum OperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>An asynchronous step of the asset package, stepped on the main thread until it succeeds or fails.</summary>
public abstract class PackageOperation : IPendingOperation
{
    private Action<PackageOperation>? _completed;

    public OperationStatus Status { get; private set; }

    /// <summary>Why it failed; empty otherwise.</summary>
    public string Error { get; private set; } = "";

    public virtual float Progress => IsDone ? 1f : 0f;

    public bool IsDone => Status != OperationStatus.None;

    public bool Succeeded => Status == OperationStatus.Succeeded;

    /// <summary>Raised once when the operation ends; a handler added afterwards runs at once.</summary>
    public event Action<PackageOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>One main-thread step; runs every frame until the operation is done.</summary>
    internal virtual void Step()
    {
    }

    internal void Succeed() => End(OperationStatus.Succeeded, "");

    internal void Fail(string error) => End(OperationStatus.Failed, string.IsNullOrEmpty(error) ? "failed" : error);

    private void End(OperationStatus status, string error)
    {
        if (IsDone) return;
        Status = status;
        Error = error;
        Action<PackageOperation>? handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            Invoke((Action<PackageOperation>)handler);
        }
    }

    private void Invoke(Action<PackageOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {GetType().Name} completion", ex);
        }
    }
}

/// <summary>Opening a package in its play mode.</summary>
public sealed class PackageOpening : PackageOperation
{
    private readonly Func<string?> _open;

    internal PackageOpening(Func<string?> open) => _open = open;

    /// <summary>Opens on its first step, so the caller can hook completion first. The function answers an error or null.</summary>
    internal override void Step()
    {
        string? error = _open();
        if (error is null) Succeed();
        else Fail(error);
    }
}

/// <summary>One asset, or several (parts of one asset, everything at a location), read from the package.</summary>
public sealed class AssetRequest : PackageOperation
{
    private readonly Func<AssetRequest, object[]?> _read;

    internal AssetRequest(string location, Type? type, Func<AssetRequest, object[]?> read)
    {
        Location = location;
        AssetType = type;
        _read = read;
    }

    public string Location { get; }

    /// <summary>The type asked for; null for the location's own type.</summary>
    public Type? AssetType { get; }

    /// <summary>The first asset read, or null.</summary>
    public object? Asset => Assets.Length > 0 ? Assets[0] : null;

    public object[] Assets { get; private set; } = [];

    internal override void Step() => Run();

    /// <summary>Reads now. The read function answers the assets, or null after calling <see cref="Reject"/>.</summary>
    internal void Run()
    {
        if (IsDone) return;
        object[]? assets = _read(this);
        if (IsDone) return;
        if (assets is null)
        {
            Fail($"'{Location}' could not be read");
            return;
        }

        Assets = assets;
        Succeed();
    }

    internal void Reject(string error) => Fail(error);
}

/// <summary>A scene loaded through the package; the engine does the loading.</summary>
public sealed class PackageSceneLoad : PackageOperation
{
    private readonly Engine _engine;
    private SceneLoad? _load;

    internal PackageSceneLoad(Engine engine, string sceneName, SceneLoadMode mode, int priority)
    {
        _engine = engine;
        SceneName = sceneName;
        Mode = mode;
        Priority = priority;
    }

    public string SceneName { get; }

    public SceneLoadMode Mode { get; }

    /// <summary>Kept for callers that order loads; the engine loads scenes in the order asked.</summary>
    public int Priority { get; }

    public bool IsSuspended => _load is null && !IsDone;

    public Scene? Scene => _load?.Scene;

    public override float Progress => IsDone ? 1f : _load?.Progress ?? 0f;

    /// <summary>Starts a suspended load.</summary>
    public void Activate()
    {
        if (_load is not null || IsDone) return;
        _load = _engine.Scenes.Load(SceneName, Mode);
    }

    internal override void Step()
    {
        if (_load is not { IsDone: true } load) return;
        if (load.Error is null) Succeed();
        else Fail(load.Error);
    }
}
