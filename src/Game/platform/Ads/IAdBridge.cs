namespace OrvGame.Services;

/// <summary>
/// The game's way to the ad platform's SDK: the calls the ad helper makes, and the callbacks it gets back. A bridge
/// runs every callback on the main thread, whatever thread the SDK answered on.
/// </summary>
public interface IAdBridge
{
    /// <summary>The key the ad platform issued for this app; empty when none is configured.</summary>
    string AppKey { get; }

    void Init(string appKey, InitCallback callback);

    void ShowVideoAd(int unitId, VideoAdCallback callback);

    void ShowInterstitialAd(int unitId, AdCallback callback);

    void ShowBannerAd(int unitId, AdCallback callback);
}

/// <summary>The SDK's answer to its initialisation; a handler left empty is not called.</summary>
public sealed class InitCallback
{
    public Action? onInitSuccess;
    public Action<int, string>? onInitFailed;
}

/// <summary>The callbacks of an interstitial or banner ad; a handler left empty is not called.</summary>
public class AdCallback
{
    public Action? onAdShow;
    public Action<int, string>? onAdShowFailed;
    public Action? onAdClick;
    public Action? onAdClose;
}

/// <summary>The callbacks of a rewarded video: "onAdReward" means the reward is earned; show and close bracket the playing.</summary>
public sealed class VideoAdCallback : AdCallback
{
    public Action? onAdComplete;
    public Action? onAdClickSkip;
    public Action? onAdReward;
}
