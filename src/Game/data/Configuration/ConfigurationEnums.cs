/*
 * Gives the numbered kinds that the configuration rows use for chat, tasks, home goods, feasts,
 * antiques and encounters. The numbers are written out, so moving a name within its list changes
 * nothing, but changing a number alters the meaning of values already held as numbers.
 */
namespace OrvFramework.Runtime;

public enum ChatTask
{
    顺序触发 = 0,
    循环触发 = 1,
}

public enum JudgingType
{
    None = 0,
    贷款 = 1,
}

public enum ChatSender
{
    None = 0,
    自己 = 1,
    他人 = 2,
    按钮 = 3,
}

/// <summary>
/// ChatMassageData.IsButton treats the whole span from 付钱选择按钮 (8) to 空按钮 (17) as buttons, so a new
/// kind counts as a button exactly when its number lies in that span.
/// </summary>
public enum ChatContext
{
    文字 = 0,
    图片 = 1,
    转账 = 2,
    收款 = 3,
    广告转账 = 4,
    贷款 = 5,
    贷款转账 = 6,
    贷款收款 = 7,
    付钱选择按钮 = 8,
    返回选择按钮 = 9,
    拒绝选择按钮 = 10,
    确认选择按钮 = 11,
    广告选择按钮 = 12,
    答题按钮A = 13,
    答题按钮B = 14,
    答题按钮C = 15,
    答题按钮D = 16,
    空按钮 = 17,
}

public enum ChatTigger
{
    None = 0,
    切换剧情ID = 1,
    跳转 = 2,
    奖励金钱 = 3,
    失去金钱 = 4,
    不触发完成 = 5,
    完成 = 6,
    退出 = 7,
    偿还贷款 = 8,
    完成退出 = 9,
    继续 = 10,
    拼图游戏 = 11,
    消消乐游戏 = 12,
    冲水游戏 = 13,
}

public enum TaskType
{
    金钱 = 0,
    固定资产 = 1,
    时间 = 2,
    亿达集团进门彩蛋 = 3,
    古董鉴定进门彩蛋 = 4,
    帝尊大厦进门彩蛋 = 5,
    彩票彩蛋 = 6,
    快递站彩蛋 = 7,
    码头彩蛋 = 8,
    妈妈 = 9,
    老妹 = 10,
    老爸 = 11,
    芳芳学妹 = 12,
    强哥 = 13,
    美靓欣中介 = 14,
    飞舞的心 = 15,
    神算子 = 16,
    爱存不存银行客服 = 17,
    兑奖客服 = 18,
    曹旦 = 19,
    爷爷 = 20,
    知识大挑战 = 21,
    前女友 = 22,
    春哥 = 23,
    风清扬 = 24,
    晓棠姐 = 25,
    大金牙 = 26,
    二麻子叔 = 27,
    乐极生悲 = 28,
    一路平安 = 29,
    王叔 = 30,
    莉莉亲密度 = 31,
    曼曼亲密度 = 32,
    梦琪亲密度 = 33,
    嫣然亲密度 = 34,
    璐璐亲密度 = 35,
    芳芳亲密度 = 36,
    白桃亲密度 = 37,
    妙雪亲密度 = 38,
}

public enum TaskVauleType
{
    当前值 = 0,
    历史获得值 = 1,
    历史消费值 = 2,
    任务获得值 = 3,
    任务消费值 = 4,
}

/// <summary>
/// There is no neutral member: a condition left unset is 0 and therefore reads as 大于.
/// </summary>
public enum TaskCondition
{
    大于 = 0,
    大于等于 = 1,
    小于 = 2,
    小于等于 = 3,
    等于 = 4,
}

public enum HomeGoodsType
{
    House = 0,
    Traffic = 1,
    Recreation = 2,
}

public enum GoodsBuildType
{
    MainHouse = 0,
    Housekeep = 1,
    WomanCook = 2,
    Housemaid = 3,
    Manservant = 4,
    Flower = 5,
    Shrub = 6,
    Rockery = 7,
    Lake = 8,
    Garden = 9,
    Gardener = 10,
    ParkingSpace = 11,
    Car = 12,
    Driver = 13,
    CarPorter = 14,
    ParkingApron = 15,
    Plane = 16,
    PlanePorter = 17,
    Florist = 18,
    WomanHousekeep = 19,
    FlowerArtist = 20,
    Pilot = 21,
    SwimmingPool = 22,
    SwimmingPorter = 23,
    Yacht = 24,
    Road = 25,
    /// <summary>
    /// One above the last real kind, Road = 25, so it must move up when a kind is added.
    /// </summary>
    Max = 26,
}

public enum FeastType
{
    None = 0,
    HomeFeast = 1,
    CruiseShipfFeast = 2,
    InSkyFeast = 3,
}

/// <summary>
/// The numbers do not rank the changes: 跌 is 0 but 大跌 is 4, above 大涨. Compare by name, not by size.
/// </summary>
public enum IdentifyCommentType
{
    跌 = 0,
    涨 = 1,
    次涨 = 2,
    大涨 = 3,
    大跌 = 4,
}

public enum EncounterType
{
    描述 = 0,
    加钱 = 1,
    减钱 = 2,
    广告加钱 = 3,
    广告减钱 = 4,
    偿还贷款 = 5,
    还款超时 = 6,
}
