using System.Security.Cryptography;

namespace BossIsland.Server.Api;

/// <summary>
/// Player tokens: 256 random bits, shown to the player once; the store keeps only their SHA-256
/// (a token is random, so a plain hash is as strong as a slow one and costs nothing per request).
/// </summary>
public static class Tokens
{
    public const int BYTES = 32;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(BYTES));

    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static byte[] Hash(string token) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer TOKEN" header, or null.</summary>
    public static string? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header == null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header[scheme.Length..].Trim();
        // A real token is 43 URL-safe characters; anything far off is refused without a look-up.
        return token.Length is > 0 and <= 256 ? token : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
