namespace OrvFramework.Fsm;

/// <summary>A state of a machine owned by a <typeparamref name="T"/>; the hooks are empty here.</summary>
public abstract class FsmState<T> where T : class
{
    /// <summary>Runs once when the machine is created.</summary>
    protected virtual void OnInit(IFsm<T> fsm)
    {
    }

    protected virtual void OnEnter(IFsm<T> fsm)
    {
    }

    protected virtual void OnUpdate(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <param name="isShutdown">True when the machine is being destroyed rather than changing state.</param>
    protected virtual void OnLeave(IFsm<T> fsm, bool isShutdown)
    {
    }

    /// <summary>Runs once when the machine is destroyed.</summary>
    protected virtual void OnDestroy(IFsm<T> fsm)
    {
    }

    // The machine calls the hooks through these, so states override plain protected hooks.
    internal void Init(IFsm<T> fsm) => OnInit(fsm);

    internal void Enter(IFsm<T> fsm) => OnEnter(fsm);

    internal void Step(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds) => OnUpdate(fsm, elapseSeconds, realElapseSeconds);

    internal void Leave(IFsm<T> fsm, bool isShutdown) => OnLeave(fsm, isShutdown);

    internal void Destroy(IFsm<T> fsm) => OnDestroy(fsm);

    /// <summary>Leaves this state and enters <typeparamref name="TState"/> at once, inside this call.</summary>
    protected void ChangeState<TState>(IFsm<T> fsm) where TState : FsmState<T>
    {
        if (fsm is not Fsm<T> machine)
        {
            throw new FrameworkException("FSM is invalid.");
        }

        machine.ChangeState(typeof(TState));
    }

    /// <summary>Leaves this state and enters <paramref name="stateType"/> at once, inside this call.</summary>
    protected void ChangeState(IFsm<T> fsm, Type stateType)
    {
        if (fsm is not Fsm<T> machine)
        {
            throw new FrameworkException("FSM is invalid.");
        }

        Fsm<T>.CheckStateType(stateType);
        machine.ChangeState(stateType);
    }
}
