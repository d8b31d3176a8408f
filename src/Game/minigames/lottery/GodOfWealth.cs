using System.Globalization;
using Orvco.Utility;

namespace OrvGame.LotteryTicketFunction;

/// <summary>
/// Rows of numbers under the god of wealth: each row holds its fixed number among random ones (6, 5, 4, 3, 2, then 1
/// numbers); a number equal to the winning number pays its row's prize.
/// </summary>
public sealed class LTGodOfWealth : LTBase
{
    public const int FirstRowSize = 6;

    public List<LTGWAreaBase> rewards = [];
    public List<LTGWAreaBase> itemAreas = [];
    public LTGWWinArea? winArea;
    public LTGWAreaBase? otherArea;
    public int listCount;

    public override void Init(bool isSurprise)
    {
        base.Init(isSurprise);
        if (!CanBuild())
        {
            return;
        }

        string winNum = data!.winNum;
        List<string> prizes = Split(data.fixedReward);
        List<string> fixedNumbers = Split(data.winnings);
        listCount = FirstRowSize;
        var rows = new List<LTGWData>(prizes.Count);
        for (int j = 0; j < prizes.Count && j < fixedNumbers.Count; j++)
        {
            rows.Add(new LTGWData(fixedNumbers[j], GetRandomList(listCount, fixedNumbers[j]).ToArray(), prizes[j], fixedNumbers[j] == winNum));
            listCount--;
        }

        // Every dealt number equal to the winning number pays, so every one counts towards finishing.
        int cell = 0, undealt = 0;
        for (int j = 0; j < rows.Count; j++)
        {
            foreach (string number in rows[j].random)
            {
                if (cell >= itemAreas.Count)
                {
                    undealt++;
                    continue;
                }

                LTGWAreaBase area = itemAreas[cell++];
                bool wins = number == winNum;
                area.Init(Values(wins, number, rows[j].reward));
                if (wins)
                {
                    winningsCount++;
                }

                area.OnCompareWin += CompareWin;
                area.OnCompareWin += CompletedItem;
            }

            if (j < rewards.Count)
            {
                rewards[j].Init(Values(rows[j].reward));
            }
        }

        WarnUndealt(undealt);
        for (; cell < itemAreas.Count; cell++)
        {
            itemAreas[cell].Init(Values());
        }

        if (winArea != null)
        {
            winArea.Init(Values(winNum));
            winArea.OnCompareWin += CompareWin;
            winArea.OnCompleted += CompletedItem;
        }

        otherArea?.Init(Values());
        winLTCD = winArea;
    }

    /// <summary>A row's numbers: its fixed number and, for two or more, random numbers of 50–799 that differ from it, shuffled.</summary>
    public List<string> GetRandomList(int count, string fixedNum)
    {
        var list = new List<string> { fixedNum };
        if (count < GameValue.Two)
        {
            return list;
        }

        while (list.Count < count)
        {
            string drawn = RandomUtility.Random(GameValue.noRewardMin, GameValue.oRewardMax).ToString(CultureInfo.InvariantCulture);
            if (drawn != fixedNum)
            {
                list.Add(drawn);
            }
        }

        return RandomUtility.ListRandom(list);
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (LTGWAreaBase area in AllAreas())
        {
            area.Dispose();
        }
    }

    public override void CompareWin(ILTArea area) => PayPaired(area, itemAreas, (a, win) => a.Compare(win));

    public override void CompletedItem(ILTArea area)
    {
        if (winLTCD is { IsSatisfy: true } && compareWinCount >= winningsCount)
        {
            Finish(AllAreas());
        }
    }

    private IEnumerable<LTGWAreaBase> AllAreas()
    {
        foreach (LTGWAreaBase area in itemAreas.Concat(rewards))
        {
            yield return area;
        }

        if (winArea != null)
        {
            yield return winArea;
        }

        if (otherArea != null)
        {
            yield return otherArea;
        }
    }
}

/// <summary>A GodOfWealth area that takes no part in the game.</summary>
public class LTGWAreaBase : AbsLTArea
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        SettingComplatedValue = 0.67f;
    }
}

/// <summary>The winning number, in black digits.</summary>
public sealed class LTGWWinArea : LTGWAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        isOther = false;
        if (HasValues(objs, 1))
        {
            reward = Number(objs!, 0);
            numShow?.Init(reward, GameValue.BlackNumberSpritePath);
        }
    }
}

/// <summary>One number of a row, in black digits; it wins its row's prize when it is the winning number.</summary>
public sealed class LTGWItemArea : LTGWAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        settingCompareValue = 0.9f;
        SettingComplatedValue = 0.9f;
        if (!HasValues(objs, 3))
        {
            return;
        }

        isOther = false;
        isWin = Flag(objs!, 0);
        reward = Number(objs!, 2);
        numShow?.Init(Number(objs!, 1), GameValue.BlackNumberSpritePath);
    }
}

/// <summary>A row's prize, in yellow digits.</summary>
public sealed class LTGWRewardArea : LTGWAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        if (HasValues(objs, 1))
        {
            reward = Number(objs!, 0);
            rewardShow?.Init(reward, GameValue.YellowNumberSpritePath);
        }
    }
}
