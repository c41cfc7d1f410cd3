/*
 * Checks PngCodec in both directions: decoding pictures made by other tools, encoding and reading
 * back, and answering null for input it cannot read. The fixtures hold no expected pixels; their
 * colours come from small formulas of x and y, which Expected selects by kind, so every pixel can
 * be checked by position. Damaged input comes from cutting or flipping bytes of a good fixture, or
 * from Build, which assembles a PNG with valid checksums around whatever scanlines a test
 * supplies.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Contrail.Engine.Rendering;
using Contrail.Engine.Services;

namespace Contrail.Engine.Tests.Services;

public class PngCodecTests
{
    // Written by a small script that filters rows 4,0,1,2,3,4 (so every filter, Paeth and Up on the first
    // row too) and checked against ImageMagick's decoder; 7x6 pixels from the functions below.
    private const string RgbaSplitIdat = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAGCAYAAAAPDoR2AAAAEElEQVR42mNhYPjPr8r6WAMbZuA2XeT76QAAABBJREFU/eFoYHU7M9R+38Qql4U759m0AwkAAAAQSURBVHu2PDzil875MtjLkFEs62PlLZmjAAAAEElEQVQxLp1M3KY/jXBhZpnWvFYJ0gu5FQAAABBJREFU2Xe62DALWBXrTw0ghtFwDN8Il94AAAAFSURBVAAhazoheUB7dAAAAABJRU5ErkJggg==";
    private const string RgbWithTextChunks = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAGCAIAAACAbBMhAAAABGdBTUEAALGPC/xhBQAAABR0RVh0Q29tbWVudABtYWRlIGluIGNvZGVgC+7nAAAAQklEQVR42mNhYPivyvoYDTFwm/4wsLodar+vymXhfM+WI37pL4O9GMWyPmKqZeI2/YmJmGVa8yRk36EhFpAkKzoCAJETMJM0kpp+AAAAAElFTkSuQmCC";
    private const string Grey = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAGCAAAAAAqZduqAAAAJ0lEQVR42mNhkAcDBn2/3J7Vp14yxkH4TPoQwFymDgYs+vLyQCQPAPYpCVfu9T47AAAAAElFTkSuQmCC";
    private const string GreyAlpha = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAGCAQAAAClB0z9AAAAOklEQVR42mNhYJU3QkAGfUk/79zanvWrH54SfunKGKeLLMukL4IMmctM1ZXBcDGIZNEXkQdCCCkvAgBrfBFJokLAhAAAAABJRU5ErkJggg==";
    private const string PaletteWithAlpha = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAGCAMAAAA40HREAAAAD1BMVEX/AAAAgP8UyCj6+voKCgopPdSKAAAABHRSTlP//4AA6I3MzQAAACpJREFUeNodikEOADAIgyz1/y+22dw4EUKXllHhLmH1/ECABJuc1Y543wXDKAokZXL1FwAAAABJRU5ErkJggg==";

    // Written by ImageMagick (libpng): 7x5 of the colour function, adaptive Sub/Paeth rows; then the same
    // picture Adam7-interlaced and at 16 bits.
    private const string ImageMagickRgba = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFCAYAAACJmvbYAAAAKElEQVQI12NkYPjPr8r6WAMbZuE2/WnEzfpTAxvGJWmES9IIl04UhQD8tCrAkRaF1AAAAABJRU5ErkJggg==";
    private const string ImageMagickInterlaced = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFCAYAAAH+ncZOAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwWFgoKyRipUAAAAGZJREFUCNdjYGD4z88wRaR7PbPOlcfXV9X942Hw4joaf08u8D+LzpUnJ3REnpxgFMv6WOzFdSwAhhlVWR+ZwzgsYlmfUsS4PgWIcX1C4aQwcpv+cFRlfayBDUNUsn7SQMMpYqyfNADc2DXX0XRX0QAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yMlQyMjowOTo1MSswMDowMK+S650AAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYtMTItMjJUMjI6MDk6NTErMDA6MDDez1MhAAAAAElFTkSuQmCC";
    private const string ImageMagick16Bit = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFEAYAAADZCiqbAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0T///////8JWPfcAAAAB3RJTUUH6gwWFgoKyRipUAAAADxJREFUGNNjZGBgYPj/n59fVZWV9fFjDQ1iaRZublPTnz+NjLi5WVl//tTQIJYmUSNCHZEaMeUJaMRtIAATYVVuIRp58AAAACV0RVh0ZGF0ZTpjcmVhdGUAMjAyNi0xMi0yMlQyMjowOTo1MSswMDowMK+S650AAAAldEVYdGRhdGU6bW9kaWZ5ADIwMjYtMTItMjJUMjI6MDk6NTErMDA6MDDez1MhAAAAAElFTkSuQmCC";

    private static readonly (byte R, byte G, byte B)[] PaletteColours =
        { (255, 0, 0), (0, 128, 255), (20, 200, 40), (250, 250, 250), (10, 10, 10) };
    /// <summary>
    /// One entry shorter than the palette on purpose: a colour without an alpha entry is opaque, so
    /// colour 4 must decode with alpha 255.
    /// </summary>
    private static readonly byte[] PaletteAlphas = { 255, 255, 128, 0 };

    /// <summary>
    /// Each channel has its own slopes, so swapped channels or shifted pixels show up. Pixel (6, 5)
    /// gives R 277 % 256 = 21, G 295 % 256 = 39, B 46 and A 505 % 256 = 249. The double modulo on B
    /// keeps it in 0 to 255 for larger pictures, because % in C# keeps the sign of a negative left
    /// side.
    /// </summary>
    private static (int R, int G, int B, int A) Colour(int x, int y) =>
        ((x * 37 + y * 11) % 256, (x * 5 + y * 53) % 256, ((255 - x * 29 - y * 7) % 256 + 256) % 256, (x * 40 + y * 50 + 15) % 256);

    private static int GreyLevel(int x, int y) => (x * 31 + y * 47) % 256;

    /// <summary>
    /// Gives the RGBA value a pixel must have after decoding, whatever the file stored: kinds
    /// without alpha get 255 and grey is copied into all three colour channels. Any kind not named
    /// in a case is treated as palette.
    /// </summary>
    private static (int R, int G, int B, int A) Expected(string kind, int x, int y)
    {
        switch (kind)
        {
            case "rgba":
                return Colour(x, y);
            case "rgb":
                var c = Colour(x, y);
                return (c.R, c.G, c.B, 255);
            case "grey":
                int g = GreyLevel(x, y);
                return (g, g, g, 255);
            case "greyalpha":
                int v = GreyLevel(x, y);
                return (v, v, v, (x * 50 + y * 20 + 5) % 256);
            default:
                // Palette index of the pixel: (2, 1) gives 4, which is colour (10, 10, 10) with
                // alpha 255, and (3, 0) gives 3, which is fully transparent.
                int i = (x + 2 * y) % 5;
                var p = PaletteColours[i];
                return (p.R, p.G, p.B, i < PaletteAlphas.Length ? PaletteAlphas[i] : 255);
        }
    }

    public static TheoryData<string, string, int, int> Fixtures => new()
    {
        { RgbaSplitIdat, "rgba", 7, 6 },
        { RgbWithTextChunks, "rgb", 7, 6 },
        { Grey, "grey", 7, 6 },
        { GreyAlpha, "greyalpha", 7, 6 },
        { PaletteWithAlpha, "palette", 7, 6 },
        { ImageMagickRgba, "rgba", 7, 5 },
        { ImageMagickInterlaced, "rgba", 7, 5 },
        { ImageMagick16Bit, "rgba", 7, 5 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Decodes_every_colour_type_and_filter_to_rgba(string base64, string kind, int width, int height)
    {
        var texture = PngCodec.Decode(Convert.FromBase64String(base64));

        Assert.NotNull(texture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Pixels are stored row by row, four bytes each, with no padding: in a picture 7
                // wide, (2, 1) starts at (7 + 2) * 4 = 36.
                int o = (y * width + x) * 4;
                var actual = (texture.Pixels[o], texture.Pixels[o + 1], texture.Pixels[o + 2], texture.Pixels[o + 3]);
                // The tuple comparison widens the decoded bytes to int, and the message names the
                // first wrong pixel, which a comparison of whole arrays would not do.
                Assert.True(Expected(kind, x, y) == actual, $"pixel ({x}, {y}): expected {Expected(kind, x, y)}, got {actual}");
            }
        }
    }

    /// <summary>
    /// The sizes are small, odd and mostly not square, so a mix-up of width and height or a wrong
    /// row length cannot cancel out.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(17, 5)]
    [InlineData(101, 33)]
    public void Encoded_pictures_read_back_exactly(int width, int height)
    {
        var texture = Noise(width, height);
        var back = PngCodec.Decode(PngCodec.Encode(texture));
        Assert.NotNull(back);
        Assert.Equal((width, height), (back.Width, back.Height));
        Assert.Equal(texture.Pixels, back.Pixels);
    }

    [Fact]
    public void Encoder_writes_a_non_interlaced_rgba8_header_and_ends_with_iend()
    {
        byte[] png = PngCodec.Encode(Noise(5, 3));

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        // IHDR data starts after the 8-byte signature, 4-byte length and 4-byte type, so at 16,
        // and is 13 bytes long: width 5, height 3, bit depth 8, colour type 6 (RGBA), then zeros
        // for compression, filter method and no interlacing.
        Assert.Equal(new byte[] { 0, 0, 0, 5, 0, 0, 0, 3, 8, 6, 0, 0, 0 }, png[16..29]);
        // IEND has no data, so its type sits 8 bytes from the end, just before the 4-byte
        // checksum.
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(png, png.Length - 8, 4));
    }

    [Fact]
    public void Every_truncation_gives_null_and_no_changed_byte_throws_or_changes_the_size()
    {
        byte[] good = Convert.FromBase64String(PaletteWithAlpha);
        // The last 12 bytes are the IEND chunk: length, type and checksum. The loop stops before
        // cuts that reach into it, so the longest piece tried lacks just the last byte of the
        // chunk before IEND.
        for (int length = 0; length < good.Length - 12; length++)
        {
            Assert.Null(PngCodec.Decode(good[..length]));
        }
        for (int i = 0; i < good.Length; i++)
        {
            byte[] bad = (byte[])good.Clone();
            bad[i] ^= 0x10;
            var texture = PngCodec.Decode(bad);
            // Width and height occupy bytes 16 to 23, so a flip there or earlier may change the
            // size; for those the test only demands that Decode does not throw. From byte 24 on, a
            // picture that still decodes must be 7 by 6.
            if (texture is not null && i >= 24) Assert.Equal((7, 6), (texture.Width, texture.Height));
        }
    }

    [Fact]
    public void Bytes_that_are_not_a_png_give_null()
    {
        Assert.Null(PngCodec.Decode(null));
        Assert.Null(PngCodec.Decode(Array.Empty<byte>()));
        Assert.Null(PngCodec.Decode("GIF89a not a png at all"u8.ToArray()));
        Assert.Null(PngCodec.Decode(Noise(40, 40).Pixels));
    }

    public static TheoryData<string, byte[]> WellFormedButUnreadable
    {
        // Each file has correct chunk lengths and checksums, so the null must come from the defect
        // named beside it. The short grey picture needs 2 * (1 + 2) = 6 scanline bytes and gets 5.
        // ZZZZ counts as critical because its first letter is upper case. The 16000 by 4000
        // picture would need 256,000,000 bytes of pixels but carries five bytes of scanlines.
        get
        {
            return new TheoryData<string, byte[]>
            {
                { "palette picture without a palette", Build(3, 1, 3, new byte[] { 0, 0, 1, 0 }) },
                { "filter type 5", Build(1, 1, 6, new byte[] { 5, 1, 2, 3, 4 }) },
                { "image data one byte short", Build(2, 2, 0, new byte[] { 0, 9, 9, 0, 9 }) },
                { "unknown critical chunk", Build(1, 1, 0, new byte[] { 0, 7 }, ("ZZZZ", new byte[] { 1 })) },
                { "colour type 5", Build(1, 1, 5, new byte[] { 0, 7, 7 }) },
                { "width zero", Build(0, 1, 0, new byte[] { 0 }) },
                { "huge size promised by a tiny image", Build(16000, 4000, 6, new byte[] { 0, 1, 2, 3, 4 }) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(WellFormedButUnreadable))]
    public void Well_formed_files_that_cannot_be_read_give_null(string why, byte[] png)
    {
        Assert.True(PngCodec.Decode(png) is null, why);
    }

    /// <summary>
    /// Guards the tests that expect null: were Build itself broken, they would pass for the wrong
    /// reason. Indices 1 and 0 pick the second palette colour first, so 4, 5, 6 comes before 1, 2,
    /// 3.
    /// </summary>
    [Fact]
    public void The_file_builder_used_above_makes_readable_pictures()
    {
        var texture = PngCodec.Decode(Build(2, 1, 3, new byte[] { 0, 1, 0 }, ("PLTE", new byte[] { 1, 2, 3, 4, 5, 6 })));

        Assert.NotNull(texture);
        Assert.Equal(new byte[] { 4, 5, 6, 255, 1, 2, 3, 255 }, texture.Pixels);
    }

    private static Texture Noise(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // Fixed seed of a xorshift generator, so each run tests the same bytes. It must not be
        // zero, since the shifts and XORs would then yield zero forever.
        uint state = 2463534242u;
        for (int i = 0; i < pixels.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Half noise, half smooth ramps, so the adaptive choice meets rows where different filters win.
            pixels[i] = (i / (width * 4)) % 2 == 0 ? (byte)state : (byte)(i * 3);
        }
        return new Texture("noise", width, height, pixels);
    }

    /// <summary>
    /// Builds an 8-bit, non-interlaced PNG. The scanlines must already contain the filter byte that
    /// starts each row, and nothing here checks them against the size or colour type, which is what
    /// lets tests describe broken pictures.
    /// </summary>
    private static byte[] Build(int width, int height, byte colourType, byte[] scanlines, params (string Type, byte[] Data)[] before)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        WriteChunk(file, "IHDR", header);
        // Extra chunks go between IHDR and IDAT because a palette has to precede the image data
        // that uses it.
        foreach (var (type, data) in before) WriteChunk(file, type, data);
        using (var compressed = new MemoryStream())
        {
            // The zlib stream has to be disposed before ToArray, since it writes its last block
            // and checksum only then.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(scanlines);
            WriteChunk(file, "IDAT", compressed.ToArray());
        }
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        // One 4-byte buffer serves twice, first for the length and then for the checksum, both
        // big-endian. The length counts the data alone, while the checksum covers type and data.
        var word = new byte[4];
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeBytes, data));
        file.Write(word);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: start with all bits set, shift right through the reflected
    /// polynomial, and invert at the end. For IEND with no data it gives 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] type, byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in type.Concat(data))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
