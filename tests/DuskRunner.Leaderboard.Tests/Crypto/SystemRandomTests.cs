using DuskRunner.Rules.Crypto;

namespace DuskRunner.Leaderboard.Tests.Crypto;

public sealed class SystemRandomTests
{
    [Fact]
    public void Draws_differ_and_fill_the_whole_buffer()
    {
        var first = SystemRandom.GetBytes(32);
        var second = SystemRandom.GetBytes(32);
        Assert.NotEqual(first, second);

        // A buffer longer than one kernel read: no stretch of it is left as it was.
        var large = new byte[4096];
        SystemRandom.Fill(large);
        for (int at = 0; at < large.Length; at += 64)
            Assert.Contains(large.AsSpan(at, 64).ToArray(), b => b != 0);
    }

    [Fact]
    public void Nothing_asked_is_nothing_given() => Assert.Empty(SystemRandom.GetBytes(0));
}
