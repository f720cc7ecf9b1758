using System.Globalization;
using System.Text;

namespace DuskRunner.Engine.Platform;

/// <summary>
/// The game's plain-text log: every line is kept in memory (for tests), appended to a log file when one is set,
/// and echoed to the console when asked. In the file each line carries its time (UTC) and level; a line that
/// repeats the one before is counted instead of written ("… repeated 1,840 times"), and a file that grows past
/// <see cref="MaxFileBytes"/> is moved aside as "duskrunner.log.1" (the one before that as ".2"), so the log
/// never grows for ever. Lines from other threads are safe.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly object gate = new();
    private readonly List<string> lines = new();
    private readonly string? filePath;
    private readonly TimeProvider clock;
    private StreamWriter? file;
    private long fileBytes;
    private string? lastLine;
    private LogLevel lastLevel;
    private long repeats;

    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "duskrunner.log";

    /// <summary>Older log files kept beside the current one (".1" the newer, ".2" the older).</summary>
    public const int KeptOlderFiles = 2;

    /// <summary>A repeating line is counted up to this many times before the count is written and starts again.</summary>
    public const long RepeatsPerNote = 100_000;

    /// <summary>Appends <paramref name="text"/> to a log file without opening a log; false when it could not.</summary>
    public static bool Append(string filePath, string text, LogLevel level = LogLevel.Error)
    {
        try
        {
            File.AppendAllText(filePath, Stamp(TimeProvider.System, level) + text + Environment.NewLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public GameLog(string? filePath = null, bool echoToConsole = false, TimeProvider? clock = null, long maxFileBytes = DefaultMaxFileBytes)
    {
        EchoToConsole = echoToConsole;
        this.clock = clock ?? TimeProvider.System;
        MaxFileBytes = maxFileBytes;
        if (filePath is null) return;
        this.filePath = Path.GetFullPath(filePath);
        try { Directory.CreateDirectory(Path.GetDirectoryName(this.filePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        Open();
    }

    /// <summary>Largest the log file grows before it is moved aside (1 MiB: thousands of runs' worth).</summary>
    public const long DefaultMaxFileBytes = 1 << 20;

    public long MaxFileBytes { get; }

    public bool EchoToConsole { get; set; }

    /// <summary>Keeps at most this many lines in memory.</summary>
    public int MemoryLimit { get; set; } = 5000;

    public void Write(string line) => Write(LogLevel.Info, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (lines.Count >= MemoryLimit) lines.RemoveRange(0, MemoryLimit / 2);
            lines.Add(line);
            if (line == lastLine && level == lastLevel)
            {
                if (++repeats >= RepeatsPerNote) WriteRepeats();
                return;
            }
            WriteRepeats();
            lastLine = line;
            lastLevel = level;
            Emit(level, line);
        }
    }

    /// <summary>A copy of the lines kept in memory (every line, repeats too, without time or level).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public bool Contains(string line)
    {
        lock (gate) return lines.Contains(line);
    }

    private void WriteRepeats()
    {
        if (repeats == 0) return;
        long n = repeats;
        repeats = 0;
        Emit(lastLevel, string.Create(CultureInfo.InvariantCulture, $"… repeated {n:N0} time{(n == 1 ? "" : "s")}"));
    }

    private void Emit(LogLevel level, string line)
    {
        if (file is not null)
        {
            string stamped = Stamp(clock, level) + line;
            try
            {
                file.WriteLine(stamped);
                fileBytes += Encoding.UTF8.GetByteCount(stamped) + file.NewLine.Length;
                if (fileBytes > MaxFileBytes) Rotate();
            }
            catch (IOException) { }
        }
        // A closed terminal must not end the game that logs to it.
        if (EchoToConsole) try { Console.Out.WriteLine(line); } catch (IOException) { EchoToConsole = false; }
    }

    private static string Stamp(TimeProvider clock, LogLevel level) =>
        clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + level switch
        {
            LogLevel.Warning => " WARN  ",
            LogLevel.Error => " ERROR ",
            _ => " INFO  ",
        };

    private void Open()
    {
        try
        {
            var stream = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            fileBytes = stream.Length;
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (IOException) { file = null; }
        catch (UnauthorizedAccessException) { file = null; }
    }

    /// <summary>The message of a line of the log file, without its time and level.</summary>
    public static string MessageOf(string fileLine)
    {
        // "2027-01-01T18:40:50.123Z INFO  message": the stamp is 24 characters, the level field 7.
        const int prefix = 24 + 7;
        return fileLine.Length >= prefix && fileLine[23] == 'Z' && fileLine[24] == ' ' ? fileLine[prefix..] : fileLine;
    }

    /// <summary>The name of the <paramref name="age"/>th older log file beside <paramref name="logFile"/>.</summary>
    public static string OlderFile(string logFile, int age) => logFile + "." + age.ToString(CultureInfo.InvariantCulture);

    private void Rotate()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        try
        {
            for (int age = KeptOlderFiles; age > 1; age--)
                if (File.Exists(OlderFile(filePath!, age - 1))) File.Move(OlderFile(filePath!, age - 1), OlderFile(filePath!, age), overwrite: true);
            File.Move(filePath!, OlderFile(filePath!, 1), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move it aside: start the file again rather than let it grow.
            try { File.WriteAllBytes(filePath!, []); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
        Open();
    }

    public void Dispose()
    {
        lock (gate)
        {
            WriteRepeats();
            // A log that cannot be written to the end (a full disk) is no reason to fail the game's ending.
            try { file?.Dispose(); }
            catch (IOException) { }
            file = null;
        }
    }
}
