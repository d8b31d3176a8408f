using System.Collections;

namespace Platform;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls the hooks in this order over a life:
/// OnCreate (once, when the object is first active), OnEnabled/OnDisabled (as it becomes active and enabled or not),
/// OnFirstFrame (once, before its first OnFrame), OnFrame and OnLateFrame (every frame while active and enabled),
/// OnDestroyed (once, if it was created). OnAppQuit and OnAppFocus arrive from the application.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Engine Engine => Object.Engine;
    public Placement Placement => Object.Placement;
    public string Name => Object.Name;

    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledNotified { get; set; }
    internal bool InFrameList { get; set; }
    internal bool InLateList { get; set; }

    /// <summary>True when the component itself is switched on (the object may still be inactive).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && Created) Object.Engine.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnAppFocus(bool focused) { }

    /// <summary>Called on a copy made by <see cref="SceneObject"/> cloning, after its fields were copied from the source.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // ----- convenience -----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T GetOrAddComponent<T>() where T : Component, new() => Object.GetOrAddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Removes this component from its object.</summary>
    public void Destroy()
    {
        if (IsDestroyed || Object is null) return;
        Object.Engine.DestroyComponentNow(this, objectGoing: false);
    }

    // ----- waiting routines -----

    /// <summary>Runs the routine at once up to its first wait; it then resumes as the wait allows, until it ends,
    /// is stopped, or this component's object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot start a routine on destroyed {GetType().Name}.");
        if (!Object.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{Object.Path}' is inactive.");
            return Routine.Finished;
        }
        return Object.Engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllRoutines() => Object?.Engine.Routines.StopAll(this);

    public override string ToString() => Object is null ? GetType().Name : $"{GetType().Name}({Object.Path})";
}

/// <summary>Fields marked so are not copied when an object is cloned (runtime state such as listener lists).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
