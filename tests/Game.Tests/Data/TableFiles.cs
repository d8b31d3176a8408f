/*
 * Locates the repository by walking up from the test output folder to the one that holds Orv.slnx,
 * then builds the table paths from it, so tests read the repository's own files.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Data;

/// <summary>The committed table sources and binary resource, found from the repository root.</summary>
internal static class TableFiles
{
    /// <summary>
    /// Searched once, when the class is initialized. A failed search therefore reaches the caller
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Sources => Path.Combine(Root, "src", "Game", "Assets", "Tables");

    public static string Binary => Path.Combine(Root, "src", "Game", "Assets", "Resources", "configurationData.bytes");

    public static ConfigurationData Load() => ConfigurationTables.Load(Sources);

    public static byte[] BinaryBytes() => File.ReadAllBytes(Binary);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orv.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (Orv.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
