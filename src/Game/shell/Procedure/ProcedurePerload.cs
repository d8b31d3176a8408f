using Orvco;
using OrvFramework.Fsm;
using OrvFramework.Runtime;
using OrvFramework.Procedure;
using OrvGame.Runtime;
using Platform;
using Log = Platform.Log;

namespace OrvGame.Procedure;

/// <summary>
/// Loads the tables and the save, starts the event bus and the first loading run, then waits until the asset
/// package is ready to start the sprite atlases and go to the lobby.
/// </summary>
public sealed class ProcedurePerload : ProcedureBase
{
    private string? reported;
    private bool tablesFailed;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        reported = null;
        tablesFailed = false;
        ConfigurationDataManager? tables = GameManager.configurationDataManager;
        if (tables == null)
        {
            Log.Error("场景中没有配置表管理器 ConfigurationDataManager，配置表没有加载");
        }
        else
        {
            tables.LoadFile();
            if (!PersistentDataManager.TablesLoaded(tables.ConfData))
            {
                // The game goes on with the save only read; the player learns why nothing works as it should.
                tablesFailed = true;
            }
        }

        PersistentDataManager? save = GameManager.persistentDataManager;
        if (save == null)
        {
            Log.Error("场景中没有存档管理器 PersistentDataManager，存档没有读取");
        }
        else
        {
            // Without the tables a new life would be generated from empty tables; the save is then only read.
            save.Load(PersistentDataManager.TablesLoaded(tables?.ConfData));
            save.Init();
            save.RegisterListener();
        }

        Engine.Current?.Events.Initialize();
        LoadingManager? loading = GameManager.loadingManager;
        if (loading == null)
        {
            Log.Error("启动无法继续：场景中没有加载管理器 LoadingManager");
            return;
        }

        loading.StartOperation();
        if (tablesFailed)
        {
            ReportOnce("配置表没有加载，游戏无法开始", "游戏数据损坏，请重新安装游戏");
        }
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        AssetBundleManager? assets = GameManager.assetBundleManager;
        if (assets != null && assets.IsInit)
        {
            // Without the tables there is no game to enter; the loading screen already says why.
            if (tablesFailed)
            {
                return;
            }

            UIAtlasManager.Instance.Init();
            ChangeGameState<ProcedureLobby>();
            return;
        }

        // The package cannot become ready in these cases; say so once rather than wait without a word.
        if (assets == null)
        {
            ReportOnce("启动无法继续：场景中没有资源包管理器 AssetBundleManager", "游戏资源管理缺失");
        }
        else if (!assets.IsValid)
        {
            ReportOnce("启动无法继续：没有设置资源包名，资源包不会就绪", "没有设置游戏资源包");
        }
        else if (assets.AssetBundleState == AssetBundleState.Faild)
        {
            ReportOnce("启动无法继续：资源包初始化失败", "游戏资源加载失败，请重新安装游戏");
        }
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        base.OnLeave(procedureOwner, isShutdown);
        FlyAnimUtility.Instance?.Initialize();
    }

    // The log keeps the detail; the loading screen tells the player in a few words.
    private void ReportOnce(string message, string forPlayer)
    {
        if (reported == message)
        {
            return;
        }

        reported = message;
        Log.Error(message);
        GameManager.loadingManager?.CurrentForm?.ShowFailure(forPlayer);
    }
}
