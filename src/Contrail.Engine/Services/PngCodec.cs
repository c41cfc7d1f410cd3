using Contrail.Engine.Rendering;

namespace Contrail.Engine.Services;

/// <summary>PNG in managed code: RGBA8 out, 8-bit grey, grey+alpha, RGB, RGBA and palette pictures in.</summary>
public static class PngCodec
{
    /// <summary>Encodes the texture as an RGBA8 PNG, choosing each row's filter for size.</summary>
    public static byte[] Encode(Texture texture) => PngEncoder.Encode(texture, PngEncoder.AdaptiveFilter);

    /// <summary>Decodes PNG bytes; null for anything that is not a complete, valid PNG of a supported kind.</summary>
    public static Texture? Decode(byte[]? bytes, string name = "png") => bytes is null ? null : PngDecoder.Decode(bytes, name);
}
