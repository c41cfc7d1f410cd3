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
        if (NativeFiles.KindOf(path) is FileKind.Missing or FileKind.Directory or FileKind.Special) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (stream.Length > largest) return null;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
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
        reason = "";
        FileKind kind = NativeFiles.KindOf(path);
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
        if (kind == FileKind.Unknown && Directory.Exists(path))
        {
            reason = "it is a folder";
            return Outcome.Unreadable;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (stream.Length > SettingsFileFormat.LargestReadableFile)
            {
                content = SettingsFileFormat.TooLarge();
                return Outcome.Read;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            content = SettingsFileFormat.Decode(bytes);
            return Outcome.Read;
        }
        catch (FileNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            return Outcome.Unreadable;
        }
    }
}
