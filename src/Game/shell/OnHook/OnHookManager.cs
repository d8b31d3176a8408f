using OrvFramework.Runtime;

namespace OrvGame.OnHook;

/// <summary>
/// The daily idle-profit settlement: at each game-day change it asks every enrolled <see cref="IOnHook"/> for the
/// day's profit, sums it into <see cref="TodayProfit"/> and announces a total above 0 through <see cref="OnSettleProfit"/>.
/// </summary>
public sealed class OnHookManager : OrvFrameworkComponent
{
    private const int DefaultPeriod = 360;

    private sealed class Participants
    {
        public readonly List<IOnHook> List = new();
    }

    // Enrolled per running engine.
    private static List<IOnHook> onHooks => Platform.EngineLocal<Participants>.Value.List;

    private readonly object _gate = new();
    private Action<double>? onSettleProfit;

    /// <summary>The total of the last settlement.</summary>
    public double TodayProfit { get; set; }

    public event Action<double>? OnSettleProfit
    {
        add
        {
            lock (_gate) onSettleProfit += value;
        }

        remove
        {
            lock (_gate) onSettleProfit -= value;
        }
    }

    internal static IReadOnlyList<IOnHook> Hooks => onHooks;

    /// <summary>Enrols a participant once; the list lives for the whole run.</summary>
    public static void RegisterComponent(IOnHook? hook)
    {
        if (hook == null)
        {
            Platform.Log.Error("接口为空");
            return;
        }

        for (int k = 1; k <= onHooks.Count + 1; k++)
        {
            if (k >= 2 && ReferenceEquals(onHooks[k - 2], hook))
            {
                return;
            }

            Platform.Log.Info(string.Format("循环 {0} 次", k));
        }

        onHooks.Add(hook);
    }

    // Settles after the loans have seen the ending day and before the new day is counted.
    protected override void OnFirstFrame() => DayChange.Add(DayChangeStep.Settlement, DayNightManager_OnDayChange);

    // The day change is static: a manager that is gone (a restart builds a new one) must not settle again.
    protected override void OnDestroyed() => DayChange.Remove(DayChangeStep.Settlement, DayNightManager_OnDayChange);

    private void DayNightManager_OnDayChange()
    {
        TodayProfit = 0;
        foreach (IOnHook hook in onHooks.ToArray())
        {
            // One failing participant must not cost the others their day.
            try
            {
                TodayProfit += hook.UpdateProfit(GameManager.dayNightManager?.period ?? DefaultPeriod);
            }
            catch (Exception ex)
            {
                Platform.Log.Error($"{hook.GetType().Name}.UpdateProfit failed", ex);
            }
        }

        Action<double>? handler = onSettleProfit;
        if (TodayProfit > 0 && handler != null)
        {
            handler(TodayProfit);
        }
    }
}
