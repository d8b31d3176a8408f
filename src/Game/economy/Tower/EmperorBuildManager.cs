namespace OrvGame.EmperorBuild;

/// <summary>The landmark tower's live state, as far as the hub windows read it.</summary>
public sealed class EmperorBuildRuntimeData
{
    /// <summary>The highest floor bought, 0 when none.</summary>
    public uint currentFloor;

    public event Action<uint>? OnFloorChange;

    internal void RaiseFloorChange() => OnFloorChange?.Invoke(currentFloor);

    internal Action<uint>? FloorChangeHandlers => OnFloorChange;
}

/// <summary>
/// The landmark tower 帝尊大厦. What the hub windows read of it stands here; the tower itself is not built yet, so
/// no scene carries the manager and it reads as absent (no floor).
/// </summary>
public sealed class EmperorBuildManager : BaseManager
{
    public EmperorBuildRuntimeData RunTimeData { get; } = new();

    /// <summary>The tower welcome's surprise counter.</summary>
    public OrvFramework.Runtime.IntDataContainer SurpriseCount { get; } = new();
}
