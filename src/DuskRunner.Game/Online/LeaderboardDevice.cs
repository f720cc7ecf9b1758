using System.Buffers.Text;
using System.Security.Cryptography;
using DuskRunner.Engine.Platform;

namespace DuskRunner.Game.Online;

/// <summary>
/// This device's guest secret: 256 random bits made on the first login and kept in the key-value store under
/// <see cref="Key"/>. The backend knows the device only by it (and keeps only its hash).
/// </summary>
public static class LeaderboardDevice
{
    public const string Key = "LeaderboardDevice";

    /// <summary>The stored secret, or a new one stored now. Call on the game thread (the store is not shared).</summary>
    public static string Secret(KeyValueStore store)
    {
        string secret = store.GetString(Key);
        if (IsUsable(secret)) return secret;
        secret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        store.SetString(Key, secret);
        return secret;
    }

    private static bool IsUsable(string secret)
    {
        if (secret.Length < 43 || secret.Length > 128) return false;
        foreach (char c in secret)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
