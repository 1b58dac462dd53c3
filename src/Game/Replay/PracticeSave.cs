using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>
/// Readies a throwaway data folder with the save a run starts from (a stage and a character), so a practice run
/// or a replay plays that stage without reading or changing the player's own saves.
/// </summary>
public static class PracticeSave
{
    /// <summary>A new empty folder under the temporary folder; the caller deletes it.</summary>
    public static string NewFolder(string purpose)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"shoal-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Stores the local save of <paramref name="stage"/> and <paramref name="character"/> in <paramref name="folder"/> (through a world of its own, gone on return).</summary>
    public static void Prepare(string folder, int stage, int character)
    {
        using var host = new HeadlessHost(dataDirectory: folder, seed: 0);
        DataManager<LocalData>.StartRealMode();
        var data = DataManager<LocalData>.Data;
        data.stage = stage;
        data.currentChar = character;
        if (!data.unlockedChar.Contains(character)) data.unlockedChar.Add(character);
        DataManager<LocalData>.Save();
    }

    /// <summary>Deletes a folder made by <see cref="NewFolder"/>; a folder that will not go is left behind quietly.</summary>
    public static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
