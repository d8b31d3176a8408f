using OrvFramework.Runtime;

namespace OrvGame;

/// <summary>
/// The player's home: goods, garage, home event and the beauties brought home. What other features reach of it
/// stands here; the home itself is not built yet, so no scene carries the manager and it reads as absent.
/// </summary>
public sealed class HomeManager : BaseManager
{
    /// <summary>One intimacy container per configured beauty, by her picture path.</summary>
    public List<(string path, IntDataContainer container)> m_Beautys { get; } = new();

    public bool IsBeautyPresence(string path) => false;

    public void AddBeauty(string path)
    {
    }

    public void AddIntimacy(string path, int number)
    {
    }
}
