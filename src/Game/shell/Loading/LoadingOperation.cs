using OrvGame.Services;
using Platform.Packages;
using Platform;

namespace Orvco;

/// <summary>Which loading runs a loading screen serves.</summary>
public enum ELoadingType
{
    /// <summary>Only the first run.</summary>
    OnlyBegin = 0,

    /// <summary>Only the runs after the first.</summary>
    OnlyChangeState = 1,

    Both = 2,
}

/// <summary>A long job shown behind a loading screen: whether it is valid, done, and how far it is.</summary>
public abstract class LoadingOperation
{
    /// <summary>Raised by an operation type that signals its own completion; the loading manager then stops polling it.</summary>
    public Action? OnCompleteEvent;

    public string OperationName { get; protected set; } = "";

    public abstract bool IsValid { get; }

    public abstract bool IsDone { get; }

    /// <summary>0 to 1.</summary>
    public abstract float Progress { get; }

    private protected static AssetPackage? DefaultPackage => Engine.Current is { } engine ? AssetPackages.Of(engine).DefaultPackage : null;
}

/// <summary>A scene load through the asset package, started when the operation is made.</summary>
public sealed class LoadingSceneOperation : LoadingOperation
{
    private readonly PackageSceneLoad? _handle;

    public LoadingSceneOperation(string sceneName, SceneLoadMode sceneMode, bool suspendLoad, int priority)
    {
        OperationName = sceneName;
        _handle = DefaultPackage?.OpenScene(sceneName, sceneMode, suspendLoad, priority);
    }

    public override bool IsValid => _handle != null;

    public override bool IsDone => _handle?.IsDone ?? false;

    public override float Progress => _handle?.Progress ?? 0f;
}

/// <summary>A load of every asset at a location, started when the operation is made.</summary>
public sealed class LoadingAssetsOperation : LoadingOperation
{
    private readonly AssetRequest? _handle;

    public LoadingAssetsOperation(string assetsName)
        : this(assetsName, null)
    {
    }

    public LoadingAssetsOperation(string assetsName, Type? type)
    {
        OperationName = assetsName[(assetsName.LastIndexOfAny(['\\', '/']) + 1)..];
        _handle = DefaultPackage?.LoadAsync(assetsName, type, AssetReadKind.All);
    }

    public override bool IsValid => _handle != null;

    public override bool IsDone => _handle?.IsDone ?? false;

    public override float Progress => _handle?.Progress ?? 0f;
}

/// <summary>The asset package becoming ready, as a loading operation.</summary>
public sealed class LoadingAssetBundleOperation : LoadingOperation
{
    private readonly AssetBundleManager _manager;

    public LoadingAssetBundleOperation(AssetBundleManager manager) => _manager = manager;

    public override bool IsValid => !string.IsNullOrEmpty(_manager.PackageName);

    public override bool IsDone => _manager.AssetBundleState == AssetBundleState.Finish;

    public override float Progress => _manager.AssetBundleState switch
    {
        AssetBundleState.Initialize => 0.1f * (_manager.Initialization?.Progress ?? 0f),
        AssetBundleState.CheckVersion => 0.15f,
        AssetBundleState.Download => 0.15f + 0.7f * (_manager.Downloader?.Progress ?? 0f),
        AssetBundleState.Loading => 0.85f,
        AssetBundleState.Finish or AssetBundleState.Faild => 1f,
        _ => 0f,
    };
}
