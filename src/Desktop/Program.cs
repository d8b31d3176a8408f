using System.Runtime.InteropServices;
using OrvDesktop;
using OrvDesktop.Demo;
using Platform;
using Platform.Raylib;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    return error == CommandLine.Usage ? 0 : 2;
}

DesktopHost host;
try
{
    host = new DesktopHost(new DesktopOptions
    {
        Title = "人生大亨",
        DataPath = options.DataPath,
        QuitAfterFrames = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        DefaultFont = GameFont.Asset,
    });
}
catch (Exception ex) when (ex is WindowUnavailableException or Platform.Raylib.Text.FontNotFoundException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}

int exitCode;
bool restart;
using (host)
{
    var engine = host.Engine;

    // A logout, a kill or Ctrl+C in a terminal ends the game the way closing its window does: it saves first.
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitGracefully);
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitGracefully);
    using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitGracefully);

    void QuitGracefully(PosixSignalContext context)
    {
        context.Cancel = true;
        engine.App.Quit();
    }

    string? scene = options.Scene ?? (engine.Assets.Exists(engine.Scenes.PathOf(StartScene.Name)) ? StartScene.Name : null);
    if (scene is null || scene == DemoBoard.SceneName)
    {
        DemoBoard.Create(engine);
        DemoWidgets.Create(engine);
        DemoPages.Create(engine);
    }
    else
    {
        try
        {
            // Scene files name the game's component types.
            TypeCatalog.RegisterAssembly(typeof(OrvGame.GameManager).Assembly);
            engine.Scenes.LoadNow(scene);
        }
        catch (Exception ex) when (ex is ContentException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scene '{scene}' could not be loaded: {ex.Message}");
            return 1;
        }
    }
    exitCode = host.Run();
    restart = engine.App.RestartRequested;
}

// Restart life deleted the save and quit: the player gets the new life in a new window rather than none.
if (restart && !Relaunch.Start(args))
{
    return 1;
}

return exitCode;

/// <summary>The scene the game boots from; the backend demo runs while it does not exist.</summary>
internal static class StartScene
{
    public const string Name = "Start";
}
