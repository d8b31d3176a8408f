using System.Collections;
using OrvFramework.Runtime;
using Platform;
using Log = Platform.Log;

namespace Orvco;

/// <summary>
/// The queue of loading operations shown behind a loading screen. A run shows one screen, waits for the queued
/// operations one after the other, and when the queue has drained raises <see cref="OnComplete"/> and lets the screen close.
/// </summary>
public sealed class LoadingManager : OrvFrameworkComponent
{
    private const float PollSeconds = 0.5f;

    // An operation still running after this long is reported; the run keeps waiting for it.
    private const double LongWaitSeconds = 60;

    private readonly Queue<LoadingOperation> loadings = new();
    private bool isStart;
    private List<LoadingFormBase> loadingSingletons = new();
    private LoadingFormBase? curLoadingForm;
    private bool notFirstFlag;

    /// <summary>Raised when a run ends, while its screen is still up.</summary>
    public event Action? OnComplete;

    internal bool IsRunning => isStart;

    internal LoadingFormBase? CurrentForm => curLoadingForm;

    internal int QueuedCount => loadings.Count;

    protected override void OnFirstFrame() => loadingSingletons = Object.GetComponentsInChildren<LoadingFormBase>(includeInactive: true);

    /// <summary>Queues an operation; during a run, that run waits for it too.</summary>
    public void RegisterOperation(LoadingOperation loadingOperation)
    {
        if (loadingOperation == null)
        {
            Log.Error("加载操作为空");
            return;
        }

        loadings.Enqueue(loadingOperation);
    }

    /// <summary>Starts a run, unless one is active.</summary>
    public void StartOperation()
    {
        if (isStart)
        {
            return;
        }

        isStart = true;
        curLoadingForm = ChooseForm();
        curLoadingForm?.StartLoading();
        Advance();
    }

    // A run without an eligible screen still runs, so that its OnComplete is raised and start-up goes on.
    private LoadingFormBase? ChooseForm()
    {
        List<LoadingFormBase> eligible = notFirstFlag
            ? loadingSingletons
            : loadingSingletons.FindAll(static f => f.loadingType is ELoadingType.OnlyBegin or ELoadingType.Both);
        LoadingFormBase? chosen = eligible.Count > 0 ? eligible[OrvFramework.Utility.Random.GetRandom(0, eligible.Count)] : null;
        if (!notFirstFlag)
        {
            loadingSingletons.RemoveAll(static f => f.loadingType == ELoadingType.OnlyBegin);
            notFirstFlag = true;
        }

        if (chosen == null)
        {
            Log.Error("没有可用的加载界面，本次加载不显示加载界面");
        }

        return chosen;
    }

    private void Advance()
    {
        while (loadings.Count > 0 && VerifyOperation(loadings.Peek()))
        {
            loadings.Dequeue();
        }

        if (isStart && loadings.Count == 0)
        {
            EndRun();
        }
    }

    private bool VerifyOperation(LoadingOperation loadingOperation)
    {
        if (!loadingOperation.IsValid)
        {
            // It would never be done; waiting for it would hold the run open for good.
            Log.Error($"加载操作无效，已跳过：{loadingOperation.GetType().Name} {loadingOperation.OperationName}");
            return true;
        }

        if (loadingOperation.IsDone)
        {
            return true;
        }

        curLoadingForm?.UpdateLoadingInfo(loadingOperation);
        if (loadingOperation.OnCompleteEvent == null)
        {
            StartRoutine(Poll(loadingOperation));
        }
        else
        {
            loadingOperation.OnCompleteEvent += LoadingOperation_OnCompleteEvent;
        }

        return false;
    }

    private IEnumerator Poll(LoadingOperation loadingOperation)
    {
        double started = Engine.Clock.RealTimeSinceStartup;
        bool reported = false;
        while (!loadingOperation.IsDone)
        {
            yield return Wait.Seconds(PollSeconds);
            if (!reported && !loadingOperation.IsDone && Engine.Clock.RealTimeSinceStartup - started >= LongWaitSeconds)
            {
                reported = true;
                Log.Error($"加载操作超过 {LongWaitSeconds} 秒仍未完成：{loadingOperation.GetType().Name} {loadingOperation.OperationName}");
            }
        }

        LoadingOperation_OnCompleteEvent();
    }

    private void LoadingOperation_OnCompleteEvent()
    {
        if (loadings.Count == 0)
        {
            return;
        }

        LoadingOperation head = loadings.Dequeue();
        head.OnCompleteEvent -= LoadingOperation_OnCompleteEvent;
        Advance();
    }

    private void EndRun()
    {
        isStart = false;
        foreach (Delegate handler in OnComplete?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Error("Exception in loading completion handler", ex);
            }
        }

        if (curLoadingForm != null)
        {
            curLoadingForm.EndLoading();
            curLoadingForm = null;
        }
    }
}
