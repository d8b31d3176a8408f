/*
 * Runs a lottery ticket on which two rows of numbers are compared position by position.
 * LTAglod.Init sorts the areas into the prize row, my row and the adversary's row and gives each
 * its lists. When scratching has revealed both number rows, CompareWin lets my row add up its
 * prizes through Compare, pays the sum once and finishes the ticket. The row classes parse the
 * lists into arrays and show them as digits, while the prize row also supplies the highlight
 * images for winning positions.
 */
using System.Globalization;
using Platform;
using Platform.UI;

namespace OrvGame.LotteryTicketFunction;

/// <summary>
/// Beat the dealer: my row of numbers against the adversary's, position by position; each position where mine is
/// greater pays the prize above it (a tie pays nothing).
/// </summary>
public sealed class LTAglod : LTBase
{
    public List<LTAGAreaBase> tAGBases = [];
    [NotCopied] public LTAGAreaBase? adversary;
    [NotCopied] public LTAGAreaBase? my;

    public override void Init(bool isSurprise)
    {
        base.Init(isSurprise);
        adversary = null;
        my = null;
        if (!CanBuild(checkKind: false))
        {
            return;
        }

        List<string> prizes = Split(data!.fixedReward);
        // The prize row has to come before the number rows in this list, because each number row
        // takes its winArea from winLTCD as it is initialised.
        foreach (LTAGAreaBase area in tAGBases)
        {
            switch (area)
            {
                case LTAGRewardArea:
                    winLTCD = area;
                    // The null holds the place of the numbers, so the prizes sit at index 1 for
                    // each kind of row.
                    area.Init(Values(null, prizes));
                    break;
                case LTAGItemArea when area.isMy:
                    my = area;
                    area.winArea = winLTCD as LTAGAreaBase;
                    area.Init(Values(Split(data.winNum), prizes));
                    break;
                case LTAGItemArea:
                    adversary = area;
                    area.winArea = winLTCD as LTAGAreaBase;
                    area.Init(Values(Split(data.winnings), prizes));
                    break;
                default:
                    area.Init(Values());
                    break;
            }

            Listen(area);
        }

        // With either row missing, CompareWin returns early each time and the ticket pays nothing.
        if (my == null || adversary == null)
        {
            Log.Error("Aglod 彩票模板需要我的号码和对手号码两排");
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (LTAGAreaBase area in tAGBases)
        {
            area.Dispose();
        }
    }

    public override void CompareWin(ILTArea area)
    {
        // The order matters: Compare adds to my.reward as it runs, so it comes last, after both
        // rows are revealed and IsGetReward is known to be false. Called earlier, it would add the
        // same prizes again on each progress report.
        if (my == null || adversary == null || !adversary.IsSatisfy || !my.IsSatisfy || my.IsGetReward || !my.Compare(adversary))
        {
            return;
        }

        my.IsGetReward = true;
        AddWin(my.reward);
        Finish(tAGBases);
    }

    /// <summary>
    /// Does nothing on full completion, as CompareWin has already handled payout and finish at the
    /// lower reveal threshold.
    /// </summary>
    public override void CompletedItem(ILTArea area)
    {
    }
}

/// <summary>An Aglod row: its numbers and the prizes of the positions.</summary>
public class LTAGAreaBase : AbsLTArea
{
    [NotCopied] public LTAGAreaBase? winArea;
    public bool isMy;
    [NotCopied] public int[]? numbers;
    [NotCopied] public double[]? rewards;

    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        // Set after the base Init, which would put the default 0.718 back.
        settingCompareValue = 0.618f;
        isOther = true;
        isGetReward = false;
        reward = 0;
        // Needs four entries: the two lists and the two brush values.
        if (HasValues(objs, 2))
        {
            if (objs![0] is List<string> numberTexts)
            {
                // An unreadable number becomes 0 instead of being skipped, so later ones keep
                // their positions: "7", "x", "12" gives 7, 0, 12.
                numbers = numberTexts.Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0).ToArray();
            }

            if (objs[1] is List<string> prizeTexts)
            {
                rewards = prizeTexts.Select(LTBase.ToNumber).ToArray();
            }
        }

        EmptyHighlights();
    }

    /// <summary>For my row: adds the prize of each position where the other row's number is lower, lighting it up. False for two rows of mine.</summary>
    public override bool Compare(ILTArea other)
    {
        if (other is not LTAGAreaBase o || (isMy && o.isMy))
        {
            return false;
        }

        // Nothing is added when called on the adversary's row or without numbers, yet the result
        // is still true.
        if (!isMy || numbers == null || o.numbers == null)
        {
            return true;
        }

        // Mine 7, 3, 9 against 5, 3, 12 with prizes 100, 200, 300 adds only 100: the second is a
        // tie and the third is lower. The shorter row sets the number of positions compared.
        for (int i = 0; i < numbers.Length && i < o.numbers.Length; i++)
        {
            if (o.numbers[i] < numbers[i])
            {
                reward += rewards != null && i < rewards.Length ? rewards[i] : 0;
                if (winArea?.selects is { } lights && i < lights.Count)
                {
                    winArea.Highlight(lights[i], sound: false);
                }
            }
        }

        // True means the rows were compared, not that a position won, so a losing ticket also gets
        // finished, with 0 paid.
        return true;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Init leaves an array alone when its list is absent, so old values have to be cleared
        // here.
        numbers = null;
        rewards = null;
        EmptyHighlights();
    }

    private void EmptyHighlights()
    {
        if (selects == null)
        {
            return;
        }

        foreach (Image image in selects)
        {
            image.FillAmount = 0;
        }
    }
}

/// <summary>A row of numbers, one black-digit display per position.</summary>
public sealed class LTAGItemArea : LTAGAreaBase
{
    public List<SpriteNumShow> numberShow = [];

    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        isOther = false;
        if (numbers == null)
        {
            return;
        }

        // A mismatch is only logged: with five numbers and four displays the fifth stays unshown
        // but still counts in Compare.
        if (numberShow.Count != numbers.Length)
        {
            Log.Error(string.Format("数据 和 显示 数量是否对不上：{0}", false));
        }

        for (int i = 0; i < numbers.Length && i < numberShow.Count; i++)
        {
            numberShow[i].Init(numbers[i], GameValue.BlackNumberSpritePath);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (SpriteNumShow show in numberShow)
        {
            show.Dispose();
        }
    }
}

/// <summary>The prizes of the positions, one yellow-digit display each.</summary>
public sealed class LTAGRewardArea : LTAGAreaBase
{
    public List<SpriteMoneyShow> rewardsShow = [];

    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        if (rewards == null)
        {
            return;
        }

        // Prizes beyond the available displays are not shown. The payout is unaffected, since it
        // reads the array held by my row.
        for (int i = 0; i < rewards.Length && i < rewardsShow.Count; i++)
        {
            rewardsShow[i].Init(rewards[i], GameValue.YellowNumberSpritePath);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (SpriteMoneyShow show in rewardsShow)
        {
            show.Dispose();
        }
    }
}
