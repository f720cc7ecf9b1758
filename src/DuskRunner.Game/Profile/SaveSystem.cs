namespace DuskRunner.Game.Profile;

/// <summary>Writes and reads the player's progress file "player.data" in the data folder.</summary>
public static class SaveSystem
{
    public const string FileName = "player.data";

    /// <summary>Writes <paramref name="data"/> to the save file; true when it reached the disk.</summary>
    public static bool SavePlayer(PlayerData data, string folder, Action<string> log)
    {
        return false;
    }

    /// <summary>The saved record, or null when there is none.</summary>
    public static PlayerData? LoadPlayer(string folder, Action<string> log)
    {
        return null;
    }
}
