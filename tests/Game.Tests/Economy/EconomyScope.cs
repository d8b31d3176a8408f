using Game.Tests.Shell.Boot;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Event;
using OrvGame.Loans;
using OrvGame.Procedure;
using Platform;
using Platform.Testing;

namespace Game.Tests.Economy;

/// <summary>
/// The real start scene booted headlessly with the economy's managers, their save record kept in memory, and the
/// refusal tips posted on the event bus recorded.
/// </summary>
internal sealed class EconomyScope : IDisposable
{
    public EconomyScope(PersistentData? saved = null, double frameSeconds = 1.0 / 60.0)
    {
        Boot = new BootScope(frameSeconds: frameSeconds);
        Record = saved ?? new PersistentData();
        bool generate = saved == null;
        StartupLinks.LoadSave = () =>
        {
            PersistentData record = Record;
            if (generate)
            {
                Player.Generate(ref record);
                Loans.Generate(ref record);
            }

            Player.Load(ref record);
            Loans.Load(ref record);
        };
        StartupLinks.InitPersistent = () =>
        {
            Player.Init();
            Loans.Init();
        };
        StartupLinks.RegisterPersistentListener = () =>
        {
            Player.RegisterCacheListener(CacheAll);
            Loans.RegisterCacheListener(CacheAll);
        };
    }

    public BootScope Boot { get; }

    public HeadlessHost Host => Boot.Host;

    /// <summary>The save record the managers load from and cache into.</summary>
    public PersistentData Record { get; }

    public int Caches { get; private set; }

    public List<SystemLogType> Tips { get; } = [];

    public PlayerDataManager Player => GameManager.playerDataManager!;

    public LoansManager Loans => GameManager.loansManager!;

    public DayNightManager Clock => GameManager.dayNightManager!;

    public IEnumerable<string> Errors => Boot.Errors;

    /// <summary>Boots the start scene through preload: the managers have loaded and initialised.</summary>
    public EconomyScope Start(params (string From, string To)[] edits)
    {
        Boot.BootStart(edits);
        Boot.Engine.Events.Listen<SystemLogEventMessage>(m => Tips.Add(m.LogType));
        return this;
    }

    /// <summary>Moves the clock to 23:50 and runs past midnight, through one day change.</summary>
    public void PassMidnight()
    {
        Clock.ReSet(23, 50, true);
        Host.StepSeconds(2.6);
    }

    public void Dispose()
    {
        Boot.Dispose();
    }

    private void CacheAll()
    {
        Caches++;
        PersistentData record = Record;
        Player.Cache(ref record);
        Loans.Cache(ref record);
    }
}
