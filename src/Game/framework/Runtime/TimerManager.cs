namespace OrvFramework.Runtime;

/// <summary>Steps every live timer once per frame; timers registered during a step start in the next frame.</summary>
public sealed class TimerManager : OrvFrameworkComponent
{
    private List<Timer> _timers = new();
    private List<Timer> _timersToAdd = new();

    internal void RegisterTimer(Timer timer) => _timersToAdd.Add(timer);

    internal void CancelAllTimers()
    {
        foreach (Timer timer in _timers)
        {
            timer.Cancel();
        }

        _timers = new List<Timer>();
        _timersToAdd = new List<Timer>();
    }

    internal void PauseAllTimers()
    {
        foreach (Timer timer in _timers)
        {
            timer.Pause();
        }
    }

    internal void ResumeAllTimers()
    {
        foreach (Timer timer in _timers)
        {
            timer.Resume();
        }
    }

    protected override void OnFrame()
    {
        if (_timersToAdd.Count > 0)
        {
            _timers.AddRange(_timersToAdd);
            _timersToAdd.Clear();
        }

        // A callback may cancel every timer, which swaps the list; step the list this frame began with.
        List<Timer> timers = _timers;
        for (int i = 0; i < timers.Count; i++)
        {
            timers[i].Update();
        }

        _timers.RemoveAll(static t => t.isDone);
    }
}
