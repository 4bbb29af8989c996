using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Voltaro.Leaderboard;

/// <summary>
/// Player tokens: 256 random bits handed out once; only their SHA-256 is stored. A slow hash adds nothing
/// for a secret this long, and a plain digest lets the lookup use an index.
/// </summary>
public static class Tokens
{
    public const string Prefix = "vlt_";
    private const int MaxTokenLength = 128;

    public static string NewToken() => Prefix + Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The bearer token of a request, or null when there is none or it is not one of ours in shape.</summary>
    public static string? FromRequest(HttpRequest request)
    {
        string? header = request.Headers.Authorization;
        if (string.IsNullOrEmpty(header) || !header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        string token = header["Bearer ".Length..].Trim();
        if (token.Length == 0 || token.Length > MaxTokenLength) return null;
        return token;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
