using OrvFramework.Runtime;

namespace OrvGame;

public sealed partial class GameManager
{
    // The saved-game and table services; looked up in the registry on each use (it holds a few dozen entries).
    public static UnbiasedTimeManager? unbiasedTimeManager => Live(GameEntry.GetComponent<UnbiasedTimeManager>());

    public static PersistentDataManager? persistentDataManager => Live(GameEntry.GetComponent<PersistentDataManager>());

    public static ConfigurationDataManager? configurationDataManager => Live(GameEntry.GetComponent<ConfigurationDataManager>());

    private static T? Live<T>(T? component) where T : OrvFrameworkComponent => component is { IsDestroyed: false } ? component : null;
}
