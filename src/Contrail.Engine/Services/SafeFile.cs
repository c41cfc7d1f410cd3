using Contrail.Engine.Storage;
using Microsoft.Win32.SafeHandles;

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

    /// <summary>
    /// A regular file opened for reading, for a caller that reads it in place (into an array of its own, say);
    /// null when it is missing (with no <paramref name="problem"/>), or anything but a regular file (with one).
    /// </summary>
    public static SafeFileHandle? OpenRegular(string path, out string? problem)
    {
        var handle = NativeFiles.OpenRegular(path, out FileKind kind, out string reason);
        problem = handle is not null ? null : kind switch
        {
            FileKind.Missing => null,
            FileKind.Directory => "it is a folder",
            FileKind.Special => "it is not a regular file",
            _ => reason.Length > 0 ? reason : "it cannot be opened",
        };
        return handle;
    }
}
