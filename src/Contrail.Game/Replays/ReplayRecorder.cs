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
    private bool _finished;

    private ReplayRecorder(string path, BinaryWriter writer, ChecksumStream checksum)
    {
        Path = path;
        _writer = writer;
        _checksum = checksum;
    }

    public string Path { get; }
    public int Frames { get; private set; }

    /// <summary>Creates the file and writes the header; IO errors reach the caller.</summary>
    public static ReplayRecorder Start(string path, ReplayHeader header)
    {
        string? folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, BufferBytes);
        var checksum = new ChecksumStream(stream);
        var writer = new BinaryWriter(checksum, Encoding.UTF8);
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
        return new ReplayRecorder(path, writer, checksum);
    }

    public void Record(in ReplayFrame frame)
    {
        if (_finished) return;
        var w = _writer;
        w.Write(ReplayFormat.FrameTag);
        w.Write(frame.Delta);
        w.Write(frame.RealDelta);
        w.Write(frame.UtcTicks);
        w.Write((ushort)Math.Clamp(frame.ScreenWidth, 0, ushort.MaxValue));
        w.Write((ushort)Math.Clamp(frame.ScreenHeight, 0, ushort.MaxValue));
        w.Write(frame.Input.PointerPosition.X);
        w.Write(frame.Input.PointerPosition.Y);
        w.Write(frame.Input.PointerHeld);
        w.Write(frame.Input.KeysHeld);
        w.Write(frame.Input.GamepadStick.X);
        w.Write(frame.Input.GamepadStick.Y);
        Frames++;
    }

    /// <summary>Writes the outcome and closes the file; later calls do nothing.</summary>
    public void Finish(ReplayOutcome outcome)
    {
        if (_finished) return;
        _finished = true;
        var w = _writer;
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
        w.Write(_checksum.Checksum);
        w.Write(ReplayFormat.Magic);
        w.Dispose();
    }

    public void Dispose()
    {
        if (_finished) return;
        _finished = true;
        _writer.Dispose();
    }
}
