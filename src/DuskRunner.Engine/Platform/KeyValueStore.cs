using System.Text;

namespace DuskRunner.Engine.Platform;

/// <summary>
/// A small persistent store of texts by key, kept in one file as "key=value" lines (escaped). Every change is
/// written at once through a temporary file that replaces the old one. A damaged file, or one larger than
/// <see cref="MaxFileBytes"/>, is moved aside and logged, and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>Largest file read: a few settings take a few hundred bytes; a huge file would fill the memory.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly GameLog log;

    /// <param name="path">The file, or null for a store that lives only in memory.</param>
    public KeyValueStore(string? path, GameLog log)
    {
        this.path = path;
        this.log = log;
        if (path is not null) Load(path);
    }

    /// <summary>The store's file; null for a store in memory.</summary>
    public string? FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        values[key] = value ?? "";
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    /// <summary>
    /// The file existed but could not be opened (another program holds it, no permission): it is left as it is,
    /// and this store keeps its changes in memory rather than replace it.
    /// </summary>
    public bool HeldBack { get; private set; }

    private void Load(string file)
    {
        if (!File.Exists(file)) return;
        var outcome = SmallFile.Read(file, MaxFileBytes, out byte[] bytes, out _, out string openProblem);
        if (outcome == SmallFile.Outcome.Missing) return;
        if (outcome == SmallFile.Outcome.Unavailable)
        {
            HeldBack = true;
            log.Write($"Settings store could not be opened ({openProblem}); it is left as it is and changes stay in memory");
            return;
        }
        try
        {
            if (outcome == SmallFile.Outcome.TooLarge) throw new FormatException($"larger than {MaxFileBytes} bytes");
            // A strict decoder: bytes that are not UTF-8 mean a damaged file, not replacement characters.
            string content = StrictUtf8.GetString(bytes);
            foreach (var raw in content.Split('\n'))
            {
                var line = raw.EndsWith('\r') ? raw[..^1] : raw;
                if (line.Length == 0) continue;
                int eq = line.IndexOf('=');
                if (eq <= 0) throw new FormatException("line without a key");
                values[Unescape(line[..eq])] = Unescape(line[(eq + 1)..]);
            }
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            values.Clear();
            MoveAside(file, e is FormatException ? e.Message : "not UTF-8");
        }
    }

    private void MoveAside(string file, string why)
    {
        var aside = DamagedFile.MoveAside(file, out string problem);
        log.Write(aside is not null
            ? $"Settings store was damaged ({why}) and has been moved to {Path.GetFileName(aside)}"
            : $"Settings store was damaged ({why}) and could not be moved aside: {problem}");
    }

    private void Save()
    {
        if (path is null || HeldBack) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var sb = new StringBuilder();
            foreach (var (k, v) in values) sb.Append(Escape(k)).Append('=').Append(Escape(v)).Append('\n');
            var bytes = new UTF8Encoding(false).GetBytes(sb.ToString());
            AtomicFile.Write(path, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write the settings store: {e.Message}");
        }
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("=", "\\e");

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { sb.Append(s[i]); continue; }
            if (++i >= s.Length) throw new FormatException("dangling escape");
            sb.Append(s[i] switch { 'n' => '\n', 'r' => '\r', 'e' => '=', '\\' => '\\', _ => throw new FormatException("unknown escape") });
        }
        return sb.ToString();
    }
}
