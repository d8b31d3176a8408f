/*
 * Runs the desktop program in a virtual X display and judges it from outside, by captured pixels,
 * its output, its exit code and the files in its data folder. A test starts the display, then the
 * program, and from then on reads window, viewport and output through one session object, which is
 * disposed when the test ends. Expected places come from DemoBoard, asked with the viewport's
 * size, and ToScreen turns them into screen points for clicks and captures. Since those places
 * depend on the viewport, they have to be worked out again after a resize.
 */
using System.Drawing;
using System.Numerics;
using System.Text.RegularExpressions;
using OrvDesktop.Demo;
using Platform;

namespace Game.Tests.Smoke;

/// <summary>The real desktop program in a virtual X display: it opens, draws, takes a mouse click and exits cleanly.</summary>
/// <remarks>Alone, after the parallel tests: its waits are for a real window, not for a machine busy with other tests.</remarks>
[Collection(TestStaticsCollection.Name)]
public class DesktopSmokeTests
{
    /// <summary>
    /// The upper limit for one wait on a capture, not a fixed delay.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// One session goes through idle, first click, resize and second click. The order matters: the
    /// program's output counts clicks over the whole run, so the checks for (1) and (2) build on
    /// each other.
    /// </summary>
    [NeedsXvfbFact]
    public void Window_draws_the_demo_and_a_held_click_changes_the_button()
    {
        using var session = DesktopSession.StartDisplay();
        session.StartProgram("--scene", "demo");

        // Portrait, letterboxed and inside the screen.
        Assert.True(session.Window.Right <= DesktopSession.ScreenWidth && session.Window.Bottom <= DesktopSession.ScreenHeight, $"window {session.Window}");
        // The aspect is about 0.4615, give or take 0.01 for rounding to whole pixels: at a height
        // of 1300 a width from 587 to 612 passes.
        Assert.InRange(session.Viewport.Width / (double)session.Viewport.Height, 1080 / 2340.0 - 0.01, 1080 / 2340.0 + 0.01);
        Assert.InRange(session.Viewport.Height, 1000, 1400);

        // DemoBoard lays the scene out from this size, so it must be the viewport's and not the
        // window's, which also holds the bars.
        var screen = new Vector2(session.Viewport.Width, session.Viewport.Height);
        var button = DemoBoard.ButtonArea(screen);
        var buttonCentre = session.ToScreen(button.X + button.Width / 2, button.Y + button.Height / 2);
        var badge = DemoBoard.BadgeArea(screen);
        var badgeTop = session.ToScreen(badge.X + badge.Width / 2, badge.Y + badge.Height * 0.25f);
        var badgeBottom = session.ToScreen(badge.X + badge.Width / 2, badge.Y + badge.Height * 0.75f);

        var rows = DemoBoard.RepaintedRows(screen);
        var stripe = session.ToScreen(rows.X + rows.Width * 0.25f, rows.Y + rows.Height / 2);
        var checker = DemoBoard.CheckerArea(screen);
        // This point lies inside the checker's area, 2 pixels above its bottom edge, yet must show
        // the paper, because the clip cuts the drawing off before it.
        var clippedAway = session.ToScreen(checker.X + checker.Width * 0.1f, checker.Bottom - 2);

        // The wait's condition is asserted again on the returned capture, so that a failure names
        // the colour found and shows the program's output.
        var before = session.CaptureUntil(s => s.IsNear(buttonCentre, DemoBoard.ButtonIdle), Wait);
        Assert.True(before.IsNear(buttonCentre, DemoBoard.ButtonIdle), $"button before the click: {before.At(buttonCentre)}\n{session.Output}");
        // The badge comes from a render texture: red must be on top, or sampling is upside down.
        Assert.True(before.IsNear(badgeTop, new Color32(220, 38, 38)), $"badge top: {before.At(badgeTop)}");
        Assert.True(before.IsNear(badgeBottom, new Color32(255, 255, 255)), $"badge bottom: {before.At(badgeBottom)}");
        Assert.True(before.IsNear(clippedAway, DemoBoard.Paper), $"the checker shows outside its clip: {before.At(clippedAway)}");
        // The stripe must not have the clicked colour yet, or the same check after the click would
        // prove nothing.
        Assert.False(before.IsNear(stripe, DemoBoard.ButtonClicked));

        session.HeldClick(buttonCentre);
        var after = session.CaptureUntil(s => s.IsNear(buttonCentre, DemoBoard.ButtonClicked), Wait);
        Assert.True(after.IsNear(buttonCentre, DemoBoard.ButtonClicked), $"button after the click: {after.At(buttonCentre)}\n{session.Output}");
        Assert.Contains("Demo button clicked (1)", session.Output);
        // The click repainted two texture rows and uploaded only those.
        Assert.True(after.IsNear(stripe, DemoBoard.ButtonClicked), $"repainted rows: {after.At(stripe)}");
        // Only the changed areas went to the window: what lies outside them is still shown as it was.
        Assert.True(after.IsNear(badgeTop, new Color32(220, 38, 38)) && after.IsNear(clippedAway, DemoBoard.Paper),
            $"outside the change: badge {after.At(badgeTop)}, clip {after.At(clippedAway)}");

        // Wider than the aspect: bars left and right, and clicks map through the viewport's offset.
        session.ResizeWindow(900, 1000);
        screen = new Vector2(session.Viewport.Width, session.Viewport.Height);
        button = DemoBoard.ButtonArea(screen);
        buttonCentre = session.ToScreen(button.X + button.Width / 2, button.Y + button.Height / 2);
        var resized = session.CaptureUntil(s => s.IsNear(buttonCentre, DemoBoard.ButtonClicked), Wait);
        Assert.True(resized.IsNear(buttonCentre, DemoBoard.ButtonClicked), $"button after the resize: {resized.At(buttonCentre)}\n{session.Output}");
        // Halfway across the left bar. If the viewport fills the height of 1000 it is about 462
        // wide, which leaves about 219 on each side of a 900 wide window and puts the point about
        // 109 pixels in.
        var bar = new Point(session.Window.X + session.Viewport.X / 2, buttonCentre.Y);
        Assert.True(resized.IsNear(bar, new Color32(14, 14, 18)), $"bar: {resized.At(bar)}");

        // This click comes before the valid one on purpose. Were it counted, the button would
        // change here and change back with the next click, and the output would reach (3).
        session.HeldClick(bar); // on the bar, level with the button: ignored
        session.HeldClick(buttonCentre);
        var again = session.CaptureUntil(s => s.IsNear(buttonCentre, DemoBoard.ButtonIdle), Wait);
        Assert.True(again.IsNear(buttonCentre, DemoBoard.ButtonIdle), $"button after the second click: {again.At(buttonCentre)}\n{session.Output}");
        Assert.Contains("Demo button clicked (2)", session.Output);
        Assert.DoesNotContain("Demo button clicked (3)", session.Output);
        // No exit code yet means that the program is still running after the clicks and the
        // resize.
        Assert.Null(session.ExitCode);
    }

    /// <summary>
    /// Lets the program end by itself after three frames, then checks what it left behind. The exit
    /// is awaited first, so that the picture and the log are read when the program has finished
    /// writing them.
    /// </summary>
    [NeedsXvfbFact]
    public void Screenshot_option_saves_the_window_as_png_quits_and_logs_to_the_data_folder()
    {
        using var session = DesktopSession.StartDisplay();
        // The path lies in a subfolder that this test does not create before passing it on.
        var png = Path.Combine(session.DataPath, "shots", "frame.png");
        session.StartProgram("--scene", "demo", "--frames", "3", "--screenshot", png);

        Assert.True(session.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not quit after its frames");
        Assert.True(session.ExitCode == 0, $"exit code {session.ExitCode}\n{session.Output}");
        Assert.True(File.Exists(png), session.Output);
        Assert.Equal(new Size(session.Window.Width, session.Window.Height), PngSize(png));
        // The picture is the drawn frame (taken where GL runs, before it was shown), not an empty buffer.
        var image = Platform.Imaging.Png.Decode(File.ReadAllBytes(png));
        var button = DemoBoard.ButtonArea(new Vector2(session.Viewport.Width, session.Viewport.Height));
        // The picture starts at the window's corner, not the screen's, so the viewport's offset is
        // added here and ToScreen is not used.
        int px = session.Viewport.X + (int)(button.X + button.Width / 2), py = session.Viewport.Y + (int)(button.Y + button.Height / 2);
        // Pixels are rows of four bytes, of which the first three are compared as red, green and
        // blue. In a picture 600 wide, the pixel at (300, 10) starts at byte (10 * 600 + 300) * 4
        // = 25200.
        var at = image.Pixels.AsSpan((py * image.Width + px) * 4, 3).ToArray();
        // The three channel differences are added up, so 8 off in each channel still passes and 9
        // in each does not.
        Assert.True(Math.Abs(at[0] - DemoBoard.ButtonIdle.R) + Math.Abs(at[1] - DemoBoard.ButtonIdle.G) + Math.Abs(at[2] - DemoBoard.ButtonIdle.B) <= 24,
            $"button in the screenshot: {string.Join(',', at)}");

        var log = File.ReadAllText(Path.Combine(session.DataPath, "log.txt"));
        // A dot does not match a line break, so the screenshot message has to stand on the line
        // directly after the one about the window.
        Assert.Matches(new Regex("Window ready: .*\n.*Screenshot saved"), log);
        Assert.Contains("Drawing on a render thread.", log);
        Assert.DoesNotContain("[error]", log);
    }

    [NeedsXvfbFact]
    public void Asked_to_end_while_drawing_the_program_stops_its_render_thread_and_exits_cleanly()
    {
        using var session = DesktopSession.StartDisplay();
        session.StartProgram("--scene", "demo");
        session.HeldClick(session.ToScreen(session.Viewport.Width / 2f, session.Viewport.Height * 0.75f)); // frames in flight

        // Exit code 0 is expected below, so the program has to react to this request and end in
        // order rather than just be cut off.
        session.Terminate();
        Assert.True(session.WaitForExit(TimeSpan.FromSeconds(15)), $"the program did not end\n{session.Output}");
        Assert.True(session.ExitCode == 0, $"exit code {session.ExitCode}\n{session.Output}");
        var log = File.ReadAllText(Path.Combine(session.DataPath, "log.txt"));
        Assert.Contains("Drawing on a render thread.", log);
        Assert.DoesNotContain("[error]", log);
    }

    /// <summary>
    /// Reads the size straight from the file's header, independent of the decoder that the test
    /// uses for the pixels.
    /// </summary>
    private static Size PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        // The length is tested first, so the indexes here and the reads up to byte 23 below stay
        // inside the array.
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G' && b[12] == 'I' && b[13] == 'H', "not a PNG");
        static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        // A PNG has an 8 byte signature, then the length and name of its IHDR chunk, then width at
        // 16 and height at 20, highest byte first. The bytes 0, 0, 2, 88 give 2 * 256 + 88 = 600.
        return new Size(BigEndian(b, 16), BigEndian(b, 20));
    }
}
