/*
 * Builds a complete PNG in memory from a texture's pixels: the signature, then an IHDR, a single
 * IDAT and an IEND chunk. Encode walks the rows from top to bottom, has FilterRow turn each into a
 * filter byte followed by filtered bytes, and feeds them to one zlib stream whose whole output
 * becomes the IDAT data. The five candidate buffers are allocated once per image and overwritten
 * for each row, so a row must reach the stream before the next one is filtered.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Contrail.Engine.Rendering;

namespace Contrail.Engine.Services;

/// <summary>Writes an RGBA8, non-interlaced PNG.</summary>
internal static class PngEncoder
{
    /// <summary>Pass as the filter to let each row take whichever of the five filters suits it best.</summary>
    public const int AdaptiveFilter = -1;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(Texture texture, int filter)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (filter < AdaptiveFilter || filter > 4) throw new ArgumentOutOfRangeException(nameof(filter));

        int width = texture.Width;
        int height = texture.Height;
        int stride = width * 4;
        byte[] pixels = texture.Pixels;

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        using (var compressed = new MemoryStream())
        {
            // The zlib stream must be disposed before the length is read, because disposal writes
            // its last block and checksum; leaveOpen keeps the memory stream usable afterwards.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var candidates = new byte[5][];
                for (int f = 0; f < 5; f++) candidates[f] = new byte[stride + 1];
                var zeroRow = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    var row = new ReadOnlySpan<byte>(pixels, y * stride, stride);
                    // The first row has nothing above it, and PNG filters treat that missing row
                    // as zeros.
                    var previous = y == 0 ? zeroRow : new ReadOnlySpan<byte>(pixels, (y - 1) * stride, stride);
                    byte[] best = FilterRow(row, previous, filter, candidates);
                    zlib.Write(best);
                }
            }
            // GetBuffer avoids a copy but returns the whole backing array, so the slice cuts off
            // the unused capacity.
            WriteChunk(output, "IDAT"u8, new ReadOnlySpan<byte>(compressed.GetBuffer(), 0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>
    /// Returns one of the candidate arrays itself, valid only until the next call overwrites it.
    /// </summary>
    private static byte[] FilterRow(ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, int filter, byte[][] candidates)
    {
        if (filter != AdaptiveFilter)
        {
            Apply(row, previous, filter, candidates[filter]);
            return candidates[filter];
        }

        byte[] best = candidates[0];
        long bestScore = long.MaxValue;
        for (int f = 0; f < 5; f++)
        {
            Apply(row, previous, f, candidates[f]);
            long score = 0;
            // Bytes count as signed distances from zero, so 254 adds 2, not 254; small sums tend
            // to compress better. Widening to int first matters because Math.Abs throws on the
            // sbyte -128.
            for (int i = 1; i < candidates[f].Length; i++) score += Math.Abs((int)(sbyte)candidates[f][i]);
            // On a tie the lower filter number stays.
            if (score < bestScore)
            {
                bestScore = score;
                best = candidates[f];
            }
        }
        return best;
    }

    private static void Apply(ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, int filter, byte[] target)
    {
        const int bpp = 4;
        target[0] = (byte)filter;
        var output = target.AsSpan(1);
        int n = row.Length;
        switch (filter)
        {
            case 0:
                row.CopyTo(output);
                break;
            case 1:
                row[..bpp].CopyTo(output);
                // Differences wrap modulo 256: 3 - 5 is stored as 254, and a decoder adding 5 gets
                // 3 back.
                for (int i = bpp; i < n; i++) output[i] = (byte)(row[i] - row[i - bpp]);
                break;
            case 2:
                for (int i = 0; i < n; i++) output[i] = (byte)(row[i] - previous[i]);
                break;
            case 3:
                for (int i = 0; i < bpp; i++) output[i] = (byte)(row[i] - (previous[i] >> 1));
                // The sum is an int, so 200 + 100 halves to 150 without losing the carry.
                for (int i = bpp; i < n; i++) output[i] = (byte)(row[i] - ((row[i - bpp] + previous[i]) >> 1));
                break;
            default:
                // With no pixel to the left, the Paeth predictor always picks the byte above.
                for (int i = 0; i < bpp; i++) output[i] = (byte)(row[i] - previous[i]);
                for (int i = bpp; i < n; i++) output[i] = (byte)(row[i] - PngDecoder.Paeth(row[i - bpp], previous[i], previous[i - bpp]));
                break;
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data, while the length written first counts the data alone.
        BinaryPrimitives.WriteUInt32BigEndian(word, PngCrc32.Compute(type, data));
        output.Write(word);
    }
}
