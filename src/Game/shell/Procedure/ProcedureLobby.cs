using Orvco;
using Orvco.UI;
using OrvFramework.Fsm;
using OrvFramework.Procedure;
using Platform;

namespace OrvGame.Procedure;

/// <summary>Loads the scene "Lobby" behind the loading screen, then plays the main music and opens the main hub. The last procedure.</summary>
public sealed class ProcedureLobby : ProcedureBase
{
    public const string LobbySceneName = "Lobby";
    public const string LobbyMusic = "BGM_Main";

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        LoadingManager? loading = GameManager.loadingManager;
        if (loading == null)
        {
            Log.Error("无法进入大厅：场景中没有加载管理器 LoadingManager");
            return;
        }

        var operation = new LoadingSceneOperation(LobbySceneName, SceneLoadMode.Single, suspendLoad: false, priority: 100);
        loading.RegisterOperation(operation);

        // Hooked before the run starts, so that a run ending at once still opens the lobby.
        loading.OnComplete += LoadingManager_OnComplete;
        loading.StartOperation();
    }

    private void LoadingManager_OnComplete()
    {
        // Later loading runs must not open the lobby again.
        LoadingManager? loading = GameManager.loadingManager;
        if (loading != null)
        {
            loading.OnComplete -= LoadingManager_OnComplete;
        }

        Engine.Current?.Audio.PlayMusic(LobbyMusic, 1f);
        UIManager.Instance?.OpenUIForm(UIPanelType.UIMainForm);

        // What the player must know about the save comes before a new life's greeting.
        if (GameManager.uiDataManager is { } tips)
        {
            tips.ShowSaveNotices(Greet);
        }
        else
        {
            Greet();
        }
    }

    private static void Greet()
    {
        if (OrvFramework.Runtime.GameStateMananger.isFirstStart)
        {
            UIManager.Instance?.OpenUIForm(UIPanelType.UIStartForm);
        }
    }
}
