using Game.Tests.Framework;
using Orvco.UI;
using Orvco;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.AD;
using OrvGame.Event;
using OrvGame.Loans;
using OrvGame.OnHook;
using OrvGame.Procedure;
using OrvGame.Runtime;
using OrvGame.UI;
using Platform;
using Platform.Audio;
using Platform.Testing;

namespace Game.Tests.Economy;

/// <summary>
/// The real start scene booted headlessly on a data folder of its own, through preload (the save loaded or a new life
/// written) and on to the lobby's hub, with a UI driver and the refusal messages posted on the event bus recorded.
/// A relaunch starts the game again on the same folder.
/// </summary>
internal sealed class EconomyScope : IDisposable
{
    private readonly string _dataPath = Directory.CreateTempSubdirectory("orv-economy-").FullName;
    private HeadlessHost? _host;
    private UiDriver? _driver;

    public EconomyScope(double frameSeconds = 1.0 / 60.0) => FrameSeconds = frameSeconds;

    public double FrameSeconds { get; }

    /// <summary>Runs at every start once the statics are clean, before the scene is made (to set links the game reads).</summary>
    public Action? BeforeBoot { get; set; }

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("Not started.");

    public UiDriver Driver => _driver ?? throw new InvalidOperationException("Not started.");

    public Engine Engine => Host.Engine;

    public List<SystemLogType> Tips { get; } = [];

    public PlayerDataManager Player => GameManager.playerDataManager!;

    public LoansManager Loans => GameManager.loansManager!;

    public DayNightManager Clock => GameManager.dayNightManager!;

    public PersistentDataManager Saver => GameManager.persistentDataManager!;

    public UIManager Windows => UIManager.Instance!;

    public IEnumerable<string> Errors => Host.Log.Errors;

    /// <summary>The start scene as shipped.</summary>
    public static string StartScene { get; } = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Start.scene"));

    /// <summary>Loads the start scene (with some of its text replaced) and runs its first frame, at whose end preload runs.</summary>
    public EconomyScope Start(params (string From, string To)[] edits)
    {
        _host?.Dispose();
        ResetStatics();
        _host = new HeadlessHost(dataPath: _dataPath) { FrameSeconds = FrameSeconds };
        BeforeBoot?.Invoke();
        _driver = new UiDriver(_host);
        string scene = StartScene;
        foreach ((string from, string to) in edits)
        {
            Assert.Contains(from, scene);
            scene = scene.Replace(from, to, StringComparison.Ordinal);
        }

        Engine.Assets.AddFile("Assets/Scenes/Start.scene", scene);
        Host.Load("Start");
        Host.Step();
        Engine.Events.Listen<SystemLogEventMessage>(m => Tips.Add(m.LogType));
        return this;
    }

    /// <summary>Starts and steps on until the hub has shown and the loading screen has gone; a first start's welcome is closed.</summary>
    public EconomyScope StartToLobby(params (string From, string To)[] edits)
    {
        Start(edits);
        Assert.True(Host.StepUntil(() => Hub is { Visible: true } && Find("OrvFramework/Loading/LoadingForm")?.ActiveInHierarchy != true, 900),
            "the hub did not show");
        Host.Step(2);
        if (Windows.HasUIForm(UIPanelType.UIStartForm))
        {
            Windows.CloseUIForm(UIPanelType.UIStartForm);
            Host.Step(2);
        }

        return this;
    }

    /// <summary>How often a sound cue has been played.</summary>
    public int Played(string cue) => Sounds.Count(s => s.Contains(cue, StringComparison.Ordinal));

    /// <summary>The sounds played so far, in order.</summary>
    public List<string> Sounds => ((NullAudioBackend)Engine.Audio.Backend).History.Select(v => v.Clip.Name).ToList();

    /// <summary>The windows opened so far, in order.</summary>
    public List<UIPanelType> Opened { get; } = [];

    /// <summary>Starts recording the windows opened from now on.</summary>
    public void RecordOpened() => Windows.OnOpenUIAction += Opened.Add;

    /// <summary>Waits for the autosave of the changes so far, then starts the game again on the same data folder.</summary>
    public EconomyScope Relaunch(bool toLobby = true)
    {
        Host.StepSeconds(2.1, 1.0 / 60.0);
        Assert.True(Saver.WaitForWrite(TimeSpan.FromSeconds(30)));
        Host.Step();
        return toLobby ? StartToLobby() : Start();
    }

    public UIMainForm? Hub => Windows.GetUIForm(UIPanelType.UIMainForm) as UIMainForm;

    /// <summary>The path of a window's object under its group canvas.</summary>
    public static string PathOf(UIPanelType type, string group) => $"UIManager/Canvas/UIGroup - {group}/{type}";

    public const string HubPath = "UIManager/Canvas/UIGroup - Main/UIMainForm";

    public SceneObject? Find(string path) => Host.Find(path);

    /// <summary>The plain text of the label at a path.</summary>
    public string Text(string path) => Driver.TextOf(path) ?? throw new InvalidOperationException($"No label at '{path}'.");

    /// <summary>Moves the clock to 23:50 and runs past midnight, through one day change.</summary>
    public void PassMidnight()
    {
        Clock.ReSet(23, 50, true);
        Host.StepSeconds(2.6);
    }

    public void Dispose()
    {
        _host?.Dispose();
        ResetStatics();
        try
        {
            Directory.Delete(_dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetStatics()
    {
        FrameworkScope.ResetStatics();
        GameManager.ResetCache();
        OnHookManager.Reset();
        UIAtlasManager.Reset();
        StreamingAssetsHelper.Reset();
        StartupLinks.Reset();
        FormFrameLinks.Reset();
        ADLinks.Reset();
        HubLinks.Reset();
        PersistentDataManager.ResetRegistry();
        OrvFramework.Runtime.GameStateMananger.ResetStatics();
    }
}

/// <summary>Stands in for the landmark tower the hub windows read: the highest floor bought and its change event.</summary>
internal sealed class TowerStub
{
    public uint Floor { get; private set; }

    /// <summary>The windows' floor-change handlers now subscribed.</summary>
    public Action<uint>? Listeners { get; private set; }

    /// <summary>Sets the links the windows read; call before boot (the links are cleared at every start).</summary>
    public void Link()
    {
        HubLinks.CurrentFloor = () => Floor;
        HubLinks.AddFloorChange = h => Listeners += h;
        HubLinks.RemoveFloorChange = h => Listeners -= h;
    }

    /// <summary>The player buys floors up to <paramref name="floor"/>.</summary>
    public void Buy(uint floor)
    {
        Floor = floor;
        Listeners?.Invoke(floor);
    }
}
