namespace Platform;

/// <summary>
/// An in-process bus of typed messages. Listeners are called in the order they subscribed, on the thread that sends
/// (the main thread in the game). Listeners added before <see cref="Initialize"/> stay subscribed.
/// </summary>
public sealed class EventBus
{
    private readonly Dictionary<Type, List<Delegate>> _listeners = [];
    private readonly object _gate = new();

    public bool IsInitialized { get; private set; }

    /// <summary>Marks the bus started. It keeps every listener; calling it again does nothing.</summary>
    public void Initialize() => IsInitialized = true;

    public void Listen<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_gate)
        {
            if (!_listeners.TryGetValue(typeof(T), out var list)) _listeners[typeof(T)] = list = [];
            list.Add(listener);
        }
    }

    public void Unlisten<T>(Action<T> listener)
    {
        lock (_gate)
        {
            if (_listeners.TryGetValue(typeof(T), out var list)) list.Remove(listener);
        }
    }

    public int ListenerCount<T>()
    {
        lock (_gate) return _listeners.TryGetValue(typeof(T), out var list) ? list.Count : 0;
    }

    /// <summary>Delivers a message to the listeners of its exact type. A throwing listener is logged; the rest still run.</summary>
    public void Send<T>(T message)
    {
        Delegate[] snapshot;
        lock (_gate)
        {
            if (!_listeners.TryGetValue(typeof(T), out var list) || list.Count == 0) return;
            snapshot = list.ToArray();
        }
        foreach (var d in snapshot)
        {
            try { ((Action<T>)d)(message); }
            catch (Exception ex) { Log.Error($"Exception in {typeof(T).Name} listener", ex); }
        }
    }

    public void Clear()
    {
        lock (_gate) _listeners.Clear();
    }
}
