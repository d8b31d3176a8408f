using OrvFramework;
using OrvFramework.Runtime;
using Platform;
using Platform.Testing;
using Timer = OrvFramework.Runtime.Timer;

namespace Game.Tests.Framework;

/// <summary>Tests that touch the framework's statics (registry, modules, clock events, pool) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkCollection
{
    public const string Name = "Framework statics";
}

/// <summary>A headless engine with a clean framework: empty registry, no modules, no clock handlers, empty pools.</summary>
internal sealed class FrameworkScope : IDisposable
{
    public FrameworkScope(double frameSeconds = 0.125)
    {
        ResetStatics();
        Host = new HeadlessHost { FrameSeconds = frameSeconds };
    }

    public HeadlessHost Host { get; }

    /// <summary>Loads a scene from data (every component created) without running a frame.</summary>
    public Scene Load(string json, string name = "Start")
    {
        Host.Engine.Assets.AddFile($"Assets/Scenes/{name}.scene", json);
        return Host.Load(name);
    }

    /// <summary>A root object carrying one framework component of each given type, created at once.</summary>
    public SceneObject Build(string name, params Type[] components)
    {
        SceneObject root = new(name);
        foreach (Type type in components)
        {
            root.AddComponent(type);
        }

        return root;
    }

    public IEnumerable<string> Errors => Host.Log.Errors;

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    internal static void ResetStatics()
    {
        GameEntry.Reset();
        FrameworkEntry.Reset();
        DayNightManager.ResetEvents();
        OrvGame.DayChange.Reset();
        Timer.ResetManager();
        ReferencePool.ClearAll();
        ReferencePool.EnableStrictCheck = false;
        FrameworkLog.SetLogHelper(null);
    }
}
