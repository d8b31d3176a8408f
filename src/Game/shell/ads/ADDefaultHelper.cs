/*
 * Meets the ADHelperBase contract without a platform: ShowAD answers with success, the identity
 * and age properties return fixed values, and the remaining operations have no outward effect.
 */
namespace Orvco;

public enum EADDefaultReportType
{
    None = 0,
}

public enum EADDefaultPosType
{
    None = 0,
}

/// <summary>A helper without any ad platform: every request is granted at once. Nothing in the game installs it.</summary>
public sealed class ADDefaultHelper : ADHelperBase<EADDefaultReportType, EADDefaultPosType>
{
    private DateTime m_ClickTime = DateTime.Now;
    private bool isReport;
    private bool m_IsShowAD = true;

    /// <summary>
    /// Only stored: ShowAD grants the request whether this is true or false.
    /// </summary>
    public bool IsShowAD
    {
        get => m_IsShowAD;
        set => m_IsShowAD = value;
    }

    public bool IsPlayAD { get; set; }

    public string DeviceID => string.Empty;

    public string InstallID => string.Empty;

    public string SsID => string.Empty;

    public string UserUniqueID => string.Empty;

    public bool RealNameSucess => false;

    public bool IsAdult => false;

    public void Init(bool isEnable)
    {
        isReport = isEnable;
        m_ClickTime = DateTime.Now;
    }

    public void Update()
    {
    }

    public void OpenAgeTip()
    {
    }

    /// <summary>
    /// The callback is not invoked, here or in CreateShortcut, so a caller must not wait for an
    /// answer.
    /// </summary>
    public void IsShortcutExist(Action<bool>? exit)
    {
    }

    public void CreateShortcut(Action<bool>? action)
    {
    }

    public void Report(EADDefaultReportType type, object obj)
    {
    }

    public void Report(string key, string value)
    {
    }

    /// <summary>
    /// Answers inside the call, before ShowAD returns, and passes None whatever position was asked
    /// for; a null callback is skipped.
    /// </summary>
    public void ShowAD(EADDefaultPosType aDType, Action<EADResult, EADDefaultPosType>? aDstate) =>
        aDstate?.Invoke(EADResult.成功, EADDefaultPosType.None);

    public void Quit()
    {
    }
}
