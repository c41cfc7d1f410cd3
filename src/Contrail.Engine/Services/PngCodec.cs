using Contrail.Engine.Rendering;
using StbImageSharp;
using StbImageWriteSharp;

namespace Contrail.Engine.Services;

/// <summary>PNG through stb_image and stb_image_write: RGBA8 out, every kind of PNG in, as RGBA8.</summary>
public static class PngCodec
{
    /// <summary>Pictures with more pixels than this are refused before any memory is set aside for them.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes the texture as an RGBA8 PNG.</summary>
    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>Decodes PNG bytes; null for anything that is not a PNG the library can read whole.</summary>
    public static Texture? Decode(byte[]? bytes, string name = "png")
    {
        // The library reads other formats too; only PNG is asked for here.
        if (bytes is null || bytes.Length < Signature.Length + 25 || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature)) return null;
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is not { Width: > 0, Height: > 0 } size || (long)size.Width * size.Height > MaxPixels) return null;
            }
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4) return null;
            return new Texture(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library reports a damaged file by throwing; to the game it is simply not a picture.
            return null;
        }
    }
}
