using Microsoft.Win32.SafeHandles;

namespace Contrail.Engine.Storage;

/// <summary>Reads a settings file only when it is a regular file, so a FIFO or device in its place never blocks the game.</summary>
public static class SettingsFileReader
{
    /// <summary>
    /// The bytes of a regular file of at most <paramref name="largest"/> bytes; null when it is missing, larger,
    /// not a regular file (a FIFO would block the reader) or cannot be read.
    /// </summary>
    public static byte[]? ReadRegularFile(string path, long largest)
    {
        using SafeFileHandle? handle = NativeFiles.OpenRegular(path, out _, out _);
        if (handle is null) return null;
        try
        {
            return ReadAll(handle, largest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public enum Outcome
    {
        Missing,
        Read,
        /// <summary>Something is there but could not be read for a reason other than its content.</summary>
        Unreadable,
    }

    internal static Outcome TryRead(string path, out SettingsFileContent? content, out string reason)
    {
        content = null;
        using SafeFileHandle? handle = NativeFiles.OpenRegular(path, out FileKind kind, out reason);
        switch (kind)
        {
            case FileKind.Missing:
                return Outcome.Missing;
            case FileKind.Directory:
                reason = "it is a folder";
                return Outcome.Unreadable;
            case FileKind.Special:
                reason = "it is not a regular file";
                return Outcome.Unreadable;
        }
        if (handle is null) return Outcome.Unreadable;
        try
        {
            byte[]? bytes = ReadAll(handle, SettingsFileFormat.LargestReadableFile);
            content = bytes is null ? SettingsFileFormat.TooLarge() : SettingsFileFormat.Decode(bytes);
            return Outcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            return Outcome.Unreadable;
        }
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="largest"/> bytes.</summary>
    private static byte[]? ReadAll(SafeFileHandle handle, long largest)
    {
        long length = RandomAccess.GetLength(handle);
        if (length > largest) return null;
        var bytes = new byte[length];
        int done = 0;
        while (done < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(done), done);
            // A file that shrank while it was read is read as what was there.
            if (n == 0) return bytes.AsSpan(0, done).ToArray();
            done += n;
        }
        return bytes;
    }
}
