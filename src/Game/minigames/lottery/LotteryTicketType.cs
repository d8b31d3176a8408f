namespace OrvGame.LotteryTicketFunction;

/// <summary>The scratch-ticket kinds; a surprise kind is the free variant of the kind whose name it contains.</summary>
public enum LotteryTicketType
{
    None = 0,
    ChineseDragon = 1,
    Aglod = 2,
    VeryBullish = 3,
    GoodLucky = 4,
    ChangeEvery = 5,
    GodOfWealth = 6,
    SurpriseChineseDragon = 7,
    SurpriseAglod = 8,
    SurpriseVeryBullish = 9,
    SurpriseGoodLucky = 10,
    SurpriseChangeEvery = 11,
    SurpriseGodOfWealth = 12,
}
