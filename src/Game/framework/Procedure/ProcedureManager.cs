/*
 * Wraps a single state machine whose states are procedures and whose owner is this manager.
 * Initialize has to come first, because it creates the machine through the given IFsmManager;
 * starts, queries and lookups then go through the Machine property, which throws while there is
 * none. Shutdown gives the machine back for destruction, after which those members throw again
 * until another Initialize.
 */
using OrvFramework.Fsm;

namespace OrvFramework.Procedure;

/// <summary>Runs the one procedure machine; the machine manager steps it, so this module's own step is empty.</summary>
public sealed class ProcedureManager : FrameworkModule, IProcedureManager
{
    private IFsmManager? m_FsmManager;
    private IFsm<IProcedureManager>? m_ProcedureFsm;

    internal override int Priority => -2;

    /// <summary>
    /// The cast holds because Initialize accepts only ProcedureBase states; a null current state
    /// passes through as null.
    /// </summary>
    public ProcedureBase? CurrentProcedure => (ProcedureBase?)Machine.CurrentState;

    public float CurrentProcedureTime => Machine.CurrentStateTime;

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
    }

    internal override void Shutdown()
    {
        if (m_FsmManager != null)
        {
            // The machine can be null while the manager is set, because Initialize stores the
            // manager before CreateFsm has succeeded.
            if (m_ProcedureFsm != null)
            {
                m_FsmManager.DestroyFsm(m_ProcedureFsm);
                m_ProcedureFsm = null;
            }

            m_FsmManager = null;
        }
    }

    /// <summary>Builds the procedure machine; every procedure's <c>OnInit</c> runs now, in array order.</summary>
    public void Initialize(IFsmManager fsmManager, params ProcedureBase[] procedures)
    {
        m_FsmManager = fsmManager ?? throw new FrameworkException("FSM manager is invalid.");
        m_ProcedureFsm = m_FsmManager.CreateFsm<IProcedureManager>(this, procedures);
    }

    public void StartProcedure<T>() where T : ProcedureBase => Machine.Start<T>();

    public void StartProcedure(Type procedureType) => Machine.Start(procedureType);

    public bool HasProcedure<T>() where T : ProcedureBase => Machine.HasState<T>();

    public bool HasProcedure(Type procedureType) => Machine.HasState(procedureType);

    public ProcedureBase? GetProcedure<T>() where T : ProcedureBase => Machine.GetState<T>();

    public ProcedureBase? GetProcedure(Type procedureType) => (ProcedureBase?)Machine.GetState(procedureType);

    private IFsm<IProcedureManager> Machine => m_ProcedureFsm ?? throw new FrameworkException("You must initialize procedure first.");
}
