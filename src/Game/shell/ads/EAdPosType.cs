namespace OrvGame.AD;

/// <summary>Placement group of an ad position (the position shifted right by 8 bits).</summary>
public enum EAdPosType
{
    空 = 0,
    随机事件 = 1,
    电脑城 = 2,
    快递站 = 3,
    头像 = 4,
    古董鉴定 = 5,
    工地 = 6,
    海天盛宴 = 7,
    码头 = 8,
    房地产 = 9,
    坑你贷 = 10,
    帝尊大厦 = 11,
    彩票 = 12,
    消息 = 13,
    家园 = 14,
    小游戏 = 15,
    全屏广告 = 16,
}
