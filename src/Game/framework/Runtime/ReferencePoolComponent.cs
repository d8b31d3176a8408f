/*
 * Copies a four-way setting into the static ReferencePool switch on the component's first frame,
 * resolving it against the running app.
 */
namespace OrvFramework.Runtime;

public enum ReferenceStrictCheckType : byte
{
    AlwaysEnable = 0,
    OnlyEnableWhenDevelopment = 1,
    OnlyEnableInEditor = 2,
    AlwaysDisable = 3,
}

/// <summary>Sets the reference pool's strict check from its scene setting on its first frame.</summary>
public sealed class ReferencePoolComponent : OrvFrameworkComponent
{
    private ReferenceStrictCheckType m_EnableStrictCheck = ReferenceStrictCheckType.OnlyEnableWhenDevelopment;

    /// <summary>
    /// Reads and writes the pool's own flag, so a value set here before the first frame is
    /// overwritten by the setting.
    /// </summary>
    public bool EnableStrictCheck
    {
        get => ReferencePool.EnableStrictCheck;
        set => ReferencePool.EnableStrictCheck = value;
    }

    protected override void OnFirstFrame()
    {
        // In a development build outside the editor, for example, OnlyEnableWhenDevelopment gives
        // true and OnlyEnableInEditor false.
        EnableStrictCheck = m_EnableStrictCheck switch
        {
            ReferenceStrictCheckType.AlwaysEnable => true,
            ReferenceStrictCheckType.OnlyEnableWhenDevelopment => Engine.App.IsDevelopmentBuild,
            ReferenceStrictCheckType.OnlyEnableInEditor => Engine.App.IsEditor,
            _ => false,
        };
    }
}
