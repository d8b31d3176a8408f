/*
 * Delivers events to the handlers registered under their id, either queued until the next Update
 * or at once through FireNow. Both paths end in HandleEvent, which gives the arguments back to the
 * reference pool. After firing, the sender no longer owns them, and handlers must not keep them.
 */
namespace OrvFramework.Event;

/// <summary>The framework's own event queue: handlers by event id, queued events delivered on the module's step.</summary>
public sealed class EventManager : FrameworkModule, IEventManager
{
    private readonly Dictionary<int, List<EventHandler<GameEventArgs>>> m_Handlers = new();
    private readonly Queue<(object Sender, GameEventArgs Args)> m_Events = new();

    internal override int Priority => 7;

    public int Count(int id) => m_Handlers.TryGetValue(id, out var handlers) ? handlers.Count : 0;

    public bool Check(int id, EventHandler<GameEventArgs> handler) => m_Handlers.TryGetValue(id, out var handlers) && handlers.Contains(handler);

    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (handler == null)
        {
            throw new FrameworkException("Event handler is invalid.");
        }

        if (!m_Handlers.TryGetValue(id, out var handlers))
        {
            m_Handlers.Add(id, handlers = new List<EventHandler<GameEventArgs>>());
        }

        // Duplicates are kept: a handler added twice is called twice and needs two removals.
        handlers.Add(handler);
    }

    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (handler == null)
        {
            throw new FrameworkException("Event handler is invalid.");
        }

        if (m_Handlers.TryGetValue(id, out var handlers))
        {
            // Removes one registration; an unknown handler is ignored.
            handlers.Remove(handler);
        }
    }

    public void Fire(object sender, GameEventArgs e)
    {
        if (e == null)
        {
            throw new FrameworkException("Event is invalid.");
        }

        m_Events.Enqueue((sender, e));
    }

    public void FireNow(object sender, GameEventArgs e)
    {
        if (e == null)
        {
            throw new FrameworkException("Event is invalid.");
        }

        HandleEvent(sender, e);
    }

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        // The count is fixed up front, so events queued by handlers wait for the next step. With
        // three queued and one more fired during delivery, three go out and one stays.
        for (int count = m_Events.Count; count > 0; count--)
        {
            (object sender, GameEventArgs e) = m_Events.Dequeue();
            HandleEvent(sender, e);
        }
    }

    internal override void Shutdown()
    {
        m_Events.Clear();
        m_Handlers.Clear();
    }

    private void HandleEvent(object sender, GameEventArgs e)
    {
        if (m_Handlers.TryGetValue(e.Id, out var handlers))
        {
            // Iterating over a copy lets handlers subscribe or unsubscribe during delivery; one
            // removed midway is still called for this event.
            foreach (EventHandler<GameEventArgs> handler in handlers.ToArray())
            {
                handler(sender, e);
            }
        }

        // Runs last, and also when nobody is subscribed.
        ReferencePool.Release(e);
    }
}
