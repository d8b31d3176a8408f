using Orvco;
using OrvFramework.Fsm;
using OrvFramework.Procedure;
using OrvGame.Runtime;
using Platform;
using PersistentDataManager = OrvFramework.Runtime.PersistentDataManager;

namespace OrvGame.Procedure;

/// <summary>
/// Loads the tables and the save, starts the event bus and the first loading run, then waits until the asset
/// package is ready to start the sprite atlases and go to the lobby.
/// </summary>
public sealed class ProcedurePerload : ProcedureBase
{
    private string? reported;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        reported = null;
        var tables = GameManager.configurationDataManager;
        if (tables != null) tables.LoadFile();
        else StartupLinks.LoadConfiguration?.Invoke();
        var save = GameManager.persistentDataManager;
        if (save != null)
        {
            // With the tables missing, a new life must not be written from empty tables.
            save.Load(PersistentDataManager.TablesLoaded(tables?.ConfData));
            save.Init();
            StartupLinks.InitPersistent?.Invoke();
            save.RegisterListener();
        }
        else
        {
            StartupLinks.LoadSave?.Invoke();
            StartupLinks.InitPersistent?.Invoke();
            StartupLinks.RegisterPersistentListener?.Invoke();
        }
        Engine.Current?.Events.Initialize();
        LoadingManager? loading = GameManager.loadingManager;
        if (loading == null)
        {
            Log.Error("启动无法继续：场景中没有加载管理器 LoadingManager");
            return;
        }

        loading.StartOperation();
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        AssetBundleManager? assets = GameManager.assetBundleManager;
        if (assets != null && assets.IsInit)
        {
            UIAtlasManager.Instance.Init();
            ChangeGameState<ProcedureLobby>();
            return;
        }

        // The package cannot become ready in these cases; say so once rather than wait without a word.
        if (assets == null)
        {
            ReportOnce("启动无法继续：场景中没有资源包管理器 AssetBundleManager");
        }
        else if (!assets.IsValid)
        {
            ReportOnce("启动无法继续：没有设置资源包名，资源包不会就绪");
        }
        else if (assets.AssetBundleState == AssetBundleState.Faild)
        {
            ReportOnce("启动无法继续：资源包初始化失败");
        }
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        base.OnLeave(procedureOwner, isShutdown);
        StartupLinks.InitializeFlyAnim?.Invoke();
    }

    private void ReportOnce(string message)
    {
        if (reported == message)
        {
            return;
        }

        reported = message;
        Log.Error(message);
    }
}
