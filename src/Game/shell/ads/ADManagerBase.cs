using OrvFramework.Runtime;

namespace Orvco;

/// <summary>
/// The ad service: features ask it for a rewarded ad with a position and a callback, and it hands the request to its
/// one platform helper, which answers. Every answer reaches the caller first and then <see cref="AfterOpenAD"/>.
/// The helper is installed by <see cref="Init"/> on the service's first frame.
/// </summary>
public abstract class ADManagerBase<ReportType, EAdPos> : OrvFrameworkComponent
    where ReportType : struct, Enum
    where EAdPos : struct, Enum
{
    /// <summary>The reporting switch, a scene setting; with it off the helper grants every ordinary request at once.</summary>
    protected bool isReport = false;

    private bool m_IsShowAD = true;
    private Action<EADResult, EAdPos>? afterOpenAD;

    /// <summary>The one helper; empty until <see cref="Init"/> installs one.</summary>
    protected internal ADHelperBase<ReportType, EAdPos>? adHelper;

    /// <summary>Raised after every answered request, after the caller's callback, with the same result and position.</summary>
    public event Action<EADResult, EAdPos>? AfterOpenAD
    {
        add => afterOpenAD += value;
        remove => afterOpenAD -= value;
    }

    public bool IsShowAD
    {
        get => m_IsShowAD;
        set
        {
            m_IsShowAD = value;
            if (adHelper != null)
            {
                adHelper.IsShowAD = value;
            }
        }
    }

    public bool IsPlayAD => adHelper?.IsPlayAD ?? false;

    public string SsID => adHelper?.SsID ?? string.Empty;

    public string UserUniqueID => adHelper?.UserUniqueID ?? string.Empty;

    public bool RealNameSucess => adHelper?.RealNameSucess ?? false;

    public bool IsAdult => adHelper?.IsAdult ?? false;

    /// <summary>Installs the helper and hooks what the service reports on.</summary>
    public abstract void Init();

    protected override void OnFirstFrame()
    {
        Init();
        adHelper?.Init(isReport);
    }

    protected override void OnFrame() => adHelper?.Update();

    protected override void OnDestroyed() => adHelper?.Quit();

    /// <summary>Requests a rewarded ad for a position. The helper answers once, or on some paths not at all.</summary>
    public void ShowAD(EAdPos aDType, Action<EADResult, EAdPos>? aDstate)
    {
        if (adHelper == null)
        {
            Platform.Log.Error("广告助手为NULL");
            return;
        }

        Action<EADResult, EAdPos> chain = RaiseAfterOpenAD;
        if (aDstate != null)
        {
            chain = aDstate + chain;
        }

        adHelper.ShowAD(aDType, chain);
    }

    // Both are asked only after the first frame, but a missing helper must not throw at the caller.
    public void IsShortcutExist(Action<bool>? exit) => adHelper?.IsShortcutExist(exit);

    public void CreateShortcut(Action<bool>? action) => adHelper?.CreateShortcut(action);

    public void OpenAgeTip() => adHelper?.OpenAgeTip();

    public void Report(ReportType type, object obj) => adHelper?.Report(type, obj);

    public void Report(string key, string value) => adHelper?.Report(key, value);

    private void RaiseAfterOpenAD(EADResult result, EAdPos pos) => afterOpenAD?.Invoke(result, pos);
}
