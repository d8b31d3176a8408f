/*
 * Checks the window arithmetic in Letterbox and the key table in RaylibInput, neither of which
 * needs an open window here. Sizes are worked out from a 1080 by 2340 design, a ratio of 6 to 13.
 */
using System.Drawing;
using Platform.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Platform.Tests.Raylib;

public class WindowBackendTests
{
    /// <summary>
    /// The tighter side decides and the leftover is halved: 1200 by 1170 gives a width of 1170 * 6
    /// / 13 = 540 and a left bar of (1200 - 540) / 2 = 330. A side that would round to zero becomes
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0, 0, 1080, 2340)] // exact aspect: no bars
    [InlineData(1200, 1170, 330, 0, 540, 1170)] // wide window: bars left and right
    [InlineData(540, 2000, 0, 415, 540, 1170)] // tall window: bars above and below
    [InlineData(581, 1260, 0, 0, 581, 1259)] // rounding stays inside the window
    [InlineData(0, 0, 0, 0, 1, 1)] // minimised
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(3, 900, 0, 447, 3, 6)]
    [InlineData(900, 1, 449, 0, 1, 1)]
    public void Viewport_keeps_the_aspect_centred_and_never_empty(int w, int h, int x, int y, int vw, int vh) =>
        Assert.Equal(new Rectangle(x, y, vw, vh), Letterbox.Fit(w, h, 1080, 2340));

    /// <summary>
    /// For a height of 1400, nine tenths is 1260 and the width 1260 * 6 / 13 rounds to 582.
    /// </summary>
    [Theory]
    [InlineData(1280, 1400, 582, 1260)] // the Xvfb screen of the smoke test
    [InlineData(1920, 1080, 449, 972)]
    [InlineData(3840, 2160, 897, 1944)]
    [InlineData(600, 2000, 540, 1170)] // narrow monitor: 90 % of its width decides
    [InlineData(0, 0, 540, 1170)] // unknown monitor: the fallback
    public void First_window_takes_about_nine_tenths_of_the_monitor_height_and_fits(int mw, int mh, int w, int h)
    {
        var size = Letterbox.InitialWindowSize(mw, mh, 1080, 2340, new Size(540, 1170));
        Assert.Equal(new Size(w, h), size);
        // Skipped for an unknown monitor, where the fallback is larger than the reported zero
        // size.
        if (mw > 0) Assert.True(size.Width <= mw && size.Height <= mh);
    }

    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        // Goes through the whole enum, so a new key that maps to Null or shares another's target
        // fails here.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(RaylibInput.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(keys.Length, mapped.Distinct().Count());
        Assert.Equal(
            [KeyboardKey.Zero, KeyboardKey.Nine, KeyboardKey.A, KeyboardKey.Z, KeyboardKey.Space, KeyboardKey.Escape,
             KeyboardKey.Enter, KeyboardKey.Backspace, KeyboardKey.Up, KeyboardKey.Left, KeyboardKey.F1, KeyboardKey.F12],
            new[] { Key.D0, Key.D9, Key.A, Key.Z, Key.Space, Key.Escape, Key.Enter, Key.Backspace, Key.Up, Key.Left, Key.F1, Key.F12 }
                .Select(RaylibInput.ToRaylib));
        Assert.Equal(KeyboardKey.Null, RaylibInput.ToRaylib(Key.None));
    }
}
