namespace OrvFramework.Runtime;

/// <summary>
/// The one saved-game record. Each saving component owns a slice of its fields; the stream writes them under the
/// short member names "a1" to "n1" (see <see cref="PersistentDataSerializationSurrogate"/>).
/// A record made with the constructor has every field zero, false or null; <see cref="NewGame"/> fills a new life.
/// </summary>
[Serializable]
public class PersistentData
{
    /// <summary>A member-wise copy; the save snapshot copies the lists and objects it names.</summary>
    internal PersistentData CopyFields() => (PersistentData)MemberwiseClone();

    public List<int> boughFeastTypes = null!;
    public List<int> overplusTimes = null!;
    public EmperorBuildPersistentData emperorBuildPersistent = null!;
    public string version = null!;
    public DateTime creationTime;
    public DateTime loginTime;
    public DateTime logoutTime;
    public int lastDayOfYear;
    public int seed;
    public List<int> headList = null!;
    public int currentHeadID;
    public double mcMoney;
    public double accMoney;
    public double expMoney;
    public double mcSocialStatus;
    public double accSocialStatus;
    public double expSocialStatus;
    public int mcDay;
    public int accDay;
    public int expDay;
    public int saveHour;
    public int saveMinute;
    public List<ChatPersistentData> chatDatas = null!;
    public uint[] goods0 = null!;
    public uint[] goods1 = null!;
    public uint[] goods2 = null!;
    public uint[] goods3 = null!;
    public bool[] isOpenBox = null!;
    public int inventoryNumber;
    public bool isRefreshItem;
    public bool isTriggerCaiDan;
    public uint[] homeSceneGoods = null!;
    public uint[] homeGarage = null!;
    public uint homeEventID;
    public List<uint> buyHomeGoods = null!;
    public List<(string, int)> beautys = null!;
    public uint[] computerGoods0 = null!;
    public uint[] computerGoods1 = null!;
    public uint[] computerGoods2 = null!;
    public uint[] computerGoods3 = null!;
    public bool[] isOpenComputerBox = null!;
    public int[] boxSprits = null!;
    public bool isRefreshComputerItem;
    public List<LoansInfo> loansInfos = null!;
    public LoansInfo? startLoansInfo;
    public bool needRepayTheInterest;
    public int expressagePlayTimes;
    public int expressageExtraTiggger;
    public DateTime expressageLastPlayTime;
    public List<int> IdentifyItems = null!;
    public int IdentifyVipLevel;
    public int IdentifyExtraClickCount;
    public uint currentStock;
    public int buyStockIndex;
    public int adStockNumber;
    public int[] landData = null!;
    public RealEstateBuildState[] buildStates = null!;
    public bool isRETriggerCaiDan;
    public int currentRecruitNumber;
    public int xiaoxiaoLeLevel;
}
