using System.Globalization;
using OrvFramework.Runtime;

namespace OrvGame;

/// <summary>Builds the task of a chat condition from the table's texts and the saved progress.</summary>
public static class OrvGameTask
{
    /// <summary>
    /// A running task: already initialised, reported and registered, so <paramref name="onVerifyCompleted"/> may have
    /// run inside this call. Money and fixed assets compare as doubles, the other kinds as ints, both read in the
    /// invariant culture. A saved value that is not a number counts as 0; an end value that is not a number is logged
    /// and gives a task that is never met.
    /// </summary>
    public static ITaskBase<TaskType> CreateTask(TaskType taskType, TaskVauleType vauleType, TaskCondition condition, string? end,
        Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted,
        string? current, Action<ITaskBase<TaskType>>? onAnalysUpdate = null)
    {
        if ((uint)taskType < 2)
        {
            if (!double.TryParse(end, NumberStyles.Float, CultureInfo.InvariantCulture, out double endValue))
            {
                return Unreadable(taskType, vauleType, condition, end, onTaskInit, onVerifyCompleted, onAnalysCompleted);
            }

            double currentValue = Saved(current, taskType, static (string s, out double v) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v));
            return new PlayerDoubleDataContainerTask(taskType, vauleType, condition, endValue, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentValue, onAnalysUpdate);
        }

        if (!int.TryParse(end, NumberStyles.Integer, CultureInfo.InvariantCulture, out int endInt))
        {
            return Unreadable(taskType, vauleType, condition, end, onTaskInit, onVerifyCompleted, onAnalysCompleted);
        }

        int currentInt = Saved(current, taskType, static (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));
        return PlayerIntDataContainerTask.Watches(taskType)
            ? new PlayerIntDataContainerTask(taskType, vauleType, condition, endInt, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentInt, onAnalysUpdate)
            : new WeiChatPoltTask(taskType, vauleType, condition, endInt, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentInt, onAnalysUpdate);
    }

    /// <summary>The value type a kind compares in: double for money and fixed assets, int for the counters, object otherwise.</summary>
    public static Type GetTaskType(TaskType taskType) => taskType switch
    {
        TaskType.金钱 or TaskType.固定资产 => typeof(double),
        >= TaskType.时间 and <= TaskType.码头彩蛋 => typeof(int),
        _ => typeof(object),
    };

    /// <summary>The text form in which a task's current value is saved.</summary>
    public static string ProgressText(ITaskBase<TaskType> task) => Convert.ToString(task.CurrentVaule, CultureInfo.InvariantCulture) ?? "";

    private delegate bool Parser<T>(string text, out T value);

    private static T Saved<T>(string? current, TaskType taskType, Parser<T> parse)
        where T : struct
    {
        if (string.IsNullOrEmpty(current))
        {
            return default;
        }

        if (parse(current, out T value))
        {
            return value;
        }

        Platform.Log.Warning($"任务 {taskType} 的存档进度 \"{current}\" 不是数字，按 0 计");
        return default;
    }

    private static ITaskBase<TaskType> Unreadable(TaskType taskType, TaskVauleType vauleType, TaskCondition condition, string? end,
        Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted)
    {
        Platform.Log.Error($"任务 {taskType} 的目标值 \"{end}\" 不是数字，任务不会完成");
        return new UnmetTask(taskType, vauleType, condition, onTaskInit, onVerifyCompleted, onAnalysCompleted);
    }

    /// <summary>A condition that can never be judged (its end value is unreadable): it watches nothing and is never met.</summary>
    private sealed class UnmetTask : TaskBase<TaskType, int>
    {
        public UnmetTask(TaskType taskType, TaskVauleType vauleType, TaskCondition condition,
            Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted)
            : base(taskType, vauleType, condition, 0, onTaskInit, onVerifyCompleted, onAnalysCompleted, 0, null)
        {
        }

        protected override void Init(TaskType taskType, TaskVauleType taskVauleType, TaskCondition condition, int endVaule,
            Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted,
            int currentVaule, Action<ITaskBase<TaskType>>? onAnalysUpdate)
        {
            base.Init(taskType, taskVauleType, condition, endVaule, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentVaule, onAnalysUpdate);
            hasSource = false;
        }

        protected override void Analyzing()
        {
        }

        public override void Release()
        {
        }
    }
}
