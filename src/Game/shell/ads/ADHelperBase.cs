namespace Orvco;

/// <summary>
/// The ad platform helper behind the ad service: it decides whether a request shows a video and answers it, and it
/// takes the service's report records. The service owns exactly one.
/// </summary>
public interface ADHelperBase<ReportType, EAdPos>
    where ReportType : struct, Enum
    where EAdPos : struct, Enum
{
    /// <summary>Whether ordinary requests play a video (true) or the countdown window.</summary>
    bool IsShowAD { get; set; }

    /// <summary>True while a video plays.</summary>
    bool IsPlayAD { get; set; }

    string DeviceID { get; }

    string InstallID { get; }

    string SsID { get; }

    string UserUniqueID { get; }

    bool RealNameSucess { get; }

    bool IsAdult { get; }

    /// <summary>Start-up, given the reporting switch.</summary>
    void Init(bool isEnable);

    /// <summary>Called by the ad service every frame.</summary>
    void Update();

    void OpenAgeTip();

    void IsShortcutExist(Action<bool>? exit);

    void CreateShortcut(Action<bool>? action);

    void Report(ReportType type, object obj);

    void Report(string key, string value);

    /// <summary>Requests an ad; the answer, when there is one, comes through <paramref name="aDstate"/>.</summary>
    void ShowAD(EAdPos aDType, Action<EADResult, EAdPos>? aDstate);

    void Quit();
}
