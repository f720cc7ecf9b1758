using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Profile;

/// <summary>
/// Writes and reads the player's progress file "player.data" in the data folder. A save goes to a temporary file
/// next to it that then replaces the old file in one move, so a crash mid-save never leaves half a file. A file
/// that cannot be read as a profile is moved aside, never overwritten by the new player that follows.
/// File errors are logged; nothing here throws.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "player.data";
    public const string TemporarySuffix = ".saving";
    public const string DamagedSuffix = DamagedFile.Suffix;

    /// <summary>A profile is a few hundred bytes; anything far larger is not one.</summary>
    private const long MaxFileBytes = 1 << 20;

    /// <summary>Writes <paramref name="data"/> to the save file; true when it was written and in place.</summary>
    public static bool SavePlayer(PlayerData data, string folder, Action<string> log)
    {
        string path = Path.Combine(folder, FileName);
        string temporary = path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                NrbfPlayerDataWriter.Write(stream, data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log($"Could not save the player: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// The saved record, or null when there is none: no file ("Save file not found"), or a file that holds no
    /// readable profile, which is then moved aside as "player.data.damaged-&lt;time&gt;" and logged.
    /// </summary>
    public static PlayerData? LoadPlayer(string folder, Action<string> log)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            log("Save file not found");
            return null;
        }

        NrbfPlayerDataReader.Outcome outcome;
        PlayerData? data;
        string problem;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                outcome = NrbfPlayerDataReader.Outcome.Unreadable;
                data = null;
                problem = $"{stream.Length} bytes is too large for a profile";
            }
            else outcome = NrbfPlayerDataReader.Read(stream, out data, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot even be opened is kept aside too, so the new player's first save cannot replace it.
            outcome = NrbfPlayerDataReader.Outcome.Unreadable;
            data = null;
            problem = e.Message;
        }

        if (outcome == NrbfPlayerDataReader.Outcome.Record) return data;
        MoveAside(path, problem, log);
        return null;
    }

    private static void MoveAside(string path, string problem, Action<string> log)
    {
        var target = DamagedFile.MoveAside(path, out string error);
        log(target is not null
            ? $"Save file damaged ({problem}), kept as {Path.GetFileName(target)}"
            : $"Save file damaged ({problem}), could not move it aside: {error}");
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
