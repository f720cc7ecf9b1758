using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;
using DuskRunner.Server.Hosting;

namespace DuskRunner.Server.Verification;

/// <summary>
/// Checks submitted replays on a bounded number of workers: at most <see cref="ServerSettings.VerifyWorkers"/> at
/// once, at most <see cref="ServerSettings.VerifyQueue"/> waiting; a submission beyond that is not taken (the
/// caller answers 503), and each check stops at the time limit.
/// </summary>
public sealed class VerificationPool(ServerSettings settings)
{
    private readonly SemaphoreSlim workers = new(settings.VerifyWorkers, settings.VerifyWorkers);
    private int admitted;

    /// <summary>Checks running or waiting now.</summary>
    public int Admitted => Volatile.Read(ref admitted);

    /// <summary>The check of <paramref name="replay"/>, or null when the queue is full.</summary>
    public async Task<ReplayCheck?> TryCheckAsync(byte[] replay, int claimedScore, CancellationToken aborted, string daily = "")
    {
        if (Interlocked.Increment(ref admitted) > settings.VerifyWorkers + settings.VerifyQueue)
        {
            Interlocked.Decrement(ref admitted);
            return null;
        }
        try
        {
            await workers.WaitAsync(aborted);
            try
            {
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(aborted);
                limit.CancelAfter(settings.VerifyTimeLimit);
                return await Task.Run(() => ReplayVerifier.Check(ReplayHost.Instance, replay, claimedScore, settings.Replays, limit.Token, daily), CancellationToken.None);
            }
            finally
            {
                workers.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref admitted);
        }
    }
}
