namespace OrvGame.WeiChat;

/// <summary>
/// The handler list behind an event whose listeners are added and removed under a lock, as the phone's windows may
/// subscribe from callbacks; raising reads the list once and takes no lock while the handlers run.
/// </summary>
internal sealed class LockedEvent<T>
    where T : Delegate
{
    private readonly object _gate = new();
    private T? _handlers;

    public void Add(T? handler)
    {
        lock (_gate) _handlers = (T?)Delegate.Combine(_handlers, handler);
    }

    public void Remove(T? handler)
    {
        lock (_gate) _handlers = (T?)Delegate.Remove(_handlers, handler);
    }

    /// <summary>The handlers as they stand now, for raising.</summary>
    public T? Handlers
    {
        get
        {
            lock (_gate) return _handlers;
        }
    }
}
