using DuskRunner.Engine.Platform;
using DuskRunner.Leaderboard.Sessions;

namespace DuskRunner.Game.Online;

/// <summary>
/// This device's guest secret: 256 random bits made on the first login and kept in the key-value store under
/// <see cref="Key"/>. The backend knows the device only by it (and keeps only its hash).
/// </summary>
public static class LeaderboardDevice
{
    public const string Key = "LeaderboardDevice";

    // A stored secret shorter than a whole 256-bit one is made again.
    private const int UsableLength = 43;

    /// <summary>The stored secret, or a new one stored now. Call on the game thread (the store is not shared).</summary>
    public static string Secret(KeyValueStore store)
    {
        string secret = store.GetString(Key);
        if (Secrets.LooksRandom(secret, UsableLength)) return secret;
        secret = Secrets.NewDeviceId();
        store.SetString(Key, secret);
        return secret;
    }
}
