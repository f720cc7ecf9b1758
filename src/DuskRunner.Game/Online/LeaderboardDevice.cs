using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Online;

/// <summary>
/// This device's guest secret (256 random bits made on the first login; the backend knows the device only by it
/// and keeps only its hash) and the player id the backend gave it. Both live in a file of their own,
/// <see cref="FileName"/> beside the settings store, so that a damaged settings file does not make a new player;
/// a secret and id an older game kept in the settings are moved there once. The player id is also kept in the
/// settings store under <see cref="LeaderboardController.PlayerIdKey"/>, where the game reads it. A store that
/// lives only in memory keeps both in itself. The secret is never logged.
/// </summary>
public static class LeaderboardDevice
{
    /// <summary>Key of the secret in a settings store (older games and stores in memory).</summary>
    public const string Key = "LeaderboardDevice";

    public const string FileName = "leaderboard-device.txt";

    /// <summary>
    /// The device's secret, made and kept now if there is none; restores the remembered player id into the store
    /// when the store lost it. Call on the game thread (the store is not shared).
    /// </summary>
    public static string Secret(KeyValueStore store)
    {
        if (FileOf(store) is not { } file) return SecretInStore(store);
        var (secret, player, unavailable) = Read(file);
        // A file another program holds is left alone: the store's secret serves until it can be read again.
        if (unavailable) return SecretInStore(store);
        if (secret is null)
        {
            string old = store.GetString(Key);
            secret = IsUsable(old) ? old : NewSecret();
            player = ValidPlayer(store.GetString(LeaderboardController.PlayerIdKey));
            if (!Write(file, secret, player)) return SecretInStore(store, secret);
        }
        if (store.HasKey(Key)) store.DeleteKey(Key);
        if (player is not null && store.GetString(LeaderboardController.PlayerIdKey) != player) store.SetString(LeaderboardController.PlayerIdKey, player);
        return secret;
    }

    /// <summary>Keeps the player id the backend gave this device, in the store and in the device's file.</summary>
    public static void RememberPlayer(KeyValueStore store, string playerId)
    {
        store.SetString(LeaderboardController.PlayerIdKey, playerId);
        if (FileOf(store) is not { } file || ValidPlayer(playerId) is null) return;
        var (secret, player, _) = Read(file);
        if (secret is not null && player != playerId) Write(file, secret, playerId);
    }

    private static string SecretInStore(KeyValueStore store, string? made = null)
    {
        string secret = store.GetString(Key);
        if (IsUsable(secret)) return secret;
        secret = made ?? NewSecret();
        store.SetString(Key, secret);
        return secret;
    }

    private static string? FileOf(KeyValueStore store) =>
        store.FilePath is { } settings && Path.GetDirectoryName(Path.GetFullPath(settings)) is { } folder ? Path.Combine(folder, FileName) : null;

    private static string NewSecret() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    // "secret\nplayer id\n"; a file that says anything else is set aside, never overwritten.
    private static (string? Secret, string? Player, bool Unavailable) Read(string file)
    {
        if (!File.Exists(file)) return (null, null, false);
        var outcome = SmallFile.Read(file, 4096, out byte[] bytes, out _, out _);
        if (outcome is SmallFile.Outcome.Missing) return (null, null, false);
        if (outcome is SmallFile.Outcome.Unavailable) return (null, null, true);
        if (outcome is SmallFile.Outcome.TooLarge) bytes = [];
        string[] lines;
        try { lines = new UTF8Encoding(false, true).GetString(bytes).Split('\n'); }
        catch (DecoderFallbackException) { lines = []; }
        if (lines.Length is 2 or 3 && IsUsable(lines[0]) && (lines.Length == 2 || lines[2].Length == 0) && (lines[1].Length == 0 || ValidPlayer(lines[1]) is not null))
            return (lines[0], lines[1].Length == 0 ? null : lines[1], false);
        DamagedFile.MoveAside(file, out _);
        return (null, null, false);
    }

    private static bool Write(string file, string secret, string? player)
    {
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(secret + "\n" + (player ?? "") + "\n");
            AtomicFile.Write(file, stream => stream.Write(bytes));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? ValidPlayer(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0 ? text : null;

    private static bool IsUsable(string secret)
    {
        if (secret.Length < 43 || secret.Length > 128) return false;
        foreach (char c in secret)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
