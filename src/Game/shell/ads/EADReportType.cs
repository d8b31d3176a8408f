namespace OrvGame.AD;

/// <summary>The kind of a report record handed to the ad helper.</summary>
public enum EADReportType
{
    None = 0,
    GameInit = 1,
    请求广告 = 2,
    广告请求结果 = 3,
    广告按钮显示 = 4,
    点击广告按钮 = 5,
    播放广告 = 6,
    广告播放结束 = 7,
    玩家天数 = 8,
    贷款钱数 = 9,
    快递摆放 = 10,
    开启无人认领快递 = 11,
    购买电脑 = 12,
    购买货箱 = 13,
    查看货物清单 = 14,
    购买古董 = 15,
    购买大厦楼层 = 16,
    购买彩票 = 17,
    购买股份 = 18,
    建造建筑 = 19,
    出租大厦楼层 = 20,
}
