namespace OrvGame;

/// <summary>The feature the player is in, derived from the most recently opened feature window.</summary>
public enum GameState
{
    None = 0,
    大厅 = 1,
    帝尊大厦 = 2,
    彩票站 = 3,
    海天盛筵 = 4,
    幸福工地 = 5,
    行李箱盲盒 = 6,
    集装箱盲盒 = 7,
    亿达集团 = 8,
    家园 = 9,
    手机 = 10,
    古董鉴定 = 11,
    快递站 = 12,
    消消乐 = 13,
}
