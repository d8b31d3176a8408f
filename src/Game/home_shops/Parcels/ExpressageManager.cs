using OrvFramework.Runtime;

namespace OrvGame.Expressage;

/// <summary>
/// The express station. What other features reach of it stands here; the station itself is not built yet, so no
/// scene carries the manager and it reads as absent.
/// </summary>
public sealed class ExpressageManager : BaseManager
{
    /// <summary>The parcel easter-egg counter.</summary>
    public IntDataContainer extraTiggger { get; } = new();
}
