using System.Text;

namespace Contrail.Game.Replays;

/// <summary>Reads a run's carried state, refusing any value the game cannot hold: the bytes come from a file.</summary>
internal sealed class CarriedReader
{
    private readonly BinaryReader _reader;

    public CarriedReader(byte[] bytes) => _reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);

    public bool AtEnd => _reader.BaseStream.Position == _reader.BaseStream.Length;

    public int Int(int min, int max, string what)
    {
        int value = Read(_reader.ReadInt32);
        return value >= min && value <= max ? value : throw Impossible(what);
    }

    public uint UInt() => Read(_reader.ReadUInt32);

    public double Double(double min, double max, string what)
    {
        double value = Read(_reader.ReadDouble);
        return value >= min && value <= max ? value : throw Impossible(what);
    }

    public float Float(float min, float max, string what)
    {
        float value = Read(_reader.ReadSingle);
        return value >= min && value <= max ? value : throw Impossible(what);
    }

    /// <summary>A short text; the game's names and ids are far shorter than the cap.</summary>
    public string Text(string what)
    {
        string text = Read(_reader.ReadString);
        return text.Length <= 64 ? text : throw Impossible(what);
    }

    public bool Bool(string what)
    {
        byte value = Read(_reader.ReadByte);
        return value switch
        {
            0 => false,
            1 => true,
            _ => throw Impossible(what),
        };
    }

    /// <summary>
    /// A routine waiting out a delay: whether one was on its way, and the game time it is due, which must lie
    /// within a minute after <paramref name="now"/> (or a second before it, for the rounding of the sum).
    /// </summary>
    public bool Due(string pending, string time, double now, out double at)
    {
        bool waiting = Bool(pending);
        at = Double(0, 1e12, time);
        if (waiting && (at < now - 1 || at > now + 60)) throw Impossible(time);
        return waiting;
    }

    public static ReplayFileException Impossible(string what) => new($"has a starting state the game cannot reach: {what}");

    private static T Read<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFileException("has a starting state that is cut short");
        }
        catch (FormatException)
        {
            throw new ReplayFileException("has a starting state with an unreadable text");
        }
    }
}
