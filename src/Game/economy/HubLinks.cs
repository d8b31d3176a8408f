using OrvFramework.Runtime;

namespace OrvGame.UI;

/// <summary>
/// What the hub windows read of services owned elsewhere: the real-estate shares, the landmark tower, the chat story
/// and the game-state tracker. Each owner sets its entry here; an entry nobody has set answers as the service's empty
/// state (no shares, no floor, no messages, the lobby).
/// </summary>
public static class HubLinks
{
    /// <summary><c>RealEstateManager.m_CurrentStock</c>, the share held in percent.</summary>
    public static Func<uint>? CurrentStock;

    /// <summary><c>EmperorBuildManager.RunTimeData.currentFloor</c>, the highest tower floor bought.</summary>
    public static Func<uint>? CurrentFloor;

    /// <summary>Subscribes to <c>EmperorBuildManager.RunTimeData.OnFloorChange</c>.</summary>
    public static Action<Action<uint>>? AddFloorChange;

    /// <summary>Unsubscribes from <c>EmperorBuildManager.RunTimeData.OnFloorChange</c>.</summary>
    public static Action<Action<uint>>? RemoveFloorChange;

    /// <summary>Subscribes to <c>WeiChatManager.OnNewMassage</c> for good.</summary>
    public static Action<Action>? AddNewMessage;

    /// <summary><c>GameManager.gameStateMananger.CurGameState</c>.</summary>
    public static Func<GameState>? CurrentGameState;

    /// <summary>Subscribes to <c>GameStateMananger.OnGameStateChange</c> for good.</summary>
    public static Action<Action<GameState>>? AddGameStateChange;

    internal static ConfigurationData? Tables => GameManager.configurationDataManager?.ConfData;

    internal static uint Stock => CurrentStock?.Invoke() ?? 0;

    internal static uint Floor => CurrentFloor?.Invoke() ?? 0;

    internal static GameState State => CurrentGameState?.Invoke() ?? GameState.大厅;

    internal static void Reset()
    {
        CurrentStock = null;
        CurrentFloor = null;
        AddFloorChange = null;
        RemoveFloorChange = null;
        AddNewMessage = null;
        CurrentGameState = null;
        AddGameStateChange = null;
    }
}
