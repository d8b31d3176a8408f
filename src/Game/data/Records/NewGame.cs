namespace OrvFramework.Runtime;

/// <summary>
/// The values a new life writes into the save record, one method per saving component's slice, so each
/// component's Generate can write its own slice and <see cref="Create"/> can build the whole record.
/// </summary>
public static class NewGame
{
    /// <summary>The clock's hour at the start of a new life and of every new day.</summary>
    public const int StartHour = 6;

    public const string SaveVersion = "1.0.0";
    public const double StartMoney = 2000;
    public const double StartDebt = 10_000_000;
    public const int StartDebtDays = 100;
    public const int OnlineShopLooks = 3;
    public const string CompanyName = "<color=#823600>我的公司</color>";

    /// <summary>
    /// A whole new life. <paramref name="configuration"/> supplies the chat contacts; <paramref name="identifyFirstDraw"/>
    /// is the antiques manager's first draw (4 ids per room).
    /// </summary>
    public static PersistentData Create(DateTime now, ConfigurationData configuration, IEnumerable<int> identifyFirstDraw)
    {
        var data = new PersistentData();
        FrameworkState(data, now);
        PlayerData(data);
        TreasureChest(data);
        Chat(data, configuration.chatPersonDatas ?? new List<ChatPersonData>());
        Home(data);
        ComputerCity(data);
        Loans(data);
        EmperorBuild(data);
        Expressage(data);
        Identify(data, identifyFirstDraw);
        RealEstate(data);
        Feast(data);
        WorkSite(data);
        XiaoXiaoLe(data);
        return data;
    }

    /// <summary>"a1"-"a6". A new save records the moment it was made as its creation time.</summary>
    public static void FrameworkState(PersistentData data, DateTime now)
    {
        data.version = SaveVersion;
        data.creationTime = now;
        data.loginTime = now;
        data.logoutTime = now;
        data.lastDayOfYear = -1;
        data.seed = 0;
    }

    /// <summary>"b1"-"b13": 2,000 money, day 1, head 0 owned and worn, the clock at 06:00.</summary>
    public static void PlayerData(PersistentData data)
    {
        data.mcMoney = StartMoney;
        data.accMoney = 0;
        data.expMoney = 0;
        data.mcSocialStatus = 0;
        data.accSocialStatus = 0;
        data.expSocialStatus = 0;
        data.mcDay = 1;
        data.accDay = 0;
        data.expDay = 0;
        data.headList = new List<int> { 0 };
        data.currentHeadID = 0;
        data.saveHour = StartHour;
        data.saveMinute = 0;
    }

    /// <summary>"c1"-"c8".</summary>
    public static void TreasureChest(PersistentData data)
    {
        data.isOpenBox = new bool[4];
        data.goods0 = new uint[5];
        data.goods1 = new uint[5];
        data.goods2 = new uint[5];
        data.goods3 = new uint[5];
        data.inventoryNumber = OnlineShopLooks;
        data.isRefreshItem = true;
        data.isTriggerCaiDan = false;
    }

    /// <summary>"d1": one thread per contact row except the player (id 0), in table order.</summary>
    public static void Chat(PersistentData data, IEnumerable<ChatPersonData> persons)
    {
        data.chatDatas = persons
            .Where(p => p.id != 0)
            .Select(p => new ChatPersistentData { personID = p.id, plotID = 0, maxTiggerID = 0, curMassage = null, massagelist = new() })
            .ToList();
    }

    /// <summary>"e1"-"e5".</summary>
    public static void Home(PersistentData data)
    {
        data.homeSceneGoods = new uint[(int)GoodsBuildType.Max];
        data.homeGarage = new uint[6];
        data.homeEventID = 1;
        data.buyHomeGoods = new List<uint>();
        data.beautys = new List<(string, int)>();
    }

    /// <summary>"f1"-"f7".</summary>
    public static void ComputerCity(PersistentData data)
    {
        data.isOpenComputerBox = new bool[4];
        data.computerGoods0 = new uint[5];
        data.computerGoods1 = new uint[5];
        data.computerGoods2 = new uint[5];
        data.computerGoods3 = new uint[5];
        data.isRefreshComputerItem = true;
        data.boxSprits = new[] { 0, 1, 2, 3 };
    }

    /// <summary>"g1"-"g3": the start debt of 10,000,000 over 100 days, its first charge due.</summary>
    public static void Loans(PersistentData data)
    {
        data.loansInfos = new List<LoansInfo>();
        data.startLoansInfo = new LoansInfo(LoanType.初始贷款, StartDebt, StartDebtDays, 0);
        data.needRepayTheInterest = true;
    }

    /// <summary>"h".</summary>
    public static void EmperorBuild(PersistentData data)
    {
        data.emperorBuildPersistent = new EmperorBuildPersistentData
        {
            isFirst = true,
            surpriseCount = 0,
            comepanyName = CompanyName,
            currentFloor = 0,
            currentLeasedHolder = 1,
            boughtFloors = new List<uint>(),
            leasedHolders = new List<LeasedHolderPersistentData>(),
        };
    }

    /// <summary>"i1"-"i3".</summary>
    public static void Expressage(PersistentData data)
    {
        data.expressagePlayTimes = 0;
        data.expressageExtraTiggger = 0;
        data.expressageLastPlayTime = new DateTime(0);
    }

    /// <summary>"j1"-"j3": a copy of the first draw.</summary>
    public static void Identify(PersistentData data, IEnumerable<int> firstDraw)
    {
        data.IdentifyItems = new List<int>(firstDraw);
        data.IdentifyVipLevel = 0;
        data.IdentifyExtraClickCount = 0;
    }

    /// <summary>"k1"-"k6": no shares, plots 0-2 for sale and 3-4 closed, 15 unbuilt buildings at level 1.</summary>
    public static void RealEstate(PersistentData data)
    {
        data.currentStock = 0;
        data.buyStockIndex = 0;
        data.adStockNumber = 0;
        data.landData = new[] { 0, 0, 0, 2, 2 };
        data.buildStates = new RealEstateBuildState[15];
        for (uint i = 0; i < data.buildStates.Length; i++)
        {
            data.buildStates[i] = new RealEstateBuildState { id = i, level = 1, buildState = BuildState.未建造 };
        }

        data.isRETriggerCaiDan = false;
    }

    /// <summary>"l1"-"l2".</summary>
    public static void Feast(PersistentData data)
    {
        data.boughFeastTypes = new List<int>();
        data.overplusTimes = new List<int>();
    }

    /// <summary>"m1".</summary>
    public static void WorkSite(PersistentData data) => data.currentRecruitNumber = 0;

    /// <summary>"n1".</summary>
    public static void XiaoXiaoLe(PersistentData data) => data.xiaoxiaoLeLevel = 1;
}
