using Contrail.Engine.Assets;

namespace Contrail.Engine.Rendering;

/// <summary>A picture for images and icons: a texture, drawn whole.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}
