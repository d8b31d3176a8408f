using System.Globalization;
using Orvco.Utility;

namespace OrvGame.AD;

/// <summary>Time stamps of the play reports, on the device's local clock.</summary>
internal static class ReportTime
{
    public static string Stamp() => LocalClock.Now().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}

/// <summary>The day count went up.</summary>
public class GameDays : IZemroReport
{
    public string UpdateTime;
    public int Day;

    public GameDays(int day)
    {
        UpdateTime = ReportTime.Stamp();
        Day = day;
    }

    public override Dictionary<string, object?> GetDict(ref Dictionary<string, object?> dict)
    {
        dict["UpdateTime"] = UpdateTime;
        dict["Day"] = Day;
        return dict;
    }
}

/// <summary>A time-stamped amount of money.</summary>
public abstract class MoneyReport : IZemroReport
{
    public string UpdateTime;
    public double Money;

    protected MoneyReport(double money)
    {
        UpdateTime = ReportTime.Stamp();
        Money = money;
    }

    public override Dictionary<string, object?> GetDict(ref Dictionary<string, object?> dict)
    {
        dict["UpdateTime"] = UpdateTime;
        dict["Money"] = Money;
        return dict;
    }
}

/// <summary>Money spent on a box, a share tranche or a plot.</summary>
public class SpendMoney(double money) : MoneyReport(money);

public class GetMoney(double money) : MoneyReport(money);

/// <summary>A time-stamped count.</summary>
public abstract class CountReport : IZemroReport
{
    public string UpdateTime;
    public int Number;

    protected CountReport(int num)
    {
        UpdateTime = ReportTime.Stamp();
        Number = num;
    }

    public override Dictionary<string, object?> GetDict(ref Dictionary<string, object?> dict)
    {
        dict["UpdateTime"] = UpdateTime;
        dict["Number"] = Number;
        return dict;
    }
}

/// <summary>The remaining count of goods-list looks changed.</summary>
public class LookInventory(int num) : CountReport(num);

public class PurchaseFloor(int num) : CountReport(num);
