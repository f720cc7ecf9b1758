using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace DuskRunner.Leaderboard.Daily;

/// <summary>
/// The daily run's world: the seed of a UTC day is an HMAC of the date under the board's secret, so it is the same
/// for every player of the board on that day and nobody without the secret can tell tomorrow's. The board of a day
/// is "&lt;key&gt;-daily-YYYY-MM-DD".
/// </summary>
public sealed class DailySeeds
{
    /// <summary>Shortest secret taken: 32 bytes.</summary>
    public const int SecretBytes = 32;
    private const string BoardInfix = "-daily-";
    private const string DateFormat = "yyyy-MM-dd";

    private readonly byte[] secret;

    public DailySeeds(ReadOnlySpan<byte> secret)
    {
        if (secret.Length < SecretBytes) throw new ArgumentException($"the daily secret needs at least {SecretBytes} bytes", nameof(secret));
        this.secret = secret.ToArray();
    }

    /// <summary>The seed of the daily run of <paramref name="date"/>.</summary>
    public int SeedFor(DateOnly date)
    {
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes("daily-run " + DateText(date)), mac);
        return BitConverter.ToInt32(mac[..4]);
    }

    /// <summary>The UTC day <paramref name="now"/> falls on.</summary>
    public static DateOnly Today(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);

    /// <summary>Time from <paramref name="now"/> to the next UTC midnight, when the next daily run opens.</summary>
    public static TimeSpan UntilNext(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        return utc.Date.AddDays(1) - utc;
    }

    public static string DateText(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The board of the daily run of <paramref name="date"/> on the board <paramref name="key"/>.</summary>
    public static string BoardKey(string key, DateOnly date) => key + BoardInfix + DateText(date);

    /// <summary>Splits a daily board's key into its board and date; false for any other key.</summary>
    public static bool TryParseBoard(string board, out string key, out DateOnly date)
    {
        key = "";
        date = default;
        int at = board.LastIndexOf(BoardInfix, StringComparison.Ordinal);
        if (at <= 0 || board.Length - at - BoardInfix.Length != DateFormat.Length) return false;
        if (!DateOnly.TryParseExact(board.AsSpan(at + BoardInfix.Length), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
            return false;
        key = board[..at];
        return true;
    }

    /// <summary>
    /// The secret kept in <paramref name="path"/>, made from the system's random generator and written there (readable
    /// by the owner only) on the first call. A file too short to be a secret is refused, never widened or replaced.
    /// </summary>
    public static byte[] LoadOrCreateSecret(string path)
    {
        if (File.Exists(path))
        {
            var kept = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (kept.Length < SecretBytes) throw new InvalidDataException($"the daily secret in {path} is too short");
            return kept;
        }
        var secret = RandomNumberGenerator.GetBytes(SecretBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temp, options))
        using (var writer = new StreamWriter(file))
            writer.Write(Convert.ToBase64String(secret));
        File.Move(temp, path, overwrite: false);
        return secret;
    }
}
