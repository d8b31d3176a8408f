using OrvFramework.Runtime;
using Log = Platform.Log;

namespace OrvGame.WeiChat;

/// <summary>
/// One chat person's story at run time: the open triggers of the current batch (loop triggers followed by one
/// sequential trigger), the conversation the phone shows, its read cursor, and the person's plot and progress.
/// </summary>
public sealed partial class ChatRuntimeData
{
    public ChatPersonData chatPersonData;

    /// <summary>The highest trigger id this person has finished; plot tasks of other persons watch it. Never falls.</summary>
    public int maxTiggerID;

    public int curPoltID;

    /// <summary>The open triggers, in batch order.</summary>
    public List<ChatContextData> chatContextData = new();

    private ChatContextData? curChatContextData;
    private int readIndex;

    private readonly LockedEvent<Action> onProgressDataValueChange = new();
    private readonly LockedEvent<Action> onNewMassage = new();
    private readonly LockedEvent<Action> onDeleteMassage = new();
    private readonly LockedEvent<Action> onIncreaseMoney = new();
    private readonly LockedEvent<Action> onContinueEvent = new();
    private readonly LockedEvent<Action> onExitMassage = new();

    /// <summary>Builds a person's story from its saved thread. The person must be a row of the contact table.</summary>
    public ChatRuntimeData(ChatPersistentData persistData)
    {
        ArgumentNullException.ThrowIfNull(persistData);
        chatPersonData = Tables?.GetChatPersonData(persistData.personID)
            ?? throw new ArgumentException($"聊天人物 {persistData.personID} 不在联系人表中", nameof(persistData));
        curPoltID = persistData.plotID;
        maxTiggerID = persistData.maxTiggerID;
        if (persistData.massagelist is { Count: > 0 } saved)
        {
            foreach (ChatPersistentDataNode node in saved)
            {
                AddTiggerData(node);
            }

            AddCurTiggerData(persistData.curMassage);
        }
        else if (persistData.curMassage != null || persistData.maxTiggerID > 0)
        {
            // The story ran out: its last conversation stays shown as it was, rather than the plot starting over.
            AddCurTiggerData(persistData.curMassage);
        }
        else
        {
            AddBatch(0);
        }
    }

    public int ReadIndex => readIndex;

    public int CurGroupID { get; private set; }

    /// <summary>The conversation the phone shows; setting another one announces it, setting none announces the removal.</summary>
    public ChatContextData? CurChatContextData
    {
        get => curChatContextData;
        set
        {
            if (ReferenceEquals(curChatContextData, value))
            {
                return;
            }

            curChatContextData = value;
            (value != null ? onNewMassage : onDeleteMassage).Handlers?.Invoke();
        }
    }

    /// <summary>The story progress changed and must be saved.</summary>
    public event Action? OnProgressDataValueChange
    {
        add => onProgressDataValueChange.Add(value);
        remove => onProgressDataValueChange.Remove(value);
    }

    /// <summary>A conversation became the current one, or the current one opened again.</summary>
    public event Action? OnNewMassage
    {
        add => onNewMassage.Add(value);
        remove => onNewMassage.Remove(value);
    }

    /// <summary>The current conversation was set to none.</summary>
    public event Action? OnDeleteMassage
    {
        add => onDeleteMassage.Add(value);
        remove => onDeleteMassage.Remove(value);
    }

    /// <summary>A message action paid money.</summary>
    public event Action? OnIncreaseMoney
    {
        add => onIncreaseMoney.Add(value);
        remove => onIncreaseMoney.Remove(value);
    }

    /// <summary>After a button's actions, or a message's jump: the phone hides its buttons and reads on.</summary>
    public event Action? OnContinueEvent
    {
        add => onContinueEvent.Add(value);
        remove => onContinueEvent.Remove(value);
    }

    /// <summary>An action left the thread: the phone goes back to the contact list.</summary>
    public event Action? OnExitMassage
    {
        add => onExitMassage.Add(value);
        remove => onExitMassage.Remove(value);
    }

    private static ConfigurationDataManager? Tables => GameManager.configurationDataManager;

    // ----- saving and loading -----

    /// <summary>Rewrites the whole saved record from the runtime.</summary>
    public void CopyTo(ChatPersistentData persistentData)
    {
        persistentData.personID = chatPersonData.id;
        persistentData.plotID = curPoltID;
        persistentData.maxTiggerID = maxTiggerID;
        persistentData.curMassage = curChatContextData == null
            ? null
            : new ChatPersistentDataNode(curChatContextData.chatTiggerData.id, curChatContextData.chatProgressData);
        persistentData.massagelist = chatContextData.ConvertAll(c => new ChatPersistentDataNode(c.chatTiggerData.id, c.chatProgressData));
    }

    /// <summary>Restores one saved open conversation; one whose trigger or messages are gone is dropped with an error.</summary>
    public void AddTiggerData(ChatPersistentDataNode node)
    {
        if (Restore(node, "存档加载失败，消息数据没有获取到存档指定的触发事件 tiggerID = {0} ") is { } context)
        {
            chatContextData.Add(context);
        }
    }

    /// <summary>Restores the saved current conversation: one of the open ones, or one of its own outside the list.</summary>
    public void AddCurTiggerData(ChatPersistentDataNode? node)
    {
        curChatContextData = node == null
            ? null
            : chatContextData.Find(c => c.chatTiggerData.id == node.tiggerID)
                ?? Restore(node, "存档加载失败，消息数据没有获取到存档指定的触发事件 tiggerID = {0} personID = {1}");
    }

    private ChatContextData? Restore(ChatPersistentDataNode? node, string missingRow)
    {
        if (node == null)
        {
            return null;
        }

        ChatTiggerData? row = Tables?.GetChatTiggerData(node.tiggerID, chatPersonData.id);
        if (row == null)
        {
            Log.Error(string.Format(missingRow, node.tiggerID, chatPersonData.id));
            return null;
        }

        List<ChatMassageData> messages = Tables!.GetChatMassageata(row.contextID);
        if (messages.Count == 0)
        {
            Log.Error($"存档加载对话错误 Person = {chatPersonData.id} tiggerID = {row.id} contextID = {row.contextID}");
            return null;
        }

        ChatProgressData progress = node.chatProgressData?.Clone() ?? new ChatProgressData();
        progress.isTigger ??= new List<bool>();
        progress.taskCurrent ??= new List<string>();
        progress.readID ??= new List<int>();
        progress.tiggerID ??= new List<int>();
        return new ChatContextData(row, messages, progress)
        {
            // A loop that was read or fired and is tracked again was re-armed before the save.
            Rearmed = row.tiggerType == ChatTask.循环触发 && progress.chatState == ChatState.Track
                && (progress.readID.Count > 0 || progress.tiggerID.Count > 0),
        };
    }

    // ----- story progress -----

    /// <summary>Starts watching the open triggers: once at start-up, and after each batch that finishing rebuilt.</summary>
    public void TrackTask(bool isInit)
    {
        foreach (ChatContextData context in chatContextData.ToArray())
        {
            context.OnFinishContext += Context_OnFinishContext;
            context.TrackTask(this, isInit);
        }
    }

    /// <summary>Rebuilds the batch after a finished trigger: after its id in the current plot, from the start otherwise.</summary>
    public void AutoAddNextTiggerData(ChatTiggerData? tiggerData) =>
        AddBatch(tiggerData != null && tiggerData.plotID == curPoltID ? tiggerData.id : 0);

    internal void RaiseProgressDataValueChange() => onProgressDataValueChange.Handlers?.Invoke();

    /// <summary>Drops the open triggers and builds the batch that follows trigger id <paramref name="startID"/> in the plot.</summary>
    private void AddBatch(int startID)
    {
        foreach (ChatContextData context in chatContextData)
        {
            context.ReleaseTask();
        }

        chatContextData.Clear();
        ConfigurationDataManager? tables = Tables;
        int id = startID;
        while (tables != null)
        {
            ChatTiggerData? row = tables.GetNextChatTiggerDataByCurID(id, chatPersonData.id, curPoltID);
            if (row == null)
            {
                Log.Info($"没有找到触发ID Person = {chatPersonData.id} tiggerID = {id} curPoltID = {curPoltID}");
                break;
            }

            List<ChatMassageData> messages = tables.GetChatMassageata(row.contextID);
            if (messages.Count == 0)
            {
                Log.Error($"添加对话错误 Person = {chatPersonData.id} tiggerID = {id} contextID = {row.contextID}");
                break;
            }

            chatContextData.Add(new ChatContextData(row, messages, new ChatProgressData()));
            id = row.id;
            if (row.tiggerType != ChatTask.循环触发)
            {
                break;
            }
        }

        RaiseProgressDataValueChange();
    }

    /// <summary>A conversation whose conditions and hour are met opens.</summary>
    private void Open(ChatContextData context)
    {
        if (context.chatTiggerData.judgingType == JudgingType.贷款 && GameManager.loansManager?.NeedRepayTheInterest != true)
        {
            context.chatProgressData.chatState = ChatState.Complete;
            RaiseProgressDataValueChange();
            return;
        }

        Log.Info($"触发成功 personID = {chatPersonData.id} TiggerID = {context.chatTiggerData.id}");
        context.ChatState = ChatState.Update;
        context.Rearmed = false;
        ChatContextData? current = curChatContextData;

        // A loop trigger never displaces a conversation being shown; it waits until that one finishes.
        if (current is { ChatState: ChatState.Update } && context.IsLoop)
        {
            if (current == context)
            {
                context.ResetReadProgress(this);
                onNewMassage.Handlers?.Invoke();
            }
        }
        else
        {
            Show(context);
        }

        RaiseProgressDataValueChange();
    }

    /// <summary>Makes the conversation current from its first message, announcing it once.</summary>
    private void Show(ChatContextData context)
    {
        context.ResetReadProgress(this);
        if (curChatContextData == context)
        {
            onNewMassage.Handlers?.Invoke();
        }
        else
        {
            CurChatContextData = context;
        }
    }

    private void Context_OnFinishContext(ChatContextData context)
    {
        ChatTiggerData row = context.chatTiggerData;
        maxTiggerID = Math.Max(maxTiggerID, row.id);
        if (!context.IsLoop || row.plotID != curPoltID)
        {
            AutoAddNextTiggerData(row);
            TrackTask(false);
        }
        else
        {
            if (chatContextData.Find(c => c.ChatState == ChatState.Update) is { } waiting)
            {
                Show(waiting);
            }

            Log.Info($"检测触发事件 personID = {chatPersonData.id} TiggerID = {row.id}");
            context.chatProgressData.chatState = ChatState.Sleep;
            context.ResetTiggerProgress();
            context.Rearmed = true;
            context.TrackTask(this, false);
        }

        RaiseProgressDataValueChange();
    }
}
