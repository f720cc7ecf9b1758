/*
 * Checks the project's SHA-256 against published digests, from an empty message to a million
 * bytes, and against the platform's implementation at each length from 0 to 300. The last test
 * turns to the overload that writes into a caller's buffer.
 */
using System.Text;
using DuskRunner.Rules.Crypto;

namespace DuskRunner.Leaderboard.Tests.Crypto;

public sealed class Sha256Tests
{
    /// <summary>
    /// The 56-letter message fills its block too far for the end marker and the 8-byte length to
    /// fit behind it, so the padding runs into a second block.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu",
        "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    public void Published_test_vectors(string message, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));

    [Fact]
    public void A_million_letters_a()
    {
        var message = new byte[1_000_000];
        message.AsSpan().Fill((byte)'a');
        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0", Convert.ToHexStringLower(Sha256.HashData(message)));
    }

    // Every length across the padding's edges (55, 56, 63, 64 bytes and their multiples) hashes as the platform does.
    [Fact]
    public void Every_length_up_to_three_hundred_bytes_matches_the_platform()
    {
        var random = new Random(5);
        for (int length = 0; length <= 300; length++)
        {
            var message = new byte[length];
            random.NextBytes(message);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(message), Sha256.HashData(message));
        }
    }

    /// <summary>
    /// 31 is one byte short of a digest, so the smallest shortfall must throw rather than yield a
    /// cut digest.
    /// </summary>
    [Fact]
    public void A_short_destination_is_refused() =>
        Assert.Throws<ArgumentException>(() => Sha256.HashData([1, 2, 3], new byte[31]));
}
