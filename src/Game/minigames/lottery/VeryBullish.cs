/*
 * Plays a ticket of three symbol rows above a prize row, matched column by column. Init fills the
 * four areas from the prize row's lists and listens to the symbol rows. CompareWin can settle the
 * ticket early, while ClearMask settles it if needed and then finishes it. Both go through Settle,
 * which uses the first row's IsGetReward as the mark that the ticket has been paid, so the order
 * in which they arrive does not matter.
 */
using System.Globalization;
using Platform;
using Platform.UI;

namespace OrvGame.LotteryTicketFunction;

/// <summary>Three rows of symbols: each column whose three symbols are equal pays the prize below it.</summary>
public sealed class LTVeryBullish : LTBase
{
    public LTVBItemArea? firstItemArea;
    public LTVBItemArea? scenodItemArea;
    public LTVBItemArea? thridItemArea;
    public LTVBRewardArea? winArea;

    public override void Init(bool isSurprise)
    {
        base.Init(isSurprise);
        // When the base has no ticket that can be built, the areas are left unfilled; past this
        // check, data is used as non-null.
        if (!CanBuild(checkKind: false))
        {
            return;
        }

        if (firstItemArea == null || scenodItemArea == null || thridItemArea == null || winArea == null)
        {
            Log.Error("VeryBullish 彩票模板缺少图案排或奖金排");
            return;
        }

        // Each row reads its own column of the data, top to bottom: numPool, winnings, winNum. The
        // list order within each is the column order that Settle compares.
        firstItemArea.Init(Values(Split(data!.numPool)));
        scenodItemArea.Init(Values(Split(data.winnings)));
        thridItemArea.Init(Values(Split(data.winNum)));
        winArea.Init(Values(Split(data.fixedReward)));
        winLTCD = winArea;
        foreach (LTVBItemArea row in Rows())
        {
            Listen(row);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (ILTArea? area in AllAreas())
        {
            area?.Dispose();
        }
    }

    public override void CompareWin(ILTArea area)
    {
        // Nothing is settled until the first row's Compare accepts the other two rows.
        if (firstItemArea == null || scenodItemArea == null || thridItemArea == null || !firstItemArea.Compare(scenodItemArea, thridItemArea))
        {
            return;
        }

        Settle();
    }

    public override void CompletedItem(ILTArea area) => ClearMask();

    /// <summary>The finishing step: the columns are settled first, so the end buttons know what the ticket paid.</summary>
    public void ClearMask()
    {
        if (data == null)
        {
            return;
        }

        // Does nothing if CompareWin has already settled this ticket, so no column pays twice.
        Settle();
        Finish(AllAreas());
    }

    /// <summary>Pays every column of three equal symbols, once per ticket.</summary>
    private void Settle()
    {
        if (firstItemArea == null || firstItemArea.IsGetReward || scenodItemArea == null || thridItemArea == null || winArea == null)
        {
            return;
        }

        // Set before counting, and even when no column wins, so later calls return at once.
        firstItemArea.IsGetReward = true;
        double won = 0;
        List<int> a = firstItemArea.Numbers, b = scenodItemArea.Numbers, c = thridItemArea.Numbers;
        // Stops at the shortest row. With rows 1 4 2, 1 4 3 and 1 5 2, only column 0 has three
        // equal symbols, so only Rewards[0] is paid.
        for (int i = 0; i < a.Count && i < b.Count && i < c.Count; i++)
        {
            if (a[i] == b[i] && b[i] == c[i])
            {
                // A winning column without a prize adds 0 but is still selected. Several winning
                // columns are summed into one payment.
                won += i < winArea.Rewards.Count ? winArea.Rewards[i] : 0;
                winArea.Select(i);
            }
        }

        if (won > 0)
        {
            AddWin(won);
        }
    }

    private IEnumerable<LTVBItemArea> Rows()
    {
        foreach (LTVBItemArea? row in new[] { firstItemArea, scenodItemArea, thridItemArea })
        {
            if (row != null)
            {
                yield return row;
            }
        }
    }

    /// <summary>
    /// The symbol rows leave out missing areas, but winArea is appended even when null, so callers
    /// must allow for null.
    /// </summary>
    private IEnumerable<ILTArea?> AllAreas() => Rows().Cast<ILTArea?>().Append(winArea);
}

/// <summary>A VeryBullish area that takes no part in the game.</summary>
public class LTVBAreaBase : AbsLTArea
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        // Set after base.Init, so these two values hold for symbol and prize areas alike, whatever
        // the base assigns.
        settingCompareValue = 0.65f;
        SettingComplatedValue = 0.7f;
    }
}

/// <summary>A row of symbols, one picture per position.</summary>
public sealed class LTVBItemArea : LTVBAreaBase
{
    [NotCopied] private List<int> numbers = [];
    public List<Image> icons = [];

    public List<int> Numbers => numbers;

    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        isOther = false;
        numbers = [];
        // Expects the list of symbols as the first value. Anything else leaves numbers empty, and
        // Settle then finds no column to pay.
        if (!HasValues(objs, 1) || objs![0] is not List<string> symbols)
        {
            return;
        }

        foreach (string symbol in symbols)
        {
            // A symbol that is not an integer becomes 0 instead of being dropped, so later symbols
            // keep their column index.
            numbers.Add(int.TryParse(symbol, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0);
        }

        // Pictures are chosen by the symbol's text, not by the parsed number. Symbols beyond the
        // icons have no picture but are still compared.
        for (int i = 0; i < symbols.Count && i < icons.Count; i++)
        {
            LoadIcon(icons[i], symbols[i]);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        numbers = [];
        foreach (Image image in icons)
        {
            image.Sprite = null;
        }
    }
}

/// <summary>The prizes of the columns, in black digits.</summary>
public sealed class LTVBRewardArea : LTVBAreaBase
{
    [NotCopied] private List<double> rewards = [];
    public List<SpriteMoneyShow> rewardsShows = [];

    public List<double> Rewards => rewards;

    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        rewards = [];
        if (!HasValues(objs, 1) || objs![0] is not List<string> prizes)
        {
            return;
        }

        // Prize i belongs to column i, so the order of the list must be kept.
        rewards.AddRange(prizes.Select(LTBase.ToNumber));
        // A prize without a display is not drawn, yet it stays in Rewards and can be paid.
        for (int i = 0; i < rewards.Count && i < rewardsShows.Count; i++)
        {
            rewardsShows[i].Init(rewards[i], GameValue.BlackNumberSpritePath);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        rewards = [];
        foreach (SpriteMoneyShow show in rewardsShows)
        {
            show.Dispose();
        }
    }
}
