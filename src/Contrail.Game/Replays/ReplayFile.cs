/*
 * Turns the bytes of a recorded run into a header, its frames and its outcome, or throws a
 * ReplayFileException. Read takes a path and FromBytes takes bytes in hand; both go through Parse,
 * which reads the fields strictly in file order. The layout is magic, version, header, tagged
 * frames, end tag, outcome, checksum and closing magic. Each length and many values are checked as
 * they are read, because the checksum can only be compared at the end.
 */
using System.Numerics;
using System.Text;
using Contrail.Engine.Input;
using Contrail.Engine.Services;
using Contrail.Game.Scene;

namespace Contrail.Game.Replays;

/// <summary>A replay read whole and checked before anything plays.</summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Parse is the sole caller and gets here only after the checksum has matched, so no partly
    /// read replay is ever handed out.
    /// </summary>
    private ReplayFile(ReplayHeader header, ReplayFrame[] frames, ReplayOutcome outcome)
    {
        Header = header;
        Frames = frames;
        Outcome = outcome;
    }

    public ReplayHeader Header { get; }
    public ReplayFrame[] Frames { get; }
    public ReplayOutcome Outcome { get; }

    /// <exception cref="ReplayFileException">The file is missing, cut short, damaged or of another version.</exception>
    public static ReplayFile Read(string path)
    {
        // This stays outside the try because ReadBytes already names the path in its messages;
        // inside, the catch below would add it a second time.
        byte[] bytes = ReadBytes(path);
        try
        {
            return Parse(bytes);
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFileException($"the replay {path} is cut short: it ends before the run it records does");
        }
        catch (ReplayFileException e)
        {
            // Parse words its messages to follow a subject, such as "is not a Contrail replay", so
            // the path can be put in front here.
            throw new ReplayFileException($"the replay {path} {e.Message}");
        }
    }

    /// <summary>A replay received whole rather than read from a file, as the score service gets one.</summary>
    /// <exception cref="ReplayFileException">The bytes are cut short, damaged or of another format; the message starts with "is" or "was".</exception>
    public static ReplayFile FromBytes(byte[] bytes)
    {
        // A ReplayFileException from Parse passes through unchanged, as there is no path to add;
        // only the end-of-stream case needs translating.
        try
        {
            return Parse(bytes);
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFileException("is cut short: it ends before the run it records does");
        }
    }

    /// <summary>Only a regular file under the size cap is read: a FIFO would wait forever, a device never end.</summary>
    private static byte[] ReadBytes(string path)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"cannot read the replay {path}: {e.Message}");
        }
        // FileInfo.Exists is false for a folder, so without this earlier test a folder would be
        // reported as a missing file.
        if (Directory.Exists(path)) throw new ReplayFileException($"cannot read the replay {path}: it is a folder");
        if (!info.Exists) throw new ReplayFileException($"cannot read the replay {path}: there is no such file");
        if (info.Length == 0) throw new ReplayFileException($"the replay {path} is empty or not a regular file");
        if (info.Length > ReplayFormat.LargestFile) throw new ReplayFileException($"the replay {path} is larger than any replay can be");
        // The cap is passed again because the length tested above may be out of date by the time
        // the file is opened.
        return SafeFile.ReadAllBytes(path, ReplayFormat.LargestFile)
            ?? throw new ReplayFileException($"cannot read the replay {path}: it is not a regular file that can be opened");
    }

    private static ReplayFile Parse(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        // The length is compared first because AsSpan would throw an ArgumentOutOfRangeException
        // on an array shorter than the magic.
        if (bytes.Length < ReplayFormat.Magic.Length || !bytes.AsSpan(0, ReplayFormat.Magic.Length).SequenceEqual(ReplayFormat.Magic))
            throw new ReplayFileException("is not a Contrail replay");
        // The magic was compared in the array, not through the reader, which still stands at the
        // start and has to be moved past it.
        reader.BaseStream.Position = ReplayFormat.Magic.Length;
        int version = reader.ReadInt32();
        if (version < ReplayFormat.FirstVersion || version > ReplayFormat.Version)
            throw new ReplayFileException($"was written in replay format {version}; this version of Contrail plays formats {ReplayFormat.FirstVersion} to {ReplayFormat.Version} only");

        string gameVersion = Text(reader);
        int seed = reader.ReadInt32();
        long startTicks = reader.ReadInt64();
        long offsetTicks = reader.ReadInt64();
        if (!PlausibleTime(startTicks) || Math.Abs(offsetTicks) > TimeSpan.TicksPerDay)
            throw new ReplayFileException("is damaged: its start time is impossible");
        // The scene text is present even when the flag is false, so it must be read either way to
        // keep the following fields aligned; the header then gets null.
        bool hasScene = reader.ReadBoolean();
        string scene = Text(reader);
        if (hasScene && !GameApp.SceneNames.Contains(scene))
            throw new ReplayFileException($"is of a scene this version of Contrail does not have: '{Printable(scene)}'");
        bool autopilot = reader.ReadBoolean();
        bool ghost = reader.ReadBoolean();
        bool startAtOnce = reader.ReadBoolean();
        int savedLength = reader.ReadInt32();
        // The bound comes before ReadBytes, which throws on a negative count and could be asked
        // for a huge buffer by a damaged one.
        if (savedLength < 0 || savedLength > ReplayFormat.LargestSavedData) throw new ReplayFileException("is damaged: its saved data has an impossible length");
        byte[] saved = reader.ReadBytes(savedLength);
        // ReadBytes returns a shorter array at the end of the data instead of throwing, so the
        // shortfall has to be detected by hand.
        if (saved.Length != savedLength) throw new EndOfStreamException();
        byte[]? carried = null;
        // Format 1 has no flag here. The version test must come first, or reading the flag would
        // swallow the first frame's tag.
        if (version >= 2 && reader.ReadBoolean())
        {
            int carriedLength = reader.ReadInt32();
            if (carriedLength < 0 || carriedLength > RunStart.LargestCarried) throw new ReplayFileException("is damaged: its starting state has an impossible length");
            carried = reader.ReadBytes(carriedLength);
            if (carried.Length != carriedLength) throw new EndOfStreamException();
        }
        // The saved and carried bytes go into the header uninterpreted; only their lengths have
        // been checked at this point.
        var header = new ReplayHeader(gameVersion, seed, new DateTime(startTicks, DateTimeKind.Utc), TimeSpan.FromTicks(offsetTicks),
            hasScene ? scene : null, autopilot, ghost, startAtOnce, saved, carried, version);

        var frames = new List<ReplayFrame>();
        // The frame count is stored after the end tag, so the tags alone decide when this loop
        // stops.
        while (true)
        {
            byte tag = reader.ReadByte();
            if (tag == ReplayFormat.EndTag) break;
            if (tag != ReplayFormat.FrameTag) throw new ReplayFileException($"is damaged after frame {frames.Count}");
            // Exactly MostFrames frames are accepted: the limit trips only when another frame tag
            // follows them, not on the end tag.
            if (frames.Count >= ReplayFormat.MostFrames) throw new ReplayFileException("is damaged: it has too many frames");
            // Until the frame is added, frames.Count is its zero-based index: with three frames
            // stored, a fault in the fourth is reported at frame 3.
            float delta = FrameLength(reader.ReadSingle(), frames.Count);
            float realDelta = FrameLength(reader.ReadSingle(), frames.Count);
            long utcTicks = reader.ReadInt64();
            if (!PlausibleTime(utcTicks)) throw new ReplayFileException($"is damaged at frame {frames.Count}: its time is impossible");
            int w = reader.ReadUInt16();
            int h = reader.ReadUInt16();
            // C# evaluates arguments left to right, so X is read before Y, as the file stores
            // them.
            var pointer = new Vector2(Finite(reader.ReadSingle(), frames.Count), Finite(reader.ReadSingle(), frames.Count));
            bool held = reader.ReadBoolean();
            int keys = reader.ReadInt32();
            var stick = new Vector2(Finite(reader.ReadSingle(), frames.Count), Finite(reader.ReadSingle(), frames.Count));
            frames.Add(new ReplayFrame(delta, realDelta, utcTicks, w, h, new InputSnapshot(pointer, held, keys, stick)));
        }

        int count = reader.ReadInt32();
        string state = Text(reader);
        int score = reader.ReadInt32();
        int coins = reader.ReadInt32();
        int missiles = reader.ReadInt32();
        float heading = reader.ReadSingle();
        int deaths = reader.ReadInt32();
        int runs = reader.ReadInt32();
        int revives = reader.ReadInt32();
        int ads = reader.ReadInt32();
        bool crashed = reader.ReadBoolean();
        // Marks the end of the summed bytes, which run from the opening magic through the crashed
        // flag. The checksum cannot cover itself, so this must be taken before reading it.
        long summed = reader.BaseStream.Position;
        ulong checksum = reader.ReadUInt64();
        var closing = reader.ReadBytes(ReplayFormat.Magic.Length);
        if (closing.Length != ReplayFormat.Magic.Length) throw new EndOfStreamException();
        // A wrong closing magic, a frame count that disagrees with the loop, and a wrong sum all
        // give the same message.
        if (!closing.AsSpan().SequenceEqual(ReplayFormat.Magic) || count != frames.Count
            || checksum != Fnv.Fold(Fnv.Offset, bytes.AsSpan(0, (int)summed)))
            throw new ReplayFileException("is damaged: its checksum does not match what it holds");
        return new ReplayFile(header, frames.ToArray(), new ReplayOutcome(count, state, score, coins, missiles, heading, deaths, runs, revives, ads, crashed));
    }

    private static string Text(BinaryReader reader)
    {
        // The length prefix is read by hand so a damaged one cannot ask for gigabytes.
        int length = Read7BitLength(reader);
        // The limit counts UTF-8 bytes, not characters, so a text with accented letters reaches it
        // sooner.
        if (length < 0 || length > ReplayFormat.LargestText) throw new ReplayFileException("is damaged: a text in it is too long");
        byte[] utf8 = reader.ReadBytes(length);
        if (utf8.Length != length) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(utf8);
    }

    private static int Read7BitLength(BinaryReader reader)
    {
        try
        {
            // Each byte carries seven bits, lowest group first, and a set high bit means more
            // follow: AC 02 gives 44 + 2 × 128 = 300. An overlong encoding raises the
            // FormatException caught below.
            return reader.Read7BitEncodedInt();
        }
        catch (FormatException)
        {
            throw new ReplayFileException("is damaged: a text length in it is unreadable");
        }
    }

    private static bool PlausibleTime(long ticks) => ticks >= ReplayFormat.EarliestTicks && ticks <= ReplayFormat.LatestTicks;

    /// <summary>
    /// A zero-length frame is allowed. NaN fails both comparisons and is refused as well.
    /// </summary>
    private static float FrameLength(float value, int frame) =>
        value is >= 0f and <= ReplayFormat.LongestFrameSeconds
            ? value
            : throw new ReplayFileException($"is damaged at frame {frame}: a frame lasts {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");

    /// <summary>A name from the file as one safe line: control characters would rewrite the terminal.</summary>
    private static string Printable(string text)
    {
        var clean = new StringBuilder(Math.Min(text.Length, 80));
        foreach (char c in text)
        {
            // The cap counts characters already kept, and each control character still takes one
            // place as '?', so a 100-character name yields 80.
            if (clean.Length == 80) break;
            clean.Append(char.IsControl(c) ? '?' : c);
        }
        return clean.ToString();
    }

    private static float Finite(float value, int frame) =>
        float.IsFinite(value) ? value : throw new ReplayFileException($"is damaged at frame {frame}: a number in it is not finite");
}
