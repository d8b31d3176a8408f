/*
 * Loads a scene with a ProcedureComponent and checks when its procedures are initialised, entered,
 * updated and destroyed. The test procedures and a marker component write into one static list, so
 * the position of "late" shows on which side of the late-frame pass a hook ran. Launch changes to
 * Sdk and Sdk to Preload from inside their enter hooks, which gives a nested chain to follow. Take
 * empties the list between phases.
 */
using OrvFramework;
using OrvFramework.Fsm;
using OrvFramework.Procedure;
using OrvFramework.Runtime;

namespace Game.Tests.Framework;

/// <summary>Procedures and a late-frame marker write into one journal, so its order shows where in the frame each hook ran.</summary>
public static class ProcedureJournal
{
    public static readonly List<string> Lines = [];
}

public sealed class LateFrameMarker : Platform.Component
{
    protected override void OnLateFrame() => ProcedureJournal.Lines.Add("late");
}

public abstract class JournalProcedure : ProcedureBase
{
    /// <summary>
    /// Shortens "LaunchProcedure" to "Launch" in the journal lines.
    /// </summary>
    private string Tag => GetType().Name.Replace("Procedure", "");

    protected override void OnInit(IFsm<IProcedureManager> procedureOwner) => ProcedureJournal.Lines.Add($"{Tag}.init");

    /// <summary>
    /// The enter line is written before Next runs, so lines of a nested change come after it.
    /// </summary>
    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        ProcedureJournal.Lines.Add($"{Tag}.enter");
        Next(procedureOwner);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds) =>
        ProcedureJournal.Lines.Add($"{Tag}.update {procedureOwner.CurrentStateTime}");

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown) =>
        ProcedureJournal.Lines.Add($"{Tag}.leave({isShutdown})");

    protected override void OnDestroy(IFsm<IProcedureManager> procedureOwner) => ProcedureJournal.Lines.Add($"{Tag}.destroy");

    /// <summary>
    /// Empty by default, so a procedure that does not override it stays current and receives
    /// updates, as Preload does.
    /// </summary>
    protected virtual void Next(IFsm<IProcedureManager> procedureOwner)
    {
    }
}

public sealed class LaunchProcedure : JournalProcedure
{
    /// <summary>
    /// ChangeState runs the whole entry of the next procedure before it returns, so this last line
    /// lands after everything Sdk and Preload wrote.
    /// </summary>
    protected override void Next(IFsm<IProcedureManager> procedureOwner)
    {
        ChangeState<SdkProcedure>(procedureOwner);
        ProcedureJournal.Lines.Add("Launch.enter returns");
    }
}

public sealed class SdkProcedure : JournalProcedure
{
    /// <summary>
    /// Uses the overload that takes a Type, so the chain covers both ways of changing.
    /// </summary>
    protected override void Next(IFsm<IProcedureManager> procedureOwner)
    {
        ChangeState(procedureOwner, typeof(PreloadProcedure));
        ProcedureJournal.Lines.Add("Sdk.enter returns");
    }
}

public sealed class PreloadProcedure : JournalProcedure;

[Collection(TestStaticsCollection.Name)]
public sealed class ProcedureTests : IDisposable
{
    /// <summary>
    /// The scene names procedures by full type name, so the namespace must be put in front.
    /// </summary>
    private const string Ns = "Game.Tests.Framework.";
    private readonly GameHost _scope = new(frameSeconds: 0.125);

    public ProcedureTests() => ProcedureJournal.Lines.Clear();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// In this raw string single braces are JSON and double braces insert a value. The scene is
    /// only loaded here; the first frame is left to the caller.
    /// </summary>
    private ProcedureComponent LoadStartScene(string[] available, string entrance)
    {
        string names = string.Join(", ", available.Select(n => $"\"{n}\""));
        _scope.Load($$"""
        { "objects": [
            { "name": "Framework", "components": [ { "$type": "OrvFramework.Runtime.BaseComponent" } ],
              "children": [ { "name": "Procedure", "components": [ { "$type": "OrvFramework.Runtime.ProcedureComponent",
                  "m_AvailableProcedureTypeNames": [ {{names}} ], "m_EntranceProcedureTypeName": "{{entrance}}" } ] } ] },
            { "name": "Marker", "components": [ { "$type": "Game.Tests.Framework.LateFrameMarker" } ] },
        ] }
        """);
        return GameEntry.GetComponent<ProcedureComponent>()!;
    }

    private List<string> Take()
    {
        // Copied before clearing, because the static list itself is reused for the next phase.
        var lines = ProcedureJournal.Lines.ToList();
        ProcedureJournal.Lines.Clear();
        return lines;
    }

    [Fact]
    public void The_entrance_is_entered_at_the_end_of_the_first_frame_and_changes_run_inside_the_call()
    {
        var procedures = LoadStartScene([Ns + "LaunchProcedure", Ns + "SdkProcedure", Ns + "PreloadProcedure"], Ns + "LaunchProcedure");
        // Loading alone does not set up the procedures, so asking for the current one throws until
        // a frame has run.
        var notReady = Assert.Throws<FrameworkException>(() => procedures.CurrentProcedure);
        Assert.Equal("You must initialize procedure first.", notReady.Message);

        _scope.Host.Step();
        // Initialisation comes before the late pass and the entrance after it. The two "returns"
        // lines come out innermost first, which shows that the changes were nested and not queued.
        Assert.Equal(
        [
            "Launch.init", "Sdk.init", "Preload.init", "late",
            "Launch.enter", "Launch.leave(False)", "Sdk.enter", "Sdk.leave(False)", "Preload.enter", "Sdk.enter returns", "Launch.enter returns",
        ], Take());
        Assert.IsType<PreloadProcedure>(procedures.CurrentProcedure);
        Assert.True(procedures.HasProcedure(typeof(SdkProcedure)));

        _scope.Host.Step(2);
        // Updates run before the late pass, and the state time already includes the current frame:
        // 0.125, then 0.25.
        Assert.Equal(["Preload.update 0.125", "late", "Preload.update 0.25", "late"], Take());
        Assert.Equal(0.25f, procedures.CurrentProcedureTime);

        _scope.Host.Dispose();
        // Ending the host makes the current procedure leave with the shutdown flag, then destroys
        // all three in the order they were listed.
        Assert.Equal(["Preload.leave(True)", "Launch.destroy", "Sdk.destroy", "Preload.destroy"], Take());
    }

    /// <summary>
    /// The rows are an unknown type name, an entrance missing from the list, a type that is not a
    /// procedure, and an empty list.
    /// </summary>
    [Theory]
    [InlineData(new[] { Ns + "LaunchProcedure", "Game.Procedure.Missing" }, Ns + "LaunchProcedure", "'Game.Procedure.Missing'")]
    [InlineData(new[] { Ns + "LaunchProcedure" }, Ns + "SdkProcedure", "'Game.Tests.Framework.SdkProcedure'")]
    [InlineData(new[] { Ns + "ProbeComponent" }, Ns + "ProbeComponent", "'Game.Tests.Framework.ProbeComponent' is not a procedure")]
    [InlineData(new string[0], "", "Entrance procedure ''")]
    public void A_start_up_that_cannot_begin_says_why_and_enters_nothing(string[] available, string entrance, string named)
    {
        var procedures = LoadStartScene(available, entrance);
        _scope.Host.Step(3);

        Assert.Contains(_scope.Errors, e => e.Contains(named, StringComparison.Ordinal));
        // Three frames leave three markers and not even an init line, although Launch is a valid
        // entry in two rows: one bad name stops the whole set.
        Assert.Equal(["late", "late", "late"], Take());
        Assert.Throws<FrameworkException>(() => procedures.CurrentProcedure);
    }
}
