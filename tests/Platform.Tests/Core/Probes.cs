/*
 * Components that make engine behaviour visible to the tests. Probe and RoutineProbe append
 * "name.hook" lines to one static journal, so the order of hooks across objects can be compared as
 * a list; whoever reads it must clear it first. Thrower fails on every frame instead, to test
 * error handling.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal, tagged with its object's name.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = [];
    public int number;
    public string label = "";
    public SceneObject? target;
    public Probe? other;
    public List<int> values = [];

    protected internal override void OnCreate() => Journal.Add($"{Name}.create");
    protected internal override void OnEnabled() => Journal.Add($"{Name}.enable");
    protected internal override void OnDisabled() => Journal.Add($"{Name}.disable");
    protected internal override void OnFirstFrame() => Journal.Add($"{Name}.first");
    protected internal override void OnFrame() => Journal.Add($"{Name}.frame");
    protected internal override void OnLateFrame() => Journal.Add($"{Name}.late");
    protected internal override void OnDestroyed() => Journal.Add($"{Name}.destroy");
    protected internal override void OnAppQuit() => Journal.Add($"{Name}.quit");
}

/// <summary>
/// Adds nothing, so lookups by base or derived type can be told apart.
/// </summary>
public sealed class DerivedProbe : Probe;

/// <summary>Runs a routine on its first frame that journals each resume.</summary>
public sealed class RoutineProbe : Component
{
    /// <summary>
    /// Must be set before the object's first frame, which reads it once; while it is null, no
    /// routine starts.
    /// </summary>
    public Func<RoutineProbe, IEnumerator>? Body;
    public Routine? Running;

    protected internal override void OnFirstFrame()
    {
        if (Body is not null) Running = StartRoutine(Body(this));
    }

    /// <summary>
    /// Uses the same text as Probe, so an object carrying both logs two identical entries per
    /// frame.
    /// </summary>
    protected internal override void OnFrame() => Probe.Journal.Add($"{Name}.frame");
}

public sealed class Thrower : Component
{
    protected internal override void OnFrame() => throw new InvalidOperationException("boom");
}
