using OrvFramework.Runtime;

namespace OrvGame;

/// <summary>
/// The online shop's treasure boxes. What the ad service reports of it stands here; the shop itself is not built
/// yet, so no scene carries the manager and it reads as absent.
/// </summary>
public sealed class TreasureChestManager : BaseManager
{
    /// <summary>A box was opened.</summary>
    public event Action<TreasureChestData>? OnOpenBoxAction;

    /// <summary>The number of goods-list looks left changed.</summary>
    public event Action<int>? OnInventoryNumberChangeAction;

    internal void RaiseOpenBox(TreasureChestData box) => OnOpenBoxAction?.Invoke(box);

    internal void RaiseInventoryNumberChange(int looks) => OnInventoryNumberChangeAction?.Invoke(looks);
}
