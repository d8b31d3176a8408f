using OrvFramework.Runtime;

namespace OrvGame;

/// <summary>The handlers of a game-day change, in the order they run.</summary>
public enum DayChangeStep
{
    /// <summary>The loans make the day's charge due, or report it overdue, while <c>Day</c> is still the ending day.</summary>
    Loans = 0,

    /// <summary>The daily idle profit is summed and announced.</summary>
    Settlement = 1,

    /// <summary>The encounter controller pays the profit out and renews its daily budget.</summary>
    Encounters = 2,

    /// <summary>The player data sets the clock to 06:00 and counts the day.</summary>
    PlayerData = 3,
}

/// <summary>
/// Runs the day-change handlers in a fixed order, whatever order their components subscribed in: the loans must see
/// the ending day, the settlement must be paid before the new day is counted. One handler on the clock's
/// <see cref="DayNightManager.OnDayChange"/> runs every step; within a step, handlers run in the order they were added.
/// </summary>
public static class DayChange
{
    private sealed class Steps_
    {
        public readonly List<(DayChangeStep Step, Action Handler)> Handlers = new();
    }

    // The running engine's handlers.
    private static List<(DayChangeStep Step, Action Handler)> s_Handlers => Platform.EngineLocal<Steps_>.Value.Handlers;

    /// <summary>Adds a handler to its step. The same handler is added only once per step.</summary>
    public static void Add(DayChangeStep step, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (s_Handlers.Exists(h => h.Step == step && h.Handler == handler))
        {
            return;
        }

        int at = s_Handlers.FindLastIndex(h => h.Step <= step) + 1;
        s_Handlers.Insert(at, (step, handler));

        // Re-attached on every add: the clock's static event may have been cleared since.
        DayNightManager.OnDayChange -= Run;
        DayNightManager.OnDayChange += Run;
    }

    public static void Remove(DayChangeStep step, Action handler) => s_Handlers.RemoveAll(h => h.Step == step && h.Handler == handler);

    /// <summary>The steps that currently have a handler, in running order (one entry per handler).</summary>
    internal static IEnumerable<DayChangeStep> Steps => s_Handlers.Select(h => h.Step);

    private static void Run()
    {
        foreach ((DayChangeStep step, Action handler) in s_Handlers.ToArray())
        {
            // One failing step must not keep the others (the new day above all) from running.
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Platform.Log.Error($"日期变更步骤 {step} 出错", ex);
            }
        }
    }
}
