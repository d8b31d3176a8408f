namespace OrvFramework.Runtime;

/// <summary>
/// Base of every framework component and game manager. Its creation hook registers the component in
/// <see cref="GameEntry"/>; derived components run it first in their own creation hook (a persistent manager sets
/// its sort id before it).
/// </summary>
public abstract partial class OrvFrameworkComponent : Platform.Component
{
    protected override void OnCreate()
    {
        GameEntry.RegisterComponent(this);
        RegisterPersistent();
    }

    /// <summary>Hands a saving component to the persistence service, whether or not the registry accepted it.</summary>
    partial void RegisterPersistent();
}
