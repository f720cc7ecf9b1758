using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace DuskRunner.Rules.Crypto;

/// <summary>
/// Cryptographically secure random bytes from the operating system. On Linux they come straight from the kernel's
/// generator (getrandom(2), which is also where OpenSSL takes its seed), so a game that only needs a device secret or
/// a session token does not load OpenSSL for them; elsewhere, and on a kernel without getrandom, from
/// <see cref="RandomNumberGenerator"/>.
/// </summary>
public static partial class SystemRandom
{
    private const int EINTR = 4;
    private static volatile bool kernelMissing;

    /// <summary><paramref name="count"/> random bytes.</summary>
    public static byte[] GetBytes(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>Fills <paramref name="data"/> with random bytes.</summary>
    public static void Fill(Span<byte> data)
    {
        if (data.IsEmpty) return;
        if (OperatingSystem.IsLinux() && !kernelMissing && FillFromKernel(data)) return;
        FillFromPlatform(data);
    }

    // Apart, so that the platform's crypto assembly is loaded only where it is used.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillFromPlatform(Span<byte> data) => RandomNumberGenerator.Fill(data);

    // Blocks only until the kernel's generator has been seeded once after boot; reads of up to 256 bytes are whole.
    private static unsafe bool FillFromKernel(Span<byte> data)
    {
        try
        {
            fixed (byte* start = data)
            {
                int done = 0;
                while (done < data.Length)
                {
                    nint got = GetRandom(start + done, (nuint)(data.Length - done), 0);
                    if (got > 0)
                    {
                        done += (int)got;
                        continue;
                    }
                    if (got < 0 && Marshal.GetLastPInvokeError() == EINTR) continue;
                    kernelMissing = true;
                    return false;
                }
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            kernelMissing = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "getrandom", SetLastError = true)]
    private static unsafe partial nint GetRandom(byte* buffer, nuint length, uint flags);
}
