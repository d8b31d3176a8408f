using Platform;

namespace OrvFramework.Runtime;

/// <summary>The configuration store as a framework component of the start scene: it reads its resource through the engine.</summary>
public partial class ConfigurationDataManager : OrvFrameworkComponent
{
    protected override void OnCreate()
    {
        base.OnCreate();
        ErrorLog = Platform.Log.Error;
        InfoLog = Platform.Log.Info;
        var assets = Engine.Assets;
        ResourceLoader = name => assets.FindResource(name, ".bytes", "")
            is { } path ? assets.ReadBytes(path) : throw new FileNotFoundException($"Missing resource '{name}'.");
    }
}
