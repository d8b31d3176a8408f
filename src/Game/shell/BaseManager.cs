using OrvFramework.Runtime;
using OrvGame.OnHook;

namespace OrvGame;

/// <summary>
/// Base of the game's manager components. Creation registers the manager as a framework component and then enrols
/// it for the daily idle-profit settlement when it takes part. A manager that saves sets its sort id before this step.
/// </summary>
public abstract class BaseManager : OrvFrameworkComponent
{
    protected override void OnCreate()
    {
        base.OnCreate();
        if (this is IOnHook hook)
        {
            OnHookManager.RegisterComponent(hook);
        }
    }
}
