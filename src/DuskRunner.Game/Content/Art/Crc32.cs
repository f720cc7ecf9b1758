/*
 * Computes the checksum from a 256-entry table, in one call or in pieces: begin with Start, pass
 * the running value through Update for each span in order, then call Finish once.
 */
namespace DuskRunner.Game.Content.Art;

/// <summary>The CRC-32 used by PNG chunks (polynomial 0xEDB88320).</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> bytes) => Finish(Update(Start, bytes));

    /// <summary>The running value before any byte.</summary>
    public const uint Start = 0xffffffffu;

    public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = Table[(crc ^ b) & 0xff] ^ (crc >> 8);
        return crc;
    }

    public static uint Finish(uint crc) => crc ^ 0xffffffffu;

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // A 1 shifted out folds in the polynomial: n = 128 becomes 1 after seven shifts and
            // ends as 0xedb88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
