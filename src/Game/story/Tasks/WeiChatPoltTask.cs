/*
 * Watches how far another chat person's story has gone and compares that with the end value. The
 * base constructor calls Init, which reads the person's maxTiggerID, and then Register, which
 * calls Analyzing to subscribe only if the condition does not hold yet. Each later change goes
 * through Progress, and Release ends the subscription.
 */
using OrvFramework.Runtime;
using OrvGame.WeiChat;

namespace OrvGame;

/// <summary>A task on another chat person's story: the highest trigger id that person has finished.</summary>
public sealed class WeiChatPoltTask : TaskBase<TaskType, int>
{
    private ChatRuntimeData? watched;
    /// <summary>
    /// Non-null exactly while subscribed; Analyzing and Release both rely on this.
    /// </summary>
    private Action? callback;

    public WeiChatPoltTask(TaskType taskType, TaskVauleType taskVauleType, TaskCondition condition, int endVaule,
        Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted,
        int currentVaule, Action<ITaskBase<TaskType>>? onAnalysUpdate)
        : base(taskType, taskVauleType, condition, endVaule, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentVaule, onAnalysUpdate)
    {
    }

    /// <summary>The chat person a plot kind watches (妈妈 9 is person 2).</summary>
    public static int GetPersonID(TaskType taskType) => (int)taskType - 7;

    protected override void Init(TaskType taskType, TaskVauleType taskVauleType, TaskCondition condition, int endVaule,
        Action<ITaskBase<TaskType>> onTaskInit, Action<ITaskBase<TaskType>> onVerifyCompleted, Action<ITaskBase<TaskType>> onAnalysCompleted,
        int currentVaule, Action<ITaskBase<TaskType>>? onAnalysUpdate)
    {
        base.Init(taskType, taskVauleType, condition, endVaule, onTaskInit, onVerifyCompleted, onAnalysCompleted, currentVaule, onAnalysUpdate);
        if (FindPerson() is { } person)
        {
            // The live id replaces the saved progress passed in, so the first comparison uses the
            // person's present state.
            _currentVaule = person.maxTiggerID;
        }
        else
        {
            hasSource = false;
        }
    }

    protected override void Analyzing()
    {
        // A second call while subscribed does nothing, so one change is not reported twice.
        if (callback != null || FindPerson() is not { } person)
        {
            return;
        }

        watched = person;
        // The event passes no value, so the id is read afresh on each change. Progress calls
        // Release before it reports completion.
        callback = () => Progress(person.maxTiggerID, Release);
        person.OnProgressDataValueChange += callback;
    }

    public override void Release()
    {
        if (watched != null && callback != null)
        {
            // Unsubscribes from the stored person rather than a new lookup, which could give
            // another object or null.
            watched.OnProgressDataValueChange -= callback;
        }

        watched = null;
        callback = null;
    }

    private ChatRuntimeData? FindPerson()
    {
        ChatRuntimeData? person = GameManager.weiChatManager?.GetChatRuntimeData(GetPersonID(_taskType));
        if (person == null)
        {
            Platform.Log.Error("类型错误");
        }

        return person;
    }
}
