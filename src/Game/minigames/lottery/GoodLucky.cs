/*
 * Runs a ticket on which numbers are matched against one winning number. Init draws the row
 * through the base class, fills the areas and counts the winners, and Listen connects the playing
 * areas to the two callbacks. A reveal reaches CompareWin, which pays matching areas in whichever
 * order the player uncovers them; a completion reaches CompletedItem, which ends the ticket. Both
 * callbacks rely on winLTCD and the counts that Init leaves behind.
 */
using Platform;

namespace OrvGame.LotteryTicketFunction;

/// <summary>Match the lucky number: twelve numbers, each with its prize; one equal to the winning number pays it.</summary>
public sealed class LTGoodLucky : LTBase
{
    public const int Slots = 12;

    public List<LTGLAreaBase> contents = [];

    public override void Init(bool isSurprise)
    {
        base.Init(isSurprise);
        settingFixedCount = Slots;
        if (!CanBuild())
        {
            return;
        }

        string winNum = data!.winNum;
        List<LTCDData> entries = TicketEntries.Build(data, settingFixedCount, e => e == winNum);
        // Starts at the last entry and counts down as item areas take theirs; an empty list gives
        // -1, so each item area goes to the default case.
        int p = entries.Count - 1;
        foreach (LTGLAreaBase area in contents)
        {
            switch (area)
            {
                case LTGLWinArea:
                    winLTCD = area;
                    area.Init(Values(winNum));
                    break;
                case LTGLItemArea when p >= 0:
                    LTCDData entry = entries[p--];
                    area.Init(Values(entry.isWin, entry.winning, entry.reward, entry.isWin));
                    if (entry.isWin)
                    {
                        winningsCount++;
                        Log.Info("中奖项  " + entry.reward);
                    }

                    break;
                default:
                    area.Init(Values());
                    break;
            }

            // Has to follow the switch, since Listen skips areas whose Init left IsOther set.
            Listen(area);
        }

        WarnUndealt(p + 1);
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (LTGLAreaBase area in contents)
        {
            area.Dispose();
        }
    }

    public override void CompareWin(ILTArea area) => PayPaired(area, contents, (a, win) => a.Compare(win));

    public override void CompletedItem(ILTArea area)
    {
        // Losing numbers need not be scratched: with 0 winners, 0 >= 0 holds and the winning area
        // alone ends the ticket. Finish then clears the covers that remain.
        if (winLTCD is { IsSatisfy: true } && compareWinCount >= winningsCount)
        {
            Finish(contents);
        }
    }
}

/// <summary>A GoodLucky area that takes no part in the game.</summary>
public class LTGLAreaBase : AbsLTArea
{
}

/// <summary>The winning number, in yellow digits.</summary>
public sealed class LTGLWinArea : LTGLAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        settingCompareValue = 0.4f;
        SettingComplatedValue = 0.8f;
        isOther = false;
        isWin = true;
        if (HasValues(objs, 1))
        {
            numShow?.Init(Number(objs!, 0), GameValue.YellowNumberSpritePath);
        }
    }
}

/// <summary>One number with its prize: the number in yellow digits, the prize in black.</summary>
public sealed class LTGLItemArea : LTGLAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        if (!HasValues(objs, 4))
        {
            return;
        }

        isOther = false;
        isWin = Flag(objs!, 0);
        // Index 1 holds the number and index 2 the prize, in the order the ticket passes them to
        // Values.
        reward = Number(objs!, 2);
        numShow?.Init(Number(objs!, 1), GameValue.YellowNumberSpritePath);
        rewardShow?.Init(reward, GameValue.BlackNumberSpritePath);
    }
}
