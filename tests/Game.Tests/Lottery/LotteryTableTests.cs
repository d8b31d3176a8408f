/*
 * Checks the lottery tables of a booted game in two ways: the shipped rows must return a bounded
 * share of each ticket's price, and TableValidator must report a row that breaks a rule. The
 * tables are reached through a static manager, so the host in the instance field has to boot
 * before they are read. Bad rows go into that host's live tables, and each case has its own host.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Lottery;

/// <summary>The rules the lottery needs of its tables, and the shipped rows keeping the house ahead.</summary>
public sealed class LotteryTableTests : IDisposable
{
    private readonly GameHost _scope = new GameHost().StartToLobby();

    public void Dispose() => _scope.Dispose();

    private static ConfigurationData Tables => OrvGame.GameManager.configurationDataManager!.ConfData;

    /// <summary>
    /// Parameter and field names cross over here: prizes fills fixedReward, and fixedEntries fills
    /// winnings.
    /// </summary>
    private static SingleLotteryTicketData Row(string kind, string win, string prizes, string fixedEntries, string pool = "", float weight = 1) =>
        new() { GuiID = 9_999, lotteryTicketType = kind, winNum = win, fixedReward = prizes, winnings = fixedEntries, numPool = pool, weight = weight };

    [Fact]
    public void Every_kind_on_sale_pays_back_less_than_its_price_even_with_every_win_doubled_and_surprise_tickets_stay_small()
    {
        foreach (LotteryTicketData ticket in Tables.lotteryTicketDatas)
        {
            var rows = Tables.singleLotteryTicketDatas.Where(r => r.lotteryTicketType == ticket.lotteryTicketType).ToList();
            if (ticket.lotteryTicketType.StartsWith("Surprise", StringComparison.Ordinal))
            {
                // Surprise kinds are held to an absolute limit row by row, not to a share of their
                // price.
                Assert.All(rows, r => Assert.InRange(TableValidator.ExpectedPayout(r), 0, 10_000));
                continue;
            }

            // Weighted mean over the kind's rows: weights 1 and 3 with payouts 100 and 0 give 100
            // / 4 = 25. The upper bound of 0.48 doubles to 0.96 of the price.
            double expected = rows.Sum(r => r.weight * TableValidator.ExpectedPayout(r)) / rows.Sum(r => r.weight);
            // The doubling ad pays a win twice: doubled, a ticket still returns less than its price.
            Assert.InRange(expected / ticket.sell, 0.3, 0.48);
        }
    }

    public static TheoryData<string, SingleLotteryTicketData> BrokenRows => new()
    {
        { "the same number of prizes", Row("GodOfWealth", "888", "1;2;3", "1;2;888") },
        { "outside the random numbers", Row("GodOfWealth", "500", "1;2;3;4;5;6", "1;2;3;4;5;500") },
        { "from 0 to 9999", Row("GoodLucky", "12345", "100", "12345", "1;2") },
        { "from 0 to 9999", Row("Aglod", "1;2", "10;20", "1;10000") },
        { "needs its picture", Row("ChineseDragon", "dragon", "100", "dragon", "tiger") },
        { "needs its picture", Row("VeryBullish", "1;2;9", "1;2;3", "1;2;3", "1;2;3") },
        { "pays back", Row("GoodLucky", "7", "50000", "7", "1;2;3", weight: 1e6f) },
    };

    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void The_validator_refuses_prize_rows_the_tickets_cannot_show_or_that_hand_out_money(string message, SingleLotteryTicketData row)
    {
        // The tables must validate cleanly first, so that the error found afterwards can only come
        // from the added row.
        Assert.Empty(TableValidator.Validate(Tables));
        Tables.singleLotteryTicketDatas.Add(row);

        Assert.Contains(TableValidator.Validate(Tables), e => e.Contains(message, StringComparison.Ordinal));
    }
}
