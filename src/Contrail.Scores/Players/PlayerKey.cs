using System.Security.Cryptography;
using System.Text;

namespace Contrail.Scores.Players;

/// <summary>
/// The X-Player-Key a game makes on first use: random, at least 32 characters. Only its SHA-256 is kept, so the
/// database never holds a key that could submit as its player; the key's own randomness makes a slow hash unneeded.
/// </summary>
public static class PlayerKey
{
    public const string Header = "X-Player-Key";
    public const int ShortestKey = 32;
    public const int LongestKey = 256;

    /// <summary>The key's hash in hex, or null with the reason when the key is missing or not a usable one.</summary>
    public static string? Hash(string? key, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(key))
        {
            reason = $"the {Header} header is missing";
            return null;
        }
        if (key.Length < ShortestKey || key.Length > LongestKey)
        {
            reason = $"the {Header} must be {ShortestKey} to {LongestKey} characters long";
            return null;
        }
        foreach (char c in key)
        {
            if (c < '!' || c > '~')
            {
                reason = $"the {Header} must be printable ASCII without spaces";
                return null;
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(key)));
    }
}
