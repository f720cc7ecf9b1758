namespace DuskRunner.Engine.Platform;

/// <summary>
/// The game's plain-text log: every line is kept in memory (for tests), appended to a log file when one is set,
/// and echoed to the console when asked. Lines from other threads are safe.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly object gate = new();
    private readonly List<string> lines = new();
    private StreamWriter? file;

    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "duskrunner.log";

    /// <summary>Appends <paramref name="text"/> to a log file without opening a log; false when it could not.</summary>
    public static bool Append(string filePath, string text)
    {
        try
        {
            File.AppendAllText(filePath, text + Environment.NewLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public GameLog(string? filePath = null, bool echoToConsole = false)
    {
        EchoToConsole = echoToConsole;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (IOException) { file = null; }
        catch (UnauthorizedAccessException) { file = null; }
    }

    public bool EchoToConsole { get; set; }

    /// <summary>Keeps at most this many lines in memory.</summary>
    public int MemoryLimit { get; set; } = 5000;

    public void Write(string line)
    {
        lock (gate)
        {
            if (lines.Count >= MemoryLimit) lines.RemoveRange(0, MemoryLimit / 2);
            lines.Add(line);
            try { file?.WriteLine(line); } catch (IOException) { }
            // A closed terminal must not end the game that logs to it.
            if (EchoToConsole) try { Console.Out.WriteLine(line); } catch (IOException) { EchoToConsole = false; }
        }
    }

    /// <summary>A copy of the lines kept in memory.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public bool Contains(string line)
    {
        lock (gate) return lines.Contains(line);
    }

    public void Dispose()
    {
        lock (gate)
        {
            // A log that cannot be written to the end (a full disk) is no reason to fail the game's ending.
            try { file?.Dispose(); }
            catch (IOException) { }
            file = null;
        }
    }
}
