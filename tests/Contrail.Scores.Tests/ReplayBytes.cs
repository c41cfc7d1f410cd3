using System.Buffers.Binary;
using System.Text;

namespace Contrail.Scores.Tests;

/// <summary>Where things sit in a replay recorded on empty saved data, and the checksum put right after an edit.</summary>
public static class ReplayBytes
{
    public const int FrameRecord = 42;
    private const int KeysInFrame = 30;

    // The header's fixed fields, the game version's text, no saved data and no carried state.
    public static int FirstFrame(byte[] replay) => 43 + GameVersionLength(replay);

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

    /// <summary>Where a later run's carried state begins: after the saved data, its flag and its length.</summary>
    public static int CarriedStart(byte[] replay)
    {
        int saved = BinaryPrimitives.ReadInt32LittleEndian(replay.AsSpan(38 + GameVersionLength(replay)));
        return 47 + GameVersionLength(replay) + saved;
    }

    // In a later run's carried state: the world's clocks, frame count and lengths, and its pause, come before its
    // random state; the world's 107 bytes and the static counts' 17 come before the wallet.
    public const int CarriedRandom = 37;
    public const int CarriedCoins = 124;

    /// <summary>A later run with its carried state edited and the file written whole again.</summary>
    public static byte[] WithCarried(byte[] replay, Action<byte[]> edit) => ReplayMaker.Rewrite(replay, h =>
    {
        var carried = (byte[])h.Carried!.Clone();
        edit(carried);
        return h with { Carried = carried };
    });

    /// <summary>A later run with integers set in the saved data it starts from, the file written whole again.</summary>
    public static byte[] WithSaved(byte[] replay, params (string Key, int Value)[] values) => ReplayMaker.Rewrite(replay, h =>
    {
        using var store = Contrail.Game.Replays.ReplayStore.Open(h.SavedData);
        foreach (var (key, value) in values) store.Store.SetInt(key, value);
        return h with { SavedData = store.Store.Content() };
    });
}
