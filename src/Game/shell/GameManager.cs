using Orvco;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.Loans;
using OrvGame.OnHook;
using OrvGame.Runtime;
using Platform;

namespace OrvGame;

/// <summary>
/// The hub through which features reach the framework components and game managers. A plain scene component of
/// the start scene: on creation it caches the components found on its own object tree, and each accessor looks its
/// type up in <see cref="GameEntry"/> again whenever the cached reference is empty or destroyed.
/// </summary>
public sealed class GameManager : Component
{
    // In the order the hub caches them.
    private static BaseComponent? _baseComponent;
    private static TimerManager? _timerManager;
    private static UnbiasedTimeManager? _unbiasedTimeManager;
    private static ReferencePoolComponent? _referencePoolComponent;
    private static EventComponent? _eventComponent;
    private static FsmComponent? _fsmComponent;
    private static ProcedureComponent? _procedureComponent;
    private static PersistentDataManager? _persistentDataManager;
    private static GameStateMananger? _gameStateMananger;
    private static ConfigurationDataManager? _configurationDataManager;
    private static DayNightManager? _dayNightManager;
    private static AssetBundleManager? _assetBundleManager;
    private static LoadingManager? _loadingManager;
    private static OnHookManager? _onHookManager;
    private static UIDataManager? _uiDataManager;
    private static PlayerDataManager? _playerDataManager;
    private static ADManager? _adManager;
    private static LoansManager? _loansManager;
    private static AudioSettingManager? _audioSettingManager;

    public static BaseComponent? baseComponent => Resolve(ref _baseComponent);

    public static TimerManager? timerManager => Resolve(ref _timerManager);

    public static UnbiasedTimeManager? unbiasedTimeManager => Resolve(ref _unbiasedTimeManager);

    public static ReferencePoolComponent? referencePoolComponent => Resolve(ref _referencePoolComponent);

    public static EventComponent? eventComponent => Resolve(ref _eventComponent);

    public static FsmComponent? fsmComponent => Resolve(ref _fsmComponent);

    public static ProcedureComponent? procedureComponent => Resolve(ref _procedureComponent);

    public static PersistentDataManager? persistentDataManager => Resolve(ref _persistentDataManager);

    /// <summary>The game's state tracker (which is also the framework game state).</summary>
    public static GameStateMananger? gameStateMananger => Resolve(ref _gameStateMananger);

    public static ConfigurationDataManager? configurationDataManager => Resolve(ref _configurationDataManager);

    public static DayNightManager? dayNightManager => Resolve(ref _dayNightManager);

    public static AssetBundleManager? assetBundleManager => Resolve(ref _assetBundleManager);

    public static LoadingManager? loadingManager => Resolve(ref _loadingManager);

    public static OnHookManager? onHookManager => Resolve(ref _onHookManager);

    public static UIDataManager? uiDataManager => Resolve(ref _uiDataManager);

    public static PlayerDataManager? playerDataManager => Resolve(ref _playerDataManager);

    public static ADManager? adManager => Resolve(ref _adManager);

    public static LoansManager? loansManager => Resolve(ref _loansManager);

    public static AudioSettingManager? audioSettingManager => Resolve(ref _audioSettingManager);

    protected override void OnCreate()
    {
        _baseComponent = FromTree<BaseComponent>();
        _timerManager = FromTree<TimerManager>();
        _unbiasedTimeManager = FromTree<UnbiasedTimeManager>();
        _referencePoolComponent = FromTree<ReferencePoolComponent>();
        _eventComponent = FromTree<EventComponent>();
        _fsmComponent = FromTree<FsmComponent>();
        _procedureComponent = FromTree<ProcedureComponent>();
        _persistentDataManager = FromTree<PersistentDataManager>();
        _gameStateMananger = FromTree<GameStateMananger>();
        _configurationDataManager = FromTree<ConfigurationDataManager>();
        _dayNightManager = FromTree<DayNightManager>();
        _assetBundleManager = FromTree<AssetBundleManager>();
        _loadingManager = FromTree<LoadingManager>();
        _onHookManager = FromTree<OnHookManager>();
        _uiDataManager = FromTree<UIDataManager>();
        _playerDataManager = FromTree<PlayerDataManager>();
        _adManager = FromTree<ADManager>();
        _loansManager = FromTree<LoansManager>();
        _audioSettingManager = FromTree<AudioSettingManager>();
    }

    private T? FromTree<T>() where T : class => Object.GetComponentInChildren<T>();

    private static T? Resolve<T>(ref T? cached) where T : OrvFrameworkComponent
    {
        if (cached == null || cached.IsDestroyed)
        {
            // The registry keeps destroyed components listed; a destroyed one counts as none.
            T? registered = GameEntry.GetComponent<T>();
            cached = registered is { IsDestroyed: false } ? registered : null;
        }

        return cached;
    }

    /// <summary>Forgets every cached reference (tests start from a clean hub).</summary>
    internal static void ResetCache()
    {
        _baseComponent = null;
        _timerManager = null;
        _unbiasedTimeManager = null;
        _referencePoolComponent = null;
        _eventComponent = null;
        _fsmComponent = null;
        _procedureComponent = null;
        _persistentDataManager = null;
        _gameStateMananger = null;
        _configurationDataManager = null;
        _dayNightManager = null;
        _assetBundleManager = null;
        _loadingManager = null;
        _onHookManager = null;
        _uiDataManager = null;
        _playerDataManager = null;
        _adManager = null;
        _loansManager = null;
        _audioSettingManager = null;
    }
}
