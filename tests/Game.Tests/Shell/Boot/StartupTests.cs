/*
 * Boots the start scene in a GameHost and steps it until start-up reaches the lobby or stays stuck
 * in the preload step. The static GameManager fields lead to the managers of the running boot,
 * while the host gives the recorded errors, the opened panels and the engine state. Changed
 * settings are handed to Start, and replaced assets are added before it, so that the boot meets
 * them. Tests that need their own data or content folder build a separate host.
 */
using Orvco;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Loading;
using OrvGame.Procedure;
using Platform;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Shell.Boot;

/// <summary>The real start scene, booted headlessly through its procedures to the lobby.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no boot sees the state of
    /// another test's host.
    /// </summary>
    private readonly GameHost _scope = new();

    public void Dispose() => _scope.Dispose();

    private LoadingForm Screen => _scope.Host.Require("OrvFramework/Loading/LoadingForm").GetComponent<LoadingForm>()!;

    [Fact]
    public void The_start_scene_runs_launch_preload_and_lobby_then_plays_the_main_music_and_opens_the_hub()
    {

        _scope.Start();
        int finished = 0;
        // Attached after Start has returned, so the count of 1 checked below means that
        // initialisation finished once, and only after the first frame.
        GameManager.assetBundleManager!.OnInitFinish += () => finished++;

        // The first frame ends inside the preload step, behind the loading screen, with the tables and a new save.
        Assert.IsType<ProcedurePerload>(GameManager.procedureComponent!.CurrentProcedure);
        Assert.True(PersistentDataManager.TablesLoaded(GameManager.configurationDataManager!.ConfData));
        // A new save may still be on its way to disk, so a write in progress counts as well as a
        // finished file.
        Assert.True(GameManager.persistentDataManager!.IsWriting || File.Exists(GameManager.persistentDataManager.FilePath));
        Assert.True(OrvFramework.Runtime.GameStateMananger.isFirstStart);
        Assert.True(_scope.Engine.Events.IsInitialized);
        Assert.True(Screen.Object.ActiveSelf);
        Assert.True(GameManager.loadingManager!.IsRunning);
        var ui = new UiDriver(_scope.Host);
        _scope.Host.Step();
        Assert.True(ui.IsDrawn("OrvFramework/Loading/LoadingForm/Back"));
        Assert.True(ui.IsDrawn("OrvFramework/Loading/LoadingForm/Bar"));
        Assert.Equal(["正在加载，请稍候……"], ui.VisibleTexts());

        Assert.True(_scope.Host.StepUntil(() => GameManager.procedureComponent.CurrentProcedure is ProcedureLobby, 10));
        Assert.Equal(AssetBundleState.Finish, GameManager.assetBundleManager.AssetBundleState);
        Assert.Equal(1, finished);
        Assert.NotNull(GameManager.assetBundleManager.PackageSpawner);
        // A missing instance and a missing pool parent both give 0, so either one fails the
        // assertion instead of throwing.
        int coinFly = FlyAnimUtility.Instance?.PoolParent != null ? 1 : 0;
        Assert.Equal(1, coinFly);

        // Music and the hub wait for the lobby scene, which waits behind the package operation of the same run.
        Assert.Null(_scope.Engine.Audio.CurrentMusic);
        Assert.Empty(_scope.Opened);
        Assert.True(_scope.StepToLobby());
        Assert.NotNull(_scope.Engine.Scenes.GetScene("Lobby"));
        Assert.Equal("Lobby", _scope.Engine.Scenes.ActiveScene.Name);
        Assert.Equal("BGM_Main", _scope.Engine.Audio.CurrentMusic);
        Assert.Equal([UIPanelType.UIMainForm, UIPanelType.UIStartForm], _scope.Opened); // a first start
        // Counted again after the lobby scene has loaded: that work must not raise the finish
        // event a second time.
        Assert.Equal(1, finished);

        // The managers came along from the start scene.
        Assert.Null(_scope.Engine.Scenes.GetScene("Start"));
        Assert.False(GameManager.dayNightManager!.IsDestroyed);
        Assert.False(GameManager.onHookManager!.IsDestroyed);
        // The same object, not merely an equal one: the static field must still point at the
        // component living in the scene tree.
        Assert.Same(_scope.Host.Require("OrvFramework/Timer").GetComponent<TimerManager>(), GameManager.timerManager);

        // The screen fills its bar and hides a second later.
        Assert.Equal(1f, _scope.Host.Require("OrvFramework/Loading/LoadingForm/Bar").GetComponent<Slider>()!.Value);
        Assert.True(Screen.Object.ActiveSelf);
        // A tenth of a second more than the delay, so the check does not fall on the very frame
        // where the screen hides.
        _scope.Host.StepSeconds(1.1);
        Assert.False(Screen.Object.ActiveSelf);
        // The check after Start accepted a write in progress; here the file itself has to appear.
        Assert.True(_scope.StepUntilReal(() => File.Exists(GameManager.persistentDataManager.FilePath)));
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void A_later_start_reads_the_save_and_opens_only_the_hub()
    {
        string data = Directory.CreateTempSubdirectory("orv-save-").FullName;
        // The order of the runs matters. The first finds an empty folder and opens the start form
        // as well; the second finds the save left there and opens the main form alone.
        UIPanelType[][] runs = [[UIPanelType.UIMainForm, UIPanelType.UIStartForm], [UIPanelType.UIMainForm]];
        foreach (UIPanelType[] expected in runs)
        {
            // Disposed at the end of each pass, so the second boot begins only after the first
            // host has shut down.
            using var scope = new GameHost(dataPath: data);
            scope.Start();
            Assert.True(scope.StepToLobby());
            Assert.Equal(expected, scope.Opened);
            Assert.Empty(scope.Errors);
        }

        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_lobby_opens_once_though_later_loading_runs_end()
    {
        _scope.Start();
        Assert.True(_scope.StepToLobby());
        // Lets the loading screen of the first run hide, so the next run starts from a settled
        // lobby.
        _scope.Host.StepSeconds(1.1);
        // With the music silenced, a second opening of the lobby would show: it would start the
        // track again and CurrentMusic would no longer be null.
        _scope.Engine.Audio.StopMusic();

        LoadingManager loading = GameManager.loadingManager!;
        int ended = 0;
        loading.OnComplete += () => ended++;
        // No frame is stepped before the checks, so OnComplete has to fire inside this call.
        loading.StartOperation();

        Assert.Equal(1, ended);
        Assert.Equal([UIPanelType.UIMainForm, UIPanelType.UIStartForm], _scope.Opened);
        Assert.Null(_scope.Engine.Audio.CurrentMusic);
    }

    /// <summary>
    /// Each row replaces one setting's text at Start and gives the cause that must be reported: an
    /// empty package name, mode 2 without a server address, and the unknown mode 7.
    /// </summary>
    [Theory]
    [InlineData("\"packageName\": \"DefaultPackage\"", "\"packageName\": \"\"", "没有设置资源包名")]
    [InlineData("\"playMode\": 1", "\"playMode\": 2", "没有设置资源服务器地址")]
    [InlineData("\"playMode\": 1", "\"playMode\": 7", "未知的运行模式 7")]
    public void A_package_that_cannot_become_ready_stops_start_up_with_an_error(string from, string to, string cause)
    {
        _scope.Start((from, to));
        // Sixty steps give a boot that wrongly carries on the time to leave the preload step,
        // which makes the check below meaningful.
        _scope.Host.Step(60);

        Assert.IsType<ProcedurePerload>(GameManager.procedureComponent!.CurrentProcedure);
        Assert.False(GameManager.assetBundleManager!.IsInit);
        Assert.Contains(_scope.Errors, e => e.Contains(cause, StringComparison.Ordinal));
        // The cause may stand among other errors, but the message that start-up cannot continue
        // must come exactly once, not once per step.
        Assert.Single(_scope.Errors, e => e.StartsWith("启动无法继续", StringComparison.Ordinal));
        Assert.Empty(_scope.Opened);
    }

    [Fact]
    public void A_failed_offline_opening_is_not_reported_ready()
    {
        // Content without a built-in "Assets" folder on disk: the package cannot open.
        string empty = Directory.CreateTempSubdirectory("orv-empty-").FullName;
        using var scope = new GameHost(contentRoot: empty);
        const string screen = "Assets/Art/UI/Prefabs/Loading/LoadingForm.prefab";
        // The empty content root has no loading screen either, so its prefab is added by hand
        // before Start. Without it there would be no tip text to read at the end.
        scope.Engine.Assets.AddFile(screen, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, screen)));
        int finished = 0;
        scope.Start();
        GameManager.assetBundleManager!.OnInitFinish += () => finished++;
        scope.Host.Step(60);

        Assert.Equal(AssetBundleState.Faild, GameManager.assetBundleManager.AssetBundleState);
        Assert.False(GameManager.assetBundleManager.IsInit);
        Assert.Null(GameManager.assetBundleManager.PackageSpawner);
        Assert.Equal(0, finished);
        Assert.Contains(scope.Errors, e => e.StartsWith("资源包初始化失败：no built-in content", StringComparison.Ordinal));
        Assert.Contains(scope.Errors, e => e == "启动无法继续：资源包初始化失败");
        Assert.IsType<ProcedurePerload>(GameManager.procedureComponent!.CurrentProcedure);

        // Nor are the tables there: the save is only read, never written from empty tables.
        Assert.Contains(scope.Errors, e => e.StartsWith("ConfigurationDataManager.LoadFile:", StringComparison.Ordinal));
        Assert.True(GameManager.persistentDataManager!.WritesBlocked);

        // The loading screen says why instead of showing a bar that never moves.
        scope.Host.Step();
        Assert.StartsWith("启动失败：", scope.Text("OrvFramework/Loading/LoadingForm/Tip"), StringComparison.Ordinal);
        Directory.Delete(empty, recursive: true);
    }

    [Fact]
    public void Damaged_tables_stop_start_up_behind_a_loading_screen_that_says_why()
    {
        // Eight bytes take the place of the tables before Start. The asset is found but its
        // contents are unusable, unlike the test above, where the tables are absent.
        _scope.Engine.Assets.AddFile("Assets/Resources/configurationData.bytes", [0, 1, 2, 3, 4, 5, 6, 7]);
        _scope.Start();
        _scope.Host.Step(120);

        Assert.IsType<ProcedurePerload>(GameManager.procedureComponent!.CurrentProcedure);
        Assert.Empty(_scope.Opened);
        Assert.True(_scope.Find(GameHost.LoadingPath)!.ActiveSelf);
        Assert.Equal("启动失败：游戏数据损坏，请重新安装游戏", _scope.Text("OrvFramework/Loading/LoadingForm/Tip"));
    }

    [Fact]
    public void Without_a_loading_screen_start_up_says_so_and_still_reaches_the_lobby()
    {
        // This setting leaves the boot without a usable loading screen. Unlike a failed package or
        // damaged tables, that is reported as an error but does not stop start-up.
        _scope.Start(("\"loadingType\": \"Both\"", "\"loadingType\": \"OnlyChangeState\""));

        Assert.True(_scope.StepToLobby());
        Assert.Equal("BGM_Main", _scope.Engine.Audio.CurrentMusic);
        Assert.Contains(_scope.Errors, e => e.StartsWith("没有可用的加载界面", StringComparison.Ordinal));
    }
}
