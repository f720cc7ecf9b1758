namespace DuskRunner.Engine.Platform;

/// <summary>Reads a stream whose length comes from outside, refusing it once it grows past a limit.</summary>
public static class BoundedRead
{
    /// <summary>Every byte of <paramref name="stream"/>, or null as soon as there are more than <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> AllAsync(Stream stream, int maxBytes, CancellationToken cancel = default)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
