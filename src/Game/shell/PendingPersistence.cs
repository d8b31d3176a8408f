using OrvGame.Procedure;
using Platform;

namespace OrvGame;

/// <summary>
/// Stand-in for the persistence service until it is part of the game: preload starts the audio settings here (their
/// <c>Init</c>, which the service runs for every persistent manager), and a restart of life deletes the save files
/// ("data.temp", then "data") from the data folder as the service's <c>Delete</c> does. Remove it when the service lands.
/// </summary>
public static class PendingPersistence
{
    public const string SaveFileName = "data";
    public const string TempFileName = "data.temp";

    /// <summary>Asks preload to start the audio settings, unless something else already owns that step.</summary>
    internal static void LinkPreload() => StartupLinks.InitPersistent ??= (Action)(static () => GameManager.audioSettingManager?.Init());

    /// <summary>Deletes the temporary save file and the save file; a missing file is skipped.</summary>
    public static void Delete()
    {
        string? folder = Engine.Current?.App.DataPath;
        if (folder == null)
        {
            return;
        }

        foreach (string name in (string[])[TempFileName, SaveFileName])
        {
            string file = Path.Combine(folder, name);
            try
            {
                if (File.Exists(file))
                {
                    File.Delete(file);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"存档删除失败：{file}：{ex.Message}");
            }
        }
    }
}
