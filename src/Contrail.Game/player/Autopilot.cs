using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Game.Game;
using Contrail.Game.Hazards;

namespace Contrail.Game.Player;

/// <summary>
/// Plays the game through the joystick as a careful player would: turns away from missiles and mines that
/// threaten the aircraft and towards coins and power-ups. It only reads where things are and steers.
/// </summary>
public sealed class Autopilot : Component
{
    private const float SenseRadius = 14f;
    private const float ThreatRadius = 9f;

    public VirtualJoystick? joystick;
    [NonSerialized] private readonly List<Collider2D> _nearby = new();
    private Vector2 _steer = new(0f, 1f);

    /// <summary>The direction chosen last frame.</summary>
    public Vector2 Steering => _steer;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var player = PlayerController.Instance;
        if (joystick is null || gm is null || player is null) return;
        if (gm.GameState != GameState.Playing)
        {
            joystick.ExternalDirection = Vector2.Zero;
            return;
        }

        var me = player.Transform.Position2D;
        var up3 = player.Transform.Up;
        var heading = new Vector2(up3.X, up3.Y);
        var push = Vector2.Zero;
        var pull = Vector2.Zero;
        float bestPull = 0f;

        _nearby.Clear();
        World.Physics.OverlapCircle(me, SenseRadius, _nearby);
        foreach (var c in _nearby)
        {
            if (c.GameObject == player.GameObject || c.AttachedRigidbody?.GameObject == player.GameObject) continue;
            var pos = c.Transform.Position2D;
            var d = pos - me;
            float dist = MathF.Max(0.3f, d.Length());
            if (c.Tag == Tags.Finish)
            {
                if (dist > ThreatRadius) continue;
                var away = -d / dist;
                float weight = 1f / (dist * dist);
                var body = c.AttachedRigidbody;
                if (body is not null)
                {
                    // A missile coming at us matters more than one flying past.
                    float closing = Vector2.Dot(body.Velocity, -d / dist);
                    weight *= closing > 0f ? 1f + closing * 0.15f : 0.5f;
                    // Step sideways across its path rather than straight away from it.
                    var side = new Vector2(-away.Y, away.X);
                    if (Vector2.Dot(side, heading) < 0f) side = -side;
                    away = Vector2.Normalize(away + side * 0.8f);
                }
                push += away * weight;
            }
            else if (c.GetComponent<ItemController>() is { } item && item.itemType != ItemType.Mine)
            {
                // Prefer what lies ahead: turning back for a coin invites missiles.
                float ahead = Vector2.Dot(d / dist, heading);
                float value = (item.itemType == ItemType.Coin ? 1f : 1.6f) * (0.4f + MathF.Max(0f, ahead)) / dist;
                if (value > bestPull)
                {
                    bestPull = value;
                    pull = d / dist;
                }
            }
        }

        var desired = heading * 0.6f + pull * 0.9f + push * 18f;
        if (desired.LengthSquared() < 1e-6f) desired = heading;
        desired = Vector2.Normalize(desired);
        // Smooth the choice so the aircraft does not dither between two threats.
        _steer = Vector2.Normalize(Vector2.Lerp(_steer, desired, 0.35f));
        joystick.ExternalDirection = _steer;
    }
}
