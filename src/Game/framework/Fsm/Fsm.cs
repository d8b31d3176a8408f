/*
 * Runs a pooled state machine: Create fills it with states, Start enters the first one, Update
 * steps the current one, and states switch through ChangeState. Shutdown releases the machine to
 * the reference pool, whose release calls Clear to end the states and empty the fields for the
 * next use. The machine also owns a set of named Variable values and releases them when they are
 * replaced, removed or cleared. At most one state is current, and none is until Start.
 */
namespace OrvFramework.Fsm;

/// <summary>A state machine holding one instance of each of its state types and at most one current state.</summary>
public sealed class Fsm<T> : FsmBase, IReference, IFsm<T> where T : class
{
    private T m_Owner = null!;
    /// <summary>
    /// Keyed by the state's concrete runtime type, so lookups by a base state type do not find a
    /// derived one.
    /// </summary>
    private readonly Dictionary<Type, FsmState<T>> m_States = new();
    /// <summary>
    /// Created on the first SetData, and kept but emptied by Clear for the next use.
    /// </summary>
    private Dictionary<string, Variable>? m_Datas;
    private FsmState<T>? m_CurrentState;
    private float m_CurrentStateTime;
    /// <summary>
    /// True while the machine lies unused in the pool; Create turns it off and Clear turns it on
    /// again.
    /// </summary>
    private bool m_IsDestroyed = true;

    public T Owner => m_Owner;

    public override Type OwnerType => typeof(T);

    public override int FsmStateCount => m_States.Count;

    public override bool IsRunning => m_CurrentState != null;

    public override bool IsDestroyed => m_IsDestroyed;

    public FsmState<T>? CurrentState => m_CurrentState;

    public override string? CurrentStateName => m_CurrentState?.GetType().FullName;

    public override float CurrentStateTime => m_CurrentStateTime;

    /// <summary>Takes a machine from the reference pool and adds the states, running each one's <c>OnInit</c> in order.</summary>
    public static Fsm<T> Create(string name, T owner, params FsmState<T>[] states)
    {
        if (owner == null)
        {
            throw new FrameworkException("FSM owner is invalid.");
        }

        if (states == null || states.Length < 1)
        {
            throw new FrameworkException("FSM states is invalid.");
        }

        Fsm<T> fsm = ReferencePool.Acquire<Fsm<T>>();
        fsm.Name = name;
        fsm.m_Owner = owner;
        fsm.m_IsDestroyed = false;
        foreach (FsmState<T> state in states)
        {
            if (state == null)
            {
                throw new FrameworkException("FSM states is invalid.");
            }

            Type stateType = state.GetType();
            if (fsm.m_States.ContainsKey(stateType))
            {
                throw new FrameworkException(Utility.Text.Format("FSM '{0}' state '{1}' is already exist.", new TypeNamePair(typeof(T), name), stateType.FullName));
            }

            fsm.m_States.Add(stateType, state);
            // Runs after the state is added, so OnInit can look up this state and earlier ones,
            // but not those later in the list.
            state.Init(fsm);
        }

        return fsm;
    }

    public static Fsm<T> Create(string name, T owner, List<FsmState<T>> states)
    {
        if (states == null || states.Count < 1)
        {
            throw new FrameworkException("FSM states is invalid.");
        }

        return Create(name, owner, states.ToArray());
    }

    /// <summary>Returns the machine to its pristine state (the reference pool calls this on release).</summary>
    public void Clear()
    {
        // Hooks run before anything is wiped, so OnLeave and OnDestroy can still read the owner,
        // the name and the data. The current state leaves first, then every state is destroyed,
        // whether or not it was ever entered.
        m_CurrentState?.Leave(this, true);
        foreach (FsmState<T> state in m_States.Values)
        {
            state.Destroy(this);
        }

        Name = string.Empty;
        m_Owner = null!;
        m_States.Clear();
        if (m_Datas != null)
        {
            foreach (Variable data in m_Datas.Values)
            {
                if (data != null)
                {
                    // The machine owns its data, so the values go back to the pool along with it.
                    ReferencePool.Release(data);
                }
            }

            m_Datas.Clear();
        }

        m_CurrentState = null;
        m_CurrentStateTime = 0f;
        m_IsDestroyed = true;
    }

    /// <summary>
    /// Needs no type check, since the generic constraint already guarantees a state of this
    /// machine's owner type.
    /// </summary>
    public void Start<TState>() where TState : FsmState<T> => StartState(typeof(TState));

    public void Start(Type stateType)
    {
        if (IsRunning)
        {
            throw new FrameworkException("FSM is running, can not start again.");
        }

        CheckStateType(stateType);
        StartState(stateType);
    }

    public bool HasState<TState>() where TState : FsmState<T> => m_States.ContainsKey(typeof(TState));

    /// <summary>
    /// A null type or one that is not a state for this owner throws; false only means a valid state
    /// type that was not added.
    /// </summary>
    public bool HasState(Type stateType)
    {
        CheckStateType(stateType);
        return m_States.ContainsKey(stateType);
    }

    public TState? GetState<TState>() where TState : FsmState<T> =>
        m_States.TryGetValue(typeof(TState), out FsmState<T>? state) ? (TState)state : null;

    public FsmState<T>? GetState(Type stateType)
    {
        CheckStateType(stateType);
        return m_States.TryGetValue(stateType, out FsmState<T>? state) ? state : null;
    }

    public FsmState<T>[] GetAllStates() => m_States.Values.ToArray();

    public bool HasData(string name) => m_Datas != null && m_Datas.ContainsKey(RequireDataName(name));

    /// <summary>
    /// A value stored under the name with another type makes the cast throw; a missing name gives
    /// null.
    /// </summary>
    public TData? GetData<TData>(string name) where TData : Variable => (TData?)GetData(name);

    public Variable? GetData(string name) =>
        m_Datas != null && m_Datas.TryGetValue(RequireDataName(name), out Variable? data) ? data : null;

    public void SetData<TData>(string name, TData data) where TData : Variable => SetData(name, (Variable)data);

    /// <summary>
    /// Hands the value over to the machine, which will release it later, so the caller should not
    /// release it as well.
    /// </summary>
    public void SetData(string name, Variable data)
    {
        m_Datas ??= new Dictionary<string, Variable>(StringComparer.Ordinal);
        string key = RequireDataName(name);
        // Setting the same instance again must not release it, or the machine would keep a value
        // that the pool may hand out elsewhere.
        if (m_Datas.TryGetValue(key, out Variable? old) && old != null && !ReferenceEquals(old, data))
        {
            ReferencePool.Release(old);
        }

        m_Datas[key] = data;
    }

    public bool RemoveData(string name)
    {
        if (m_Datas == null || !m_Datas.Remove(RequireDataName(name), out Variable? old))
        {
            return false;
        }

        if (old != null)
        {
            // The removed value goes back to the pool, so references taken earlier through GetData
            // must not be used afterwards.
            ReferencePool.Release(old);
        }

        return true;
    }

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_CurrentState == null)
        {
            return;
        }

        // Added before the step, so OnUpdate sees a time that includes this frame: two steps of
        // 0.02 after entering show 0.02, then 0.04. If the state changes during the step, the time
        // restarts at 0.
        m_CurrentStateTime += elapseSeconds;
        m_CurrentState.Step(this, elapseSeconds, realElapseSeconds);
    }

    internal override void Shutdown() => ReferencePool.Release(this);

    internal void ChangeState(Type stateType)
    {
        if (m_CurrentState == null)
        {
            throw new FrameworkException("Current state is invalid.");
        }

        // The target is looked up before leaving, so a missing state throws while the current one
        // stays in place.
        if (!m_States.TryGetValue(stateType, out FsmState<T>? state))
        {
            throw new FrameworkException(Utility.Text.Format("FSM '{0}' can not change state to '{1}' which is not exist.", FullName, stateType.FullName));
        }

        // During OnLeave the old state is still the current one. Changing to the state's own type
        // is allowed and runs both its leave and enter hooks.
        m_CurrentState.Leave(this, false);
        m_CurrentStateTime = 0f;
        // Set before Enter, so OnEnter sees itself as current with time 0 and may change state
        // again from there.
        m_CurrentState = state;
        m_CurrentState.Enter(this);
    }

    internal static void CheckStateType(Type? stateType)
    {
        if (stateType == null)
        {
            throw new FrameworkException("State type is invalid.");
        }

        if (!typeof(FsmState<T>).IsAssignableFrom(stateType))
        {
            throw new FrameworkException(Utility.Text.Format("State type '{0}' is invalid.", stateType.FullName));
        }
    }

    private void StartState(Type stateType)
    {
        // Repeated here because the generic Start comes straight to this method.
        if (IsRunning)
        {
            throw new FrameworkException("FSM is running, can not start again.");
        }

        if (!m_States.TryGetValue(stateType, out FsmState<T>? state))
        {
            throw new FrameworkException(Utility.Text.Format("FSM '{0}' can not start state '{1}' which is not exist.", FullName, stateType.FullName));
        }

        m_CurrentStateTime = 0f;
        // Must be set before Enter, because ChangeState throws without a current state and OnEnter
        // may call it.
        m_CurrentState = state;
        m_CurrentState.Enter(this);
    }

    private static string RequireDataName(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("Data name is invalid.") : name;
}
