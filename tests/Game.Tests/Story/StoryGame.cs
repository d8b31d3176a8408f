using Game.Tests.Data;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.WeiChat;

namespace Game.Tests.Story;

/// <summary>
/// A small chat story of a test's own, written as table rows with cells separated by commas (the table sources use
/// tabs), put in place of the shipped story in the game's tables.
/// </summary>
internal sealed class StoryTables
{
    private readonly List<string> _persons = ["0, 我, , head_0"];
    private readonly List<string> _triggers = [];
    private readonly List<string> _messages = [];

    /// <summary>A contact: "id, name".</summary>
    public StoryTables Person(int id, string name)
    {
        _persons.Add($"{id}, {name}, 联系人, head_{id}");
        return this;
    }

    /// <summary>"id, plotID, personID, contextID, time, tiggerType, judgingType, taskEvents".</summary>
    public StoryTables Trigger(string row)
    {
        _triggers.Add(row);
        return this;
    }

    /// <summary>"id, groupID, sender, type, context, tiggerInfos".</summary>
    public StoryTables Message(string row)
    {
        _messages.Add(row);
        return this;
    }

    /// <summary>The shipped tables with this story in place of theirs.</summary>
    public ConfigurationData Build()
    {
        ConfigurationData data = TableFiles.Load();
        data.chatPersonDatas = Read<ChatPersonData>("id, name, description, headPhoto", _persons);
        data.chatTiggerDatas = Read<ChatTiggerData>("id, plotID, personID, contextID, time, tiggerType, judgingType, taskEvents", _triggers);
        data.chatMassageDatas = Read<ChatMassageData>("id, groupID, sender, type, context, tiggerInfos", _messages);
        return data;
    }

    /// <summary>Makes every start of <paramref name="host"/> read these tables.</summary>
    public GameHost Use(GameHost host)
    {
        byte[] bytes = ConfigurationTables.Serialize(Build());
        host.BeforeBoot = () => host.Engine.Assets.AddFile("Assets/Resources/configurationData.bytes", bytes);
        return host;
    }

    private static List<T> Read<T>(string header, List<string> rows)
    {
        static string Tabs(string row) => string.Join('\t', row.Split(',').Select(c => c.Trim()));
        string text = string.Join('\n', rows.Prepend(header).Select(Tabs));
        return (List<T>)ConfigurationTables.ReadTable(typeof(T), typeof(T).Name + ".fixture", text);
    }
}

/// <summary>The real game on a fixture story, with what the chat story reports recorded.</summary>
internal sealed class StoryGame : IDisposable
{
    public StoryGame(StoryTables story, double frameSeconds = 0.05)
    {
        Host = story.Use(new GameHost(frameSeconds));
    }

    public GameHost Host { get; }

    public WeiChatManager Chat => GameManager.weiChatManager!;

    /// <summary>The contacts the manager announced a new message for, by person id, in order.</summary>
    public List<int> NewMessages { get; } = [];

    /// <summary>The contacts the manager announced a cleared conversation for.</summary>
    public List<int> Deleted { get; } = [];

    public StoryGame Boot()
    {
        Host.StartToLobby();
        Listen();
        return this;
    }

    public StoryGame Relaunch()
    {
        Host.Relaunch();
        Listen();
        return this;
    }

    public ChatRuntimeData Person(int id) => Chat.GetChatRuntimeData(id) ?? throw new InvalidOperationException($"No runtime for person {id}.");

    public ChatRuntimeData.ChatContextData? Current(int id) => Person(id).CurChatContextData;

    /// <summary>The trigger id of the person's current conversation, or null.</summary>
    public int? CurrentTrigger(int id) => Current(id)?.chatTiggerData.id;

    public ChatRuntimeData.ChatContextData Open(int person, int trigger) =>
        Person(person).chatContextData.Single(c => c.chatTiggerData.id == trigger);

    public int Log(string fragment) => Host.Host.Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Presses (runs the actions of) the message of the person's current conversation with this text.</summary>
    public bool Press(int person, string text)
    {
        ChatRuntimeData runtime = Person(person);
        ChatMassageData message = runtime.CurChatContextData!.chatMassageData.Single(m => m.context == text);
        bool fired = runtime.TiggerMassageEvent(message);
        Host.Host.Step(2);
        return fired;
    }

    /// <summary>Reads the rest of the current group, as the phone does.</summary>
    public List<string> ReadAll(int person)
    {
        var read = new List<string>();
        while (Person(person).ReadMassage() is { } message)
        {
            read.Add(message.context);
        }

        return read;
    }

    /// <summary>The chat slice as the manager saves it now.</summary>
    public List<ChatPersistentData> Saved()
    {
        var data = new PersistentData();
        Chat.Cache(ref data);
        return data.chatDatas;
    }

    public void Dispose() => Host.Dispose();

    private void Listen()
    {
        NewMessages.Clear();
        Deleted.Clear();
        Chat.OnNewMassage += r => NewMessages.Add(r.chatPersonData.id);
        Chat.OnDeleteMassage += r => Deleted.Add(r.chatPersonData.id);
    }
}
