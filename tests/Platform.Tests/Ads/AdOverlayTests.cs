/*
 * Shows video ads through an AdSdk whose presenter is the real overlay, inside a UI scene with a
 * full-screen button on a high-sorted canvas. Counting that button's clicks tells whether the
 * overlay blocks input, while a shared list records the callbacks in order. The constructor builds
 * this for each test, and the tests then step the host and click by screen position or node path.
 */
using System.Numerics;
using Platform.Ads;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Ads;

public sealed class AdOverlayTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly List<string> _calls = [];
    private readonly AdSdk _sdk;
    private int _windowClicks;

    public AdOverlayTests()
    {
        // A window layer sorted high, with a button over the whole screen.
        _ui.Canvas.SortingOrder = 1000;
        // Anchors from zero to one with no extra size stretch the window over its whole parent.
        var window = _ui.Node("Window", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        UiScene.ButtonOn(window, () => _windowClicks++);
        _sdk = new AdSdk(_ui.Engine, new AdSdkOptions { VideoSeconds = 2 }) { Presenter = new AdOverlay(_ui.Engine) };
    }

    public void Dispose() => _ui.Dispose();

    private string? Countdown => _ui.Driver.TextOf("AdOverlay/Panel/Countdown");

    [Fact]
    public void The_overlay_covers_every_window_counts_down_and_closes_from_its_control()
    {
        _sdk.ShowVideoAd(7, new RecordingListener(_calls));
        _ui.Step();
        SceneObject root = _ui.Driver.Find(AdOverlay.RootName);
        Assert.Same(_ui.Engine.Scenes.KeptScene, root.Scene);
        Assert.Null(root.GetComponent<PointerDispatcher>()); // the scene's dispatcher delivers its clicks
        Assert.Equal(["广告", "剩余 2 秒", "关闭"], _ui.Driver.VisibleTexts());

        // A click beside the panel lands on the dim layer, not on the window below.
        _ui.Driver.ClickAt(new Vector2(10, 10));
        Assert.Equal(0, _windowClicks);

        // With 0.5 of 2 seconds left the text still says 1, so the countdown rounds up; 0.6 more
        // passes the end.
        _ui.Host.StepSeconds(1.5);
        Assert.Equal("剩余 1 秒", Countdown);
        _ui.Host.StepSeconds(0.6);
        Assert.Equal("奖励已获得", Countdown);
        Assert.Equal(["show", "complete", "reward"], _calls);

        _ui.Driver.Click("AdOverlay/Panel/Close");
        Assert.Equal(["show", "complete", "reward", "close"], _calls);
        Assert.True(root.IsDestroyed);
        _ui.Driver.ClickAt(new Vector2(10, 10));
        Assert.Equal(1, _windowClicks);
    }

    [Fact]
    public void Without_a_dispatcher_in_the_scenes_the_overlay_brings_its_own_for_its_lifetime()
    {
        // A disabled dispatcher counts as none, so the overlay must add one, and closing must take
        // it away again.
        _ui.Driver.Find("Events").GetComponent<PointerDispatcher>()!.Enabled = false;
        _sdk.ShowVideoAd(7, new RecordingListener(_calls));
        _ui.Step();
        Assert.NotNull(_ui.Driver.Find(AdOverlay.RootName).GetComponent<PointerDispatcher>());

        _ui.Driver.Click("AdOverlay/Panel/Close");
        Assert.Equal(["show", "close"], _calls);
        Assert.Null(_ui.Driver.Ui.Dispatcher);
    }
}
