using Contrail.Engine.Storage;

namespace Contrail.Engine.Services;

/// <summary>
/// File reads that answer null instead of throwing: a missing or locked file is an ordinary outcome. Only a
/// regular file is read, opened without waiting, so a FIFO or a device in its place can neither hang nor flood
/// the game.
/// </summary>
public static class SafeFile
{
    /// <summary>The most any caller without a limit of its own reads: far above every picture the game writes.</summary>
    public const long DefaultLimit = 64L * 1024 * 1024;

    /// <summary>The whole file, or null when it is missing, unreadable, larger than <paramref name="limit"/> or not a regular file.</summary>
    public static byte[]? ReadAllBytes(string path, long limit = DefaultLimit)
    {
        try
        {
            if (string.IsNullOrEmpty(path) || Directory.Exists(path)) return null;
            return SettingsFileReader.ReadRegularFile(path, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
