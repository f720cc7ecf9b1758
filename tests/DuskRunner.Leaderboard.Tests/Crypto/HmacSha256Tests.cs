/*
 * Checks the project's HMAC-SHA-256 against fixed published codes and against the platform's own
 * implementation. Each test has the code written into a 32-byte buffer it owns, then compares the
 * whole buffer: as lower-case hex with the vectors, byte by byte with the platform.
 */
using System.Text;
using DuskRunner.Rules.Crypto;

namespace DuskRunner.Leaderboard.Tests.Crypto;

public sealed class HmacSha256Tests
{
    // RFC 4231, test cases 1 and 2.
    [Theory]
    [InlineData("0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", "4869205468657265", "b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7")]
    [InlineData("4a656665", "7768617420646f2079612077616e7420666f72206e6f7468696e673f", "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")]
    public void Published_test_vectors(string key, string message, string code)
    {
        var mac = new byte[32];
        HmacSha256.HashData(Convert.FromHexString(key), Convert.FromHexString(message), mac);
        Assert.Equal(code, Convert.ToHexStringLower(mac));
    }

    // RFC 4231, test case 6: a key of 131 bytes, longer than a block, is hashed first.
    [Fact]
    public void A_key_longer_than_a_block()
    {
        var key = new byte[131];
        key.AsSpan().Fill(0xaa);
        var mac = new byte[32];
        HmacSha256.HashData(key, Encoding.ASCII.GetBytes("Test Using Larger Than Block-Size Key - Hash Key First"), mac);
        Assert.Equal("60e431591ee0b67f0d8a26aacbf5b77f8e0bc6213728c5140546040f0ee37f54", Convert.ToHexStringLower(mac));
    }

    /// <summary>
    /// The lengths sit around SHA-256's 64-byte block: 64 is the longest key used as it is, 65 the
    /// shortest that is hashed down first, and 0 leaves a key made of padding alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(200)]
    public void Keys_of_any_length_match_the_platform(int keyLength)
    {
        // Seeding with the length gives the same key bytes on each run, so a length that fails can
        // be replayed.
        var random = new Random(keyLength);
        var key = new byte[keyLength];
        random.NextBytes(key);
        var message = Encoding.ASCII.GetBytes("daily-run 2027-01-01");
        var mac = new byte[32];
        HmacSha256.HashData(key, message, mac);
        Assert.Equal(System.Security.Cryptography.HMACSHA256.HashData(key, message), mac);
    }
}
