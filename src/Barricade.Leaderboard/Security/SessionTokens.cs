using System.Security.Cryptography;
using System.Text;

namespace Barricade.Leaderboard.Security;

/// <summary>
/// Session tokens: 256 random bits, handed to the client once as base64url. The database keeps
/// only their SHA-256, and a token is found by the hash of what the client sends, so neither a
/// stolen table nor the time a comparison takes gives a working token away.
/// </summary>
internal static class SessionTokens
{
    public const int TokenBytes = 32;

    public static (string Token, byte[] Hash) Create()
    {
        var bytes = RandomNumberGenerator.GetBytes(TokenBytes);
        var token = Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return (token, HashOf(token));
    }

    public static byte[] HashOf(string token) => SHA256.HashData(Encoding.ASCII.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer …" header, or null when there is none of the right shape.</summary>
    public static string? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[scheme.Length..].Trim();
        // 32 bytes in base64url are 43 characters; anything else cannot be one of ours.
        if (token.Length != 43)
            return null;
        foreach (var ch in token)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
                return null;
        }
        return token;
    }
}
