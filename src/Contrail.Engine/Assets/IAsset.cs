namespace Contrail.Engine.Assets;

/// <summary>
/// Marks data that copies of objects share rather than duplicate (meshes, clips, textures, sprites).
/// </summary>
public interface IAsset
{
}
