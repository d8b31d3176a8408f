using System.Numerics;
using OrvFramework.Runtime;

namespace OrvGame;

/// <summary>
/// A task on one counted value: its value, one of its lifetime totals, or the amounts added or taken since the task
/// began (which start from the saved progress). The money and the counter tasks differ only in what they watch.
/// </summary>
public abstract class DataContainerTask<T> : TaskBase<TaskType, T>
    where T : struct, INumber<T>
{
    private DataContainerBase<T>? watched;
    private Action<T>? callback;

    protected DataContainerTask(TaskType taskType, TaskVauleType taskVauleType, TaskCondition condition, T endVaule,
        Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted,
        T currentVaule, Action<ITaskBase<TaskType>>? onAnalysUpdate)
        : base(taskType, taskVauleType, condition, endVaule, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentVaule, onAnalysUpdate)
    {
    }

    /// <summary>The watched container, or null while its manager is not in the game. Throws the kind error for a kind the class does not watch.</summary>
    protected abstract DataContainerBase<T>? GetDataContainer();

    protected override void Init(TaskType taskType, TaskVauleType taskVauleType, TaskCondition condition, T endVaule,
        Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted,
        T currentVaule, Action<ITaskBase<TaskType>>? onAnalysUpdate)
    {
        base.Init(taskType, taskVauleType, condition, endVaule, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentVaule, onAnalysUpdate);
        DataContainerBase<T>? container = GetDataContainer();
        if (container == null)
        {
            hasSource = false;
            Platform.Log.Warning($"任务 {taskType} 监听的数据不存在，任务等待中");
            return;
        }

        _currentVaule = taskVauleType switch
        {
            TaskVauleType.当前值 => container.Data,
            TaskVauleType.历史获得值 => container.AccumulatedData,
            TaskVauleType.历史消费值 => container.ExpendableData,
            _ => _currentVaule,
        };
    }

    protected override void Analyzing()
    {
        DataContainerBase<T>? container = GetDataContainer();
        if (container == null || callback != null)
        {
            return;
        }

        bool adds = _taskVauleType is TaskVauleType.任务获得值 or TaskVauleType.任务消费值;
        Action<T> handler = x => Progress(adds ? _currentVaule + x : x, Release);
        if (!Hook(container, handler, add: true))
        {
            return;
        }

        watched = container;
        callback = handler;
    }

    public override void Release()
    {
        if (watched != null && callback != null)
        {
            Hook(watched, callback, add: false);
        }

        watched = null;
        callback = null;
    }

    /// <summary>Adds or removes the handler on the event the value kind names; false for a kind that watches nothing.</summary>
    private bool Hook(DataContainerBase<T> container, Action<T> handler, bool add)
    {
        switch (_taskVauleType)
        {
            case TaskVauleType.当前值:
                if (add) container.OnDataChange += handler; else container.OnDataChange -= handler;
                return true;
            case TaskVauleType.历史获得值:
                if (add) container.OnAccumulatedData += handler; else container.OnAccumulatedData -= handler;
                return true;
            case TaskVauleType.历史消费值:
                if (add) container.OnExpendableData += handler; else container.OnExpendableData -= handler;
                return true;
            case TaskVauleType.任务获得值:
                if (add) container.OnIncreaseData += handler; else container.OnIncreaseData -= handler;
                return true;
            case TaskVauleType.任务消费值:
                if (add) container.OnDecreaseData += handler; else container.OnDecreaseData -= handler;
                return true;
            default:
                return false;
        }
    }
}

/// <summary>A task on the player's money (金钱) or fixed assets (固定资产).</summary>
public sealed class PlayerDoubleDataContainerTask : DataContainerTask<double>
{
    public PlayerDoubleDataContainerTask(TaskType taskType, TaskVauleType taskVauleType, TaskCondition condition, double endVaule,
        Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted,
        double currentVaule, Action<ITaskBase<TaskType>>? onAnalysUpdate)
        : base(taskType, taskVauleType, condition, endVaule, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentVaule, onAnalysUpdate)
    {
    }

    protected override DataContainerBase<double>? GetDataContainer() => _taskType switch
    {
        TaskType.金钱 => GameManager.playerDataManager?.Money,
        TaskType.固定资产 => GameManager.playerDataManager?.SocialStatus,
        _ => throw KindError(),
    };
}

/// <summary>A task on a whole-number counter: the game day, an easter-egg counter or a beauty's intimacy.</summary>
public sealed class PlayerIntDataContainerTask : DataContainerTask<int>
{
    public PlayerIntDataContainerTask(TaskType taskType, TaskVauleType taskVauleType, TaskCondition condition, int endVaule,
        Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted,
        int currentVaule, Action<ITaskBase<TaskType>>? onAnalysUpdate)
        : base(taskType, taskVauleType, condition, endVaule, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentVaule, onAnalysUpdate)
    {
    }

    /// <summary>Whether <paramref name="taskType"/> is one of the counter kinds.</summary>
    public static bool Watches(TaskType taskType) =>
        taskType is >= TaskType.时间 and <= TaskType.码头彩蛋 or >= TaskType.莉莉亲密度 and <= TaskType.妙雪亲密度;

    protected override DataContainerBase<int>? GetDataContainer() => _taskType switch
    {
        // No lottery or dock counter exists: those easter eggs follow the day.
        TaskType.时间 or TaskType.彩票彩蛋 or TaskType.码头彩蛋 => GameManager.playerDataManager?.Day,
        TaskType.亿达集团进门彩蛋 => GameManager.realEstateManager?.CaiDan,
        TaskType.古董鉴定进门彩蛋 => GameManager.identifyManager?.extraClickCount,
        TaskType.帝尊大厦进门彩蛋 => GameManager.emperorBuildManager?.SurpriseCount,
        TaskType.快递站彩蛋 => GameManager.expressageManager?.extraTiggger,
        >= TaskType.莉莉亲密度 and <= TaskType.妙雪亲密度 => Intimacy(TableValidator.TaskBeauties[_taskType - TaskType.莉莉亲密度]),
        _ => throw KindError(),
    };

    /// <summary>The intimacy of the first configured beauty of that name, as the home keeps it.</summary>
    private static IntDataContainer? Intimacy(string name)
    {
        BeautifulWomanData? row = GameManager.configurationDataManager?.GetAllBeautifulWomanData().Find(w => w.Name == name);
        List<(string path, IntDataContainer container)>? beauties = GameManager.homeManager?.m_Beautys;
        if (row == null || beauties == null)
        {
            return null;
        }

        int at = beauties.FindIndex(b => b.path == row.BeautyPath);
        return at < 0 ? null : beauties[at].container;
    }
}
