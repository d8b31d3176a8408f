using DesktopProbe;
using Platform.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A bare Raylib-cs window opened like the game's (hidden, sized, then shown) and paced like it (60 frames a second with
// the game's sleeping pacer, not raylib's partly busy wait, so main-thread CPU counts the same work), cleared every frame.
// It goes through the same phases as the game probe so the two are compared figure by figure.
int width = 582, height = 1260;
if (args.Length == 2 && args[0] == "--size" && args[1].Split('x') is [var w, var h])
{
    width = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
    height = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
}

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
RL.InitWindow(width, height, "bare");
RL.SetWindowSize(width, height);
RL.ClearWindowState(ConfigFlags.HiddenWindow);
RL.SetTargetFPS(0);

var phases = new ProbePhases();
var pacer = new FramePacer();
while (!RL.WindowShouldClose())
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(14, 14, 18, 255));
    Rlgl.DrawRenderBatchActive();
    RL.SwapScreenBuffer();
    pacer.Wait(60, RL.GetTime());
    RL.PollInputEvents();
    if (phases.FrameEnded(ready: true, frameDrawn: true) == ProbeStep.Done) break;
}
phases.Report(width, height);
RL.CloseWindow();
