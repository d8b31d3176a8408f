/*
 * Builds a ticket from one drawn prize row and pays its winners as the covers come off. Init binds
 * the winning symbol to one area, deals the entries to the item areas and wires the playing ones
 * to CompareWin and CompletedItem. CompareWin pays through PayPaired, which raises
 * compareWinCount; CompletedItem finishes the ticket once that count reaches winningsCount and the
 * playing areas are satisfied. Init has to run first, because it sets winLTCD and both counts.
 */
namespace OrvGame.LotteryTicketFunction;

/// <summary>Find the dragon: twelve symbols, each with its prize; one equal to the winning symbol pays it.</summary>
public sealed class LTChineseDragon : LTBase
{
    public const int Slots = 12;

    public List<LTCDAreaBase> contents = [];

    public override void Init(bool isSurprise)
    {
        base.Init(isSurprise);
        // Set after base.Init, which resets it to 0.
        settingFixedCount = Slots;
        if (!CanBuild())
        {
            return;
        }

        string winNum = data!.winNum;
        List<LTCDData> entries = TicketEntries.Build(data, settingFixedCount, e => e == winNum);
        int p = entries.Count - 1;
        foreach (LTCDAreaBase area in contents)
        {
            switch (area)
            {
                case LTCDWinArea:
                    winLTCD = area;
                    area.Init(Values(winNum));
                    break;
                // Entries are dealt from the last index down; an item area met after p falls below
                // 0 takes the default case.
                case LTCDItemArea when p >= 0:
                    LTCDData entry = entries[p--];
                    area.Init(Values(entry.isWin, entry.winning, entry.reward, entry.isWin));
                    if (entry.isWin)
                    {
                        winningsCount++;
                    }

                    break;
                default:
                    area.Init(Values());
                    break;
            }

            // Read after Init, which is where a playing area clears isOther. Plain assignment
            // replaces an earlier handler instead of stacking a second one.
            if (!area.IsOther)
            {
                area.OnCompareWin = CompareWin;
                area.OnCompleted = CompletedItem;
            }
        }

        // With 12 entries and 10 item areas p ends at 1, so 2 are reported.
        WarnUndealt(p + 1);
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (LTCDAreaBase area in contents)
        {
            area.Dispose();
        }
    }

    public override void CompareWin(ILTArea area) => PayPaired(area, contents, (a, win) => a.Compare(win), logOwnReveal: false);

    public override void CompletedItem(ILTArea area)
    {
        if (winLTCD is { IsSatisfy: true } && compareWinCount >= winningsCount && contents.All(a => a.IsOther || a.IsSatisfy))
        {
            Finish(contents);
        }
    }
}

/// <summary>A ChineseDragon area that takes no part in the game.</summary>
public class LTCDAreaBase : AbsLTArea
{
}

/// <summary>The winning symbol's picture.</summary>
public sealed class LTCDWinArea : LTCDAreaBase
{
    public override void Init(object?[]? objs)
    {
        base.Init(objs);
        settingCompareValue = 0.4f;
        SettingComplatedValue = 0.3f;
        isOther = false;
        // PayPaired skips this area by reference, so the flag earns no prize and winningsCount
        // leaves it out.
        isWin = true;
        if (HasValues(objs, 1))
        {
            LoadIcon(icon, Text(objs!, 0));
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (icon != null)
        {
            icon.Sprite = null;
        }
    }
}

/// <summary>One symbol with its prize in black digits.</summary>
public sealed class LTCDItemArea : LTCDAreaBase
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
        reward = Number(objs!, 2);
        LoadIcon(icon, Text(objs!, 1));
        rewardShow?.Init(reward, GameValue.BlackNumberSpritePath);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (icon != null)
        {
            icon.Sprite = null;
        }
    }
}
