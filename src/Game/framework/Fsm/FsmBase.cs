/*
 * Lets FsmManager keep and step machines of different owner types in one collection; it stores
 * only the name, and Fsm supplies the rest.
 */
namespace OrvFramework.Fsm;

/// <summary>The owner-independent face of a state machine.</summary>
public abstract class FsmBase
{
    private string m_Name = string.Empty;

    public string Name
    {
        get => m_Name;
        // A null name becomes empty, so readers never get null.
        protected set => m_Name = value ?? string.Empty;
    }

    public string FullName => new TypeNamePair(OwnerType, m_Name).ToString();

    public abstract Type OwnerType { get; }

    public abstract int FsmStateCount { get; }

    public abstract bool IsRunning { get; }

    public abstract bool IsDestroyed { get; }

    public abstract string? CurrentStateName { get; }

    public abstract float CurrentStateTime { get; }

    internal abstract void Update(float elapseSeconds, float realElapseSeconds);

    internal abstract void Shutdown();
}
