/*
 * Turns raw RGBA pixels, or a sprite's, into a complete PNG held in memory, and can save it to
 * disk. The overloads and the file writer all end in the span-based encoder, which checks its
 * input, then emits the signature, header, compressed pixels and end marker in that order. Each
 * chunk goes through one helper that adds its length and checksum. Enlargement happens while rows
 * are built, so no scaled copy of the picture is held.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using DuskRunner.Engine.Rendering;

namespace DuskRunner.Game.Content.Art;

/// <summary>Writes straight RGBA pixels as an 8-bit truecolour-with-alpha PNG file.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];

    /// <summary>Encodes <paramref name="rgba"/> (rows from the top); <paramref name="scale"/> enlarges each pixel to a block.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, int scale = 1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer must hold width × height RGBA pixels", nameof(rgba));
        int outW = width * scale, outH = height * scale;

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        // The header carries the enlarged size: 40 × 48 at scale 2 is stored as 80 × 96, matching
        // the rows compressed below.
        BinaryPrimitives.WriteInt32BigEndian(header, outW);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], outH);
        header[8] = 8;  // bit depth
        header[9] = 6;  // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // Disposing this stream flushes the last compressed bytes, so the chunk must be
            // written after the block closes.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[1 + outW * 4];
                for (int y = 0; y < outH; y++)
                {
                    row[0] = 0; // filter: none
                    // Integer division repeats source rows: with width 2 and scale 3, output row 4
                    // reads source row 1, from byte 8.
                    int src = (y / scale) * width * 4;
                    for (int x = 0; x < outW; x++)
                    {
                        int s = src + (x / scale) * 4;
                        int d = 1 + x * 4;
                        row[d] = rgba[s]; row[d + 1] = rgba[s + 1]; row[d + 2] = rgba[s + 2]; row[d + 3] = rgba[s + 3];
                    }
                    zlib.Write(row);
                }
            }
            WriteChunk(output, "IDAT", compressed.ToArray());
        }

        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    public static byte[] Encode(Sprite sprite, int scale = 1) => Encode(sprite.Width, sprite.Height, sprite.Pixels, scale);

    /// <summary>Writes the sprite to a PNG file, creating the folder if needed.</summary>
    public static void Write(string path, Sprite sprite, int scale = 1)
    {
        // Resolving the full path first gives a bare file name the current directory as its
        // folder.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Encode(sprite, scale));
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body. An empty body
    /// still gets both.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        output.Write(four);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(body);
        var checksum = new System.IO.Hashing.Crc32();
        checksum.Append(typeBytes);
        checksum.Append(body);
        uint crc = checksum.GetCurrentHashAsUInt32();
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        output.Write(four);
    }
}
