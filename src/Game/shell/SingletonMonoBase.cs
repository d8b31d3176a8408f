using Platform;

namespace Orvco;

/// <summary>A scene component reached through a static instance: the last one created of its type in the running engine.</summary>
public abstract class SingletonMonoBase<T> : Component where T : SingletonMonoBase<T>
{
    private sealed class Holder
    {
        public T? Value;
    }

    private static T? instance
    {
        get => EngineLocal<Holder>.Value.Value;
        set => EngineLocal<Holder>.Value.Value = value;
    }

    public static T? Instance => instance;

    protected override void OnCreate() => instance = (T)this;

    /// <summary>Derived types add their own clean-up; the instance stays recorded.</summary>
    protected override void OnDestroyed()
    {
    }
}
