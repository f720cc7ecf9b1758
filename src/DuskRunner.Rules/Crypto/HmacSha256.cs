namespace DuskRunner.Rules.Crypto;

/// <summary>HMAC-SHA256 (RFC 2104) over the managed <see cref="Sha256"/>: the platform's values, no crypto library loaded.</summary>
public static class HmacSha256
{
    private const int BlockBytes = 64;

    /// <summary>Writes the 32-byte code of <paramref name="message"/> under <paramref name="key"/> into <paramref name="destination"/>.</summary>
    public static void HashData(ReadOnlySpan<byte> key, ReadOnlySpan<byte> message, Span<byte> destination)
    {
        if (destination.Length < Sha256.HashSizeInBytes) throw new ArgumentException("The destination is shorter than a code.", nameof(destination));
        Span<byte> block = stackalloc byte[BlockBytes];
        block.Clear();
        if (key.Length > BlockBytes) Sha256.HashData(key, block);
        else key.CopyTo(block);

        var inner = new byte[BlockBytes + message.Length];
        for (int i = 0; i < BlockBytes; i++) inner[i] = (byte)(block[i] ^ 0x36);
        message.CopyTo(inner.AsSpan(BlockBytes));
        Span<byte> outer = stackalloc byte[BlockBytes + Sha256.HashSizeInBytes];
        for (int i = 0; i < BlockBytes; i++) outer[i] = (byte)(block[i] ^ 0x5c);
        Sha256.HashData(inner, outer[BlockBytes..]);
        Sha256.HashData(outer, destination);
        Array.Clear(inner, 0, BlockBytes);
        block.Clear();
        outer.Clear();
    }
}
