using Contrail.Engine.Assets;

namespace Contrail.Engine.Rendering;

/// <summary>An RGBA8 picture kept in memory, rows from the top.</summary>
public sealed class Texture : IAsset
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Tiles beyond its edges instead of stretching the edge pixels, for patterns that scroll.</summary>
    public bool Repeats { get; set; }

    /// <summary>Raised when the pixels were changed in place, so a backend re-uploads them.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public object? BackendHandle { get; set; }
}
