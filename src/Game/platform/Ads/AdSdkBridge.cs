using Platform;
using Platform.Ads;

namespace OrvGame.Services;

/// <summary>
/// The ad platform on the desktop: the SDK stand-in, which plays a rewarded video as an overlay with a countdown and a
/// close control. Its settings are scene values; the app key is empty in the scene and may come from the environment
/// variable <see cref="AppKeyVariable"/> instead. Every SDK callback is queued for the main thread before it runs.
/// </summary>
public sealed class AdSdkBridge : Component, IAdBridge
{
    public const string AppKeyVariable = "ORV_AD_APP_KEY";

    /// <summary>The app key; when empty, the environment variable's value (or nothing) is used.</summary>
    public string appKey = "";

    /// <summary>How long a rewarded video plays before its reward is earned.</summary>
    public float videoSeconds = 5f;

    /// <summary>Answer every video at once without an overlay (unattended runs).</summary>
    public bool answerAtOnce;

    private AdSdk? _sdk;

    /// <summary>The SDK, made on first use with the settings as they are then.</summary>
    public AdSdk Sdk => _sdk ??= new AdSdk(Engine, new AdSdkOptions { VideoSeconds = videoSeconds, AnswerAtOnce = answerAtOnce })
    {
        Presenter = new AdOverlay(Engine),
    };

    public string AppKey => !string.IsNullOrEmpty(appKey) ? appKey : Environment.GetEnvironmentVariable(AppKeyVariable) ?? "";

    public void Init(string key, InitCallback callback) =>
        Sdk.Init(key, () => Post(callback.onInitSuccess), (code, message) => Post(callback.onInitFailed, code, message));

    public void ShowVideoAd(int unitId, VideoAdCallback callback) => Sdk.ShowVideoAd(unitId, new VideoListener(this, callback));

    public void ShowInterstitialAd(int unitId, AdCallback callback) => Sdk.ShowInterstitialAd(unitId, new Listener(this, callback));

    public void ShowBannerAd(int unitId, AdCallback callback) => Sdk.ShowBannerAd(unitId, new Listener(this, callback));

    private void Post(Action? handler)
    {
        if (handler != null) Engine.MainThread.Post(handler);
    }

    private void Post(Action<int, string>? handler, int code, string message)
    {
        if (handler != null) Engine.MainThread.Post(() => handler(code, message));
    }

    private class Listener(AdSdkBridge bridge, AdCallback callback) : IAdListener
    {
        public void OnAdShow() => bridge.Post(callback.onAdShow);

        public void OnAdShowFailed(int code, string message) => bridge.Post(callback.onAdShowFailed, code, message);

        public void OnAdClick() => bridge.Post(callback.onAdClick);

        public void OnAdClose() => bridge.Post(callback.onAdClose);
    }

    private sealed class VideoListener(AdSdkBridge bridge, VideoAdCallback video) : Listener(bridge, video), IVideoAdListener
    {
        private readonly AdSdkBridge _bridge = bridge;
        private readonly VideoAdCallback _video = video;

        public void OnAdComplete() => _bridge.Post(_video.onAdComplete);

        public void OnAdClickSkip() => _bridge.Post(_video.onAdClickSkip);

        public void OnAdReward() => _bridge.Post(_video.onAdReward);
    }
}
