using OrvFramework.Runtime;

namespace OrvGame.UI;

/// <summary>
/// What the hub windows read of services owned elsewhere: the real-estate shares, the landmark tower and the chat
/// story. Each owner sets its entry here; an entry nobody has set answers as the service's empty state (no shares,
/// no floor, no messages).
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

    internal static ConfigurationData? Tables => GameManager.configurationDataManager?.ConfData;

    internal static uint Stock => CurrentStock?.Invoke() ?? 0;

    internal static uint Floor => CurrentFloor?.Invoke() ?? 0;

    internal static void Reset()
    {
        CurrentStock = null;
        CurrentFloor = null;
        AddFloorChange = null;
        RemoveFloorChange = null;
        AddNewMessage = null;
    }
}
