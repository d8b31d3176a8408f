namespace OrvGame.LotteryTicketFunction;

/// <summary>The names the station shows for the ticket kinds.</summary>
public static class LotteryNames
{
    public static string Of(LotteryTicketType kind) => kind switch
    {
        LotteryTicketType.GoodLucky or LotteryTicketType.SurpriseGoodLucky => "好运连连",
        LotteryTicketType.ChineseDragon or LotteryTicketType.SurpriseChineseDragon => "金龙献瑞",
        LotteryTicketType.ChangeEvery or LotteryTicketType.SurpriseChangeEvery => "步步高升",
        LotteryTicketType.VeryBullish or LotteryTicketType.SurpriseVeryBullish => "牛气冲天",
        LotteryTicketType.Aglod or LotteryTicketType.SurpriseAglod => "勇者对决",
        LotteryTicketType.GodOfWealth or LotteryTicketType.SurpriseGodOfWealth => "财神到",
        _ => string.Empty,
    };

    /// <summary>Parses a kind written by its member name; numbers and unknown names give false.</summary>
    public static bool TryParse(string? text, out LotteryTicketType kind)
    {
        kind = LotteryTicketType.None;
        return !string.IsNullOrEmpty(text) && Enum.GetNames<LotteryTicketType>().Contains(text) && Enum.TryParse(text, out kind);
    }
}
