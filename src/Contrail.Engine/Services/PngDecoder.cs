/*
 * Turns PNG bytes into an RGBA8 Texture in two stages. DecodeOrNull first walks the chunks,
 * checking length, CRC and order while it gathers the header, palette, transparency and joined
 * image data. It then inflates that data row by row, undoing each filter with Unfilter and writing
 * pixels through ExpandRow. Two row buffers change places after each row, because a filter may
 * refer to the row above. A failed check returns null where it is found, and Decode turns
 * InvalidDataException and IOException into null too.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Contrail.Engine.Rendering;

namespace Contrail.Engine.Services;

/// <summary>
/// Reads non-interlaced 8-bit PNGs of every colour type into RGBA8. Anything else, and anything damaged
/// (bad CRC, truncated, missing chunks, short image data), gives null rather than an exception.
/// </summary>
internal static class PngDecoder
{
    private const int MaxSide = 16384;
    /// <summary>
    /// 67,108,864 pixels, which keeps the RGBA buffer at 268,435,456 bytes or less, so width *
    /// height * 4 fits an int. Two sides of MaxSide would exceed it, so both limits are needed.
    /// </summary>
    private const long MaxPixels = 1L << 26;

    // Deflate cannot expand data by more than about 1032 to 1, so a header promising more than that is a lie.
    private const long MaxInflateRatio = 1100;

    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static Texture? Decode(byte[] bytes, string name)
    {
        try
        {
            return DecodeOrNull(bytes, name);
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) lies nearest to a + b - c, with
    /// ties going to a, then b. For 10, 20 and 12 the estimate is 18 and the distances are 8, 2 and
    /// 6, so 20 is returned. Changing the tie order would corrupt the decoded rows.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static Texture? DecodeOrNull(byte[] bytes, string name)
    {
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature)) return null;

        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int transparentKey = -1; // grey or packed RGB that reads as fully transparent, from tRNS
        using var imageData = new MemoryStream();
        bool seenHeader = false, seenEnd = false, idatRunClosed = false;
        int lastType = 0;

        int pos = Signature.Length;
        while (pos < bytes.Length)
        {
            // The smallest chunk is 12 bytes: length, type and CRC at four each, with no data.
            if (bytes.Length - pos < 12) return null;
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos));
            // Compares with the bytes left instead of adding to pos, so a huge length cannot
            // overflow. Past this test the casts of length to int are exact and the slices stay
            // inside the array.
            if (length > int.MaxValue || length > (uint)(bytes.Length - pos - 12)) return null;
            var type = bytes.AsSpan(pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + (int)length));
            // The CRC covers the type and data but not the length field.
            if (crc != PngCrc32.Compute(type, data)) return null;
            foreach (byte t in type)
            {
                if (!char.IsAsciiLetter((char)t)) return null;
            }
            pos += 12 + (int)length;

            int typeCode = BinaryPrimitives.ReadInt32BigEndian(type);
            // The header has to come first, so the later branches can rely on colourType being
            // set.
            if (!seenHeader && !type.SequenceEqual("IHDR"u8)) return null;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (seenHeader || length != 13) return null;
                seenHeader = true;
                int w = BinaryPrimitives.ReadInt32BigEndian(data);
                int h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte bitDepth = data[8];
                colourType = data[9];
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels) return null;
                if (bitDepth != 8 || ChannelsOf(colourType) == 0) return null;
                if (data[10] != 0 || data[11] != 0 || data[12] != 0) return null; // deflate, filter set 0, not interlaced
                width = w;
                height = h;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // 768 bytes are 256 entries of three, as many as a one-byte index can reach. The
                // palette may appear once, and only before image data.
                if (palette is not null || imageData.Length > 0 || length == 0 || length % 3 != 0 || length > 768) return null;
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (imageData.Length > 0) return null;
                if (colourType == 3)
                {
                    // The alpha list may be shorter than the palette but not longer, and needs the
                    // palette to be read first.
                    if (palette is null || length > palette.Length / 3) return null;
                    paletteAlpha = data.ToArray();
                }
                else if (colourType == 0 && length == 2)
                {
                    // The key is stored in 16 bits even for 8-bit samples; one above 255 matches
                    // no sample, so no pixel becomes transparent.
                    transparentKey = BinaryPrimitives.ReadUInt16BigEndian(data);
                }
                else if (colourType == 2 && length == 6)
                {
                    int r = BinaryPrimitives.ReadUInt16BigEndian(data);
                    int g = BinaryPrimitives.ReadUInt16BigEndian(data[2..]);
                    int b = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
                    // Each part must fit 8 bits or it would spill into its neighbour and match the
                    // wrong colour. A key of 255, 0, 128 packs to 0xFF0080; a larger part could
                    // match no pixel, so the key stays at -1.
                    if (r < 256 && g < 256 && b < 256) transparentKey = (r << 16) | (g << 8) | b;
                }
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (idatRunClosed) return null;
                // The compressed stream may be split at any byte, so the pieces are joined before
                // inflating.
                imageData.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                seenEnd = true;
                break;
            }
            else if ((type[0] & 0x20) == 0)
            {
                return null; // an unknown chunk marked critical: the picture cannot be read without it
            }

            // Another chunk after image data closes the run, and any later IDAT is then refused.
            if (lastType == 0x49444154 && typeCode != 0x49444154) idatRunClosed = true; // "IDAT"
            lastType = typeCode;
        }

        if (!seenEnd || imageData.Length == 0) return null;
        if (colourType == 3 && palette is null) return null;

        int channels = ChannelsOf(colourType);
        int stride = width * channels;
        // Each row has a filter byte in front: 100 RGB pixels by 10 rows need 301 * 10 = 3010
        // bytes.
        long rawSize = (long)(stride + 1) * height;
        // Tested before the pixel buffer is allocated, so a tiny input cannot claim a huge
        // picture. The 1024 is slack for small ones: 20 compressed bytes allow 23,024 raw bytes.
        if (rawSize > imageData.Length * MaxInflateRatio + 1024) return null;

        var rgba = new byte[width * height * 4];
        // Slot 0 takes the filter byte, so the samples start at index 1.
        var current = new byte[stride + 1];
        var previous = new byte[stride + 1];
        imageData.Position = 0;
        using var inflater = new ZLibStream(imageData, CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            // Fails when the inflated data ends before the last row; anything after that row is
            // not read.
            if (!ReadFully(inflater, current)) return null;
            if (!Unfilter(current, previous, channels)) return null;
            if (!ExpandRow(current.AsSpan(1), rgba.AsSpan(y * width * 4, width * 4), colourType, palette, paletteAlpha, transparentKey)) return null;
            (current, previous) = (previous, current);
        }

        return new Texture(name, width, height, rgba);
    }

    private static int ChannelsOf(int colourType) => colourType switch
    {
        0 => 1,
        2 => 3,
        3 => 1,
        4 => 2,
        6 => 4,
        _ => 0,
    };

    private static bool ReadFully(Stream stream, byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            // A decompressing stream may return fewer bytes than asked for, so reading goes on
            // until the row is full or the stream ends.
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n <= 0) return false;
            read += n;
        }
        return true;
    }

    /// <summary>Undoes the row's filter in place; the previous row is already unfiltered (zeros for the first).</summary>
    private static bool Unfilter(byte[] row, byte[] previous, int bpp)
    {
        int filter = row[0];
        int n = row.Length;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour and stays as it is. Going left to right
                // matters, since each sum uses a byte already restored. Sums wrap at 256, as the
                // filter requires: 200 + 100 gives 44.
                for (int i = 1 + bpp; i < n; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (int i = 1; i < n; i++) row[i] += previous[i];
                break;
            case 3:
                for (int i = 1; i < n; i++)
                {
                    int a = i > bpp ? row[i - bpp] : 0;
                    // The sum is taken as an int, so 255 and 255 average to 255 instead of
                    // wrapping before the shift.
                    row[i] += (byte)((a + previous[i]) >> 1);
                }
                break;
            case 4:
                for (int i = 1; i < n; i++)
                {
                    int a = i > bpp ? row[i - bpp] : 0;
                    // Left and upper left count as zero for the first pixel, which makes Paeth
                    // return the byte above.
                    int c = i > bpp ? previous[i - bpp] : 0;
                    row[i] += (byte)Paeth(a, previous[i], c);
                }
                break;
            default:
                return false;
        }
        return true;
    }

    private static bool ExpandRow(ReadOnlySpan<byte> source, Span<byte> target, int colourType, byte[]? palette, byte[]? paletteAlpha, int transparentKey)
    {
        int width = target.Length / 4;
        for (int x = 0; x < width; x++)
        {
            int o = x * 4;
            switch (colourType)
            {
                case 0:
                {
                    byte v = source[x];
                    target[o] = target[o + 1] = target[o + 2] = v;
                    // With no key, transparentKey is -1, which no sample equals, so all pixels
                    // stay opaque.
                    target[o + 3] = v == transparentKey ? (byte)0 : (byte)255;
                    break;
                }
                case 2:
                {
                    byte r = source[x * 3], g = source[x * 3 + 1], b = source[x * 3 + 2];
                    target[o] = r;
                    target[o + 1] = g;
                    target[o + 2] = b;
                    target[o + 3] = ((r << 16) | (g << 8) | b) == transparentKey ? (byte)0 : (byte)255;
                    break;
                }
                case 3:
                {
                    int index = source[x];
                    // The entry's last byte must exist: a two-colour palette has 6 bytes, so index
                    // 1 needs byte 5 and passes, while index 2 needs byte 8 and rejects the
                    // picture.
                    if (index * 3 + 2 >= palette!.Length) return false;
                    target[o] = palette[index * 3];
                    target[o + 1] = palette[index * 3 + 1];
                    target[o + 2] = palette[index * 3 + 2];
                    // Entries beyond the end of the alpha list are opaque.
                    target[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                    break;
                }
                case 4:
                {
                    byte v = source[x * 2];
                    target[o] = target[o + 1] = target[o + 2] = v;
                    target[o + 3] = source[x * 2 + 1];
                    break;
                }
                default:
                    // Only colour type 6 gets here, as the header check admits just 0, 2, 3, 4 and
                    // 6; its samples are already in RGBA order.
                    source.Slice(x * 4, 4).CopyTo(target.Slice(o, 4));
                    break;
            }
        }
        return true;
    }
}
