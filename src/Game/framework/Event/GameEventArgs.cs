namespace OrvFramework.Event;

/// <summary>An event of the framework's queue, recycled through the reference pool after delivery.</summary>
public abstract class GameEventArgs : EventArgs, IReference
{
    public abstract int Id { get; }

    public abstract void Clear();
}
