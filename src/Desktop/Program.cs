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

using (host)
{
    var engine = host.Engine;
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
    return host.Run();
}

/// <summary>The scene the game boots from; the backend demo runs while it does not exist.</summary>
internal static class StartScene
{
    public const string Name = "Start";
}
