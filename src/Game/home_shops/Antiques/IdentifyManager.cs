using OrvFramework.Runtime;

namespace OrvGame.Identify;

/// <summary>
/// The antiques appraisal mall. What other features reach of it stands here; the mall itself is not built yet, so
/// no scene carries the manager and it reads as absent.
/// </summary>
public sealed class IdentifyManager : BaseManager
{
    /// <summary>The antiques entrance easter-egg counter.</summary>
    public IntDataContainer extraClickCount { get; } = new();
}
