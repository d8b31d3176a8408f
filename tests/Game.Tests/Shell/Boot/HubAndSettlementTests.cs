/*
 * Tests how GameManager finds managers and how OnHookManager gathers a daily profit from those
 * that implement IOnHook. ProfitHook and PlainManager are the managers with and without that
 * interface, and scenes name ProfitHook by its full type name. The settlement tests start a
 * 24-second day at 23:00 and step the clock past midnight, after which the hooks' records and the
 * announced totals are compared. The hub and the hook list are static, so they are read only while
 * the scope of the test is alive.
 */
using Orvco;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.OnHook;
using Platform;

namespace Game.Tests.Shell.Boot;

/// <summary>A manager that takes part in the daily settlement with a fixed profit, or fails.</summary>
public sealed class ProfitHook : BaseManager, IOnHook
{
    /// <summary>
    /// Scene data sets this and the next field by these exact names, so renaming them breaks the
    /// scenes below.
    /// </summary>
    public double profit;
    public bool fails;

    public List<float> Asked { get; } = [];

    public double UpdateProfit(float deltaTime)
    {
        // Recorded before the possible throw, so a failing hook still shows that it was asked.
        Asked.Add(deltaTime);
        return fails ? throw new InvalidOperationException("ledger missing") : profit;
    }
}

/// <summary>
/// Serves as the counterpart to ProfitHook: it registers like any manager but lacks IOnHook, so it
/// must stay out of the hook list.
/// </summary>
public sealed class PlainManager : BaseManager;

/// <summary>The manager hub's lookups and the daily idle-profit settlement.</summary>
public sealed class HubAndSettlementTests : IDisposable
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so 1.5 seconds are exactly 12 frames with no
    /// rounding drift.
    /// </summary>
    private readonly GameHost _scope = new(frameSeconds: 0.125);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_hub_caches_its_own_tree_and_looks_everything_else_up_again_while_empty()
    {
        _scope.Load("""
        { "objects": [
            { "name": "Hub", "components": [ { "$type": "OrvGame.GameManager" } ], "children": [
                { "name": "Clock", "components": [ { "$type": "OrvFramework.Runtime.DayNightManager" } ] },
                { "name": "Asleep", "active": false, "components": [ { "$type": "Orvco.LoadingManager" } ] } ] },
            { "name": "Elsewhere", "components": [ { "$type": "OrvFramework.Runtime.TimerManager" } ] },
        ] }
        """);
        DayNightManager clock = _scope.Host.Require("Hub/Clock").GetComponent<DayNightManager>()!;
        TimerManager timers = _scope.Host.Require("Elsewhere").GetComponent<TimerManager>()!;

        // Without the registry, only what the hub found on its active tree is known.
        GameEntry.Reset();
        Assert.Same(clock, GameManager.dayNightManager);
        // The timer manager stands outside the hub's tree, so it was known only through the
        // registry that has just been cleared.
        Assert.Null(GameManager.timerManager);
        // This one does sit under the hub, but its object is inactive and the hub did not collect
        // it.
        Assert.Null(GameManager.loadingManager);

        // A manager that registers later is found on the next access; a destroyed one counts as none.
        var later = new SceneObject("Later").AddComponent<TimerManager>();
        Assert.Same(later, GameManager.timerManager);
        later.Object.Destroy();
        // The manager on Elsewhere still exists, but it is no longer registered and so does not
        // step in for the destroyed one.
        Assert.Null(GameManager.timerManager);
        Assert.False(timers.IsDestroyed);
    }

    [Fact]
    public void A_manager_enrols_for_the_settlement_once_after_registering_and_a_plain_manager_does_not()
    {
        var root = new SceneObject("Managers");
        var hook = root.AddComponent<ProfitHook>();
        root.AddComponent<PlainManager>();
        Assert.Same(hook, GameEntry.GetComponent<ProfitHook>());
        // Adding the component was enough to enrol it; the test made no call to RegisterComponent
        // before this point.
        Assert.Equal([hook], OnHookManager.Hooks);

        _scope.Host.Log.Clear();
        // Of the three calls, the repeated hook changes nothing, null only logs an error, and the
        // new hook is appended.
        OnHookManager.RegisterComponent(hook);
        OnHookManager.RegisterComponent(null);
        var other = new ProfitHook();
        OnHookManager.RegisterComponent(other);

        Assert.Equal<IOnHook>([hook, other], OnHookManager.Hooks);
        Assert.Equal(["循环 1 次", "循环 1 次", "循环 2 次"], _scope.Host.Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));
        Assert.Equal(["接口为空"], _scope.Errors);
    }

    /// <summary>
    /// Each row gives the profits, which hooks fail, and the totals announced. A sum of zero or
    /// below (-500 + 300 = -200) announces nothing, and a failing hook adds nothing: the last row
    /// gives 13000, not 13001.
    /// </summary>
    public static TheoryData<double[], bool[], double[]> Days => new()
    {
        { [5000, 8000], [false, false], [13000] },
        { [0, 0], [false, false], [] },
        { [-500, 300], [false, false], [] },
        { [5000, 1, 8000], [false, true, false], [13000] },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_day_change_asks_every_participant_once_and_announces_a_total_above_zero(double[] profits, bool[] fails, double[] announced)
    {
        // Writes one child object for each profit; the flag is spelled out because JSON needs
        // lower-case true and false.
        string hooks = string.Join(",", profits.Select((p, i) =>
            $$"""{ "name": "Hook{{i}}", "components": [ { "$type": "Game.Tests.Shell.Boot.ProfitHook", "profit": {{p}}, "fails": {{(fails[i] ? "true" : "false")}} } ] }"""));
        _scope.Load($$"""
        { "objects": [ { "name": "Hub", "components": [ { "$type": "OrvGame.GameManager" } ], "children": [
            { "name": "Clock", "components": [ { "$type": "OrvFramework.Runtime.DayNightManager", "period": 24, "startHour": 23 } ] },
            { "name": "OnHook", "components": [ { "$type": "OrvGame.OnHook.OnHookManager" } ] },
            {{hooks}} ] } ] }
        """);
        OnHookManager settlement = GameManager.onHookManager!;
        var totals = new List<double>();
        settlement.OnSettleProfit += totals.Add;

        _scope.Host.StepSeconds(1.5); // from 23:00 past midnight of a 24-second day

        Assert.Equal(announced, totals);
        // A single entry of 24 means one call per hook, with the length of the day in seconds; the
        // hook that throws must not keep later ones from being asked.
        Assert.All(OnHookManager.Hooks.Cast<ProfitHook>(), h => Assert.Equal([24f], h.Asked));
        // Max covers the row with a loss, where the total may be negative although nothing was
        // announced.
        Assert.Equal(announced.Sum(), Math.Max(0, settlement.TodayProfit));
        Assert.Equal(fails.Count(f => f), _scope.Errors.Count(e => e.StartsWith("ProfitHook.UpdateProfit failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_settlement_without_listeners_keeps_its_total_and_a_destroyed_manager_settles_no_more()
    {
        _scope.Load("""
        { "objects": [ { "name": "Hub", "components": [ { "$type": "OrvGame.GameManager" } ], "children": [
            { "name": "Clock", "components": [ { "$type": "OrvFramework.Runtime.DayNightManager", "period": 24, "startHour": 23 } ] },
            { "name": "OnHook", "components": [ { "$type": "OrvGame.OnHook.OnHookManager" } ] },
            { "name": "Rent", "components": [ { "$type": "Game.Tests.Shell.Boot.ProfitHook", "profit": 700 } ] } ] } ] }
        """);
        var rent = (ProfitHook)OnHookManager.Hooks.Single();
        _scope.Host.StepSeconds(1.5);
        Assert.Equal(700, GameManager.onHookManager!.TodayProfit);

        // The clock stays alive, so the day still changes and only the settlement is gone.
        GameManager.onHookManager.Object.Destroy();
        // The clock stood at about half past midnight, so a full day takes it past midnight once
        // more.
        _scope.Host.StepSeconds(24);
        // Still the one request from the first night.
        Assert.Single(rent.Asked);
    }
}
