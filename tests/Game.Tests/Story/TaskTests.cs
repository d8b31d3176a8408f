/*
 * Creates single story conditions against the running game, changes the values they watch and
 * compares the ordered list of reports that come back. A condition met at creation reports through
 * the verify callback inside the call; one met later reports update and then completed, and is
 * silent after that. The host has to be started before a task is created, since tasks watch the
 * data of the game's managers. The second class covers the kinds whose counters belong to managers
 * that may have to be added to the game first.
 */
using System.Globalization;
using OrvFramework.Runtime;
using OrvGame;

namespace Game.Tests.Story;

/// <summary>The conditions of the chat story, watching the real game's values.</summary>
public sealed class TaskTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so the game and the
    /// reports are not shared between cases.
    /// </summary>
    private readonly GameHost _game = new(frameSeconds: 0.05);
    private readonly List<string> _reports = [];

    public TaskTests() => _game.StartToLobby();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Puts the callbacks in the order CreateTask takes them, with the saved progress between
    /// completed and update. Each one writes a word and the task's progress to the list, so a
    /// single comparison covers order, number and values.
    /// </summary>
    private ITaskBase<TaskType> Create(TaskType type, TaskVauleType value, TaskCondition condition, string end, string? current = null) =>
        OrvGameTask.CreateTask(type, value, condition, end,
            _ => _reports.Add("init"),
            t => _reports.Add("verify " + OrvGameTask.ProgressText(t)),
            t => _reports.Add("completed " + OrvGameTask.ProgressText(t)),
            current,
            t => _reports.Add("update " + OrvGameTask.ProgressText(t)));

    [Fact]
    public void A_money_task_met_at_creation_reports_inside_the_call_and_holds_no_handler()
    {
        // The balance must be set before the task is created, because 1500 has to meet the
        // condition during the call. The later increase to 1800 adds no report, which shows that
        // nothing is listening.
        _game.Money.LoadData(1500, 0, 0);
        Create(TaskType.金钱, TaskVauleType.当前值, TaskCondition.大于等于, "1000");
        _game.Money.IncreaseData(300);

        Assert.Equal(["init", "verify 1500"], _reports);
    }

    [Fact]
    public void A_money_task_not_yet_met_reports_progress_then_completion_once_and_then_nothing()
    {
        // 800 + 300 = 1100 passes the end value of 1000, giving update and then completed. The two
        // changes after it and the release add nothing.
        _game.Money.LoadData(800, 0, 0);
        ITaskBase<TaskType> task = Create(TaskType.金钱, TaskVauleType.当前值, TaskCondition.大于等于, "1000");
        _game.Money.IncreaseData(300);
        _game.Money.IncreaseData(5000);
        _game.Money.DecreaseData(100);
        task.Release();

        Assert.Equal(["init", "update 1100", "completed 1100"], _reports);
    }

    [Fact]
    public void A_task_on_amounts_gained_starts_from_its_saved_progress_and_counts_only_increases()
    {
        // Counts on from the saved 300: 400 more makes 700, and a further 300 makes exactly 1000,
        // which is enough for "at least". The loss and the increase of 0 change no progress and
        // report nothing.
        Create(TaskType.金钱, TaskVauleType.任务获得值, TaskCondition.大于等于, "1000", current: "300");
        _game.Money.IncreaseData(400);
        _game.Money.DecreaseData(500);
        _game.Money.IncreaseData(0);
        _game.Money.IncreaseData(300);

        Assert.Equal(["init", "update 700", "update 1000", "completed 1000"], _reports);
    }

    [Fact]
    public void Lifetime_totals_and_amounts_spent_follow_their_own_events()
    {
        // The third number is the lifetime total spent, so spending 600 gives 2600 for the first
        // task, which is above 2500. The second task counts from its own creation and reaches 600.
        // The gain of 100 concerns neither of them.
        _game.Money.LoadData(5000, 7000, 2000);
        Create(TaskType.金钱, TaskVauleType.历史消费值, TaskCondition.大于, "2500");
        Create(TaskType.金钱, TaskVauleType.任务消费值, TaskCondition.等于, "600");
        _game.Money.IncreaseData(100);
        _game.Money.DecreaseData(600);

        Assert.Equal(["init", "init", "update 2600", "completed 2600", "update 600", "completed 600"], _reports);
    }

    [Theory]
    [InlineData(TaskType.时间)]
    [InlineData(TaskType.彩票彩蛋)]
    [InlineData(TaskType.码头彩蛋)]
    public void The_day_kinds_follow_the_game_day(TaskType kind)
    {
        // The game starts on day 1, so nothing is met at creation, and two days on it is day 3.
        Create(kind, TaskVauleType.当前值, TaskCondition.大于等于, "3");
        _game.StepDays(2);

        Assert.Equal(["init", "update 2", "update 3", "completed 3"], _reports);
    }

    [Fact]
    public void Numbers_are_read_in_the_invariant_culture_and_fixed_assets_compare_as_doubles()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // German numbers use a comma for decimals and a point between thousands, so "1500.5" would
        // be read as 15005 and printed with a comma. The culture is changed before the task is
        // created because the end value is read there.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Create(TaskType.固定资产, TaskVauleType.当前值, TaskCondition.大于等于, "1500.5");
            _game.Player.SocialStatus.IncreaseData(1500);
            // 1500 is still below 1500.5. A comparison in whole numbers could not tell the two
            // apart.
            _game.Player.SocialStatus.IncreaseData(0.5);
        }
        finally
        {
            // Restored even when the test fails, so that later work on this thread does not run
            // with German numbers.
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal(["init", "update 1500", "update 1500.5", "completed 1500.5"], _reports);
    }

    [Fact]
    public void An_unreadable_end_is_logged_and_never_met_and_an_unreadable_saved_value_counts_as_0()
    {
        // The money task gets its init report and then stays silent, even after a gain of 1000000.
        Create(TaskType.金钱, TaskVauleType.当前值, TaskCondition.大于等于, "一千");
        // The unreadable "x" counts as 0, so one midnight brings the progress to 1 and meets the
        // end value.
        Create(TaskType.时间, TaskVauleType.任务获得值, TaskCondition.大于等于, "1", current: "x");
        _game.Money.IncreaseData(1_000_000);
        _game.PassMidnight();

        Assert.Equal(["init", "init", "update 1", "completed 1"], _reports);
        Assert.Contains(_game.Errors, e => e.Contains("一千", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TaskType.亿达集团进门彩蛋)]
    [InlineData(TaskType.古董鉴定进门彩蛋)]
    [InlineData(TaskType.帝尊大厦进门彩蛋)]
    [InlineData(TaskType.快递站彩蛋)]
    [InlineData(TaskType.莉莉亲密度)]
    public void A_task_whose_manager_is_not_in_the_game_waits_unmet_and_reports_nothing(TaskType kind)
    {
        // A game without the features whose counters the tasks watch.
        foreach (Type manager in new[] { typeof(RealEstateManager), typeof(OrvGame.EmperorBuild.EmperorBuildManager),
                     typeof(OrvGame.Identify.IdentifyManager), typeof(OrvGame.Expressage.ExpressageManager), typeof(HomeManager) })
        {
            // Only managers that the start scene contains are listed to be left out.
            if (GameHost.StartScene.Contains(manager.FullName!, StringComparison.Ordinal))
            {
                _game.LeftOut.Add(manager);
            }
        }

        // The constructor has already started the game with its managers, so it must start again
        // for the list to take effect. The reports are cleared afterwards.
        _game.StartToLobby();
        _reports.Clear();
        // "At most 5" is chosen with care: if a missing counter were read as 0, the condition
        // would be met at once. It has to stay unmet instead.
        ITaskBase<TaskType> task = Create(kind, TaskVauleType.当前值, TaskCondition.小于等于, "5");
        task.Release();

        Assert.Equal(["init"], _reports);
        Assert.Contains(_game.Host.Log.Warnings, w => w.Contains(kind.ToString(), StringComparison.Ordinal));
    }
}

/// <summary>The easter-egg and intimacy conditions, with the managers that keep those counters in the game.</summary>
public sealed class CounterTaskTests : IDisposable
{
    private readonly GameHost _game = new(frameSeconds: 0.05);

    public CounterTaskTests()
    {
        // Those the shipped game does not carry yet come along.
        Type[] managers = [typeof(RealEstateManager), typeof(OrvGame.EmperorBuild.EmperorBuildManager),
            typeof(OrvGame.Identify.IdentifyManager), typeof(OrvGame.Expressage.ExpressageManager), typeof(HomeManager)];
        // Adds just the managers that the start scene lacks, so none is put in twice. This has to
        // happen before the start.
        _game.ExtraComponents.AddRange(managers.Where(m => !GameHost.StartScene.Contains(m.FullName!, StringComparison.Ordinal)));
        _game.StartToLobby();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// One case for each counter; 曼曼 stands for the intimacy kinds.
    /// </summary>
    public static TheoryData<TaskType> Counters => new() { TaskType.亿达集团进门彩蛋, TaskType.古董鉴定进门彩蛋, TaskType.帝尊大厦进门彩蛋, TaskType.快递站彩蛋, TaskType.曼曼亲密度 };

    /// <summary>
    /// Returns the very container that the task should watch. Kinds not named here fall through to
    /// 曼曼's intimacy, which fits because Counters holds no other kind.
    /// </summary>
    private static IntDataContainer Counter(TaskType kind) => kind switch
    {
        TaskType.亿达集团进门彩蛋 => GameManager.realEstateManager!.CaiDan,
        TaskType.古董鉴定进门彩蛋 => GameManager.identifyManager!.extraClickCount,
        TaskType.帝尊大厦进门彩蛋 => GameManager.emperorBuildManager!.SurpriseCount,
        TaskType.快递站彩蛋 => GameManager.expressageManager!.extraTiggger,
        _ => Beauty("曼曼"),
    };

    /// <summary>The home keeps one intimacy per configured beauty, by her picture path.</summary>
    private static IntDataContainer Beauty(string name)
    {
        string path = GameManager.configurationDataManager!.GetAllBeautifulWomanData().First(w => w.Name == name).BeautyPath;
        // When no entry has this path, Find returns an empty pair whose container is null, so the
        // pattern fails and a new one is added below.
        if (GameManager.homeManager!.m_Beautys.Find(b => b.path == path).container is { } kept)
        {
            return kept;
        }

        var intimacy = new IntDataContainer();
        // The entry must be in the home's list before the task is created, so that the task and
        // the test work on the same container.
        GameManager.homeManager.m_Beautys.Add((path, intimacy));
        return intimacy;
    }

    [Theory]
    [MemberData(nameof(Counters))]
    public void Each_counter_kind_watches_its_own_counter(TaskType kind)
    {
        IntDataContainer counter = Counter(kind);
        // Raised to 1 before the task exists, so the first report must be 2. A task that counted
        // from its own creation would report 1 instead.
        counter.IncreaseData(1);
        var reports = new List<string>();
        OrvGameTask.CreateTask(kind, TaskVauleType.当前值, TaskCondition.大于等于, "3", _ => { }, _ => reports.Add("verify"),
            t => reports.Add("completed " + t.CurrentVaule), null, t => reports.Add("update " + t.CurrentVaule));
        // The first increase gives 2, short of the end value; the second gives 3 and completes the
        // task.
        counter.IncreaseData(1);
        counter.IncreaseData(1);

        Assert.Equal(["update 2", "update 3", "completed 3"], reports);
    }
}
