/*
 * Creates, finds, steps and destroys state machines, each registered under the pair of its owner
 * type and name. Lookups and removals build that key and go through Find or Destroy. Update steps
 * a snapshot of the registered machines, because a state's hooks may create or destroy machines
 * during the pass. Destroying a machine releases it to the reference pool, so a reference to it
 * must not be used afterwards.
 */
namespace OrvFramework.Fsm;

/// <summary>Keeps every state machine under its owner type and name and steps the live ones each frame.</summary>
public sealed class FsmManager : FrameworkModule, IFsmManager
{
    private readonly Dictionary<TypeNamePair, FsmBase> m_Fsms = new();
    /// <summary>
    /// A buffer reused across frames to avoid a new list each time; it only has meaning during
    /// Update.
    /// </summary>
    private readonly List<FsmBase> m_TempFsms = new();

    internal override int Priority => 1;

    public int Count => m_Fsms.Count;

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_TempFsms.Clear();
        if (m_Fsms.Count <= 0)
        {
            return;
        }

        // Machines created during the pass are not in the copy and get their first step on the
        // next frame.
        m_TempFsms.AddRange(m_Fsms.Values);
        foreach (FsmBase fsm in m_TempFsms)
        {
            // Skips a machine that an earlier one destroyed in this same pass, since it is still
            // in the copy.
            if (fsm.IsDestroyed)
            {
                continue;
            }

            fsm.Update(elapseSeconds, realElapseSeconds);
        }
    }

    internal override void Shutdown()
    {
        foreach (FsmBase fsm in m_Fsms.Values)
        {
            fsm.Shutdown();
        }

        m_Fsms.Clear();
        m_TempFsms.Clear();
    }

    public bool HasFsm<T>() where T : class => m_Fsms.ContainsKey(new TypeNamePair(typeof(T)));

    public bool HasFsm(Type ownerType) => m_Fsms.ContainsKey(new TypeNamePair(RequireOwnerType(ownerType)));

    public bool HasFsm<T>(string name) where T : class => m_Fsms.ContainsKey(new TypeNamePair(typeof(T), name));

    public bool HasFsm(Type ownerType, string name) => m_Fsms.ContainsKey(new TypeNamePair(RequireOwnerType(ownerType), name));

    public IFsm<T>? GetFsm<T>() where T : class => (IFsm<T>?)Find(new TypeNamePair(typeof(T)));

    public FsmBase? GetFsm(Type ownerType) => Find(new TypeNamePair(RequireOwnerType(ownerType)));

    public IFsm<T>? GetFsm<T>(string name) where T : class => (IFsm<T>?)Find(new TypeNamePair(typeof(T), name));

    public FsmBase? GetFsm(Type ownerType, string name) => Find(new TypeNamePair(RequireOwnerType(ownerType), name));

    public FsmBase[] GetAllFsms() => m_Fsms.Values.ToArray();

    /// <summary>
    /// Machines created without a name share the empty one, so a second unnamed machine for the
    /// same owner type is refused.
    /// </summary>
    public IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class => CreateFsm(string.Empty, owner, states);

    public IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class
    {
        TypeNamePair key = new(typeof(T), name);
        if (m_Fsms.ContainsKey(key))
        {
            throw new FrameworkException(Utility.Text.Format("Already exist FSM '{0}'.", key));
        }

        // OnInit hooks run inside this call, before the machine is registered, so they cannot find
        // it through the manager yet.
        Fsm<T> fsm = Fsm<T>.Create(name, owner, states);
        m_Fsms.Add(key, fsm);
        return fsm;
    }

    public IFsm<T> CreateFsm<T>(T owner, List<FsmState<T>> states) where T : class => CreateFsm(string.Empty, owner, states);

    public IFsm<T> CreateFsm<T>(string name, T owner, List<FsmState<T>> states) where T : class
    {
        // Checked here because ToArray would otherwise fail on a null list.
        if (states == null || states.Count < 1)
        {
            throw new FrameworkException("FSM states is invalid.");
        }

        return CreateFsm(name, owner, states.ToArray());
    }

    public bool DestroyFsm<T>() where T : class => Destroy(new TypeNamePair(typeof(T)));

    public bool DestroyFsm(Type ownerType) => Destroy(new TypeNamePair(RequireOwnerType(ownerType)));

    public bool DestroyFsm<T>(string name) where T : class => Destroy(new TypeNamePair(typeof(T), name));

    public bool DestroyFsm(Type ownerType, string name) => Destroy(new TypeNamePair(RequireOwnerType(ownerType), name));

    public bool DestroyFsm<T>(IFsm<T> fsm) where T : class
    {
        if (fsm == null)
        {
            throw new FrameworkException("FSM is invalid.");
        }

        // The machine is found by type and name, not by reference.
        return Destroy(new TypeNamePair(typeof(T), fsm.Name));
    }

    public bool DestroyFsm(FsmBase fsm)
    {
        if (fsm == null)
        {
            throw new FrameworkException("FSM is invalid.");
        }

        return Destroy(new TypeNamePair(fsm.OwnerType, fsm.Name));
    }

    private FsmBase? Find(TypeNamePair key) => m_Fsms.TryGetValue(key, out FsmBase? fsm) ? fsm : null;

    private bool Destroy(TypeNamePair key)
    {
        if (!m_Fsms.TryGetValue(key, out FsmBase? fsm))
        {
            return false;
        }

        // Leave and destroy hooks run while the machine is still registered. Its name is blanked
        // during this call, so the removal relies on the key built beforehand.
        fsm.Shutdown();
        return m_Fsms.Remove(key);
    }

    private static Type RequireOwnerType(Type ownerType) => ownerType ?? throw new FrameworkException("Owner type is invalid.");
}
