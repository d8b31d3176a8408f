using System.Diagnostics;
using Game.Tests.Framework;
using Orvco;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.OnHook;
using OrvGame.Procedure;
using OrvGame.Runtime;
using Platform;
using Platform.Testing;

namespace Game.Tests.Shell.Boot;

/// <summary>
/// A headless engine with the framework's and the shell's statics cleared, the windows the start-up asks for
/// recorded, and helpers to load the real start scene or a variant of it.
/// </summary>
internal sealed class BootScope : IDisposable
{
    public BootScope(string? contentRoot = null, double frameSeconds = 1.0 / 60.0, string? dataPath = null)
    {
        ResetStatics();
        Host = new HeadlessHost(contentRoot, dataPath) { FrameSeconds = frameSeconds };
        StartupLinks.OpenUIForm = Opened.Add;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>The windows the start-up opened, in order.</summary>
    public List<UIPanelType> Opened { get; } = [];

    public IEnumerable<string> Errors => Host.Log.Errors;

    /// <summary>The start scene as shipped.</summary>
    public static string StartScene { get; } = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Start.scene"));

    /// <summary>Loads scene data under a name (every component created) without running a frame.</summary>
    public Scene Load(string json, string name = "Start")
    {
        Engine.Assets.AddFile($"Assets/Scenes/{name}.scene", json);
        return Host.Load(name);
    }

    /// <summary>Loads the start scene with some of its text replaced, and runs its first frame.</summary>
    public Scene BootStart(params (string From, string To)[] edits)
    {
        string json = StartScene;
        foreach ((string from, string to) in edits)
        {
            Assert.Contains(from, json);
            json = json.Replace(from, to, StringComparison.Ordinal);
        }

        Scene scene = Load(json);
        Host.Step();
        return scene;
    }

    /// <summary>Steps frames until the lobby has opened its main window.</summary>
    public bool StepToLobby(int maxFrames = 600) => Host.StepUntil(() => Opened.Contains(UIPanelType.UIMainForm), maxFrames);

    /// <summary>Steps frames, letting real time pass between them for work off the main thread, until the condition holds.</summary>
    public bool StepUntilReal(Func<bool> condition, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }

        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        FrameworkScope.ResetStatics();
        PersistentDataManager.ResetRegistry();
        OrvFramework.Runtime.GameStateMananger.ResetStatics();
        GameManager.ResetCache();
        OnHookManager.Reset();
        UIAtlasManager.Reset();
        StreamingAssetsHelper.Reset();
        StartupLinks.Reset();
    }
}
