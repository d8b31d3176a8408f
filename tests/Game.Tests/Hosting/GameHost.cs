using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Orvco;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.AD;
using OrvGame.Event;
using OrvGame.Loans;
using OrvGame.Services;
using OrvGame.UI;
using Platform;
using Platform.Ads;
using Platform.Audio;
using Platform.Testing;

namespace Game.Tests;

/// <summary>
/// The one test host of the game: a headless engine on a data folder of its own that boots the real start scene (or a
/// variant of it, or a scene a test writes), steps frames and game days, clicks named buttons and reads texts, and
/// relaunches on the same folder. Every game-wide registry belongs to the engine, so each host starts clean and
/// hosts can run side by side.
/// </summary>
internal sealed class GameHost : IDisposable
{
    public const string HubPath = "UIManager/Canvas/UIGroup - Main/UIMainForm";
    public const string LoadingPath = "OrvFramework/Loading/LoadingForm";
    public const string TablePath = "Assets/Resources/Json/UIJson.json";

    private readonly string? _contentRoot;
    private readonly bool _ownsDataPath;
    private HeadlessHost _host;
    private UiDriver _driver;
    private bool _booted;

    /// <param name="frameSeconds">The length of one frame.</param>
    /// <param name="dataPath">The data folder; a new temporary one (deleted at the end) by default.</param>
    /// <param name="contentRoot">The folder holding "Assets"; the test output's by default.</param>
    /// <param name="utcStart">The device clock's start (UTC) of every run.</param>
    public GameHost(double frameSeconds = 1.0 / 60.0, string? dataPath = null, string? contentRoot = null, DateTime? utcStart = null)
    {
        FrameSeconds = frameSeconds;
        _contentRoot = contentRoot;
        UtcStart = utcStart;
        _ownsDataPath = dataPath is null;
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("orv-game-").FullName;
        _host = NewHost();
        _driver = new UiDriver(_host);
    }

    public double FrameSeconds { get; }

    /// <summary>The seed of the engine's shared random generator at every start.</summary>
    public int Seed { get; init; } = 12345;

    public string DataPath { get; }

    public string SavePath => Path.Combine(DataPath, "data");

    public string TempPath => Path.Combine(DataPath, "data.temp");

    /// <summary>The device clock's start (UTC) for the next run.</summary>
    public DateTime? UtcStart { get; set; }

    /// <summary>Runs at every start before the scene is made.</summary>
    public Action? BeforeBoot { get; set; }

    /// <summary>Components added to the start scene's managers at every start (managers the shipped scene does not carry yet).</summary>
    public List<Type> ExtraComponents { get; } = [];

    /// <summary>Managers taken out of the start scene at every start (a game without that feature).</summary>
    public List<Type> LeftOut { get; } = [];

    /// <summary>
    /// Whether the random encounters, loan reminders and penalties run. Off by default: their pop-ups (which pause the
    /// clock and cover the hub) come at random, so only tests that want them switch them on.
    /// </summary>
    public bool Encounters { get; set; }

    public HeadlessHost Host => _host;

    public Engine Engine => _host.Engine;

    public UiDriver Driver => _driver;

    public IEnumerable<string> Errors => _host.Log.Errors;

    // ----- the game's parts -----

    public PlayerDataManager Player => GameManager.playerDataManager!;

    public DoubleDataContainer Money => Player.Money;

    public LoansManager Loans => GameManager.loansManager!;

    public DayNightManager Clock => GameManager.dayNightManager!;

    public PersistentDataManager Saver => GameManager.persistentDataManager ?? GameEntry.GetComponent<PersistentDataManager>()!;

    public UnbiasedTimeManager NetworkClock => GameEntry.GetComponent<UnbiasedTimeManager>()!;

    public UIManager Windows => UIManager.Instance ?? throw new InvalidOperationException("No window manager.");

    public ADManager Ads => GameManager.adManager!;

    public UIMainForm? Hub => UIManager.Instance?.GetUIForm(UIPanelType.UIMainForm) as UIMainForm;

    // ----- what happened -----

    /// <summary>The refusals posted on the event bus since the start.</summary>
    public List<SystemLogType> Tips { get; } = [];

    /// <summary>The texts of the floating tips on screen.</summary>
    public List<string> TipTexts => Windows.GetAdditiveForms(UIPanelType.PopTipForm)
        .Select(tip => tip.GetComponentInChildren<Platform.UI.Label>(includeInactive: true)!.PlainText)
        .ToList();

    /// <summary>The window events in the order raised since the start: "open:X", "show:X", "hide:X", "close:X".</summary>
    public List<string> Events { get; } = [];

    /// <summary>The windows opened since the start (or since <see cref="RecordOpened"/>), in order.</summary>
    public List<UIPanelType> Opened { get; } = [];

    /// <summary>Forgets the windows opened so far: <see cref="Opened"/> lists those opened from now on.</summary>
    public void RecordOpened() => Opened.Clear();

    /// <summary>The sounds played so far, in order.</summary>
    public List<string> Sounds => ((NullAudioBackend)Engine.Audio.Backend).History.Select(v => v.Clip.Name).ToList();

    /// <summary>How often a sound cue has been played.</summary>
    public int Played(string cue) => Sounds.Count(s => s.Contains(cue, StringComparison.Ordinal));

    // ----- booting -----

    /// <summary>The start scene as shipped.</summary>
    public static string StartScene { get; } = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Start.scene"));

    /// <summary>The shipped window table.</summary>
    public static string ShippedTable { get; } = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Json", "UIJson.json"));

    /// <summary>Loads the start scene (with some of its text replaced) and runs its first frame, at whose end preload runs.</summary>
    public GameHost Start(params (string From, string To)[] edits)
    {
        string scene = StartScene;
        foreach (Type extra in ExtraComponents)
        {
            const string Anchor = "{ \"name\": \"OnHook\"";
            Assert.Contains(Anchor, scene);
            string entry = $$"""{ "name": "{{extra.Name}}", "components": [ { "$type": "{{extra.FullName}}" } ] },""";
            scene = scene.Replace(Anchor, entry + "\n        " + Anchor, StringComparison.Ordinal);
        }

        foreach (Type left in LeftOut)
        {
            string mark = $"\"$type\": \"{left.FullName}\"";
            Assert.Contains(mark, scene);
            scene = string.Join('\n', scene.Split('\n').Where(line => !line.Contains(mark, StringComparison.Ordinal)));
        }

        foreach ((string from, string to) in edits)
        {
            Assert.Contains(from, scene);
            scene = scene.Replace(from, to, StringComparison.Ordinal);
        }

        Load(scene);
        Host.Step();
        return this;
    }

    /// <summary>Starts and steps on until the hub has shown and the loading screen has gone; a first start's welcome is closed.</summary>
    public GameHost StartToLobby(params (string From, string To)[] edits)
    {
        Start(edits);
        Assert.True(Host.StepUntil(() => Hub is { Visible: true } && Find(LoadingPath)?.ActiveInHierarchy != true, 900),
            "the hub did not show");
        Host.Step(2);
        if (Windows.HasUIForm(UIPanelType.UIStartForm))
        {
            Windows.CloseUIForm(UIPanelType.UIStartForm);
            Host.Step(2);
        }

        return this;
    }

    /// <summary>
    /// Loads the start scene as it is in the assets (a window table put in place with <see cref="UseTable"/> included),
    /// steps until the hub has shown and the loading screen has gone, puts a first start's welcome away and forgets
    /// the window events so far.
    /// </summary>
    public void BootToLobby()
    {
        Load(Engine.Assets.ReadText("Assets/Scenes/Start.scene"));
        Assert.True(Host.StepUntil(() => Events.Contains("show:UIMainForm")), "the lobby did not show the hub");
        // The loading screen lies over the hub until a moment after the lobby is in.
        Assert.True(Host.StepUntil(() => Find(LoadingPath) is not { ActiveSelf: true }, 180), "the loading screen stayed");
        if (Windows.HasUIForm(UIPanelType.UIStartForm))
        {
            Windows.CloseUIForm(UIPanelType.UIStartForm);
            Host.Step(30);
        }

        Events.Clear();
    }

    /// <summary>Steps frames until the lobby has opened its main window.</summary>
    public bool StepToLobby(int maxFrames = 600) => Host.StepUntil(() => Opened.Contains(UIPanelType.UIMainForm), maxFrames);

    /// <summary>Loads scene data under a name (every component created) without running a frame; a second load relaunches.</summary>
    public Scene Load(string json, string name = "Start")
    {
        if (_booted)
        {
            _host.Dispose();
            _host = NewHost();
            _driver = new UiDriver(_host);
            Tips.Clear();
            Events.Clear();
            Opened.Clear();
        }

        _booted = true;
        BeforeBoot?.Invoke();
        Engine.Assets.AddFile($"Assets/Scenes/{name}.scene", json);
        Scene scene = Host.Load(name);
        if (!Encounters)
        {
            Host.Find("OrvFramework/Encounter")?.GetComponent<OrvGame.Encounter.EncounterController>()?.Destroy();
        }

        Engine.Events.Listen<SystemLogEventMessage>(m =>
        {
            if (m != null)
            {
                Tips.Add(m.LogType);
            }
        });
        if (UIManager.Instance is { } windows)
        {
            windows.OnOpenUIAction += t =>
            {
                Events.Add("open:" + t);
                Opened.Add(t);
            };
            windows.OnShowUIAction += t => Events.Add("show:" + t);
            windows.OnHideUIAction += t => Events.Add("hide:" + t);
            windows.OnCloseUIAction += t => Events.Add("close:" + t);
        }

        return scene;
    }

    /// <summary>
    /// A scene of the framework's timer, network clock, saver and game state beside the given managers, loaded and run
    /// for one frame: the save cycle without the rest of the game.
    /// </summary>
    public void BootSaveCycle(params Type[] managers) => BootSaveCycle("", 10f, managers);

    /// <summary>As <see cref="BootSaveCycle(Type[])"/>, with the network clock asking <paramref name="timeServer"/>.</summary>
    public void BootSaveCycle(string timeServer, float requestTimeout, params Type[] managers)
    {
        string managerComponents = string.Join(", ", managers.Select(t => $$"""{ "$type": "{{t.FullName}}" }"""));
        Load($$"""
            { "objects": [
                { "name": "Managers", "components": [ {{managerComponents}} ] },
                { "name": "Framework", "components": [
                    { "$type": "OrvFramework.Runtime.TimerManager" },
                    { "$type": "OrvFramework.Runtime.UnbiasedTimeManager", "timeServerAddress": "{{timeServer}}", "requestTimeout": {{requestTimeout.ToString(CultureInfo.InvariantCulture)}} },
                    { "$type": "OrvFramework.Runtime.PersistentDataManager" },
                    { "$type": "OrvFramework.Runtime.GameStateMananger" } ] },
            ] }
            """);
        Host.Step();
    }

    /// <summary>What the preload procedure does with the saver.</summary>
    public void Preload(bool tablesLoaded = true)
    {
        Saver.Load(tablesLoaded);
        Saver.Init();
        Saver.RegisterListener();
    }

    /// <summary>A root object carrying one component of each given type, created at once.</summary>
    public SceneObject Build(string name, params Type[] components)
    {
        _booted = true;
        SceneObject root = new(name);
        foreach (Type type in components)
        {
            root.AddComponent(type);
        }

        return root;
    }

    /// <summary>Waits for the autosave of the changes so far, then starts the game again on the same data folder.</summary>
    public GameHost Relaunch(bool toLobby = true)
    {
        // A write still under way (a new life's first) would make the next autosave tick pass over the latest changes.
        Assert.True(Saver.WaitForWrite(TimeSpan.FromSeconds(30)));
        Host.Step();
        Host.StepSeconds(2.1, 1.0 / 60.0);
        Assert.True(Saver.WaitForWrite(TimeSpan.FromSeconds(30)));
        Host.Step();
        return toLobby ? StartToLobby() : Start();
    }

    /// <summary>Replaces the window table before boot: the shipped rows, less those of the given types, after the given rows.</summary>
    public void UseTable(params (UIPanelType Type, UIFormShowMode Mode, string Template)[] rows)
    {
        var table = new JsonArray();
        int n = 0;
        foreach ((UIPanelType type, UIFormShowMode mode, string template) in rows)
        {
            string path = $"Assets/Art/UI/Prefabs/Test/{type}{n++}.prefab";
            Engine.Assets.AddFile(path, template);
            table.Add(TableRow(type.ToString(), mode.ToString(), path, type == UIPanelType.UIMainForm ? "Main" : "Form", "0"));
        }

        foreach (JsonNode? row in JsonNode.Parse(ShippedTable)!.AsArray())
        {
            if (!rows.Any(r => r.Type.ToString() == (string?)row!["panelType"]))
            {
                table.Add(row!.DeepClone());
            }
        }

        Engine.Assets.AddFile(TablePath, table.ToJsonString());
    }

    public static JsonObject TableRow(string type, string mode, string path, string group, string preload) => new()
    {
        ["panelType"] = type,
        ["uiFormShowMode"] = mode,
        ["assetPath"] = path,
        ["UIGroupName"] = group,
        ["isPreload"] = preload,
    };

    // ----- ads -----

    public static readonly (string, string) ReportingOff = ("\"isReport\": true", "\"isReport\": false");

    /// <summary>The real game at the lobby, recording every ad answer; <paramref name="beforeBoot"/> runs before the scene loads.</summary>
    public static GameHost ForAds(Action<GameHost>? beforeBoot, params (string From, string To)[] edits)
    {
        var host = new GameHost();
        beforeBoot?.Invoke(host);
        host.StartToLobby(edits);
        host.Ads.AfterOpenAD += (result, pos) => host.Answers.Add(("after", result, pos));
        return host;
    }

    public static GameHost ForAds(params (string From, string To)[] edits) => ForAds(null, edits);

    public AdSdk Sdk => Ads.GetComponent<AdSdkBridge>()!.Sdk;

    /// <summary>Every answer: "caller" from the request's callback, "after" from <c>AfterOpenAD</c>.</summary>
    public List<(string From, EADResult Result, EADPos Pos)> Answers { get; } = [];

    /// <summary>The results the callers got, in order.</summary>
    public List<EADResult> Results => Answers.Where(a => a.From == "caller").Select(a => a.Result).ToList();

    public void Ask(EADPos pos) => Ads.ShowAD(pos, (result, at) => Answers.Add(("caller", result, at)));

    public void Wait(double seconds, double frameSeconds = 1.0 / 60.0) => Host.StepSeconds(seconds, frameSeconds);

    // ----- playing -----

    /// <summary>Opens a window and steps until its open event (or a few frames).</summary>
    public BasePanel? Open(UIPanelType type, object? data = null)
    {
        BasePanel? opened = null;
        Windows.OpenUIForm(type, data, p => opened = p);
        Host.StepUntil(() => opened != null, 5);
        return opened;
    }

    /// <summary>Clicks the button at a path the way a player does (pointer down and up on its rectangle), then runs a frame.</summary>
    public void Click(string path)
    {
        Driver.Click(path);
        Host.Step();
    }

    /// <summary>The path of a window's object under its group canvas.</summary>
    public static string PathOf(UIPanelType type, string group) => $"UIManager/Canvas/UIGroup - {group}/{type}";

    public SceneObject? Find(string path) => Host.Find(path);

    /// <summary>The plain text of the label at a path.</summary>
    public string Text(string path) => Driver.TextOf(path) ?? throw new InvalidOperationException($"No label at '{path}'.");

    /// <summary>Moves the clock to 23:50 and runs past midnight, through one day change.</summary>
    public void PassMidnight()
    {
        Clock.ReSet(23, 50, true);
        Host.StepSeconds(2.6);
    }

    /// <summary>Runs through <paramref name="days"/> day changes.</summary>
    public void StepDays(int days)
    {
        for (int i = 0; i < days; i++)
        {
            PassMidnight();
        }
    }

    /// <summary>Runs the frames of one autosave interval (2 s) and lets the write it started finish.</summary>
    public void Tick()
    {
        Host.StepSeconds(2);
        FinishWrite();

        // A change made while an earlier write was still under way is written at the next tick.
        if (Saver.IsDirty && Saver.isPersistent && !Saver.WritesBlocked)
        {
            Host.StepSeconds(2);
            FinishWrite();
        }
    }

    /// <summary>Lets the write under way finish its file steps, then runs the frame that takes its result.</summary>
    public void FinishWrite()
    {
        Assert.True(Saver.WaitForWrite(TimeSpan.FromSeconds(30)));
        Host.Step();
    }

    /// <summary>The save on disk, once a write under way has landed.</summary>
    public PersistentData ReadSave()
    {
        if (GameManager.persistentDataManager is { } saver)
        {
            saver.WaitForWrite(TimeSpan.FromSeconds(30));
        }

        return SaveFiles.Default.Read(SavePath);
    }

    /// <summary>Steps frames, letting real time pass between them for work off the main thread, until the condition holds.</summary>
    public bool StepUntilReal(Func<bool> condition, double seconds = 60)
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

    /// <summary>Steps zero-length frames until the network clock's request has ended (real network I/O runs meanwhile).</summary>
    public void AwaitAnswer()
    {
        var watch = Stopwatch.StartNew();
        while (!NetworkClock.RequestEnded && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            Host.Step(1, 0);
            Thread.Sleep(1);
        }

        Assert.True(NetworkClock.RequestEnded, "the time request never ended");
    }

    public void Dispose()
    {
        _host.Dispose();
        if (_ownsDataPath)
        {
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private HeadlessHost NewHost() => new(_contentRoot, DataPath, UtcStart, Seed) { FrameSeconds = FrameSeconds };
}
