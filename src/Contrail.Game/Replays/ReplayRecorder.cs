using System.Text;

namespace Contrail.Game.Replays;

/// <summary>
/// Writes a run's replay as it goes: the header at once, then each frame into a buffer that reaches the disk
/// a few kilobytes at a time, and the outcome at the end (also when the run stops on an error).
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private const int BufferBytes = 64 * 1024;

    private readonly BinaryWriter _writer;
    private readonly ChecksumStream _checksum;
    private readonly FileStream _stream;
    private bool _finished;

    private ReplayRecorder(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
        _checksum = new ChecksumStream(stream);
        _writer = new BinaryWriter(_checksum, Encoding.UTF8);
    }

    public string Path { get; }
    public int Frames { get; private set; }

    /// <summary>
    /// Creates the file and writes the header through to the disk, so that a target that cannot hold a replay
    /// is found before the run; IO errors reach the caller. Only a regular file, or none, is written over:
    /// never a link, a device or a FIFO.
    /// </summary>
    public static ReplayRecorder Start(string path, ReplayHeader header)
    {
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var existing = new FileInfo(path);
        if (existing.LinkTarget is not null) throw new IOException("it is a link; a replay is never written through one");
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        // FIFOs and devices report no size, and opening a FIFO waits for a reader: nothing empty is opened.
        if (existing.Exists && existing.Length == 0) throw new IOException("it is empty or not a regular file; give a new name or an earlier replay");
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, BufferBytes);
        try
        {
            var recorder = new ReplayRecorder(path, stream);
            recorder.WriteHeader(header);
            return recorder;
        }
        catch
        {
            // The header did not fit (a full disk, a device): the file is closed rather than left open all run.
            stream.Dispose();
            throw;
        }
    }

    private void WriteHeader(ReplayHeader header)
    {
        var writer = _writer;
        writer.Write(ReplayFormat.Magic);
        writer.Write(ReplayFormat.Version);
        writer.Write(header.GameVersion);
        writer.Write(header.Seed);
        writer.Write(header.StartUtc.Ticks);
        writer.Write(header.UtcOffset.Ticks);
        writer.Write(header.Scene is not null);
        writer.Write(header.Scene ?? "");
        writer.Write(header.Autopilot);
        writer.Write(header.Ghost);
        writer.Write(header.StartAtOnce);
        writer.Write(header.SavedData.Length);
        writer.Write(header.SavedData);
        writer.Write(header.Carried is not null);
        if (header.Carried is not null)
        {
            writer.Write(header.Carried.Length);
            writer.Write(header.Carried);
        }
        writer.Flush();
        _stream.Flush();
    }

    /// <summary>Why the recording stopped short (a full disk, say); null while it is whole. The run plays on.</summary>
    public string? Failure { get; private set; }

    public void Record(in ReplayFrame frame)
    {
        if (_finished) return;
        try
        {
            WriteFrame(frame);
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void WriteFrame(in ReplayFrame frame)
    {
        var w = _writer;
        w.Write(ReplayFormat.FrameTag);
        w.Write(frame.Delta);
        w.Write(frame.RealDelta);
        w.Write(frame.UtcTicks);
        w.Write((ushort)Math.Clamp(frame.ScreenWidth, 0, ushort.MaxValue));
        w.Write((ushort)Math.Clamp(frame.ScreenHeight, 0, ushort.MaxValue));
        ReplayFormat.WriteInput(w, frame.Input);
        Frames++;
    }

    /// <summary>Writes the outcome and closes the file; later calls do nothing. False when the replay is not whole.</summary>
    public bool Finish(ReplayOutcome outcome)
    {
        if (_finished) return Failure is null;
        _finished = true;
        try
        {
            WriteEnd(_writer, _checksum, outcome);
            _writer.Dispose();
        }
        catch (IOException e)
        {
            Failure ??= e.Message;
            Close();
        }
        return Failure is null;
    }

    private void Fail(IOException e)
    {
        Failure = e.Message;
        _finished = true;
        Close();
    }

    /// <summary>Closes the file; what could not be written any more is already counted as the failure.</summary>
    private void Close()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            _stream.Dispose();
        }
    }

    /// <summary>Bytes written so far, and their checksum, once pushed to the file.</summary>
    internal (long Length, ulong Checksum) FlushSoFar()
    {
        if (Failure is not null) throw new IOException(Failure);
        _writer.Flush();
        return (_stream.Length, _checksum.Checksum);
    }

    /// <summary>The end record: the outcome, then the checksum of everything before it and the closing mark.</summary>
    internal static void WriteEnd(BinaryWriter w, ChecksumStream checksum, ReplayOutcome outcome)
    {
        w.Write(ReplayFormat.EndTag);
        w.Write(outcome.Frames);
        w.Write(outcome.State);
        w.Write(outcome.Score);
        w.Write(outcome.Coins);
        w.Write(outcome.MissilesLaunched);
        w.Write(outcome.Heading);
        w.Write(outcome.Deaths);
        w.Write(outcome.Runs);
        w.Write(outcome.Revives);
        w.Write(outcome.InterstitialsShown);
        w.Write(outcome.Crashed);
        w.Flush();
        w.Write(checksum.Checksum);
        w.Write(ReplayFormat.Magic);
        w.Flush();
    }

    public void Dispose()
    {
        if (_finished) return;
        _finished = true;
        Close();
    }
}
