/*
 * Gives scene code access to the IFsmManager module by forwarding each call to it; the component
 * holds only the reference, and the machines stay with the manager.
 */
using OrvFramework.Fsm;

namespace OrvFramework.Runtime;

/// <summary>Scene face of the state machine manager.</summary>
public sealed class FsmComponent : OrvFrameworkComponent
{
    private IFsmManager? m_FsmManager;

    public int Count => Manager.Count;

    public bool HasFsm<T>(string name = "") where T : class => Manager.HasFsm<T>(name);

    public IFsm<T>? GetFsm<T>(string name = "") where T : class => Manager.GetFsm<T>(name);

    public FsmBase[] GetAllFsms() => Manager.GetAllFsms();

    /// <summary>
    /// Passes no name, whereas the overload below does; lookups and DestroyFsm by type use the
    /// empty string when their name is left out.
    /// </summary>
    public IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class => Manager.CreateFsm(owner, states);

    public IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class => Manager.CreateFsm(name, owner, states);

    public bool DestroyFsm<T>(string name = "") where T : class => Manager.DestroyFsm<T>(name);

    public bool DestroyFsm(FsmBase fsm) => Manager.DestroyFsm(fsm);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_FsmManager = FrameworkEntry.GetModule<IFsmManager>();
    }

    /// <summary>
    /// Turns use before the creation hook has run into a FrameworkException instead of a null
    /// reference.
    /// </summary>
    private IFsmManager Manager => m_FsmManager ?? throw new FrameworkException("FSM manager is invalid.");
}
