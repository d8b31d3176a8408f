namespace OrvGame.Event;

/// <summary>A refusal the player is told about through a floating tip.</summary>
public enum SystemLogType
{
    None = 0,
    金钱不够 = 1,
    缺少车位 = 2,
    缺少停机坪 = 3,
    贷款数量上限 = 4,
    机箱售完 = 5,
    地皮购买限制 = 6,
    地块还未开放 = 7,
    建筑终极形态 = 8,
    无收益可领取 = 9,
    建造中 = 10,
}
