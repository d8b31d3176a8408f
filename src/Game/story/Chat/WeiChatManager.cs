namespace OrvGame.WeiChat;

/// <summary>One chat contact's story.</summary>
public sealed class ChatRuntimeData
{
}

/// <summary>
/// The phone's chat story. What the hub listens to stands here; the story itself is not built yet, so no scene
/// carries the manager and it reads as absent (no messages).
/// </summary>
public sealed class WeiChatManager : BaseManager
{
    private readonly object _gate = new();
    private Action<ChatRuntimeData>? onNewMassage;

    /// <summary>A contact got a new current conversation.</summary>
    public event Action<ChatRuntimeData>? OnNewMassage
    {
        add
        {
            lock (_gate) onNewMassage += value;
        }

        remove
        {
            lock (_gate) onNewMassage -= value;
        }
    }

    internal void RaiseNewMassage(ChatRuntimeData person) => onNewMassage?.Invoke(person);
}
