using Orvco.UI;
using Platform;

namespace OrvGame;

/// <summary>
/// Follows the open windows and keeps the feature the player is in: the most recently opened window that maps to a
/// <see cref="GameState"/>. A change plays that state's music, wakes the game clock in the lobby and is announced.
/// Being the framework game state as well, it saves the version, login times and the daily refresh.
/// </summary>
public class GameStateMananger : OrvFramework.Runtime.GameStateMananger
{
    private readonly object _gate = new();
    private GameState curGameState = GameState.None;
    private Action<GameState>? onGameStateChange;
    private readonly List<UIPanelType> uIPanels = [];

    public GameState CurGameState
    {
        get => curGameState;
        internal set
        {
            if (value == curGameState) return;
            Log.Info("当前状态变更 curGameState = " + value);
            curGameState = value;
            PlayBGM(value);
            if (value == GameState.大厅) GameManager.dayNightManager?.HardResume();
            onGameStateChange?.Invoke(value);
        }
    }

    public event Action<GameState> OnGameStateChange
    {
        add { lock (_gate) onGameStateChange += value; }
        remove { lock (_gate) onGameStateChange -= value; }
    }

    /// <summary>The opened windows in opening order, one entry per open.</summary>
    public IReadOnlyList<UIPanelType> OpenedPanels => uIPanels;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.OnOpenUIAction += Instance_OnOpenUIAction;
        ui.OnCloseUIAction += Instance_OnCloseUIAction;
    }

    protected override void OnDestroyed()
    {
        var ui = UIManager.Instance;
        if (ui != null)
        {
            ui.OnOpenUIAction -= Instance_OnOpenUIAction;
            ui.OnCloseUIAction -= Instance_OnCloseUIAction;
        }
        base.OnDestroyed();
    }

    public void Instance_OnOpenUIAction(UIPanelType type)
    {
        uIPanels.Add(type);
        ChangeGameState(type);
    }

    public void Instance_OnCloseUIAction(UIPanelType type)
    {
        uIPanels.Remove(type);
        ReturnLastGameState(uIPanels);
    }

    public void ReturnLastGameState(List<UIPanelType> panels)
    {
        for (int i = panels.Count - 1; i >= 0; i--)
            if (ChangeGameState(panels[i])) return;
    }

    /// <summary>Maps a window to its state and makes it current; false (and no change) for a window of no state.</summary>
    public bool ChangeGameState(UIPanelType type)
    {
        var state = StateOf(type);
        if (state == GameState.None) return false;
        CurGameState = state;
        return true;
    }

    public static GameState StateOf(UIPanelType type) => type switch
    {
        UIPanelType.UIMainForm => GameState.大厅,
        UIPanelType.UITaoBaoForm => GameState.集装箱盲盒,
        UIPanelType.UIComputerBlindBoxForm => GameState.行李箱盲盒,
        UIPanelType.UILotteryTicketForm or UIPanelType.UISelectLotteryTicketForm => GameState.彩票站,
        UIPanelType.UIEmperorBuildingForm => GameState.帝尊大厦,
        UIPanelType.UIFeastSelectBeautyForm => GameState.海天盛筵,
        UIPanelType.XiaoXiaoLeForm => GameState.消消乐,
        UIPanelType.UIHomeBuildForm or UIPanelType.UIHomeGoodsForm => GameState.家园,
        UIPanelType.UILandSelectForm or UIPanelType.UIStreetForm or UIPanelType.UIBuildInfoForm => GameState.亿达集团,
        UIPanelType.UIWorkSiteForm => GameState.幸福工地,
        UIPanelType.UIPhoneForm => GameState.手机,
        UIPanelType.UIExpressageForm => GameState.快递站,
        UIPanelType.UIIdentifyListForm or UIPanelType.UIIdentifyItemForm => GameState.古董鉴定,
        _ => GameState.None,
    };

    public static string MusicOf(GameState state) => state switch
    {
        GameState.家园 => "BGM_Home",
        GameState.海天盛筵 => "BGM_Party",
        _ => "BGM_Main",
    };

    public void PlayBGM(GameState state)
    {
        var cue = MusicOf(state);
        var audio = Engine.Audio;
        if (audio.CurrentMusic != cue) audio.PlayMusic(cue);
    }
}
