using Orvco;
using Orvco.UI;
using OrvGame;
using OrvGame.AD;
using OrvGame.Runtime;
using OrvGame.Services;
using OrvGame.UI;
using Platform;

namespace Report;

/// <summary>
/// The platform helper the game installs. It throttles requests, then shows a rewarded video through the ad bridge
/// and answers 成功 when the reward is earned; a video closed without the reward is not answered. With reporting off
/// an ordinary request is granted at once; with <see cref="IsShowAD"/> off the countdown window stands in for the video.
/// The throttles run on the real time since start-up, so moving the device clock neither blocks nor frees requests.
/// </summary>
public sealed class ADKivHelper : ADHelperBase<EADReportType, EADPos>
{
    /// <summary>The rewarded video unit of every ordinary position.</summary>
    public const int VideoUnitId = 999000000;

    /// <summary>The rewarded video unit of the full-screen position.</summary>
    public const int FullScreenUnitId = 999000001;

    public const int InterstitialUnitId = 199000003;
    public const int BannerUnitId = 12100322;

    public const string ClickTooFastTip = "点击过快，请稍后再试！";

    /// <summary>Seconds after an accepted ordinary request during which the next one is refused.</summary>
    public const double ClickInterval = 1;

    /// <summary>Seconds after an accepted full-screen request during which the next one goes unanswered.</summary>
    public const double FullScreenInterval = 90;

    /// <summary>Seconds the countdown window counts down.</summary>
    public const float InfoFormSeconds = 3;

    private readonly IAdBridge _bridge;
    private readonly FrameClock _clock;
    private double m_ClickTime;
    private double m_LastPlayTime;
    private bool isReport;
    private bool m_IsShowAD = true;
    private Action<bool>? onPlayState;

    public int Shortcut = 23;
    public int FavoriteGuide = 96;

    public ADKivHelper(IAdBridge bridge, Engine engine)
    {
        _bridge = bridge;
        _clock = engine.Clock;
        m_ClickTime = Now;
        m_LastPlayTime = Now;
    }

    /// <summary>The app key passed to the SDK at start-up, a setting of the bridge.</summary>
    public string AppKey => _bridge.AppKey;

    public bool IsShowAD
    {
        get => m_IsShowAD;
        set => m_IsShowAD = value;
    }

    public bool IsPlayAD { get; set; }

    /// <summary>Set by the SDK's initialisation callbacks.</summary>
    public bool IsSDKInited { get; private set; }

    public string DeviceID => string.Empty;

    public string InstallID => string.Empty;

    public string SsID => string.Empty;

    public string UserUniqueID => string.Empty;

    public bool RealNameSucess => false;

    public bool IsAdult => false;

    /// <summary>Nothing raises it.</summary>
    public event Action<bool>? OnPlayState
    {
        add => onPlayState += value;
        remove => onPlayState -= value;
    }

    private double Now => _clock.RealTimeSinceStartup;

    public void Init(bool isEnable)
    {
        isReport = isEnable;
        m_ClickTime = Now;
        _ = ADReports.GameInit();
        var callback = new InitCallback
        {
            onInitSuccess = () =>
            {
                Log.Info("init success result= ok");
                IsSDKInited = true;
            },
            onInitFailed = (code, message) =>
            {
                Log.Warning("init error result=" + code + ",msg=" + message);
                IsSDKInited = false;
            },
        };
        _bridge.Init(AppKey, callback);
    }

    public void Update()
    {
    }

    public void OpenAgeTip()
    {
    }

    public void Quit()
    {
    }

    public void Report(EADReportType type, object obj)
    {
    }

    public void Report(string key, string value)
    {
    }

    public void IsShortcutExist(Action<bool>? exit) => exit?.Invoke(true);

    public void CreateShortcut(Action<bool>? action) => action?.Invoke(true);

    public void ShowAD(EADPos aDType, Action<EADResult, EADPos>? aDstate)
    {
        double now = Now;
        if (aDType == EADPos.全屏广告)
        {
            // Too early: no answer at all, and no tip.
            if (now - m_LastPlayTime < FullScreenInterval) return;
            m_LastPlayTime = now;
            ShowVideoAd(aDType, aDstate);
            return;
        }

        if (now - m_ClickTime < ClickInterval)
        {
            // A refused request does not restart the second.
            try
            {
                UIDataManager.OpenPopTip(ClickTooFastTip);
                aDstate?.Invoke(EADResult.失败, aDType);
            }
            catch (Exception ex)
            {
                Log.Error("广告点击过快处理出错", ex);
            }

            return;
        }

        m_ClickTime = now;
        if (!isReport)
        {
            aDstate?.Invoke(EADResult.成功, aDType);
            return;
        }

        _ = new ReportADBtnShow((int)aDType);
        if (!m_IsShowAD)
        {
            var data = new ADInfoFormData
            {
                time = InfoFormSeconds,
                eAdPos = aDType,
                onAction = (result, pos) => InfoAnswer(result, pos, aDstate),
            };
            UIManager.Instance?.OpenUIForm(UIPanelType.ADInfoForm, data);
            return;
        }

        ShowVideoAd(aDType, aDstate);
    }

    /// <summary>Plays a rewarded video; only its reward answers, with 成功, once.</summary>
    public void ShowVideoAd(EADPos aDType, Action<EADResult, EADPos>? aDstate)
    {
        bool answered = false;
        var callback = new VideoAdCallback
        {
            onAdShow = () =>
            {
                Log.Info("开始显示");
                ApplySoundSwitches();
                IsPlayAD = true;
            },
            onAdClick = () => Log.Info("用户点击"),
            onAdComplete = () => Log.Info("显示完成"),
            onAdClose = () =>
            {
                Log.Info("广告关闭");
                EndPlaying();
            },
            onAdReward = () =>
            {
                Log.Info("奖励获取");
                EndPlaying();
                // A platform that reports the reward twice must not pay twice.
                if (answered) return;
                answered = true;
                aDstate?.Invoke(EADResult.成功, aDType);
            },
        };
        _bridge.ShowVideoAd(aDType == EADPos.全屏广告 ? FullScreenUnitId : VideoUnitId, callback);
    }

    public void ShowInterstitialAd(EADPos aDType, Action<EADResult, EADPos>? aDstate, int gameState)
    {
        var callback = new AdCallback
        {
            onAdShow = () => Log.Info("interstitial ad show"),
            onAdShowFailed = (_, _) => Log.Info("interstitial ad show fail"),
            onAdClick = () => Log.Info("interstitial ad click"),
            onAdClose = () => Log.Info("interstitial ad close"),
        };
        _bridge.ShowInterstitialAd(InterstitialUnitId, callback);
    }

    public void ShowBannerAd()
    {
        Log.Info("call ShowBannerAd method");
        var callback = new AdCallback
        {
            onAdShow = () => Log.Info("ShowBannerAd ad show"),
            onAdShowFailed = (_, _) => Log.Info("ShowBannerAd ad show fail"),
            onAdClick = () => Log.Info("ShowBannerAd ad click"),
            onAdClose = () => Log.Info("ShowBannerAd ad close"),
        };
        _bridge.ShowBannerAd(BannerUnitId, callback);
    }

    private void EndPlaying()
    {
        if (!IsPlayAD) return;
        IsPlayAD = false;
        ApplySoundSwitches();
    }

    /// <summary>The countdown window's answer.</summary>
    private void InfoAnswer(EADResult result, EADPos pos, Action<EADResult, EADPos>? aDstate)
    {
        IsPlayAD = false;
        ApplySoundSwitches();
        aDstate?.Invoke(result, pos);
        _ = ADReports.ShowEnd((int)pos, result);
    }

    private static void ApplySoundSwitches()
    {
        if (GameManager.audioSettingManager is { } audio)
        {
            audio.MuteAudio = false;
        }
    }
}
