using System.Text;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// The run's log: every line goes to standard error and to contrail.log in the data folder; the last run's
/// file is kept beside it as contrail.previous.log. Each file stops growing at <see cref="MaxBytes"/>, and
/// the last lines stay in memory for a crash report. A second copy of the game on the same folder leaves the
/// first one's log alone and writes only to standard error.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const string FileName = "contrail.log";
    public const string PreviousFileName = "contrail.previous.log";
    public const int MaxBytes = 1 << 20;
    public const int KeptLines = 40;

    private readonly TextWriter _echo;
    private readonly Queue<string> _last = new();
    private readonly object _gate = new();
    private FileStream? _file;
    private long _written;
    private bool _cut;

    private LogFile(FileStream? file, TextWriter echo)
    {
        _file = file;
        _echo = echo;
    }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>The file being written; null when another copy of the game holds it or it could not be made.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Moves the last run's log aside and starts this run's; never throws.</summary>
    public static LogFile Open(string dataFolder, TextWriter? echo = null)
    {
        echo ??= Console.Error;
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            // A log another running copy holds open must not be moved from under it.
            if (File.Exists(path))
            {
                using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                File.Move(path, Path.Combine(dataFolder, PreviousFileName), overwrite: true);
            }
            var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            return new LogFile(file, echo) { FilePath = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LogFile(null, echo);
        }
    }

    // Text written without a line end waits here for the rest of its line.
    private readonly StringBuilder _partial = new();

    public override void Write(char value)
    {
        lock (_gate) Append(value);
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        lock (_gate)
        {
            foreach (char c in value) Append(c);
        }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        lock (_gate)
        {
            for (int i = index; i < index + count; i++) Append(buffer[i]);
        }
    }

    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            _partial.Append(value);
            EndLine();
        }
    }

    private void Append(char c)
    {
        if (c == '\n') EndLine();
        else if (c != '\r') _partial.Append(c);
    }

    private void EndLine()
    {
        string line = _partial.ToString();
        _partial.Clear();
        _echo.WriteLine(line);
        _last.Enqueue(line);
        while (_last.Count > KeptLines) _last.Dequeue();
        WriteToFile(line);
    }

    /// <summary>The last lines logged, oldest first.</summary>
    public string[] LastLines()
    {
        lock (_gate) return _last.ToArray();
    }

    private void WriteToFile(string line)
    {
        if (_file is null || _cut) return;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (_written + bytes.Length > MaxBytes)
            {
                _cut = true;
                bytes = Encoding.UTF8.GetBytes($"(the log stops here: it reached {MaxBytes} bytes)\n");
            }
            _file.Write(bytes);
            _file.Flush();
            _written += bytes.Length;
        }
        catch (IOException)
        {
            _cut = true;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            lock (_gate)
            {
                if (_partial.Length > 0) EndLine();
                _file?.Dispose();
                _file = null;
            }
        }
        base.Dispose(disposing);
    }
}
