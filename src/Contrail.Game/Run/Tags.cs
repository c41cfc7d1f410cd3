namespace Contrail.Game.Run;

/// <summary>The collision tags set on the scene's colliders.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Finish = "Finish";
    public const string Item = "Item";
    public const string Respawn = "Respawn";
}
