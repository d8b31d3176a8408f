using Platform;

namespace OrvFramework.Runtime;

/// <summary>The store as a component of the start scene: its errors go to the engine log and its resource comes from the engine's content.</summary>
public partial class ConfigurationDataManager : OrvFrameworkComponent
{
    protected override void OnCreate()
    {
        base.OnCreate();
        AssetStore assets = Engine.Assets;
        ErrorLog = Platform.Log.Error;
        ResourceLoader = name => assets.FindResource(name, ".bytes") is { } path
            ? assets.ReadBytes(path)
            : throw new FileNotFoundException($"no built-in resource '{name}'");
    }
}
