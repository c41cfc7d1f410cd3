using System.Numerics;

namespace Contrail.Engine.UI;

/// <summary>
/// How an image draws its sprite: texture offsets by property name, in texture units. The renderer reads
/// <see cref="MainTexture"/>; an offset shifts the picture inside the image, tiling it when the texture repeats.
/// </summary>
[Serializable]
public sealed class UiMaterial
{
    public const string MainTexture = "_MainTex";

    private readonly List<string> _names = new();
    private readonly List<Vector2> _offsets = new();

    public void SetTextureOffset(string name, Vector2 offset)
    {
        int i = _names.IndexOf(name);
        if (i >= 0)
        {
            _offsets[i] = offset;
            return;
        }
        _names.Add(name);
        _offsets.Add(offset);
    }

    /// <summary>The offset of a property, zero when none was set.</summary>
    public Vector2 GetTextureOffset(string name)
    {
        int i = _names.IndexOf(name);
        return i >= 0 ? _offsets[i] : Vector2.Zero;
    }

    public Vector2 MainTextureOffset => GetTextureOffset(MainTexture);
}
