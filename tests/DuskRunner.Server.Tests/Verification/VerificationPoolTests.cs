/*
 * Fills a verification pool to its limit with one valid replay and checks that a further call gets
 * null. Once both admitted checks are awaited, Admitted must be back at 0 and a new call is
 * accepted.
 */
using DuskRunner.Game.Replay;
using DuskRunner.Server.Hosting;
using DuskRunner.Server.Tests.Support;
using DuskRunner.Server.Verification;

namespace DuskRunner.Server.Tests.Verification;

public sealed class VerificationPoolTests
{
    [Fact]
    public async Task Past_its_workers_and_queue_the_pool_takes_no_more_replays_until_one_is_done()
    {
        var record = TokenRun.Play(5, "t0k3n-for-the-pool-test-1234", 600);
        var replay = ReplayFormat.Write(record);
        var pool = new VerificationPool(new ServerSettings { DataDir = Path.GetTempPath(), VerifyWorkers = 1, VerifyQueue = 1 });

        // Neither task is awaited yet: with one worker and one queue place, 1 + 1 = 2 unfinished
        // checks fill the pool, so the third call must get null.
        var first = pool.TryCheckAsync(replay, record.Outcome!.WholeMetres, CancellationToken.None);
        var second = pool.TryCheckAsync(replay, record.Outcome.WholeMetres, CancellationToken.None);
        Assert.Null(await pool.TryCheckAsync(replay, record.Outcome.WholeMetres, CancellationToken.None));
        Assert.True((await first)!.Verified);
        Assert.True((await second)!.Verified);
        Assert.Equal(0, pool.Admitted);
        Assert.NotNull(await pool.TryCheckAsync(replay, record.Outcome.WholeMetres, CancellationToken.None));
    }
}
