using System.Globalization;
using System.Security.Cryptography;

namespace Gulpmoor.Scores.Players;

/// <summary>A player's secret: "id.secret". The id finds the player; only a hash of the secret is stored, and it is
/// compared in constant time so the answer's timing tells nothing about how much of a guess was right.</summary>
public static class PlayerTokens
{
    private const int SecretBytes = 32;

    /// <summary>A fresh secret and the hash to store for it.</summary>
    public static (string Secret, byte[] Hash) NewSecret()
    {
        var secret = Base64Url(RandomNumberGenerator.GetBytes(SecretBytes));
        return (secret, Hash(secret));
    }

    public static string Format(long playerId, string secret) => playerId.ToString(CultureInfo.InvariantCulture) + "." + secret;

    /// <summary>Splits a presented token; false for anything not shaped like one.</summary>
    public static bool TryParse(string? token, out long playerId, out string secret)
    {
        playerId = 0;
        secret = "";
        if (string.IsNullOrEmpty(token) || token.Length > 200) return false;
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot == token.Length - 1) return false;
        if (!long.TryParse(token.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out playerId) || playerId <= 0) return false;
        secret = token[(dot + 1)..];
        return true;
    }

    public static bool Matches(string secret, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    public static byte[] Hash(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
