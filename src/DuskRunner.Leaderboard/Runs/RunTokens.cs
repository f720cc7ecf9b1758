using System.Security.Cryptography;
using DuskRunner.Leaderboard.Sessions;

namespace DuskRunner.Leaderboard.Runs;

/// <summary>
/// One-use run tokens: the leaderboard hands one out when a run starts, with the seed the run is to play and the
/// time it was issued; the run's submission spends it. A submission made again with the same replay gets the first
/// answer again; any other is refused. Tokens live in memory for <see cref="Lifetime"/>, at most
/// <see cref="PerPlayer"/> open ones a player (the oldest goes) and <see cref="MaxOpen"/> in all; only hashes of
/// the secrets are kept.
/// </summary>
public sealed class RunTokens(TimeProvider? clock = null)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);
    public const int PerPlayer = 8;
    public const int MaxOpen = 200_000;

    private sealed class Entry(long player, int seed, DateTimeOffset issued)
    {
        public long Player { get; } = player;
        public int Seed { get; } = seed;
        public DateTimeOffset Issued { get; } = issued;
        public bool Busy;
        public byte[]? SpentBy;
        public int AnswerStatus;
        public string? AnswerBody;
    }

    private readonly TimeProvider clock = clock ?? TimeProvider.System;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<long, Queue<string>> byPlayer = new();
    private readonly Lock gate = new();

    public DateTimeOffset Now => clock.GetUtcNow();

    public RunToken Issue(long player)
    {
        string token = Secrets.NewToken();
        int seed = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        var now = Now;
        lock (gate)
        {
            if (entries.Count >= MaxOpen) DropExpired(now);
            if (entries.Count >= MaxOpen) DropOldest();
            var mine = byPlayer.TryGetValue(player, out var q) ? q : byPlayer[player] = new Queue<string>();
            while (mine.Count >= PerPlayer) entries.Remove(mine.Dequeue());
            string key = KeyOf(token);
            entries[key] = new Entry(player, seed, now);
            mine.Enqueue(key);
        }
        return new RunToken(token, seed, now);
    }

    /// <summary>Starts a submission with <paramref name="token"/> and the replay whose hash is <paramref name="replayHash"/>.</summary>
    public RunTokenUse Begin(long player, string? token, byte[] replayHash, out int seed, out DateTimeOffset issued, out int status, out string? body)
    {
        seed = 0;
        issued = default;
        status = 0;
        body = null;
        if (!Secrets.LooksRandom(token, Secrets.MinDeviceIdLength)) return RunTokenUse.Unknown;
        lock (gate)
        {
            if (!entries.TryGetValue(KeyOf(token!), out var e) || e.Player != player || Now - e.Issued > Lifetime) return RunTokenUse.Unknown;
            seed = e.Seed;
            issued = e.Issued;
            if (e.SpentBy is not null)
            {
                if (!CryptographicOperations.FixedTimeEquals(e.SpentBy, replayHash)) return RunTokenUse.Spent;
                status = e.AnswerStatus;
                body = e.AnswerBody;
                return RunTokenUse.Repeat;
            }
            if (e.Busy) return RunTokenUse.Busy;
            e.Busy = true;
            return RunTokenUse.Fresh;
        }
    }

    /// <summary>Spends the token on the submission begun with it, keeping its answer for a repeat.</summary>
    public void Spend(string token, byte[] replayHash, int status, string body)
    {
        lock (gate)
        {
            if (!entries.TryGetValue(KeyOf(token), out var e)) return;
            e.Busy = false;
            e.SpentBy = replayHash;
            e.AnswerStatus = status;
            e.AnswerBody = body;
        }
    }

    /// <summary>Ends a submission that could not be checked (try again later): the token stays unspent.</summary>
    public void Release(string token)
    {
        lock (gate)
        {
            if (entries.TryGetValue(KeyOf(token), out var e)) e.Busy = false;
        }
    }

    private static string KeyOf(string token) => Convert.ToHexString(Secrets.Hash(token));

    private void DropExpired(DateTimeOffset now)
    {
        foreach (var (key, e) in entries.ToList())
            if (now - e.Issued > Lifetime && !e.Busy) entries.Remove(key);
    }

    private void DropOldest()
    {
        foreach (var q in byPlayer.Values)
            if (q.Count > 0 && entries.Count >= MaxOpen) entries.Remove(q.Dequeue());
    }
}
