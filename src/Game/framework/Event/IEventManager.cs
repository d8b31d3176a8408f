namespace OrvFramework.Event;

public interface IEventManager
{
    int Count(int id);

    bool Check(int id, EventHandler<GameEventArgs> handler);

    void Subscribe(int id, EventHandler<GameEventArgs> handler);

    void Unsubscribe(int id, EventHandler<GameEventArgs> handler);

    /// <summary>Queues the event; the module's next step delivers it.</summary>
    void Fire(object sender, GameEventArgs e);

    /// <summary>Delivers the event at once.</summary>
    void FireNow(object sender, GameEventArgs e);
}
