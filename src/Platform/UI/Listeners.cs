namespace Platform.UI;

/// <summary>
/// Callbacks a control raises (a button's click). Added, removed and cleared at any time, also from inside a callback;
/// a failing callback is logged and the rest still run. Components keep these out of clones.
/// </summary>
public sealed class Listeners
{
    private Action[] _items = [];

    public int Count => _items.Length;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items = [.. _items, listener];
    }

    /// <summary>Removes every registration of this callback.</summary>
    public void Remove(Action listener) => _items = Array.FindAll(_items, l => l != listener);

    public void RemoveAll() => _items = [];

    public void Invoke()
    {
        foreach (var listener in _items)
        {
            try { listener(); }
            catch (Exception ex) { Log.Error("Exception in a UI listener", ex); }
        }
    }
}

/// <summary>Callbacks with a value (a toggle's new state, a slider's new value).</summary>
public sealed class Listeners<T>
{
    private Action<T>[] _items = [];

    public int Count => _items.Length;

    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items = [.. _items, listener];
    }

    public void Remove(Action<T> listener) => _items = Array.FindAll(_items, l => l != listener);

    public void RemoveAll() => _items = [];

    public void Invoke(T value)
    {
        foreach (var listener in _items)
        {
            try { listener(value); }
            catch (Exception ex) { Log.Error("Exception in a UI listener", ex); }
        }
    }
}
