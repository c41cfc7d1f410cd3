using Contrail.Engine.Core;

namespace Contrail.Game.Services;

/// <summary>
/// The rule every service follows when it is created: the first one wins and survives scene loads; a copy a
/// later load brings destroys its own scene object.
/// </summary>
public static class ServiceSingleton
{
    /// <summary>True when <paramref name="self"/> becomes the service; false when it has removed itself.</summary>
    public static bool Claim(Component self, Component? current)
    {
        if (current is not null && current != self && current.GameObject.IsAlive)
        {
            self.World.Destroy(self.GameObject);
            return false;
        }
        self.World.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
