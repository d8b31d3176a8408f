using OrvGame;
using OrvGame.EmperorBuild;

namespace Game.Tests.Economy;

/// <summary>Puts the landmark tower's manager into the game and moves its highest floor the way buying floors does.</summary>
internal sealed class TowerStub
{
    private static EmperorBuildRuntimeData Tower => GameManager.emperorBuildManager!.RunTimeData;

    public uint Floor => Tower.currentFloor;

    /// <summary>The windows' floor-change handlers now subscribed.</summary>
    public Action<uint>? Listeners => Tower.FloorChangeHandlers;

    /// <summary>Adds the tower to every start of the host's game.</summary>
    public void Link(GameHost host) => host.ExtraComponents.Add(typeof(EmperorBuildManager));

    /// <summary>The player buys floors up to <paramref name="floor"/>.</summary>
    public void Buy(uint floor)
    {
        Tower.currentFloor = floor;
        Tower.RaiseFloorChange();
    }
}
