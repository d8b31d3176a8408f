/*
 * Covers the state machines, the manager that owns them and the registry that creates and steps
 * framework modules. Test states and modules write each hook call into static journals, and the
 * tests compare those journals with the expected order. Machine tests use an FsmManager built by
 * hand and step it directly, while module tests go through the static FrameworkEntry. Both
 * journals outlive a single test, so they must be cleared before use: the FsmTests constructor
 * clears the states' journal, and tests that read the modules' journal clear that one themselves.
 */
using OrvFramework;
using OrvFramework.Fsm;
using OrvFramework.Procedure;

namespace OrvFramework.TestModules
{
    /// <summary>An interface in the framework's namespace with no module behind it.</summary>
    public interface INothingManager;
}

namespace Game.Tests.Framework
{
    public sealed class Owner;

    /// <summary>
    /// Base of the test states. Hooks write the runtime type name, so one list shows the order
    /// across different states.
    /// </summary>
    public abstract class OwnerState : FsmState<Owner>
    {
        public static readonly List<string> Journal = [];

        protected override void OnInit(IFsm<Owner> fsm) => Journal.Add($"{GetType().Name}.init");

        /// <summary>
        /// The state time is written on entry to show that it has already been set back to 0 when
        /// the hook runs.
        /// </summary>
        protected override void OnEnter(IFsm<Owner> fsm) => Journal.Add($"{GetType().Name}.enter at {fsm.CurrentStateTime}");

        protected override void OnLeave(IFsm<Owner> fsm, bool isShutdown) => Journal.Add($"{GetType().Name}.leave({isShutdown})");

        protected override void OnDestroy(IFsm<Owner> fsm) => Journal.Add($"{GetType().Name}.destroy");

        /// <summary>
        /// Makes the state's own ChangeState callable from a test, which can then ask for a change
        /// from outside any hook.
        /// </summary>
        public void Change<TState>(IFsm<Owner> fsm) where TState : FsmState<Owner> => ChangeState<TState>(fsm);

        public void Change(IFsm<Owner> fsm, Type type) => ChangeState(fsm, type);
    }

    public sealed class IdleState : OwnerState;

    /// <summary>
    /// Leaves again from inside its own OnEnter. The enter line is written before the change and
    /// the last line after it, so the journal shows that the nested change finishes before the call
    /// returns.
    /// </summary>
    public sealed class RunState : OwnerState
    {
        protected override void OnEnter(IFsm<Owner> fsm)
        {
            base.OnEnter(fsm);
            Change<IdleState>(fsm);
            Journal.Add("RunState.enter returns");
        }
    }

    /// <summary>
    /// A real state type but for another owner type, used to show that a machine of Owner refuses
    /// it.
    /// </summary>
    public sealed class OtherOwnerState : FsmState<string>;

    /// <summary>
    /// Base of the test modules, which record the order in which FrameworkEntry updates and shuts
    /// them down.
    /// </summary>
    internal abstract class JournalModule : FrameworkModule
    {
        public static readonly List<string> Journal = [];

        internal override void Update(float elapseSeconds, float realElapseSeconds) => Journal.Add($"{GetType().Name}.update");

        internal override void Shutdown() => Journal.Add($"{GetType().Name}.shutdown");
    }

    internal sealed class LowModule : JournalModule
    {
        internal override int Priority => -2;
    }

    internal sealed class HighModule : JournalModule
    {
        internal override int Priority => 1;
    }

    /// <summary>
    /// Shares priority 1 with HighModule, so creation order has to decide between the two.
    /// </summary>
    internal sealed class SecondHighModule : JournalModule
    {
        internal override int Priority => 1;
    }

    /// <summary>Asks for another module during its own step.</summary>
    internal sealed class SpawningModule : JournalModule
    {
        internal override void Update(float elapseSeconds, float realElapseSeconds)
        {
            base.Update(elapseSeconds, realElapseSeconds);
            // The first step creates the module and later steps get the existing one. Its priority
            // of 1 places it ahead of this module once it takes part.
            FrameworkEntry.GetModule(typeof(HighModule));
        }
    }

    /// <summary>
    /// xUnit does not run tests of one collection in parallel with each other, which the static
    /// journals, the pool and FrameworkEntry depend on.
    /// </summary>
    [Collection(TestStaticsCollection.Name)]
    public sealed class FsmTests : IDisposable
    {
        // A fresh engine per test: the modules and pools belong to it.
        private readonly GameHost _host = new();
        /// <summary>
        /// Created directly and not through FrameworkEntry, so its machines move on when a test
        /// calls Update itself.
        /// </summary>
        private readonly FsmManager _machines = new();

        /// <summary>
        /// xUnit builds a new instance for each test, so this runs before each of them. An emptied
        /// pool also means that a machine reused later in a test was released by that same test.
        /// </summary>
        public FsmTests()
        {
            OwnerState.Journal.Clear();
            ReferencePool.ClearAll();
        }

        public void Dispose()
        {
            ReferencePool.ClearAll();
            _host.Dispose();
        }

        [Fact]
        public void Hooks_run_in_order_and_a_change_inside_enter_nests_and_restarts_the_state_time()
        {
            var owner = new Owner();
            IFsm<Owner> fsm = _machines.CreateFsm("walker", owner, new IdleState(), new RunState());
            // Creating the machine already runs OnInit on the states, in argument order; none is
            // entered until Start.
            Assert.Equal(["IdleState.init", "RunState.init"], OwnerState.Journal);
            Assert.False(fsm.IsRunning);

            fsm.Start<IdleState>();
            ((FsmBase)fsm).Update(0.5f, 0.5f);
            Assert.Equal(0.5f, fsm.CurrentStateTime);
            // Idle leaves, Run enters and at once asks for Idle again, so Run leaves and Idle
            // enters before Run's OnEnter gets to its last line. The 0.5 s spent in Idle is gone
            // on both entries.
            fsm.GetState<IdleState>()!.Change<RunState>(fsm);
            Assert.Equal(
            [
                "IdleState.init", "RunState.init", "IdleState.enter at 0",
                "IdleState.leave(False)", "RunState.enter at 0", "RunState.leave(False)", "IdleState.enter at 0", "RunState.enter returns",
            ], OwnerState.Journal);
            Assert.Equal(typeof(IdleState).FullName, ((FsmBase)fsm).CurrentStateName);
            // The full name is the owner type's full name, a dot and the given name; a machine
            // without a name has the type name alone.
            Assert.Equal("Game.Tests.Framework.Owner.walker", fsm.FullName);

            OwnerState.Journal.Clear();
            Assert.True(_machines.DestroyFsm(fsm));
            // Destroying makes the current state leave with the shutdown flag set, and then
            // destroys the states in the order they were initialised.
            Assert.Equal(["IdleState.leave(True)", "IdleState.destroy", "RunState.destroy"], OwnerState.Journal);
            Assert.True(fsm.IsDestroyed);
            Assert.Null(fsm.Owner);
            Assert.Equal(0, fsm.FsmStateCount);
            // The manager no longer holds the machine, so a second destroy returns false and does
            // not throw.
            Assert.False(_machines.DestroyFsm(fsm));

            // The cleared machine went back to the pool and is the one handed out next.
            Assert.Same(fsm, _machines.CreateFsm(owner, new IdleState()));
        }

        /// <summary>
        /// Pairs of the exact message and the call that must cause it. The manager is passed in, so
        /// each row works on the fresh one of its own test. Several rows first build a valid
        /// machine to reach a later check: changing state before Start gives "Current state is
        /// invalid.", while an unknown target is reported only after Start.
        /// </summary>
        public static TheoryData<string, Action<FsmManager>> Misuse => new()
        {
            { "FSM owner is invalid.", m => m.CreateFsm<Owner>(null!, new IdleState()) },
            { "FSM states is invalid.", m => m.CreateFsm(new Owner()) },
            { "FSM states is invalid.", m => m.CreateFsm(new Owner(), new IdleState(), null!) },
            { "FSM 'Game.Tests.Framework.Owner.twice' state 'Game.Tests.Framework.IdleState' is already exist.",
                m => m.CreateFsm("twice", new Owner(), new IdleState(), new IdleState()) },
            { "Already exist FSM 'Game.Tests.Framework.Owner'.", m => { m.CreateFsm(new Owner(), new IdleState()); m.CreateFsm(new Owner(), new IdleState()); } },
            { "FSM is invalid.", m => m.DestroyFsm((FsmBase)null!) },
            { "FSM is running, can not start again.", m => { var f = m.CreateFsm(new Owner(), new IdleState()); f.Start<IdleState>(); f.Start(typeof(IdleState)); } },
            { "State type is invalid.", m => m.CreateFsm(new Owner(), new IdleState()).Start(null!) },
            { "State type 'Game.Tests.Framework.OtherOwnerState' is invalid.", m => m.CreateFsm(new Owner(), new IdleState()).Start(typeof(OtherOwnerState)) },
            { "State type 'System.String' is invalid.", m => m.CreateFsm(new Owner(), new IdleState()).HasState(typeof(string)) },
            { "FSM 'Game.Tests.Framework.Owner' can not start state 'Game.Tests.Framework.RunState' which is not exist.",
                m => m.CreateFsm(new Owner(), new IdleState()).Start<RunState>() },
            { "Current state is invalid.", m => { var f = m.CreateFsm(new Owner(), new IdleState()); f.GetState<IdleState>()!.Change<IdleState>(f); } },
            { "FSM 'Game.Tests.Framework.Owner' can not change state to 'Game.Tests.Framework.RunState' which is not exist.",
                m => { var f = m.CreateFsm(new Owner(), new IdleState()); f.Start<IdleState>(); f.GetState<IdleState>()!.Change<RunState>(f); } },
            { "FSM is invalid.", m => new IdleState().Change<RunState>(null!) },
            { "State type is invalid.", m => { var f = m.CreateFsm(new Owner(), new IdleState()); f.Start<IdleState>(); f.GetState<IdleState>()!.Change(f, null!); } },
            { "You must initialize procedure first.", _ => new ProcedureManager().StartProcedure<ProcedureBase>() },
            { "FSM manager is invalid.", _ => new ProcedureManager().Initialize(null!) },
        };

        [Theory]
        [MemberData(nameof(Misuse))]
        public void Misuse_throws_the_framework_exception_with_its_text(string message, Action<FsmManager> misuse)
        {
            // Assert.Throws accepts this exact exception type and not a derived one, so an
            // ordinary null or argument exception fails the row.
            var error = Assert.Throws<FrameworkException>(() => misuse(_machines));
            Assert.Equal(message, error.Message);
        }

        [Fact]
        public void A_machine_with_a_duplicate_state_is_not_registered_and_an_absent_state_is_none()
        {
            // The duplicate is found while the machine is being built, so the name stays free and
            // the count stays 0.
            Assert.Throws<FrameworkException>(() => _machines.CreateFsm("twice", new Owner(), new IdleState(), new IdleState()));
            Assert.False(_machines.HasFsm<Owner>("twice"));
            Assert.Equal(0, _machines.Count);

            var fsm = _machines.CreateFsm(new Owner(), new IdleState());
            // Looking up an absent state gives null, whereas starting or changing to one throws.
            Assert.Null(fsm.GetState<RunState>());
            Assert.Null(fsm.GetState(typeof(RunState)));
            Assert.Same(fsm, _machines.GetFsm<Owner>());
        }

        [Fact]
        public void The_machine_step_skips_machines_destroyed_during_it()
        {
            var first = _machines.CreateFsm("first", new Owner(), new IdleState());
            var second = _machines.CreateFsm("second", new Owner(), new IdleState());
            first.Start<IdleState>();
            second.Start<IdleState>();
            // The second machine is destroyed between its start and the manager's step. The step
            // therefore adds 1 s to the first machine and leaves the second at 0.
            _machines.DestroyFsm(second);
            ((FrameworkModule)_machines).Update(1f, 1f);
            Assert.Equal(1f, first.CurrentStateTime);
            Assert.Equal(0f, second.CurrentStateTime);
        }

        /// <summary>
        /// Three creation orders lead to one result: both modules with priority 1 run before the
        /// one with -2, and High comes before SecondHigh because each row creates it earlier.
        /// </summary>
        [Theory]
        [InlineData("Low High SecondHigh")]
        [InlineData("High Low SecondHigh")]
        [InlineData("High SecondHigh Low")]
        public void Modules_run_by_descending_priority_then_creation_order_and_shut_down_in_reverse(string creationOrder)
        {
            JournalModule.Journal.Clear();
            foreach (string name in creationOrder.Split(' '))
            {
                // The type is found by its name, so a renamed module class must be renamed in the
                // rows too. This overload takes the module class itself, while the generic one
                // insists on an interface.
                FrameworkEntry.GetModule(typeof(JournalModule).Assembly.GetType($"Game.Tests.Framework.{name}Module")!);
            }

            FrameworkEntry.Update(0.1f, 0.1f);
            FrameworkEntry.Shutdown();

            Assert.Equal(
            [
                "HighModule.update", "SecondHighModule.update", "LowModule.update",
                "LowModule.shutdown", "SecondHighModule.shutdown", "HighModule.shutdown",
            ], JournalModule.Journal);
            Assert.Empty(FrameworkEntry.Modules);
        }

        [Fact]
        public void A_module_first_asked_for_during_a_step_runs_from_the_next_step()
        {
            JournalModule.Journal.Clear();
            FrameworkEntry.GetModule(typeof(SpawningModule));
            FrameworkEntry.Update(0.1f, 0.1f);
            FrameworkEntry.Update(0.1f, 0.1f);
            // The first step creates HighModule but does not run it. In the second step it runs
            // first because of its higher priority.
            Assert.Equal(["SpawningModule.update", "HighModule.update", "SpawningModule.update"], JournalModule.Journal);
        }

        [Fact]
        public void A_module_is_made_once_per_interface_and_the_machine_manager_runs_before_procedures()
        {
            // The procedure manager is asked for first, yet the list below starts with the machine
            // manager: priority decides, not creation order.
            var procedures = FrameworkEntry.GetModule<IProcedureManager>();
            var machines = FrameworkEntry.GetModule<IFsmManager>();
            Assert.Same(machines, FrameworkEntry.GetModule<IFsmManager>());
            Assert.IsType<ProcedureManager>(procedures);
            Assert.Equal([typeof(FsmManager), typeof(ProcedureManager)], FrameworkEntry.Modules.Select(m => m.GetType()));
        }

        /// <summary>
        /// The rows fail at three different checks: a class instead of an interface, an interface
        /// outside the framework's namespace, and a framework interface with no class behind it.
        /// The class name looked for is the interface name without its leading I, in the same
        /// namespace.
        /// </summary>
        public static TheoryData<string, Action> ModuleMisuse => new()
        {
            { "You must get module by interface, but 'OrvFramework.Fsm.FsmManager' is not.", () => FrameworkEntry.GetModule<FsmManager>() },
            { "You must get a OrvFramework module, but 'System.IDisposable' is not.", () => FrameworkEntry.GetModule<IDisposable>() },
            { "Can not find OrvFramework module type 'OrvFramework.TestModules.NothingManager'.",
                () => FrameworkEntry.GetModule<OrvFramework.TestModules.INothingManager>() },
        };

        [Theory]
        [MemberData(nameof(ModuleMisuse))]
        public void Modules_are_asked_for_by_a_framework_interface(string message, Action ask)
        {
            Assert.Equal(message, Assert.Throws<FrameworkException>(ask).Message);
        }
    }
}
