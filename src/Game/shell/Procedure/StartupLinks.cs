using Orvco.UI;

namespace OrvGame.Procedure;

/// <summary>
/// The start-up's calls into the services that open windows and prepare the coin-fly effect. Each owner sets its
/// call here; a call nobody has set is skipped.
/// </summary>
public static class StartupLinks
{
    /// <summary><c>FlyAnimUtility.Instance?.Initialize()</c>.</summary>
    public static Action? InitializeFlyAnim;

    /// <summary><c>UIManager.Instance.OpenUIForm(type)</c>.</summary>
    public static Action<UIPanelType>? OpenUIForm;

    internal static void Reset()
    {
        InitializeFlyAnim = null;
        OpenUIForm = null;
    }
}
