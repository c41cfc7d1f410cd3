/*
 * Computes a checksum while data is being written, so the writer needs no second pass over it. The
 * array and single-byte writes both go through the span overload, which folds the bytes and
 * forwards them. Reading and seeking are refused, and disposing this stream disposes the inner
 * one.
 */
namespace Contrail.Game.Replays;

/// <summary>Passes writes on to a stream while folding every byte into an FNV-1a checksum.</summary>
internal sealed class ChecksumStream : Stream
{
    private readonly Stream _inner;

    public ChecksumStream(Stream inner, ulong start = Fnv.Offset)
    {
        // Passing an earlier Checksum as the start continues that sum across streams.
        _inner = inner;
        Checksum = start;
    }

    public ulong Checksum { get; private set; }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Checksum = Fnv.Fold(Checksum, buffer);
        _inner.Write(buffer);
    }

    /// <summary>
    /// Wraps the one byte as a span without allocating, so it is folded exactly once.
    /// </summary>
    public override void WriteByte(byte value) => Write(new ReadOnlySpan<byte>(in value));

    public override void Flush() => _inner.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>64-bit FNV-1a, enough to tell a damaged replay from a whole one.</summary>
internal static class Fnv
{
    public const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Fold(ulong hash, ReadOnlySpan<byte> bytes)
    {
        // FNV-1a applies the XOR before the multiplication, and the product must wrap at 64 bits.
        // Folding A and then B from A's result equals folding A followed by B in one call.
        foreach (byte b in bytes) hash = (hash ^ b) * Prime;
        return hash;
    }
}
