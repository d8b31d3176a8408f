namespace Platform.Tweening;

/// <summary>
/// An object that tweens write to and that can be destroyed. The runner drops every tween whose target
/// reports it is no longer alive, without completing it, so a destroyed object is never written again.
/// </summary>
public interface ITweenTarget
{
    bool IsAlive { get; }
}
