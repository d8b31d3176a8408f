using Platform;

namespace OrvGame;

/// <summary>Keeps its root object, and everything below it, alive when another scene replaces the start scene.</summary>
public sealed class DotDestroy : Component
{
    protected override void OnCreate() => Object.KeepAcrossScenes();
}
