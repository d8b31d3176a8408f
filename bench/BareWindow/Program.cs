using DesktopProbe;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A bare Raylib-cs window opened like the game's (hidden, sized, then shown; 60 frames a second), cleared every frame.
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
RL.SetTargetFPS(60);

var phases = new ProbePhases();
while (!RL.WindowShouldClose())
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(14, 14, 18, 255));
    RL.EndDrawing();
    if (phases.FrameEnded(ready: true, frameDrawn: true) == ProbeStep.Done) break;
}
phases.Report(width, height);
RL.CloseWindow();
