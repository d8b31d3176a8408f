namespace OrvFramework.Runtime;

/// <summary>One loan, or the start debt.</summary>
[Serializable]
public class LoansInfo
{
    /// <summary>A member-wise copy; the save snapshot copies the lists and objects it names.</summary>
    internal LoansInfo CopyFields() => (LoansInfo)MemberwiseClone();

    public LoanType type;
    public double money;
    public int day;
    public int startDay;

    public LoansInfo()
    {
    }

    public LoansInfo(LoanType type, double money, int day, int startDay)
    {
        this.type = type;
        this.money = money;
        this.day = day;
        this.startDay = startDay;
    }
}

/// <summary>The landmark tower's saved state.</summary>
[Serializable]
public class EmperorBuildPersistentData
{
    /// <summary>A member-wise copy; the save snapshot copies the lists and objects it names.</summary>
    internal EmperorBuildPersistentData CopyFields() => (EmperorBuildPersistentData)MemberwiseClone();

    public int surpriseCount;
    public bool isFirst;
    public string comepanyName;
    public uint currentFloor;
    public uint currentLeasedHolder;
    public List<uint> boughtFloors = null!;
    public List<LeasedHolderPersistentData> leasedHolders;

    /// <summary>Leaves <see cref="boughtFloors"/> unset: the tower manager's new game makes both lists.</summary>
    public EmperorBuildPersistentData()
    {
        comepanyName = string.Empty;
        leasedHolders = new List<LeasedHolderPersistentData>();
    }
}

/// <summary>The lease of one tower floor.</summary>
[Serializable]
public class LeasedHolderPersistentData
{
    /// <summary>A member-wise copy; the save snapshot copies the lists and objects it names.</summary>
    internal LeasedHolderPersistentData CopyFields() => (LeasedHolderPersistentData)MemberwiseClone();

    public uint leasedFloor;
    public uint leaseHolder;
    public double leasePrice;
}

/// <summary>State of one real-estate building. <see cref="areaID"/> and the two profit durations are not saved.</summary>
[Serializable]
public class RealEstateBuildState
{
    /// <summary>A member-wise copy; the save snapshot copies the lists and objects it names.</summary>
    internal RealEstateBuildState CopyFields() => (RealEstateBuildState)MemberwiseClone();

    public uint id;
    public uint areaID;
    public uint level;
    public BuildState buildState;
    public float remainder;
    public bool isRecruit;
    public double profit;
    public float profitDuration;
    public double profitBase;
    public float profitRemainingDuration;
    public float profitTotalDuration;
}

/// <summary>The chat thread of one contact.</summary>
[Serializable]
public class ChatPersistentData
{
    /// <summary>A member-wise copy; the save snapshot copies the lists and objects it names.</summary>
    internal ChatPersistentData CopyFields() => (ChatPersistentData)MemberwiseClone();

    public int personID;
    public int plotID;
    public int maxTiggerID;
    public ChatPersistentDataNode? curMassage;
    public List<ChatPersistentDataNode> massagelist = null!;
}

/// <summary>One chat step with its own copy of the progress.</summary>
[Serializable]
public class ChatPersistentDataNode
{
    /// <summary>A member-wise copy; the save snapshot copies the lists and objects it names.</summary>
    internal ChatPersistentDataNode CopyFields() => (ChatPersistentDataNode)MemberwiseClone();

    public int tiggerID;
    public ChatProgressData chatProgressData;

    public ChatPersistentDataNode()
    {
        chatProgressData = new ChatProgressData();
    }

    /// <summary>Copies <paramref name="chatProgressData"/>, so later changes to it do not reach this node.</summary>
    public ChatPersistentDataNode(int tiggerID, ChatProgressData chatProgressData)
    {
        this.tiggerID = tiggerID;
        this.chatProgressData = new ChatProgressData();
        chatProgressData.CopyTo(this.chatProgressData);
    }
}

/// <summary>The progress of one chat step.</summary>
[Serializable]
public class ChatProgressData
{
    /// <summary>A member-wise copy; the save snapshot copies the lists and objects it names.</summary>
    internal ChatProgressData CopyFields() => (ChatProgressData)MemberwiseClone();

    public ChatState chatState;
    public List<bool> isTigger;
    public List<string> taskCurrent;
    public List<int> readID;
    public List<int> tiggerID;

    public ChatProgressData()
    {
        chatState = ChatState.Sleep;
        isTigger = new List<bool>();
        taskCurrent = new List<string>();
        readID = new List<int>();
        tiggerID = new List<int>();
    }

    public ChatProgressData Clone()
    {
        var copy = new ChatProgressData();
        CopyTo(copy);
        return copy;
    }

    /// <summary>Gives <paramref name="data"/> this state and new copies of the four lists.</summary>
    public void CopyTo(ChatProgressData data)
    {
        data.chatState = chatState;
        data.isTigger = new List<bool>(isTigger);
        data.taskCurrent = new List<string>(taskCurrent);
        data.readID = new List<int>(readID);
        data.tiggerID = new List<int>(tiggerID);
    }
}
