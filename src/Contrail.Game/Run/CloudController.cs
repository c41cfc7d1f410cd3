using Contrail.Engine.Core;
using Contrail.Game.Player;

namespace Contrail.Game.Run;

/// <summary>Sends its cloud back to the pool once the aircraft has left it 20 units behind.</summary>
public sealed class CloudController : Component
{
    private const float RecycleDistance = 20f;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var player = PlayerController.Instance;
        if (gm is null || player is null || gm.GameState != GameState.Playing) return;
        if (System.Numerics.Vector2.Distance(Transform.Position2D, player.Transform.Position2D) >= RecycleDistance)
        {
            GameObject.SetActive(false);
        }
    }
}
