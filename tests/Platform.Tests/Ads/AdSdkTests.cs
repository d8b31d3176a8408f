/*
 * Runs AdSdk on a headless host with a small presenter in place of a real overlay, so timing and
 * callback order can be checked without any UI. The presenter keeps the close action it is handed,
 * and a test calls it to act as the viewer. Callbacks land in one list through RecordingListener.
 */
using Platform.Ads;
using Platform.Testing;

namespace Platform.Tests.Ads;

public sealed class AdSdkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    private sealed class Overlay : IAdPresenter
    {
        public Action? Close;
        /// <summary>
        /// Starts outside the range tested, so a missing Update call would be noticed.
        /// </summary>
        public float Left = -1;
        public bool Visible;
        public void Show(AdViewing viewing, Action close) { Close = close; Visible = true; }
        public void Update(AdViewing viewing, float secondsLeft) => Left = secondsLeft;
        public void Hide(AdViewing viewing) => Visible = false;
    }

    [Fact]
    public void A_video_watched_to_the_end_rewards_then_closes_even_while_game_time_is_frozen()
    {
        var sdk = new AdSdk(_host.Engine, new AdSdkOptions { VideoSeconds = 2 });
        var overlay = new Overlay();
        sdk.Presenter = overlay;
        // A scale of 0 stops game time; the video has to run on real frame time.
        _host.Engine.Clock.Scale = 0;
        sdk.ShowVideoAd(999000000, new RecordingListener(_calls));
        _host.Step(60, 1.0 / 60);
        Assert.Equal(["show"], _calls);
        Assert.InRange(overlay.Left, 0.9f, 1.1f);
        // 60 + 61 frames make 121/60, about 2.02 seconds, just past the 2-second video.
        _host.Step(61, 1.0 / 60);
        Assert.Equal(["show", "complete", "reward"], _calls);
        overlay.Close!();
        Assert.Equal(["show", "complete", "reward", "close"], _calls);
        Assert.False(overlay.Visible);
        Assert.Equal([999000000], sdk.Requests);
    }

    [Fact]
    public void A_video_closed_early_earns_nothing()
    {
        var sdk = new AdSdk(_host.Engine) { Presenter = new Overlay() };
        sdk.ShowVideoAd(1, new RecordingListener(_calls));
        _host.Step(10);
        ((Overlay)sdk.Presenter).Close!();
        // 600 more frames show that no late reward follows an early close.
        _host.Step(600);
        Assert.Equal(["show", "close"], _calls);
        Assert.Empty(sdk.Showing);
    }

    [Fact]
    public void The_instant_setting_answers_at_once()
    {
        // No frame is stepped, so all four callbacks must come from within ShowVideoAd.
        var sdk = new AdSdk(_host.Engine, new AdSdkOptions { AnswerAtOnce = true }) { Presenter = new Overlay() };
        sdk.ShowVideoAd(1, new RecordingListener(_calls));
        Assert.Equal(["show", "complete", "reward", "close"], _calls);
    }
}
