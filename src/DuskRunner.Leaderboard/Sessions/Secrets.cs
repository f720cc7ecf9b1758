using System.Security.Cryptography;

namespace DuskRunner.Leaderboard.Sessions;

/// <summary>
/// Random secrets in URL-safe base64 and their SHA-256 hashes. Device ids and session tokens are kept only as
/// hashes; both are long random values, so a plain hash is enough (nothing to guess from a dictionary).
/// </summary>
public static class Secrets
{
    public const int TokenBytes = 32;
    public const int DeviceIdBytes = 32;
    /// <summary>Shortest device id accepted: 22 base64url characters carry 128 bits.</summary>
    public const int MinDeviceIdLength = 22;
    public const int MaxSecretLength = 128;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));

    public static string NewDeviceId() => Base64Url(RandomNumberGenerator.GetBytes(DeviceIdBytes));

    public static byte[] Hash(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    /// <summary>True for 22 to 128 characters of the URL-safe base64 alphabet (hex digits are a subset).</summary>
    public static bool LooksRandom(string? secret, int minLength)
    {
        if (secret is null || secret.Length < minLength || secret.Length > MaxSecretLength) return false;
        foreach (char c in secret)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    private static string Base64Url(byte[] bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);
}
