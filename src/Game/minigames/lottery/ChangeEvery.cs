namespace OrvGame.LotteryTicketFunction;

/// <summary>Beat the number: ten numbers with their prizes shown; each number below the winning number pays its prize.</summary>
public sealed class LTChangeEvery : LTBase
{
    public const int Slots = 10;

    public List<LTCEAreaBase> ltceAreaBases = [];
    public List<LTCEAreaBase> rewards = [];

    public override void Init(bool isSurprise)
    {
        base.Init(isSurprise);
        settingFixedCount = Slots;
        if (!CanBuild())
        {
            return;
        }

        double winNum = ToNumber(data!.winNum);
        List<LTCDData> entries = TicketEntries.Build(data, settingFixedCount, e => winNum > ToNumber(e));
        int k = 0;
        foreach (LTCEAreaBase area in ltceAreaBases)
        {
            switch (area)
            {
                case LTCEWinArea:
                    winLTCD = area;
                    area.Init(Values(data.winNum));
                    break;
                case LTCEItemArea when k < entries.Count:
                    LTCDData entry = entries[k];
                    area.Init(Values(entry.isWin, entry.winning, entry.reward));
                    if (k < rewards.Count)
                    {
                        rewards[k].Init(Values(entry.reward));
                    }

                    if (entry.isWin)
                    {
                        winningsCount++;
                    }

                    k++;
                    break;
                default:
                    area.Init(Values());
                    break;
            }

            Listen(area);
        }

        WarnUndealt(entries.Count - k);
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (LTCEAreaBase area in ltceAreaBases.Concat(rewards))
        {
            area.Dispose();
        }
    }

    public override void CompareWin(ILTArea area) => PayPaired(area, ltceAreaBases, (a, win) => win.Compare(a));

    public override void CompletedItem(ILTArea area)
    {
        if (winLTCD is { IsSatisfy: true } && compareWinCount >= winningsCount)
        {
            Finish(ltceAreaBases.Concat(rewards));
        }
    }
}

/// <summary>A ChangeEvery area with its number; it pairs with another when both are revealed and its number is greater.</summary>
public class LTCEAreaBase : AbsLTArea
{
    public double num;

    public override bool Compare(ILTArea other) =>
        isSatisfy && other.IsSatisfy && other is LTCEAreaBase o && num > o.num;

    public override void Dispose()
    {
        base.Dispose();
        num = 0;
    }
}

/// <summary>The number to beat, in black digits.</summary>
public sealed class LTCEWinArea : LTCEAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        isOther = false;
        if (HasValues(objs, 1))
        {
            num = Number(objs!, 0);
            numShow?.Init(num, GameValue.BlackNumberSpritePath);
        }
    }
}

/// <summary>One of the player's numbers, in black digits; it wins below the number to beat.</summary>
public sealed class LTCEItemArea : LTCEAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        settingCompareValue = 0.6f;
        if (!HasValues(objs, 3))
        {
            return;
        }

        isOther = false;
        isWin = Flag(objs!, 0);
        num = Number(objs!, 1);
        reward = Number(objs!, 2);
        numShow?.Init(num, GameValue.BlackNumberSpritePath);
    }
}

/// <summary>The prize of one number, shown in yellow digits from the start: it has no cover.</summary>
public sealed class LTCERewardArea : LTCEAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(null);
        if (HasValues(objs, 1))
        {
            reward = Number(objs!, 0);
            rewardShow?.Init(reward, GameValue.YellowNumberSpritePath);
        }
    }
}
