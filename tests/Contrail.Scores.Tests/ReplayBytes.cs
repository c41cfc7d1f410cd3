using System.Buffers.Binary;
using System.Text;

namespace Contrail.Scores.Tests;

/// <summary>Where things sit in a replay recorded on empty saved data, and the checksum put right after an edit.</summary>
public static class ReplayBytes
{
    public const int FrameRecord = 42;
    private const int KeysInFrame = 30;

    public static int FirstFrame(byte[] replay) => 42 + GameVersionLength(replay);

    public static int AutopilotFlag(byte[] replay) => 35 + GameVersionLength(replay);

    public static int ClaimedScore(byte[] replay) => replay.Length - 49;

    public static int KeysOfFrame(byte[] replay, int frame) => FirstFrame(replay) + frame * FrameRecord + KeysInFrame;

    public static float DeltaOfFrame(byte[] replay, int frame) =>
        BinaryPrimitives.ReadSingleLittleEndian(replay.AsSpan(FirstFrame(replay) + frame * FrameRecord + 1));

    public static void SetDeltas(byte[] replay, int frames, float delta)
    {
        for (int i = 0; i < frames; i++)
        {
            int at = FirstFrame(replay) + i * FrameRecord + 1;
            BinaryPrimitives.WriteSingleLittleEndian(replay.AsSpan(at), delta);
            BinaryPrimitives.WriteSingleLittleEndian(replay.AsSpan(at + 4), delta);
        }
    }

    /// <summary>Folds the bytes before the checksum again, as the recorder does, so an edit reads as a whole file.</summary>
    public static byte[] FixChecksum(byte[] replay)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in replay.AsSpan(0, replay.Length - 16)) hash = (hash ^ b) * 1099511628211UL;
        BinaryPrimitives.WriteUInt64LittleEndian(replay.AsSpan(replay.Length - 16), hash);
        return replay;
    }

    public static byte[] WithGameVersion(byte[] replay, string version)
    {
        int old = GameVersionLength(replay);
        var bytes = new List<byte>(replay.AsSpan(0, 12).ToArray());
        var text = Encoding.UTF8.GetBytes(version);
        bytes.Add((byte)text.Length);
        bytes.AddRange(text);
        bytes.AddRange(replay.AsSpan(13 + old).ToArray());
        return FixChecksum(bytes.ToArray());
    }

    private static int GameVersionLength(byte[] replay) => replay[12];
}
