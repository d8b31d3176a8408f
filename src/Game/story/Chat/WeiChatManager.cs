using System.Collections;
using OrvFramework.Runtime;
using Log = Platform.Log;

namespace OrvGame.WeiChat;

/// <summary>
/// The phone's chat story: one <see cref="ChatRuntimeData"/> per contact, kept in the contact list's order (contacts
/// with a conversation to show first). A contact's new or cleared conversation reaches the phone one frame later.
/// Saves every contact's thread into "d1".
/// </summary>
public sealed class WeiChatManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.WeiChat;

    public List<ChatRuntimeData> chatRuntimeDatas = new();

    private readonly LockedEvent<Action<ChatRuntimeData>> onNewMassage = new();
    private readonly LockedEvent<Action<ChatRuntimeData>> onDeleteMassage = new();

    // Saved threads whose contact left the table: kept as they are, so nothing is lost if the contact returns.
    private List<ChatPersistentData> orphans = new();

    public int sortId { get; private set; }

    /// <summary>One frame after a contact got a new current conversation and moved to the front.</summary>
    public event Action<ChatRuntimeData>? OnNewMassage
    {
        add => onNewMassage.Add(value);
        remove => onNewMassage.Remove(value);
    }

    /// <summary>One frame after a contact's current conversation was cleared and the contacts were sorted again.</summary>
    public event Action<ChatRuntimeData>? OnDeleteMassage
    {
        add => onDeleteMassage.Add(value);
        remove => onDeleteMassage.Remove(value);
    }

    /// <summary>The contacts whose current conversation holds at least one message: the rows of the contact list.</summary>
    public int MassageCount => chatRuntimeDatas.Count(r => r.CurChatContextData is { chatMassageData.Count: > 0 });

    /// <summary>Whether some contact's current conversation has nothing read yet.</summary>
    public bool HasNewMassage
    {
        get
        {
            foreach (ChatRuntimeData runtime in chatRuntimeDatas)
            {
                // Contacts without a conversation stand last.
                if (runtime.CurChatContextData is not { } current)
                {
                    return false;
                }

                if (!current.IsRead)
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    // ----- persistence -----

    public void Generate(ref PersistentData data) => NewGame.Chat(data, Tables?.GetAllChatPersonData() ?? new List<ChatPersonData>());

    public void Load(ref PersistentData data)
    {
        chatRuntimeDatas = new List<ChatRuntimeData>();
        orphans = new List<ChatPersistentData>();
        ConfigurationDataManager? tables = Tables;
        var saved = new HashSet<int>();
        foreach (ChatPersistentData? record in data.chatDatas ?? new List<ChatPersistentData>())
        {
            if (record == null)
            {
                continue;
            }

            if (!saved.Add(record.personID) || tables?.GetChatPersonData(record.personID) == null)
            {
                Log.Error($"存档中的聊天人物 {record.personID} 不在联系人表中或重复，保留存档记录");
                orphans.Add(record);
                continue;
            }

            chatRuntimeDatas.Add(new ChatRuntimeData(record));
        }

        // Contacts added to the table since the save start their story now.
        foreach (ChatPersonData person in tables?.GetAllChatPersonData() ?? new List<ChatPersonData>())
        {
            if (person.id != 0 && saved.Add(person.id))
            {
                chatRuntimeDatas.Add(new ChatRuntimeData(new ChatPersistentData { personID = person.id, massagelist = new() }));
            }
        }
    }

    public void Init()
    {
        ShotMassageInfo();
        foreach (ChatRuntimeData runtime in chatRuntimeDatas)
        {
            runtime.OnNewMassage += () => StartRoutine(NewMassage(runtime));
            runtime.OnDeleteMassage += () => StartRoutine(DeleteMassage(runtime));
            runtime.TrackTask(true);
        }
    }

    public void RegisterCacheListener(Action cache)
    {
        foreach (ChatRuntimeData runtime in chatRuntimeDatas)
        {
            runtime.OnProgressDataValueChange += cache;
        }
    }

    /// <summary>Writes every contact's thread, in contact order, then the kept threads of contacts no longer in the table.</summary>
    public void Cache(ref PersistentData data)
    {
        var records = new List<ChatPersistentData>(chatRuntimeDatas.Count + orphans.Count);
        foreach (ChatRuntimeData runtime in chatRuntimeDatas)
        {
            var record = new ChatPersistentData();
            runtime.CopyTo(record);
            records.Add(record);
        }

        records.AddRange(orphans);
        data.chatDatas = records;
    }

    // ----- queries -----

    /// <summary>Sorts the contacts: those with a current conversation first, otherwise in the order they stood.</summary>
    public void ShotMassageInfo()
    {
        List<ChatRuntimeData> sorted = chatRuntimeDatas.OrderBy(r => r.CurChatContextData == null ? 1 : 0).ToList();
        chatRuntimeDatas.Clear();
        chatRuntimeDatas.AddRange(sorted);
    }

    public (ChatPersonData person, ChatTiggerData tigger, ChatMassageData first, bool read)? GetMassageInfo(int index)
    {
        if (index < 0 || index >= chatRuntimeDatas.Count)
        {
            Log.Error("index 参数错误");
            return null;
        }

        return chatRuntimeDatas[index].GetMassageInfo();
    }

    public ChatRuntimeData? GetChatRuntimeData(int persionID) => chatRuntimeDatas.Find(r => r.chatPersonData.id == persionID);

    public int GetMessageIndex(int personID) => chatRuntimeDatas.FindIndex(r => r.chatPersonData.id == personID);

    public ChatPersonData? GetPersonData(int personID) => GetChatRuntimeData(personID)?.chatPersonData;

    public ChatPersonData? GetPersonDataByIndex(int index) => At(index)?.chatPersonData;

    public List<ChatMassageData>? ReadOldMassage(int index) => At(index)?.ReadOldMassage();

    public ChatMassageData? ReadMassage(int index) => At(index)?.ReadMassage();

    public bool TiggerMassageEvent(int index, ChatMassageData msg) => At(index)?.TiggerMassageEvent(msg) ?? false;

    private ChatRuntimeData? At(int index) => index >= 0 && index < chatRuntimeDatas.Count ? chatRuntimeDatas[index] : null;

    private static ConfigurationDataManager? Tables => GameManager.configurationDataManager;

    private IEnumerator NewMassage(ChatRuntimeData runtime)
    {
        yield return null;
        chatRuntimeDatas.Remove(runtime);
        chatRuntimeDatas.Insert(0, runtime);
        onNewMassage.Handlers?.Invoke(runtime);
    }

    private IEnumerator DeleteMassage(ChatRuntimeData runtime)
    {
        yield return null;
        ShotMassageInfo();
        onDeleteMassage.Handlers?.Invoke(runtime);
    }
}
