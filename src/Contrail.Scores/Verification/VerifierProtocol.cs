using System.Buffers.Binary;
using System.Text;

namespace Contrail.Scores.Verification;

/// <summary>
/// How the service talks to a verifier process over its standard input and output: a replay as a length and its
/// bytes; a verdict as a length and its fields.
/// </summary>
public static class VerifierProtocol
{
    public const string Argument = "--verifier";
    public const int LargestMessage = 8 * 1024 * 1024;

    public static void WriteReplay(Stream output, byte[] replay)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, replay.Length);
        output.Write(length);
        output.Write(replay);
        output.Flush();
    }

    public static void WriteVerdict(Stream output, Verdict verdict)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(verdict.Accepted);
            w.Write(verdict.Score);
            w.Write(verdict.Aircraft);
            w.Write(verdict.Fingerprint);
            w.Write(verdict.Reason);
        }
        WriteReplay(output, buffer.ToArray());
    }

    /// <summary>The next message, or null at the end of the stream or on a length no side writes.</summary>
    public static async Task<byte[]?> ReadMessageAsync(Stream input, CancellationToken ct = default)
    {
        var length = new byte[4];
        if (!await ReadExactlyOrEndAsync(input, length, ct)) return null;
        int size = BinaryPrimitives.ReadInt32LittleEndian(length);
        if (size < 0 || size > LargestMessage) return null;
        var message = new byte[size];
        return await ReadExactlyOrEndAsync(input, message, ct) ? message : null;
    }

    public static Verdict ReadVerdict(byte[] message)
    {
        using var r = new BinaryReader(new MemoryStream(message, writable: false), Encoding.UTF8);
        bool accepted = r.ReadBoolean();
        int score = r.ReadInt32();
        string aircraft = r.ReadString();
        string fingerprint = r.ReadString();
        string reason = r.ReadString();
        return new Verdict(accepted, score, aircraft, fingerprint, reason);
    }

    private static async Task<bool> ReadExactlyOrEndAsync(Stream input, byte[] buffer, CancellationToken ct)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await input.ReadAsync(buffer.AsMemory(read), ct);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }
}
