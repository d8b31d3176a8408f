namespace OrvFramework.Runtime;

public abstract partial class OrvFrameworkComponent
{
    // Runs even when the registry turned the component away: the persistence registry keys on the sort id, not the type.
    partial void RegisterPersistent()
    {
        if (this is IPersistent<PersistentData> persistent)
        {
            PersistentDataManager.RegisterComponent(persistent);
        }
    }
}
