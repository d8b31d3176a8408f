namespace OrvFramework.Runtime;

/// <summary>
/// The save order of every persistent component, in one place: the save cycle generates, loads, initialises and
/// hooks them in ascending sort id, and two components may not share one.
/// </summary>
public static class SortIds
{
    public const int GameState = 0;
    public const int PlayerData = 101;
    public const int Loans = 102;
    public const int EmperorBuild = 103;
    public const int Expressage = 104;
    public const int Identify = 105;
    public const int Feast = 106;
    public const int Home = 107;
    public const int WorkSite = 108;
    public const int ComputerCity = 109;
    public const int RealEstate = 110;
    public const int TreasureChest = 111;
    public const int AudioSetting = 112;
    public const int XiaoXiaoLe = 113;

    /// <summary>The highest: the chat story loads after everything its tasks watch.</summary>
    public const int WeiChat = 114;
}
