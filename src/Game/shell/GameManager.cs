using Orvco;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.EmperorBuild;
using OrvGame.Expressage;
using OrvGame.Identify;
using OrvGame.Loans;
using OrvGame.OnHook;
using OrvGame.Runtime;
using OrvGame.WeiChat;
using OrvGame.WorkSite;
using Platform;

namespace OrvGame;

/// <summary>
/// The hub through which features reach the framework components and game managers. A plain scene component of
/// the start scene: on creation it caches the components found on its own object tree; every accessor goes through
/// <see cref="Get{T}"/>, which looks the type up in <see cref="GameEntry"/> again whenever the cached reference is
/// empty or destroyed, so a manager created later is found on first use and one not built reads as absent.
/// </summary>
public sealed class GameManager : Component
{
    public static BaseComponent? baseComponent => Get<BaseComponent>();
    public static TimerManager? timerManager => Get<TimerManager>();
    public static UnbiasedTimeManager? unbiasedTimeManager => Get<UnbiasedTimeManager>();
    public static ReferencePoolComponent? referencePoolComponent => Get<ReferencePoolComponent>();
    public static EventComponent? eventComponent => Get<EventComponent>();
    public static FsmComponent? fsmComponent => Get<FsmComponent>();
    public static ProcedureComponent? procedureComponent => Get<ProcedureComponent>();
    public static PersistentDataManager? persistentDataManager => Get<PersistentDataManager>();

    /// <summary>The game's state tracker (which is also the framework game state).</summary>
    public static GameStateMananger? gameStateMananger => Get<GameStateMananger>();
    public static ConfigurationDataManager? configurationDataManager => Get<ConfigurationDataManager>();
    public static DayNightManager? dayNightManager => Get<DayNightManager>();
    public static AssetBundleManager? assetBundleManager => Get<AssetBundleManager>();
    public static LoadingManager? loadingManager => Get<LoadingManager>();
    public static OnHookManager? onHookManager => Get<OnHookManager>();
    public static UIDataManager? uiDataManager => Get<UIDataManager>();
    public static PlayerDataManager? playerDataManager => Get<PlayerDataManager>();
    public static ADManager? adManager => Get<ADManager>();
    public static LoansManager? loansManager => Get<LoansManager>();
    public static AudioSettingManager? audioSettingManager => Get<AudioSettingManager>();
    public static RealEstateManager? realEstateManager => Get<RealEstateManager>();
    public static EmperorBuildManager? emperorBuildManager => Get<EmperorBuildManager>();
    public static TreasureChestManager? treasureChestManager => Get<TreasureChestManager>();
    public static ComputerCityManager? computerCityManager => Get<ComputerCityManager>();
    public static WeiChatManager? weiChatManager => Get<WeiChatManager>();
    public static HomeManager? homeManager => Get<HomeManager>();
    public static FeastManager? feastManager => Get<FeastManager>();
    public static IdentifyManager? identifyManager => Get<IdentifyManager>();
    public static ExpressageManager? expressageManager => Get<ExpressageManager>();
    public static WorkSiteManager? workSiteManager => Get<WorkSiteManager>();
    public static XiaoXiaoLeManager? xiaoXiaoLeManager => Get<XiaoXiaoLeManager>();

    // The running engine's cache, so a new game starts with an empty one.
    private sealed class Cache
    {
        public readonly Dictionary<Type, OrvFrameworkComponent> ByType = new();
    }

    /// <summary>The live registered component of exactly type <typeparamref name="T"/>, or null while there is none.</summary>
    public static T? Get<T>() where T : OrvFrameworkComponent
    {
        Dictionary<Type, OrvFrameworkComponent> cache = EngineLocal<Cache>.Value.ByType;
        if (cache.TryGetValue(typeof(T), out OrvFrameworkComponent? cached) && !cached.IsDestroyed)
        {
            return (T)cached;
        }

        // The registry keeps destroyed components listed; a destroyed one counts as none, and none is not remembered.
        T? registered = GameEntry.GetComponent<T>();
        if (registered is { IsDestroyed: false })
        {
            cache[typeof(T)] = registered;
            return registered;
        }

        cache.Remove(typeof(T));
        return null;
    }

    protected override void OnCreate()
    {
        Dictionary<Type, OrvFrameworkComponent> cache = EngineLocal<Cache>.Value.ByType;
        foreach (OrvFrameworkComponent component in Object.GetComponentsInChildren<OrvFrameworkComponent>())
        {
            cache.TryAdd(component.GetType(), component);
        }
    }
}
