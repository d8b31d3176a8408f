/*
 * Forwards event calls from scene code to the IEventManager module, which is fetched once in the
 * creation hook and keeps the handlers itself.
 */
using OrvFramework.Event;

namespace OrvFramework.Runtime;

/// <summary>Scene face of the framework's event queue.</summary>
public sealed class EventComponent : OrvFrameworkComponent
{
    private IEventManager? m_EventManager;

    public int Count(int id) => Manager.Count(id);

    public bool Check(int id, EventHandler<GameEventArgs> handler) => Manager.Check(id, handler);

    public void Subscribe(int id, EventHandler<GameEventArgs> handler) => Manager.Subscribe(id, handler);

    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler) => Manager.Unsubscribe(id, handler);

    public void Fire(object sender, GameEventArgs e) => Manager.Fire(sender, e);

    public void FireNow(object sender, GameEventArgs e) => Manager.FireNow(sender, e);

    protected override void OnCreate()
    {
        base.OnCreate();
        // Until this assignment every forwarded call throws through Manager, so components created
        // earlier must wait before subscribing or firing.
        m_EventManager = FrameworkEntry.GetModule<IEventManager>();
    }

    private IEventManager Manager => m_EventManager ?? throw new FrameworkException("Event manager is invalid.");
}
