using System.Numerics;

namespace OrvFramework.Runtime;

/// <summary>A condition that watches one value of the player's state; how its owner holds it.</summary>
public interface ITaskBase<TType>
{
    /// <summary>The end value (a double or an int inside).</summary>
    object EndVaule { get; }

    /// <summary>The current value (a double or an int inside).</summary>
    object CurrentVaule { get; }

    TType _taskType { get; }

    TaskVauleType _taskVauleType { get; }

    TaskCondition _condition { get; }

    /// <summary>Raised once the task has been made.</summary>
    event Action<ITaskBase<TType>>? OnTaskInit;

    /// <summary>The condition held at creation.</summary>
    event Action<ITaskBase<TType>>? OnVerifyCompleted;

    /// <summary>The condition came to hold later; raised at most once.</summary>
    event Action<ITaskBase<TType>>? OnAnalysCompleted;

    /// <summary>The current value moved; the owner saves its text.</summary>
    event Action<ITaskBase<TType>>? OnAnalysUpdate;

    /// <summary>Compares once and starts watching while the condition does not hold yet.</summary>
    void Register();

    /// <summary>Stops watching; harmless when nothing is watched.</summary>
    void Release();
}

/// <summary>
/// A watched value compared with an end value. Made, reported and registered by its constructor, so a condition
/// that already holds is reported before the constructor returns. A task whose watched value does not exist (a
/// feature not in the game) is never met and reports nothing.
/// </summary>
public abstract class TaskBase<TType, T> : ITaskBase<TType>
    where T : struct, INumber<T>
{
    protected T _endVaule;
    protected T _currentVaule;
    protected TType _taskType = default!;
    protected TaskVauleType _taskVauleType;
    protected TaskCondition _condition;

    private Action<ITaskBase<TType>>? onTaskInit;
    private Action<ITaskBase<TType>>? onVerifyCompleted;
    private Action<ITaskBase<TType>>? onAnalysCompleted;
    private Action<ITaskBase<TType>>? onAnalysUpdate;

    /// <summary>False when the watched value is absent: the task then never holds.</summary>
    protected bool hasSource = true;

    protected TaskBase(TType taskType, TaskVauleType taskVauleType, TaskCondition condition, T endVaule,
        Action<ITaskBase<TType>> onTaskInit, Action<ITaskBase<TType>> onVerifyCompleted, Action<ITaskBase<TType>> onAnalysCompleted,
        T currentVaule, Action<ITaskBase<TType>>? onAnalysUpdate)
    {
#pragma warning disable CA2214 // The kinds finish their set-up here by design: a task is live once made.
        Init(taskType, taskVauleType, condition, endVaule, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentVaule, onAnalysUpdate);
        onTaskInit?.Invoke(this);
        Register();
#pragma warning restore CA2214
    }

    public object EndVaule => _endVaule;

    public object CurrentVaule => _currentVaule;

    TType ITaskBase<TType>._taskType => _taskType;

    TaskVauleType ITaskBase<TType>._taskVauleType => _taskVauleType;

    TaskCondition ITaskBase<TType>._condition => _condition;

    public event Action<ITaskBase<TType>>? OnTaskInit
    {
        add => onTaskInit += value;
        remove => onTaskInit -= value;
    }

    public event Action<ITaskBase<TType>>? OnVerifyCompleted
    {
        add => onVerifyCompleted += value;
        remove => onVerifyCompleted -= value;
    }

    public event Action<ITaskBase<TType>>? OnAnalysCompleted
    {
        add => onAnalysCompleted += value;
        remove => onAnalysCompleted -= value;
    }

    public event Action<ITaskBase<TType>>? OnAnalysUpdate
    {
        add => onAnalysUpdate += value;
        remove => onAnalysUpdate -= value;
    }

    /// <summary>Stores the values and callbacks; the kinds then set the start value from what they watch.</summary>
    protected virtual void Init(TType taskType, TaskVauleType taskVauleType, TaskCondition condition, T endVaule,
        Action<ITaskBase<TType>> onTaskInit, Action<ITaskBase<TType>> onVerifyCompleted, Action<ITaskBase<TType>> onAnalysCompleted,
        T currentVaule, Action<ITaskBase<TType>>? onAnalysUpdate)
    {
        _taskType = taskType;
        _taskVauleType = taskVauleType;
        _condition = condition;
        _endVaule = endVaule;
        _currentVaule = currentVaule;
        OnTaskInit += onTaskInit ?? throw new ArgumentNullException(nameof(onTaskInit), "onTaskInit is null");
        OnVerifyCompleted += onVerifyCompleted ?? throw new ArgumentNullException(nameof(onVerifyCompleted), "onVerifyCompleted is null");
        OnAnalysCompleted += onAnalysCompleted ?? throw new ArgumentNullException(nameof(onAnalysCompleted), "onAnalysisCompleted is null");
        if (onAnalysUpdate != null)
        {
            OnAnalysUpdate += onAnalysUpdate;
        }
    }

    public virtual void Register()
    {
        if (!VerifyAnalyzing())
        {
            Analyzing();
        }
    }

    /// <summary>Whether the condition holds now; reports it when it does.</summary>
    protected virtual bool VerifyAnalyzing()
    {
        if (!hasSource || !Compare(_currentVaule, _condition, _endVaule))
        {
            return false;
        }

        onVerifyCompleted?.Invoke(this);
        return true;
    }

    /// <summary>Starts watching the value.</summary>
    protected abstract void Analyzing();

    public abstract void Release();

    /// <summary>Signed comparison; exact equality, also for doubles. An unknown condition never holds.</summary>
    protected virtual bool Compare(T left, TaskCondition condition, T right) => condition switch
    {
        TaskCondition.大于 => left > right,
        TaskCondition.大于等于 => left >= right,
        TaskCondition.小于 => left < right,
        TaskCondition.小于等于 => left <= right,
        TaskCondition.等于 => left == right,
        _ => false,
    };

    /// <summary>
    /// One step of watching: the value moved to <paramref name="current"/>. Reports the progress, then, when the
    /// condition holds, calls <paramref name="stopWatching"/> before reporting completion, so it is reported once.
    /// </summary>
    protected void Progress(T current, Action stopWatching)
    {
        _currentVaule = current;
        onAnalysUpdate?.Invoke(this);
        if (Compare(_currentVaule, _condition, _endVaule))
        {
            stopWatching();
            onAnalysCompleted?.Invoke(this);
        }
    }

    /// <summary>The kind error: a task class asked to watch what it cannot.</summary>
    protected InvalidOperationException KindError() => new(string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "The {0} to {1} with taskType:{2},taskVauleType:{3},condition:{4} was error", GetType().Name, _endVaule, _taskType, _taskVauleType, _condition));
}
