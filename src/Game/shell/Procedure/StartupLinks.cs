using Orvco.UI;

namespace OrvGame.Procedure;

/// <summary>
/// The start-up's calls into the services that load the tables and the save, open windows and prepare the
/// coin-fly effect. Each owner sets its call here; a call nobody has set is skipped.
/// </summary>
public static class StartupLinks
{
    /// <summary><c>GameManager.configurationDataManager.LoadFile()</c>.</summary>
    public static Action? LoadConfiguration;

    /// <summary><c>GameManager.persistentDataManager.Load()</c>.</summary>
    public static Action? LoadSave;

    /// <summary><c>GameManager.persistentDataManager.Init()</c>.</summary>
    public static Action? InitPersistent;

    /// <summary><c>GameManager.persistentDataManager.RegisterListener()</c>.</summary>
    public static Action? RegisterPersistentListener;

    /// <summary><c>FlyAnimUtility.Instance?.Initialize()</c>.</summary>
    public static Action? InitializeFlyAnim;

    /// <summary>The framework game state's <c>isFirstStart</c>.</summary>
    public static Func<bool>? IsFirstStart;

    /// <summary><c>UIManager.Instance.OpenUIForm(type)</c>.</summary>
    public static Action<UIPanelType>? OpenUIForm;

    internal static void Reset()
    {
        LoadConfiguration = null;
        LoadSave = null;
        InitPersistent = null;
        RegisterPersistentListener = null;
        InitializeFlyAnim = null;
        IsFirstStart = null;
        OpenUIForm = null;
    }
}
