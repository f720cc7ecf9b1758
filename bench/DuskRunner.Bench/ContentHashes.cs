using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Content.Sound;

namespace DuskRunner.Bench;

/// <summary>
/// Prints a SHA-256 of every generated picture (size, density, pivot and pixels) and every generated sound (rate and
/// samples), then one over all of them, so a change to how pictures and sounds are made can show that they stayed
/// bit for bit the same.
/// </summary>
public static class ContentHashes
{
    public static int Print(bool eachItem)
    {
        using var all = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        int count = 0;
        foreach (var sprite in GameArt.Shared.All())
        {
            var head = $"{sprite.Name} {sprite.Width}x{sprite.Height} {sprite.PixelsPerUnit} {sprite.Pivot.X},{sprite.Pivot.Y}";
            Add(all, head, sprite.Pixels, eachItem);
            count++;
        }
        foreach (var clip in GameSounds.Shared.All)
        {
            Add(all, $"{clip.Name} {clip.SampleRate}", MemoryMarshal.AsBytes(clip.Samples.AsSpan()), eachItem);
            count++;
        }
        Console.WriteLine($"content: {count} pictures and sounds, sha256 {Convert.ToHexString(all.GetHashAndReset())}");
        return 0;
    }

    private static void Add(IncrementalHash all, string head, ReadOnlySpan<byte> body, bool eachItem)
    {
        var headBytes = Encoding.UTF8.GetBytes(head + "\n");
        all.AppendData(headBytes);
        all.AppendData(body);
        if (eachItem) Console.WriteLine($"{Convert.ToHexString(SHA256.HashData(body))[..16]} {head}");
    }
}
