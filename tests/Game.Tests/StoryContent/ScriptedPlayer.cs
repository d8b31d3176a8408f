using OrvFramework.Runtime;
using Orvco.UI;
using OrvGame;
using OrvGame.WeiChat;

namespace Game.Tests.StoryContent;

/// <summary>
/// Plays the shipped story in the real game as a player would through the phone: each game day it visits the hours,
/// reads every contact's conversation, taps the transfers, presses a button at each choice, pays what it asks and
/// leaves a mini-game it starts.
/// Run number r presses button r (wrapping) at every choice, and the next one after a button that only leaves, so a
/// few runs together take every branch. Its fortune, the easter-egg counters and the beauties' intimacy grow day by
/// day the way a playing player's would.
/// </summary>
internal sealed class ScriptedPlayer
{
    private readonly GameHost _host;
    private readonly int _run;
    private readonly bool _topUp;
    private readonly HashSet<(int Person, int Trigger, int Message)> _paid = [];

    /// <param name="topUp">Whether money short of what a message asks is given first; without it the message is refused.</param>
    public ScriptedPlayer(GameHost host, int run, bool topUp = true)
    {
        _host = host;
        _run = run;
        _topUp = topUp;
    }

    /// <summary>The triggers whose conversation was shown, by (person, trigger id).</summary>
    public HashSet<(int Person, int Trigger)> Opened { get; } = [];

    /// <summary>Everything that went wrong, as sentences.</summary>
    public List<string> Faults { get; } = [];

    /// <summary>Plays an invitation's mini-game once its window is open; without one the window is left at once.</summary>
    public Action<UIPanelType>? PlayMiniGame { get; set; }

    /// <summary>Money the player had to be given on day 1 to pay what the story asked.</summary>
    public double Day1TopUp { get; private set; }

    /// <summary>The contacts that wrote by the end of each day.</summary>
    public Dictionary<int, HashSet<int>> WroteByDay { get; } = [];

    private WeiChatManager Chat => GameManager.weiChatManager!;

    private int Day => _host.Player.Day.Data;

    /// <summary>Plays the current day from 06:00 to the next day change.</summary>
    public void PlayDay()
    {
        Grow();
        for (int hour = 6; hour <= 23; hour++)
        {
            _host.Clock.ReSet(hour, true);
            _host.Host.Step();
            VisitAll();
        }

        // A conversation that ended in a mini-game leaves no current one, yet its contact wrote (a trigger finished).
        WroteByDay[Day] = Chat.chatRuntimeDatas
            .Where(r => r.CurChatContextData != null || r.maxTiggerID > 0)
            .Select(r => r.chatPersonData.id)
            .ToHashSet();
        int today = Day;
        _host.PassMidnight();
        if (Day == today)
        {
            // Something left open holds the clock: every later day's story would silently never come.
            Faults.Add($"day {today}: the day did not change at midnight.");
        }

        VisitAll();
    }

    /// <summary>Reads every contact's current conversation to its end or its next wait.</summary>
    public void VisitAll()
    {
        foreach (ChatRuntimeData runtime in Chat.chatRuntimeDatas.ToList())
        {
            Visit(runtime);
        }
    }

    /// <summary>A player's income from the rest of the game: the fortune, the easter eggs and the beauties keep rising.</summary>
    private void Grow()
    {
        int day = Day;
        if (day > 1)
        {
            double fortune = 1000 * Math.Pow(10, day / 10.0);
            RaiseTo(_host.Money, fortune);
            RaiseTo(_host.Player.SocialStatus, fortune);
        }

        if (day >= 10)
        {
            foreach (IntDataContainer? counter in new[]
                     {
                         GameManager.realEstateManager?.CaiDan, GameManager.identifyManager?.extraClickCount,
                         GameManager.emperorBuildManager?.SurpriseCount, GameManager.expressageManager?.extraTiggger,
                     })
            {
                RaiseTo(counter, day - 9);
            }
        }

        foreach ((string _, IntDataContainer intimacy) in GameManager.homeManager?.m_Beautys ?? [])
        {
            RaiseTo(intimacy, 5 + (3 * day));
        }
    }

    private static void RaiseTo(DoubleDataContainer container, double target)
    {
        if (container.Data < target)
        {
            container.IncreaseData(target - container.Data);
        }
    }

    private static void RaiseTo(IntDataContainer? container, int target)
    {
        if (container != null && container.Data < target)
        {
            container.IncreaseData(target - container.Data);
        }
    }

    private void Visit(ChatRuntimeData runtime)
    {
        int person = runtime.chatPersonData.id;
        int attempt = 0;
        bool reopen = true;
        for (int step = 0; step < 40; step++)
        {
            ChatRuntimeData.ChatContextData? context = runtime.CurChatContextData;
            if (context is not { ChatState: ChatState.Update })
            {
                return;
            }

            int trigger = context.chatTiggerData.id;
            Opened.Add((person, trigger));

            // Opening the thread shows the history and puts the cursor after it, as the phone does.
            if (reopen)
            {
                runtime.ReadOldMassage();
            }

            var buttons = new List<ChatMassageData>();
            while (runtime.ReadMassage() is { } message)
            {
                if (message.sender == ChatSender.按钮)
                {
                    buttons.Add(message);
                }
                else if (message.tiggerInfos is { Count: > 0 })
                {
                    // Read messages run their actions; transfers and pictures are tapped.
                    Fire(runtime, message, person, trigger);
                }
            }

            if (runtime.CurChatContextData != context)
            {
                reopen = false;
                continue;
            }

            if (buttons.Count == 0)
            {
                if (context.ChatState == ChatState.Update)
                {
                    Faults.Add($"day {Day}: person {person} trigger {trigger} stops in group {runtime.CurGroupID} with nothing to press.");
                }

                return;
            }

            ChatMassageData choice = buttons[(_run + attempt) % buttons.Count];
            if (Fire(runtime, choice, person, trigger))
            {
                reopen = false;
                continue;
            }

            if (runtime.CurChatContextData != context || context.ChatState != ChatState.Update)
            {
                // It finished and left the thread, or started a mini-game.
                LeaveMiniGame(choice, person, trigger);
                return;
            }

            // A button that only leaves, or a mini-game whose window is not in this build: come back and choose again.
            attempt++;
            reopen = true;
        }

        Faults.Add($"day {Day}: person {person} never came to rest.");
    }

    /// <summary>
    /// A started mini-game is left at once, as its return button does: its window pauses the clock while open, so a
    /// player who never came back from it would stop the days.
    /// </summary>
    private void LeaveMiniGame(ChatMassageData choice, int person, int trigger)
    {
        UIPanelType? window = choice.tiggerInfos?.Select(a => MiniGameWindow(a.tigger)).FirstOrDefault(w => w != null);
        if (window is not { } type)
        {
            return;
        }

        UIManager windows = _host.Windows;
        if (!_host.Host.StepUntil(() => windows.HasUIForm(type), 60))
        {
            Faults.Add($"day {Day}: person {person} trigger {trigger} started {type}, which never opened.");
            return;
        }

        PlayMiniGame?.Invoke(type);
        if (!windows.HasUIForm(type))
        {
            return;
        }

        windows.CloseUIForm(type);
        _host.Host.Step();
    }

    private static UIPanelType? MiniGameWindow(ChatTigger action) => action switch
    {
        ChatTigger.拼图游戏 => UIPanelType.UISpliceGameForm,
        ChatTigger.消消乐游戏 => UIPanelType.XiaoXiaoLeForm,
        ChatTigger.冲水游戏 => UIPanelType.UIWaterGunForm,
        _ => null,
    };

    /// <summary>Runs a message's actions, paying what they ask; checks that money moves by exactly their amounts, once.</summary>
    private bool Fire(ChatRuntimeData runtime, ChatMassageData message, int person, int trigger)
    {
        List<ChatTiggerInfo> actions = message.tiggerInfos ?? [];
        double gain = actions.Where(a => a.tigger == ChatTigger.奖励金钱).Sum(a => Amount(a.value));
        double cost = actions.Where(a => a.tigger == ChatTigger.失去金钱).Sum(a => Amount(a.value));
        bool repays = actions.Any(a => a.tigger == ChatTigger.偿还贷款) && _host.Loans.NeedRepayTheInterest;
        double charge = repays ? _host.Loans.GetAllInterest() : 0;
        double need = cost + charge;
        if (_host.Money.Data < need && _topUp)
        {
            if (Day == 1)
            {
                Day1TopUp += need - _host.Money.Data;
            }

            _host.Money.IncreaseData(need - _host.Money.Data);
        }

        int index = runtime.CurChatContextData!.chatMassageData.FindIndex(m => ReferenceEquals(m, message));
        double before = _host.Money.Data;
        bool fired = runtime.TiggerMassageEvent(message);
        double moved = _host.Money.Data - before;
        bool ran = fired || actions.Any(a => a.tigger == ChatTigger.完成退出);
        if (ran && gain > 0 && !_paid.Add((person, trigger, index)))
        {
            Faults.Add($"day {Day}: person {person} trigger {trigger} paid message {index} again.");
        }

        double expected = ran ? gain - cost - charge : 0;
        if (fired && Math.Abs(moved - expected) > 0.001)
        {
            Faults.Add($"day {Day}: person {person} trigger {trigger} message {index} moved {moved}, not {expected}.");
        }

        return fired;
    }

    private static double Amount(string value) => double.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
}
