using System.Text;
using Contrail.Engine.Storage;
using Contrail.Game.Replays;

namespace Contrail.Game.History;

/// <summary>
/// The run history: one line per finished run, appended and flushed to disk before the next run can end.
/// Each line carries its own checksum, so a line cut short by a crash or damaged on disk is skipped on
/// reading and every other line still counts. Lines are only ever added, never rewritten.
/// </summary>
public static class RunHistoryFile
{
    public const string FileName = "history.txt";

    /// <summary>Read at most this much, from the end: some 80,000 runs.</summary>
    public const int LargestRead = 16 * 1024 * 1024;

    private const char Separator = '\t';

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The line a run is kept as, line end included.</summary>
    public static byte[] Line(RunEntry entry)
    {
        string json = entry.ToJson();
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        ulong sum = Fnv.Fold(Fnv.Offset, utf8);
        return Encoding.UTF8.GetBytes(json + Separator + sum.ToString("x16") + "\n");
    }

    /// <summary>
    /// Adds one run at the end and waits until it is on disk. A line cut short by an earlier crash is ended
    /// first, so the new one stays whole. Throws IOException when the file cannot be written; refuses a link.
    /// </summary>
    public static void Append(string dataFolder, RunEntry entry)
    {
        string path = PathIn(dataFolder);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) throw new IOException($"{path} is a link; the run history is not written through it");
        if (info.Exists && (info.Attributes & FileAttributes.Directory) != 0) throw new IOException($"{path} is a folder");
        byte[] line = Line(entry);
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1, FileOptions.None);
        long length = stream.Length;
        if (length > 0)
        {
            stream.Position = length - 1;
            if (stream.ReadByte() != '\n')
            {
                stream.Position = length;
                stream.WriteByte((byte)'\n');
            }
        }
        stream.Position = stream.Length;
        stream.Write(line);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Every whole entry, oldest first; damaged or cut-short lines are skipped and said in one log line.</summary>
    public static List<RunEntry> Read(string dataFolder, Action<string>? log)
    {
        var entries = new List<RunEntry>();
        string path = PathIn(dataFolder);
        byte[]? bytes = ReadTail(path, log);
        if (bytes is null) return entries;
        int damaged = 0;
        int start = 0;
        // A tail read starts inside a line: that first piece is not an entry.
        if (bytes.Length == LargestRead)
        {
            int first = Array.IndexOf(bytes, (byte)'\n');
            start = first < 0 ? bytes.Length : first + 1;
        }
        while (start < bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            if (end < 0)
            {
                // The last line has no end: the run being written when the game stopped.
                damaged++;
                break;
            }
            var entry = ParseLine(bytes.AsSpan(start, end - start));
            if (entry is not null) entries.Add(entry);
            else if (end > start) damaged++;
            start = end + 1;
        }
        if (damaged > 0) log?.Invoke($"{path}: {damaged} damaged or unfinished line{(damaged == 1 ? " was" : "s were")} skipped");
        return entries;
    }

    internal static RunEntry? ParseLine(ReadOnlySpan<byte> line)
    {
        if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
        int tab = line.LastIndexOf((byte)Separator);
        if (tab <= 0 || line.Length - tab - 1 != 16) return null;
        var json = line[..tab];
        if (!ulong.TryParse(Encoding.ASCII.GetString(line[(tab + 1)..]), System.Globalization.NumberStyles.HexNumber, null, out var sum)) return null;
        if (sum != Fnv.Fold(Fnv.Offset, json)) return null;
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(json);
        }
        catch (ArgumentException)
        {
            return null;
        }
        return RunEntry.Parse(text);
    }

    private static byte[]? ReadTail(string path, Action<string>? log)
    {
        var bytes = SettingsFileReader.ReadRegularFile(path, LargestRead);
        if (bytes is not null) return bytes;
        var info = new FileInfo(path);
        if (!info.Exists || (info.Attributes & FileAttributes.Directory) != 0 || info.Length <= LargestRead) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (stream.Length <= LargestRead) return null;
            stream.Position = stream.Length - LargestRead;
            var tail = new byte[LargestRead];
            stream.ReadExactly(tail);
            log?.Invoke($"{path} is over {LargestRead / (1024 * 1024)} MiB: only its newest runs are read");
            return tail;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }
}
