using Platform;

namespace Orvco;

/// <summary>A scene component reached through a static instance: the last one created of its type.</summary>
public abstract class SingletonMonoBase<T> : Component where T : SingletonMonoBase<T>
{
    private static T? instance;

    public static T? Instance => instance;

    protected override void OnCreate() => instance = (T)this;

    /// <summary>Derived types add their own clean-up; the instance stays recorded.</summary>
    protected override void OnDestroyed()
    {
    }
}
