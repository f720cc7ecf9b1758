using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Profile;

/// <summary>
/// Writes and reads the player's progress file "player.data" in the data folder. A save replaces the file whole
/// (<see cref="AtomicFile"/>), so a crash mid-save never leaves half a file. A file that was read and holds no
/// readable profile is moved aside, never overwritten by the new player that follows; a file that cannot be
/// opened at all (another program holds it, no permission) is tried again briefly and otherwise left in place.
/// File errors are logged; nothing here throws.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "player.data";
    public const string DamagedSuffix = DamagedFile.Suffix;

    /// <summary>A profile is a few hundred bytes; anything far larger is not one.</summary>
    private const long MaxFileBytes = 1 << 20;

    /// <summary>Writes <paramref name="data"/> to the save file; true when it was written and in place.</summary>
    public static bool SavePlayer(PlayerData data, string folder, Action<string> log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(Path.Combine(folder, FileName), stream => NrbfPlayerDataWriter.Write(stream, data));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log($"Could not save the player: {e.Message}");
            return false;
        }
    }

    /// <summary>The saved record, or null; see <see cref="LoadPlayer(string, Action{string}, out bool)"/>.</summary>
    public static PlayerData? LoadPlayer(string folder, Action<string> log) => LoadPlayer(folder, log, out _);

    /// <summary>
    /// The saved record, or null when there is none: no file ("Save file not found"), or a file that holds no
    /// readable profile, which is then moved aside as "player.data.damaged-&lt;time&gt;" and logged. When the file
    /// exists but cannot be opened or read, <paramref name="unavailable"/> is true and the file stays where it
    /// is: the caller must not save over it.
    /// </summary>
    public static PlayerData? LoadPlayer(string folder, Action<string> log, out bool unavailable) => LoadPlayer(folder, log, out unavailable, null);

    /// <param name="beforeRetry">Told of each failed try at opening the file that will be tried again.</param>
    internal static PlayerData? LoadPlayer(string folder, Action<string> log, out bool unavailable, Action<int>? beforeRetry)
    {
        unavailable = false;
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            log("Save file not found");
            return null;
        }

        switch (SmallFile.Read(path, MaxFileBytes, out byte[] content, out long length, out string openProblem, beforeRetry))
        {
            case SmallFile.Outcome.Missing:
                log("Save file not found");
                return null;
            case SmallFile.Outcome.Unavailable:
                unavailable = true;
                log($"Save file could not be opened ({openProblem}); it is left as it is and this session will not save over it");
                return null;
            case SmallFile.Outcome.TooLarge:
                MoveAside(path, $"{length} bytes is too large for a profile", log);
                return null;
        }
        var outcome = NrbfPlayerDataReader.Read(new MemoryStream(content, writable: false), out var data, out string problem);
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
}
