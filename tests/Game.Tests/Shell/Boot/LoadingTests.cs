/*
 * Drives LoadingManager through runs of hand-controlled operations and checks the order of events,
 * the screen chosen and the progress bar. Build makes a scene with inactive screens under the
 * manager and hooks its OnComplete; BuildJournal does the same with JournalScreen, which writes
 * its calls into a static list. The completion handler writes to that list too, so Take returns
 * screen calls and completion in their true order. Operations finish when a test sets Done and
 * steps frames, or calls Signal. Time advances only by stepping the host.
 */
using Orvco;
using OrvGame;
using OrvGame.Loading;

namespace Game.Tests.Shell.Boot;

/// <summary>An operation the test finishes by hand.</summary>
internal sealed class ManualOperation(string name, bool valid = true) : LoadingOperation
{
    /// <summary>
    /// Tests change this and Amount while a run is under way; the properties below read them afresh
    /// each time.
    /// </summary>
    public bool Done;
    public float Amount;

    public override bool IsValid => valid;

    public override bool IsDone => Done;

    public override float Progress => Amount;

    public string Name => name;

    /// <summary>Finishes and, like an operation that signals its own end, raises its completion.</summary>
    public void Signal()
    {
        // Set before the event is raised, so a listener that looks at IsDone already sees the
        // operation as finished.
        Done = true;
        OnCompleteEvent?.Invoke();
    }
}

/// <summary>A loading screen that writes what it is asked into a shared journal.</summary>
public sealed class JournalScreen : LoadingFormBase
{
    /// <summary>
    /// Static because the scene creates the screens and the test never holds them; the test
    /// constructor clears it, or entries of an earlier test would remain.
    /// </summary>
    public static readonly List<string> Journal = [];

    public override void StartLoading() => Journal.Add($"{Name} start");

    public override void EndLoading() => Journal.Add($"{Name} end");

    /// <summary>
    /// The cast demands a ManualOperation, so runs shown on this screen may queue no other kind.
    /// </summary>
    public override void UpdateLoadingInfo(LoadingOperation? operation) => Journal.Add($"{Name} shows {((ManualOperation)operation!).Name}");
}

/// <summary>Loading runs: the queue, the choice of screen, completion, and the game's progress-bar screen.</summary>
[Collection(TestStaticsCollection.Name)]
public sealed class LoadingTests : IDisposable
{
    private readonly GameHost _scope = new(frameSeconds: 0.1);
    /// <summary>
    /// Set by Build, which a test has to call first.
    /// </summary>
    private LoadingManager _loading = null!;
    private int _completed;

    public LoadingTests() => JournalScreen.Journal.Clear();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Screens start inactive, so one that is active later was opened by the manager. The first
    /// frame is stepped before the manager is used.
    /// </summary>
    private void Build(params (string Name, string Type, string Kind)[] screens)
    {
        string children = string.Join(",", screens.Select(s =>
            $$"""{ "name": "{{s.Name}}", "active": false, "components": [ { "$type": "{{s.Type}}", "loadingType": "{{s.Kind}}" } ] }"""));
        _scope.Load($$"""
        { "objects": [ { "name": "Hub", "components": [ { "$type": "OrvGame.GameManager" } ], "children": [
            { "name": "Timer", "components": [ { "$type": "OrvFramework.Runtime.TimerManager" } ] },
            { "name": "Loading", "components": [ { "$type": "Orvco.LoadingManager" } ], "children": [ {{children}} ] } ] } ] }
        """);
        _scope.Host.Step();
        _loading = GameManager.loadingManager!;
        // Writing the completion into the journal fixes its place relative to the calls on the
        // screen.
        _loading.OnComplete += () =>
        {
            _completed++;
            JournalScreen.Journal.Add("complete");
        };
    }

    private void BuildJournal(params (string Name, string Kind)[] screens) =>
        Build(screens.Select(s => (s.Name, "Game.Tests.Shell.Boot.JournalScreen", s.Kind)).ToArray());

    /// <summary>
    /// Copies and then empties the journal, so each check sees only what happened since the
    /// previous one.
    /// </summary>
    private List<string> Take()
    {
        var lines = JournalScreen.Journal.ToList();
        JournalScreen.Journal.Clear();
        return lines;
    }

    [Fact]
    public void A_run_with_nothing_queued_ends_at_once_and_its_screen_fills_and_closes_a_second_later()
    {
        Build(("Screen", "OrvGame.Loading.LoadingForm", "Both"));
        var screen = _scope.Host.Require("Hub/Loading/Screen").GetComponent<LoadingForm>()!;

        _loading.StartOperation();

        // No frame has been stepped yet, so completion has to come from within StartOperation
        // itself.
        Assert.Equal(1, _completed);
        Assert.False(_loading.IsRunning);
        Assert.True(screen.Object.ActiveSelf);
        Assert.Equal(1f, screen.BarValue);
        // After 0.9 seconds the screen is still up, and after 1.2 it is closed, which brackets the
        // delay of one second.
        _scope.Host.StepSeconds(0.9);
        Assert.True(screen.Object.ActiveSelf);
        _scope.Host.StepSeconds(0.3);
        Assert.False(screen.Object.ActiveSelf);
    }

    [Fact]
    public void The_progress_bar_follows_the_operation_it_waits_for_and_a_new_run_keeps_the_screen_up()
    {
        Build(("Screen", "OrvGame.Loading.LoadingForm", "Both"));
        var screen = _scope.Host.Require("Hub/Loading/Screen").GetComponent<LoadingForm>()!;
        var operation = new ManualOperation("scene") { Amount = 0.25f };
        _loading.RegisterOperation(operation);

        _loading.StartOperation();
        // The starting value shows at once, without waiting for the first refresh.
        Assert.Equal(0.25f, screen.BarValue);
        operation.Amount = 0.6f;
        _scope.Host.StepSeconds(0.6); // the bar refreshes every half second of real time
        Assert.Equal(0.6f, screen.BarValue);

        operation.Done = true;
        _scope.Host.StepSeconds(0.6); // completion is polled every half second
        Assert.Equal(1, _completed);
        Assert.Equal(1f, screen.BarValue);

        // A run started within the closing second cancels the close.
        _scope.Host.StepSeconds(0.5);
        _loading.RegisterOperation(new ManualOperation("later") { Amount = 0.1f });
        _loading.StartOperation();
        // Long enough for the earlier close to have fallen due, so a screen that is still active
        // proves it was cancelled.
        _scope.Host.StepSeconds(1.5);
        Assert.True(screen.Object.ActiveSelf);
        Assert.Equal(0.1f, screen.BarValue);
    }

    [Fact]
    public void A_run_waits_for_each_queued_operation_in_turn_and_skips_what_is_done_or_invalid()
    {
        BuildJournal(("Screen", "Both"));
        var done = new ManualOperation("done") { Done = true };
        var first = new ManualOperation("first");
        var invalid = new ManualOperation("invalid", valid: false);
        var second = new ManualOperation("second");
        _loading.RegisterOperation(done);
        _loading.RegisterOperation(first);

        _loading.StartOperation();
        _loading.StartOperation(); // ignored while the run is active
        // Operations may join while a run is active; whether they are valid is seen when their
        // turn comes, which is why the error appears only after first is done.
        _loading.RegisterOperation(invalid);
        _loading.RegisterOperation(second);
        // The finished operation never reaches the screen, and the second StartOperation adds no
        // second start entry.
        Assert.Equal(["Screen start", "Screen shows first"], Take());

        first.Done = true;
        _scope.Host.StepSeconds(0.6);
        Assert.Equal(["Screen shows second"], Take());
        Assert.Contains(_scope.Errors, e => e.StartsWith("加载操作无效，已跳过", StringComparison.Ordinal));

        // An operation that signals its own end is not polled.
        second.OnCompleteEvent += () => { };
        var third = new ManualOperation("third");
        // This handler exists before the wait for third begins, while second received its handler
        // during its own wait.
        third.OnCompleteEvent += () => { };
        _loading.RegisterOperation(third);
        // Only the flag is set and nothing is signalled, so the poll must still notice it despite
        // the handler added midway.
        second.Done = true;
        _scope.Host.StepSeconds(0.6);
        Assert.Equal(["Screen shows third"], Take());
        // Ends the run at once, with no frame stepped: the journal already holds the completion,
        // followed by the closing of the screen.
        third.Signal();
        Assert.Equal(["complete", "Screen end"], Take());
        Assert.Equal(1, _completed);
    }

    [Fact]
    public void An_operation_that_does_not_finish_is_reported_and_still_waited_for()
    {
        BuildJournal(("Screen", "Both"));
        var stuck = new ManualOperation("stuck");
        _loading.RegisterOperation(stuck);
        _loading.StartOperation();

        _scope.Host.StepSeconds(59);
        Assert.Empty(_scope.Errors);
        // 121 seconds in total is more than twice the limit, yet a single error is expected, so
        // the report is not repeated.
        _scope.Host.StepSeconds(62);
        Assert.Single(_scope.Errors, e => e.StartsWith("加载操作超过 60 秒仍未完成", StringComparison.Ordinal));
        Assert.True(_loading.IsRunning);

        // The report does not abandon the operation; finishing it late still completes the run.
        stuck.Done = true;
        _scope.Host.StepSeconds(0.6);
        Assert.Equal(1, _completed);
    }

    /// <summary>
    /// The first array lists the kinds of the screens S0, S1 and so on; the second gives the screen
    /// expected for each of three runs. In the first row, S0 serves the first run only and S1 the
    /// later ones; a change-state screen alone leaves the first run with none.
    /// </summary>
    public static TheoryData<string[], string[]> ScreenChoices => new()
    {
        { ["OnlyBegin", "OnlyChangeState"], ["S0", "S1", "S1"] },
        { ["OnlyChangeState"], ["none", "S0", "S0"] },
        { ["OnlyBegin"], ["S0", "none", "none"] },
        { [], ["none", "none", "none"] },
    };

    [Theory]
    [MemberData(nameof(ScreenChoices))]
    public void The_first_run_uses_a_beginning_screen_and_later_runs_never_do(string[] kinds, string[] chosen)
    {
        BuildJournal(kinds.Select((k, i) => ($"S{i}", k)).ToArray());
        foreach (string expected in chosen)
        {
            // Drops whatever was left in the journal, so the entries below belong to this run.
            Take();
            _loading.StartOperation();
            List<string> run = Take();
            // A run without a screen still completes, and with one the completion comes before the
            // screen is told to end.
            Assert.Equal(expected == "none" ? ["complete"] : [$"{expected} start", "complete", $"{expected} end"], run);
        }

        Assert.Equal(3, _completed);
        // One error for each run that found no screen, so the second row expects one and the last
        // row three.
        Assert.Equal(chosen.Count(c => c == "none"), _scope.Errors.Count(e => e.StartsWith("没有可用的加载界面", StringComparison.Ordinal)));
    }
}
