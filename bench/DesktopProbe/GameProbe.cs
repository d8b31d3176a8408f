using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.UI;
using Platform;
using Platform.Raylib;

namespace DesktopProbe;

/// <summary>
/// The real game in its window on a data folder, driven through the probe's phases: the hub drawn, idle on the hub,
/// the ranking window scrolled up and down, then every window opened and closed once.
/// </summary>
internal static class GameProbe
{
    private const int TourOpenFrames = 15, TourCloseFrames = 3;
    private const double StartTimeoutSeconds = 60;

    public static int Run(string dataPath)
    {
        Platform.Log.SetSinks(); // the console carries only the probe's line
        using var host = new DesktopHost(new DesktopOptions { Title = "人生大亨", DataPath = dataPath, DefaultFont = OrvDesktop.GameFont.Asset });
        var engine = host.Engine;
        _ = typeof(GameManager).Assembly; // scene files name the game's component types
        engine.Scenes.LoadNow("Start");

        var phases = new ProbePhases { WithTour = true, RenderThreadCpuSeconds = () => host.Renderer.RenderThreadCpuSeconds };
        var tour = Enum.GetValues<UIPanelType>().Where(t => t != UIPanelType.Null).ToArray();
        // Asked for, the tour goes round twice: the second round reopens windows whose pictures left the GPU.
        int firstRound = tour.Length;
        if (Environment.GetEnvironmentVariable("ORV_PROBE_REOPEN") == "1") tour = [.. tour, .. tour];
        int tourIndex = 0, tourFrame = 0;
        int exitCode = 0;
        var draws = new DrawCounter(host.Renderer);
        int busyStarts = 0;
        var tourDraws = new List<double>();
        long windowDraws = 0;
        if (double.TryParse(Environment.GetEnvironmentVariable("ORV_PROBE_GPU_BUDGET_MIB"), System.Globalization.CultureInfo.InvariantCulture, out double budgetMiB))
            host.Renderer.GpuPictureBudget = budgetMiB <= 0 ? long.MaxValue : (long)(budgetMiB * 1048576);
        // Per tour window: picture bytes put on the GPU while it opens, and its longest frame (uploads and re-reads show there).
        long windowUploadStart = 0;
        double windowUploadMax = 0, lastFrameAt = 0;
        var windowFrameMs = new List<double>();
        double windowFrameMax = 0;
        var frameClock = System.Diagnostics.Stopwatch.StartNew();
        host.FrameEnded += _ =>
        {
            var ui = UIManager.Instance;
            bool hub = ui is not null && ui.HasUIForm(UIPanelType.UIMainForm) && ui.GetUIForm(UIPanelType.UIMainForm)?.Visible == true;
            // The hub's scene is loaded; the loading run notices at its next poll and then opens the hub.
            if (phases.Step == ProbeStep.Starting && engine.Scenes.GetScene(OrvGame.Procedure.ProcedureLobby.LobbySceneName) is not null)
                phases.Mark("hubReadyUnixMs");
            var before = phases.Step;
            var step = phases.FrameEnded(hub, host.LastFrameDrawn);
            if (step == ProbeStep.Starting && engine.Clock.RealTimeSinceStartup > StartTimeoutSeconds)
            {
                Console.Error.WriteLine("The hub was not drawn in time.");
                exitCode = 1;
                engine.App.Quit();
            }
            if (step == ProbeStep.Busy && before != ProbeStep.Busy) ui?.OpenUIForm(UIPanelType.UIRankingListForm);
            if (step == ProbeStep.Busy) Scroll(ui, phases.PhaseFrames);
            // The busy phase restarts its count after the window's opening; draws are counted from then.
            if (step == ProbeStep.Busy && phases.PhaseFrames == 0 && ++busyStarts == 2) draws.Reset();
            else if (before == ProbeStep.Busy && step != ProbeStep.Busy) draws.Report(phases.Figures, "busy");
            draws.Frame(host.LastFrameDrawn);
            // A window's figure is its busiest drawn frame while open (later frames may not be drawn at all).
            if (step == ProbeStep.Tour && tourFrame > 0 && tourFrame < TourOpenFrames) windowDraws = Math.Max(windowDraws, draws.LastFrameDraws);
            double frameAt = frameClock.Elapsed.TotalMilliseconds;
            if (step == ProbeStep.Tour && tourFrame > 0 && tourFrame < TourOpenFrames) windowFrameMax = Math.Max(windowFrameMax, frameAt - lastFrameAt);
            lastFrameAt = frameAt;
            if (step == ProbeStep.Tour && tourFrame == 0) windowUploadStart = host.Renderer.GpuPictureBytes.Uploaded;
            if (step == ProbeStep.Tour && tourFrame == TourOpenFrames - 1)
            {
                tourDraws.Add(windowDraws);
                windowDraws = 0;
                windowUploadMax = Math.Max(windowUploadMax, host.Renderer.GpuPictureBytes.Uploaded - windowUploadStart);
                windowFrameMs.Add(windowFrameMax);
                windowFrameMax = 0;
            }
            if (step == ProbeStep.Tour && ui is not null)
            {
                if (before != ProbeStep.Tour) ui.CloseUIForm(UIPanelType.UIRankingListForm);
                if (tourIndex >= tour.Length)
                {
                    phases.TourDone();
                    step = ProbeStep.Done;
                }
                else if (tourFrame == 0) ui.OpenUIForm(tour[tourIndex]);
                else if (tourFrame == TourOpenFrames) ui.CloseUIForm(tour[tourIndex]);
                if (step == ProbeStep.Tour && ++tourFrame > TourOpenFrames + TourCloseFrames)
                {
                    tourFrame = 0;
                    tourIndex++;
                }
            }
            if (step == ProbeStep.Done && !engine.App.QuitRequested)
            {
                var size = RaylibRenderer.WindowSize;
                phases.Figures["gpuTextures"] = host.Renderer.TextureCount;
                var gpuBytes = host.Renderer.GpuPictureBytes;
                phases.Figures["gpuPeakMiB"] = gpuBytes.Peak / 1048576.0;
                phases.Figures["gpuEndMiB"] = gpuBytes.Held / 1048576.0;
                phases.Figures["gpuUploadedMiB"] = gpuBytes.Uploaded / 1048576.0;
                phases.Figures["gpuWindowMiBMax"] = windowUploadMax / 1048576.0;
                if (windowFrameMs.Count > firstRound)
                {
                    var reopened = windowFrameMs[firstRound..].Order().ToList();
                    phases.Figures["reopenFrameMsMedian"] = reopened[reopened.Count / 2];
                    phases.Figures["reopenFrameMsMax"] = reopened[^1];
                    windowFrameMs.RemoveRange(firstRound, windowFrameMs.Count - firstRound);
                }
                if (windowFrameMs.Count > 0)
                {
                    windowFrameMs.Sort();
                    phases.Figures["tourFrameMsMedian"] = windowFrameMs[windowFrameMs.Count / 2];
                    phases.Figures["tourFrameMsMax"] = windowFrameMs[^1];
                }
                if (tourDraws.Count > 0)
                {
                    tourDraws.Sort();
                    phases.Figures["tourDrawsMedian"] = tourDraws[tourDraws.Count / 2];
                    phases.Figures["tourDrawsMax"] = tourDraws[^1];
                }
                phases.Report(size.Width, size.Height);
                engine.App.Quit();
            }
        };
        int code = host.Run();
        return exitCode != 0 ? exitCode : code;
    }

    /// <summary>The renderer's draw calls and texture switches per drawn frame over a stretch of frames.</summary>
    private sealed class DrawCounter(RaylibRenderer renderer)
    {
        private (long Draws, long TextureSwitches) _start, _previous;
        private int _drawnFrames;

        /// <summary>Draw calls of the last frame (0 when it was not drawn).</summary>
        public long LastFrameDraws { get; private set; }

        public void Reset()
        {
            _start = renderer.DrawCounts;
            _drawnFrames = 0;
        }

        public void Frame(bool drawn)
        {
            var now = renderer.DrawCounts;
            LastFrameDraws = now.Draws - _previous.Draws;
            _previous = now;
            if (drawn) _drawnFrames++;
        }

        public void Report(Dictionary<string, double> figures, string phase)
        {
            var now = renderer.DrawCounts;
            int frames = Math.Max(1, _drawnFrames);
            figures[phase + "DrawsPerFrame"] = (double)(now.Draws - _start.Draws) / frames;
            figures[phase + "SwitchesPerFrame"] = (double)(now.TextureSwitches - _start.TextureSwitches) / frames;
        }
    }

    /// <summary>Up and down the rich list, a full sweep every 90 frames.</summary>
    private static void Scroll(UIManager? ui, int frame)
    {
        if (ui?.GetUIForm(UIPanelType.UIRankingListForm) is not UIRankingListForm { listView: { } list }) return;
        if ((list.ScrollView ?? list.GetComponent<Platform.UI.ScrollView>()) is not { } scroll) return;
        float t = frame % 180 / 90f;
        scroll.VerticalNormalized = t <= 1 ? 1 - t : t - 1;
    }
}
