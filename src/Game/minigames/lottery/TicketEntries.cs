using System.Globalization;
using Orvco.Utility;
using OrvFramework.Runtime;
using Platform;
using Log = Platform.Log;

namespace OrvGame.LotteryTicketFunction;

/// <summary>One printed entry of an entry-list ticket: its number or symbol, its prize as text, and whether it wins.</summary>
public record struct LTCDData(string winning, string reward, bool isWin);

/// <summary>One row of the GodOfWealth ticket: its fixed number, the numbers printed in it, its prize, and whether it wins.</summary>
public record struct LTGWData(string winning, string[] random, string reward, bool isWin);

/// <summary>Builds the entries of the entry-list tickets from a prize row.</summary>
public static class TicketEntries
{
    /// <summary>Draws for one filler before giving up on a pool that holds nothing but fixed entries.</summary>
    public const int MaxFillerDraws = 200;

    /// <summary>
    /// The row's fixed entries with their prizes, then fillers from the whole pool (redrawn when they equal a fixed entry,
    /// free to repeat each other, each with a prize of 50–799) up to <paramref name="slots"/>, shuffled.
    /// </summary>
    public static List<LTCDData> Build(SingleLotteryTicketData row, int slots, Func<string, bool> wins)
    {
        List<string> prizes = LTBase.Split(row.fixedReward);
        List<string> fixedEntries = LTBase.Split(row.winnings);
        List<string> pool = LTBase.Split(row.numPool);
        var entries = new List<LTCDData>(slots);
        for (int i = 0; i < prizes.Count; i++)
        {
            if (i >= fixedEntries.Count)
            {
                Log.Error($"彩票奖池 {row.GuiID} 的奖金比固定号码多");
                break;
            }

            entries.Add(new LTCDData(fixedEntries[i], prizes[i], wins(fixedEntries[i])));
        }

        while (entries.Count < slots)
        {
            string? filler = DrawFiller(pool, fixedEntries);
            if (filler == null)
            {
                Log.Error($"彩票奖池 {row.GuiID} 的号码池里没有固定号码以外的号码，只填了 {entries.Count} 格");
                break;
            }

            string prize = RandomUtility.Random(GameValue.noRewardMin, GameValue.oRewardMax).ToString(CultureInfo.InvariantCulture);
            entries.Add(new LTCDData(filler, prize, wins(filler)));
        }

        return RandomUtility.ListRandom(entries);
    }

    private static string? DrawFiller(List<string> pool, List<string> fixedEntries)
    {
        for (int attempt = 0; attempt < MaxFillerDraws && pool.Count > 0; attempt++)
        {
            string drawn = pool[RandomUtility.Random(0, pool.Count)];
            if (!fixedEntries.Contains(drawn))
            {
                return drawn;
            }
        }

        return null;
    }
}
