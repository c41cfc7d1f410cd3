namespace Contrail.Engine.Services;

/// <summary>
/// File reads that answer null instead of throwing: a missing or locked file is an ordinary outcome. Only what
/// looks like a regular file is opened, so a FIFO or a device in its place can neither hang nor flood the game.
/// </summary>
public static class SafeFile
{
    /// <summary>The most any caller without a limit of its own reads: far above every picture the game writes.</summary>
    public const long DefaultLimit = 64L * 1024 * 1024;

    /// <summary>The whole file, or null when it is missing, unreadable, larger than <paramref name="limit"/>, changing
    /// while read or not a regular file.</summary>
    public static byte[]? ReadAllBytes(string path, long limit = DefaultLimit)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            // FIFOs, sockets and devices report no size; opening a FIFO waits for a writer, so they are never opened.
            if (info.Length == 0) return Array.Empty<byte>();
            if (info.Length > limit) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (!stream.CanSeek) return null;
            // The size is read again from the open file; a file whose size changes while it is read is refused.
            long expected = stream.Length;
            if (expected > limit) return null;
            var bytes = new byte[expected + 1];
            int filled = 0;
            int read;
            while (filled < bytes.Length && (read = stream.Read(bytes, filled, bytes.Length - filled)) > 0) filled += read;
            return filled == expected ? bytes[..filled] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
