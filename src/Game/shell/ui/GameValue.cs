/*
 * Supplies shared constants and one immutable list of sentences; there is no logic and no changing
 * state. Callers fill the patterns themselves: FormFrame.LoadHeader puts a header name into
 * UIAssetPath, so "HalfFormBack" becomes "Assets/Art/UI/Prefabs/Form/HalfFormBack.prefab". The
 * number and order of placeholders are therefore a contract with the calling code, and
 * string.Format throws when a pattern asks for an argument that was not passed. The class sits in
 * the global namespace, so code in OrvGame and OrvGame.UI reaches it without a using. Constants
 * are compiled into the assemblies that use them, so those need rebuilding after a change.
 */
using System.Collections.Immutable;

/// <summary>
/// The game's fixed numbers, asset path patterns and player-facing texts. Texts with {0}/{1} are composite
/// format patterns; asset paths with {0} take an item's key or number.
/// </summary>
public static class GameValue
{
    // Ranking, rank titles and head icons
    public const string IconRed = "Assets/Art/UI/Textures/RankingList/icon_red.png";
    public const string IconYellow = "Assets/Art/UI/Textures/RankingList/icon_yellow.png";
    public const string IconBule = "Assets/Art/UI/Textures/RankingList/icon_blue.png";
    public const string IconGray = "Assets/Art/UI/Textures/RankingList/icon_gray.png";
    /// <summary>
    /// The key is only the part after "icon_head_": 3 gives "icon_head_3.png".
    /// </summary>
    public const string HeadIconPath = "Assets/Art/UI/Textures/Main/icon/head/icon_head_{0}.png";
    public const string NoRanking = "一穷二白";
    public const string NoTitle = "碌碌无为";

    // Landmark tower
    public const double EmperorRequire = 100_000_000d;
    public const string Welcome = "尊贵的客人，帝尊大厦随时欢迎您的到来。";
    public const string Despise = "没钱别过来晃悠！我们这里可不是你这样的穷鬼该来的地方！";
    public const string Introduce = "本市的地标性建筑，有身份的富豪才能买得起。空闲楼层可以对外出租获得收益。";
    public const string SurpriseFive = "快走快走，没钱别在这里晃悠";
    public const string SurpriseTen = "你还挺坚持，来加个好友吧，就当是投资你的未来";
    public const int IntZero = 0;
    public const int IntSeven = 7;
    public const string Floor = "{0}层";
    /// <summary>
    /// The pattern sets no number format, so a raw 5000 shows as "租金：5000/天"; grouping or shortened
    /// units must already be in the argument.
    /// </summary>
    public const string LeasePrice = "租金：{0}/天";
    public const string Company = "出租给{0}公司";
    public const string AllProfit = "租金总收益：{0} /天";
    public const string WaitCompanyName = "楼层闲置";
    public const string NotEnoughTip = "资产值或资金不足";
    public const string NotCondition = "请先购买下方的楼层";

    /// <summary>Tenant offers; one is picked at random and filled with the offered rent.</summary>
    public static readonly ImmutableArray<string> LeaseSentence =
    [
        "你这层看着不错嘛，用来办公很合适，租金 {0} /一天，怎么样？",
        "这层看起来风景不错，用来开个小店应该会小赚，租金一天 {0} /一天，怎么样？",
        "这位先生我出租金 {0} /一天，这个价格怎么样？不能再多了已经是市场最高价了。",
        "嗯，帝尊大厦每一层都是大平层非常适合开个大公司了。租金 {0} /一天，意下如何",
    ];

    // Shared refusal text
    public const string NotEnoughMoney = "没有足够的资金";

    // Feasts and beauties
    public const string NewLine = "\n";
    /// <summary>
    /// Argument 0 goes inside the tag and argument 1 is the visible text: "red" and "5" give
    /// "&lt;color=red&gt;5&lt;/color&gt;". Swapping them would turn the text into the colour value.
    /// </summary>
    public const string ColorFormat = "<color={0}>{1}</color>";
    public const double OpenLightPrice = 500_000d;
    /// <summary>
    /// The pattern already ends in 元, so an amount that carries its own unit would show it twice.
    /// </summary>
    public const string NeedMoney = "举办花费：{0}元";
    public const string OverplusTime = "剩余{0}天";
    public const string NotFeastStart = "当前盛筳未开启";
    public const string OpenMaskMoney = "{0}元拉开";
    public const string OpenTaskMoney = "{0}元带走";
    public const int DecreaseIncrease = 5;
    public const int RemoveIncrease = 30;
    public const int RegularIncrease = 10;
    public const int MaxIncrease = 100;

    // Lottery scratch tickets
    public const string Paper = "捡到一张彩票，快刮开看看！！";
    public const string TicketSoldOut = "这种彩票暂时卖完了，换一种试试吧";
    /// <summary>
    /// This and the next two are doubles so that division keeps the fraction: 25,000 / TenThousand
    /// is 2.5, where integer division would give 2. Trillion would not fit in an int either.
    /// </summary>
    public const double TenThousand = 10_000d;
    public const double OneHundredMillion = 100_000_000d;
    public const double Trillion = 1_000_000_000_000d;
    public const float One = 1.0f;
    public const float Half = 0.5f;
    public const int Two = 2;
    public const string BlackNumberSpritePath = "Assets/Art/UI/Textures/LotteryTicket/Lott_num_b.png";
    public const string YellowNumberSpritePath = "Assets/Art/UI/Textures/LotteryTicket/Lott_num_y.png";
    public const string LTCDIconPath = "Assets/Art/UI/Textures/LotteryTicket/Icon/Lott_icon_{0}.png";
    public const int noRewardMin = 50;
    public const int oRewardMax = 800;
    /// <summary>
    /// Unlike the other paths here, this one has neither the "Assets/" root nor a file extension,
    /// so the two kinds are not interchangeable in a load call.
    /// </summary>
    public const string ScratchCard = "Prefabs/ScratchCard";

    // Windows, phone and loans
    public const string UIAssetPath = "Assets/Art/UI/Prefabs/Form/{0}.prefab";
    public const string ChatHeadIconAssetPath = "Assets/Art/UI/Textures/WeiChat/headIcon/{0}.png";
    public const string ChatPictrueAssetPath = "Assets/Art/UI/Textures/WeiChat/gameIcon/{0}.png";
    public const string LoansPictrueAssetPath = "Assets/Art/UI/Textures/WeiChat/loanicon_{0}.png";
    /// <summary>
    /// As a float this is slightly above 0.2; multiplied by a double amount of 10,000 it gives
    /// about 2000.00003, so round before comparing for equality.
    /// </summary>
    public const float LoansInterestCoefficient = 0.2f;

    // Shops, parcels and antiques
    public const float ComputerCityBoxSperitNumber = 6.0f;
    public const string ExpressageItemPath = "Assets/Art/UI/Textures/Expressage/item/{0}.png";
    /// <summary>
    /// The number follows "expr_pack" directly and without padding: 7 gives "expr_pack7.png", not
    /// "expr_pack07.png".
    /// </summary>
    public const string ExpressagePackagePath = "Assets/Art/UI/Textures/Expressage/Package/expr_pack{0}.png";
    public const int ExpressagePackageCount = 16;
    public const int IdentifyItemPreroomCount = 4;
    public const float IdentifyItemStartPrice = 1.2f;
    public const string IdentifyVipPath = "Assets/Art/UI/Textures/Identify/vip/Iden_vip{0}.png";
    public const string IdentifyPrefabPath = "Assets/Art/UI/Prefabs/Identify/{0}.prefab";
    /// <summary>
    /// The "00" folder is a fixed part of the path, not a placeholder; the key selects only the
    /// file inside it.
    /// </summary>
    public const string IdentifySpritePath = "Assets/Art/UI/Textures/Identify/Item/00/{0}.png";
    public const string IdentifyIconPath = "Assets/Art/UI/Textures/Identify/{0}.png";
    public const string IdentifyVipLvNotEnough = "会员等级不足";

    // Real estate and work site
    public const int ADMaxCount = 2;
    public const int BasicRewards = 50;
    public const int FixedRewards = 100;
    public const float AutomaticBrickMovingTime = 60.0f;
    public const int AutomaticClickFrequency = 5;
    public const int MaximumNumber = 15;

    // Encounters and mini-games
    public const string EncounterSpritePath = "Assets/Art/UI/Textures/Encounter/icon/{0}.png";
    public const string SplicePrefabPath = "Assets/Art/UI/Prefabs/SpliceGame/Puzzle_{0}.prefab";
    public const string WaterGunPrefabPath = "Assets/Art/WaterGunItem/Prefabs/{0}.prefab";
    public const float UnreasonableDisplayTime = 60.0f;
    public const int GameMinMoney = 5_000;
    public const int GameMaxMoney = 10_000;

    // Kept for completeness; no feature reads these.
    public const string NormalFormat = "0元";
    public const string NotCompany = "当前楼层闲置";
    /// <summary>
    /// A numeric format string, not a {0} pattern: it belongs in ToString, and the value must be
    /// divided by 10,000 first. 25,000 becomes 2.5 and shows as "2.50万".
    /// </summary>
    public const string TenThousandFormat = "0.00万";
    public const string NotLeaseMoney = " ";
    public const string OneHundredMillionFormat = "0.00亿";
}
