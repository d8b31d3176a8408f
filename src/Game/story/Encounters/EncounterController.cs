using System.Globalization;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.OnHook;
using Platform;
using Log = Platform.Log;
using SharedRandom = Orvco.Utility.SharedRandom;

namespace OrvGame.Encounter;

/// <summary>
/// Decides when an encounter pops up on the hub (a one-in-four chance a second after entering it, three times a game
/// day), opens the loan reminder at 22:00 and the overdue penalty, pays the day's idle profit with its rising text,
/// and finishes the loan contact's conversation at each day change.
/// </summary>
public sealed class EncounterController : Component
{
    /// <summary>Random encounters allowed per game day.</summary>
    public const int DailyCount = 3;

    /// <summary>The chance of an encounter on entering the hub.</summary>
    public const float Chance = 0.25f;

    /// <summary>Seconds of game time between entering the hub and the encounter.</summary>
    public const float Delay = 1f;

    /// <summary>The hour of the loan reminder.</summary>
    public const int ReminderHour = 22;

    /// <summary>The loan contact, whose conversation ends with the day.</summary>
    public const int LoanPersonId = 1;

    public const int ProfitTextSize = 80;

    // Scene settings.
    public EncounterInfo? needRepayTheInterest;
    public EncounterInfo? interestOverTime;

    [NotCopied] private Timer? timer;
    [NotCopied] private List<EncounterInfo> encounterInfos = new();
    [NotCopied] private List<float> weightList = new();
    [NotCopied] private int count;
    [NotCopied] private bool listening;

    /// <summary>The random encounters left today.</summary>
    public int Count => count;

    /// <summary>Whether a random encounter waits for its second to pass.</summary>
    public bool Pending => timer is { isDone: false };

    protected override void OnFirstFrame()
    {
        ReadTable();
        if (GameManager.gameStateMananger is { } states)
        {
            states.OnGameStateChange += GameStateMananger_OnGameStateChange;
        }

        if (GameManager.loansManager is { } loans)
        {
            loans.OnInterestOverTime += LoansManager_OnInterestOverTime;
        }

        DayNightManager.OnHourChange += DayNightManager_OnHourChange;
        DayChange.Add(DayChangeStep.Encounters, DayNightManager_OnDayChange);
        if (GameManager.onHookManager is { } hook)
        {
            hook.OnSettleProfit += OnHookManager_OnSettleProfit;
        }

        listening = true;
        count = DailyCount;
    }

    protected override void OnDestroyed()
    {
        Timer.Cancel(timer);
        timer = null;
        if (!listening)
        {
            return;
        }

        if (GameManager.gameStateMananger is { } states)
        {
            states.OnGameStateChange -= GameStateMananger_OnGameStateChange;
        }

        if (GameManager.loansManager is { } loans)
        {
            loans.OnInterestOverTime -= LoansManager_OnInterestOverTime;
        }

        DayNightManager.OnHourChange -= DayNightManager_OnHourChange;
        DayChange.Remove(DayChangeStep.Encounters, DayNightManager_OnDayChange);
        if (GameManager.onHookManager is { } hook)
        {
            hook.OnSettleProfit -= OnHookManager_OnSettleProfit;
        }
    }

    /// <summary>Draws a random encounter and opens it (the budget is not touched here).</summary>
    public void RandomEncounter()
    {
        ReadTable();
        if (encounterInfos.Count == 0 || GameManager.playerDataManager?.Money.Data is not > 0)
        {
            return;
        }

        int index = RandomUtility.GetLinearRandomWidget(weightList);
        if (index >= 0 && index < encounterInfos.Count)
        {
            Open(encounterInfos[index]);
        }
    }

    /// <summary>Opens the loan reminder, whatever is due.</summary>
    public void NeedRepayTheInterest() => Open(needRepayTheInterest);

    /// <summary>Opens the overdue penalty.</summary>
    public void InterestOverTime() => Open(interestOverTime);

    /// <summary>Pays an idle profit as the daily settlement does.</summary>
    public void SettleProfit(double profit) => OnHookManager_OnSettleProfit(profit);

    // The tables load after the first frame (and again on a restart): follow the table the game holds now.
    private void ReadTable()
    {
        List<EncounterInfo> table = GameManager.configurationDataManager?.GetAllEncounterInfoData() ?? new List<EncounterInfo>();
        if (ReferenceEquals(table, encounterInfos) && weightList.Count == table.Count)
        {
            return;
        }

        encounterInfos = table;
        weightList = new List<float>(table.Count);
        float sum = 0;
        foreach (EncounterInfo info in table)
        {
            sum += info.weight;
            weightList.Add(sum);
        }
    }

    private static bool EncounterOpen => UIManager.Instance?.HasUIForm(UIPanelType.UIEncounterForm) == true;

    private static void Open(EncounterInfo? info)
    {
        if (info == null)
        {
            Log.Error("随机事件数据为空");
            return;
        }

        UIManager.Instance?.OpenUIForm(UIPanelType.UIEncounterForm, info);
    }

    private void GameStateMananger_OnGameStateChange(GameState state)
    {
        Timer.Cancel(timer);
        timer = null;
        float draw = SharedRandom.Source.RangeInclusive(0f, 1f);
        if (state == GameState.大厅 && draw < Chance && count > 0)
        {
            timer = Timer.Register(Delay, OnTimerComplete);
        }
    }

    private void OnTimerComplete(Timer _)
    {
        timer = null;

        // An encounter still on screen would swallow this one: it is skipped and the day keeps its chance.
        if (EncounterOpen)
        {
            return;
        }

        count--;
        RandomEncounter();
    }

    private void LoansManager_OnInterestOverTime() => InterestOverTime();

    private void DayNightManager_OnHourChange(int hour)
    {
        // Once everything is paid the due flag lasts until the day ends: remind only of a charge there is.
        if (hour == ReminderHour && GameManager.loansManager is { NeedRepayTheInterest: true } loans && loans.GetAllInterest() > 0)
        {
            NeedRepayTheInterest();
        }
    }

    private void DayNightManager_OnDayChange()
    {
        count = DailyCount;
        if (GameManager.weiChatManager?.GetChatRuntimeData(LoanPersonId)?.CurChatContextData is { } current
            && current.ChatState != ChatState.Finish)
        {
            current.ChatState = ChatState.Finish;
        }
    }

    private void OnHookManager_OnSettleProfit(double profit)
    {
        if (!(profit > 0) || !double.IsFinite(profit))
        {
            return;
        }

        FlyAnimUtility.Instance?.DoMoneyTextFly("+" + profit.ToString(CultureInfo.InvariantCulture), new Color(1, 0, 0, 1), ProfitTextSize,
            new System.Numerics.Vector2(0, -100), new System.Numerics.Vector2(0, 100), null);
        GameManager.playerDataManager?.Money.IncreaseData(profit);
    }
}
