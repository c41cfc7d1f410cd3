using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Game.Run;
using Contrail.Game.Hazards;
using Contrail.Game.UI;
using Contrail.Engine.UI;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Player;

/// <summary>
/// Plays the game through the joystick as a careful player would. Each frame it tries a fan of directions to
/// steer towards and, for each, imagines the next second and a half: the aircraft turning and flying, every
/// missile nearby homing on it, missiles bursting on each other and on mines. It takes the direction whose
/// imagined flight stays clearest of hazards and passes nearest coins and power-ups. It only reads where
/// things are and how they move, and steers.
/// </summary>
public sealed class Autopilot : Component
{
    private const float SenseRadius = 24f;
    private const int MaxThreats = 24;
    private const int MaxTargets = 12;
    private const float Horizon = 1.5f;
    private const float StepTime = 1f / 24f;
    private const int Steps = (int)(Horizon / StepTime);
    private const float DegToRad = MathF.PI / 180f;

    // Centre distances at which things touch, with a little margin: aircraft and missile, missile and missile,
    // missile and mine, aircraft and pickup.
    private const float HitDistance = 1.45f;
    private const float MissilePairDistance = 0.6f;
    private const float MineBurstDistance = 0.8f;
    private const float PickupDistance = 1.0f;

    private const float HitCost = 100f;
    private const float NearCost = 6f;
    private const float NearScale = 1.2f;
    private const float CoinValue = 4f;
    private const float PowerUpValue = 7f;
    private const float SwitchCost = 0.8f;
    private const float DefaultMissileGain = 35f;
    private const float DefaultTurningSpeed = 150f;

    // A player looks at the crash for a moment before pressing restart, or the revive offer before taking it.
    private const float RestartDelay = 1.5f;
    private const float ReviveDelay = 0.8f;

    // Directions to try, in degrees from the heading: never straight back, where the stick does not turn the aircraft.
    private static readonly float[] Fan = { 0f, 20f, -20f, 45f, -45f, 70f, -70f, 95f, -95f, 125f, -125f, 155f, -155f };

    public VirtualJoystick? joystick;
    // Room for far more than ever lie near the aircraft, so the list never grows during a run.
    [NonSerialized] private readonly List<Collider2D> _nearby = new(256);
    [NonSerialized] private readonly Vector2[] _threatPos = new Vector2[MaxThreats];
    [NonSerialized] private readonly Vector2[] _threatUp = new Vector2[MaxThreats];
    [NonSerialized] private readonly float[] _threatSpeed = new float[MaxThreats];
    [NonSerialized] private readonly float[] _threatGain = new float[MaxThreats];
    [NonSerialized] private readonly Vector2[] _simPos = new Vector2[MaxThreats];
    [NonSerialized] private readonly Vector2[] _simUp = new Vector2[MaxThreats];
    [NonSerialized] private readonly bool[] _simAlive = new bool[MaxThreats];
    [NonSerialized] private readonly float[] _closestSquared = new float[MaxThreats];
    [NonSerialized] private readonly Vector2[] _targetPos = new Vector2[MaxTargets];
    [NonSerialized] private readonly float[] _targetValue = new float[MaxTargets];
    [NonSerialized] private readonly bool[] _targetTaken = new bool[MaxTargets];
    private int _threats;
    private int _missiles;
    private int _targets;
    private float _turningSpeed = DefaultTurningSpeed;
    private Vector2 _steer = new(0f, 1f);
    private float _overFor;
    private bool _restartAsked;
    private float _reviveFor;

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
            if (gm.GameState == GameState.GameOver) RestartWhenDue();
            else if (gm.GameState == GameState.Revive) WatchVideoWhenDue();
            return;
        }

        var me = player.Transform.Position2D;
        var up3 = player.Transform.Up;
        var heading = Vector2.Normalize(new Vector2(up3.X, up3.Y));
        var body = player.rigid;
        if (body is null) return;
        float speed = body.Velocity.Length();
        LearnTurningSpeed(player, heading, body.AngularVelocity);

        Sense(player, me, speed * Horizon + 2f);

        float bestCost = float.MaxValue;
        var best = heading;
        for (int k = 0; k <= Fan.Length; k++)
        {
            // The fan round the heading, then the direction held last frame.
            var direction = k < Fan.Length ? Turn(heading, Fan[k] * DegToRad) : _steer;
            float cost = Imagine(me, heading, speed, direction);
            float turn = 1f - Vector2.Dot(direction, _steer);
            cost += SwitchCost * turn;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = direction;
            }
        }
        _steer = best;
        joystick.ExternalDirection = _steer;
    }

    /// <summary>On the revive screen, takes the offer of a video as a player would; a run is offered one at most.</summary>
    private void WatchVideoWhenDue()
    {
        float before = _reviveFor;
        _reviveFor += Time.DeltaTime;
        if (before >= ReviveDelay || _reviveFor < ReviveDelay) return;
        var ui = UIManager.Instance;
        if (ui?.reviveUI is { ActiveInHierarchy: true }) ui.ReviveBtn();
    }

    /// <summary>After a game over, presses the game-over screen's restart button as a player would, once it shows.</summary>
    private void RestartWhenDue()
    {
        // An ad over the whole window hides the button until it closes.
        if (World.Input.IsCaptured) return;
        _overFor += Time.DeltaTime;
        if (_restartAsked || _overFor < RestartDelay) return;
        var restart = UIManager.Instance?.restartBtn;
        if (restart is not { ActiveInHierarchy: true } || restart.GetComponent<Button>() is not { } button) return;
        _restartAsked = true;
        button.Submit();
    }

    /// <summary>The aircraft's turning rate, read off how fast it turned for the stick it was given.</summary>
    private void LearnTurningSpeed(PlayerController player, Vector2 heading, float angularVelocity)
    {
        var stick = player.FlyingDirection;
        float cross = stick.X * heading.Y - stick.Y * heading.X;
        if (MathF.Abs(cross) < 0.2f) return;
        float seen = MathF.Abs(angularVelocity / cross);
        if (seen > 10f && seen < 2000f) _turningSpeed += (seen - _turningSpeed) * 0.2f;
    }

    /// <summary>Lists the missiles (first), mines and pickups near the aircraft as they are now.</summary>
    private void Sense(PlayerController player, Vector2 me, float reach)
    {
        _threats = 0;
        _targets = 0;
        _nearby.Clear();
        World.Physics.OverlapCircle(me, SenseRadius, _nearby);
        foreach (var c in _nearby)
        {
            if (c.Tag != Tags.Finish) continue;
            var missile = c.AttachedRigidbody;
            if (missile is null || missile.GameObject == player.GameObject || _threats == MaxThreats) continue;
            var v = missile.Velocity;
            float s = v.Length();
            if (s < 1e-3f) continue;
            var pos = missile.Position;
            var u = v / s;
            // The homing law turns at a rate proportional to the sideways offset of the aircraft; read the gain off it.
            var d = me - pos;
            float cross = d.X * u.Y - d.Y * u.X;
            float gain = MathF.Abs(cross) > 0.5f ? -missile.AngularVelocity / cross : DefaultMissileGain;
            _threatPos[_threats] = pos;
            _threatUp[_threats] = u;
            _threatSpeed[_threats] = s;
            _threatGain[_threats] = Math.Clamp(gain, 5f, 80f);
            _threats++;
        }
        _missiles = _threats;
        foreach (var c in _nearby)
        {
            if (c.AttachedRigidbody is not null) continue;
            // Only what the aircraft can reach within the horizon matters.
            if (Vector2.DistanceSquared(c.Transform.Position2D, me) > reach * reach) continue;
            if (c.Tag == Tags.Finish)
            {
                if (_threats == MaxThreats) continue;
                _threatPos[_threats] = c.Transform.Position2D;
                _threatUp[_threats] = Vector2.Zero;
                _threatSpeed[_threats] = 0f;
                _threatGain[_threats] = 0f;
                _threats++;
            }
            else if (_targets < MaxTargets && c.GetComponent<ItemController>() is { } item && item.itemType != ItemType.Mine)
            {
                _targetPos[_targets] = c.Transform.Position2D;
                _targetValue[_targets] = item.itemType == ItemType.Coin ? CoinValue : PowerUpValue;
                _targets++;
            }
        }
    }

    /// <summary>The cost of steering towards one direction for the whole horizon: danger, less what it picks up.</summary>
    private float Imagine(Vector2 me, Vector2 heading, float speed, Vector2 direction)
    {
        for (int i = 0; i < _threats; i++)
        {
            _simPos[i] = _threatPos[i];
            _simUp[i] = _threatUp[i];
            _simAlive[i] = true;
            _closestSquared[i] = float.MaxValue;
        }
        for (int i = 0; i < _targets; i++) _targetTaken[i] = false;

        float cost = 0f;
        var p = me;
        var h = heading;
        for (int step = 1; step <= Steps; step++)
        {
            float weight = 1f - 0.5f * step / Steps;
            float cross = direction.X * h.Y - direction.Y * h.X;
            h = Rotate(h, -cross * _turningSpeed * DegToRad * StepTime);
            p += h * (speed * StepTime);

            for (int i = 0; i < _missiles; i++)
            {
                if (!_simAlive[i]) continue;
                var u = _simUp[i];
                var d = p - _simPos[i];
                float s = d.X * u.Y - d.Y * u.X;
                float turn = Math.Clamp(-s * _threatGain[i] * DegToRad * StepTime, -0.8f, 0.8f);
                u = Rotate(u, turn);
                _simUp[i] = u;
                _simPos[i] += u * (_threatSpeed[i] * StepTime);
            }
            for (int i = 0; i < _missiles; i++)
            {
                if (!_simAlive[i]) continue;
                for (int j = i + 1; j < _threats; j++)
                {
                    if (!_simAlive[j]) continue;
                    float touch = j < _missiles ? MissilePairDistance : MineBurstDistance;
                    if (Vector2.DistanceSquared(_simPos[i], _simPos[j]) < touch * touch)
                    {
                        _simAlive[i] = false;
                        _simAlive[j] = false;
                        break;
                    }
                }
            }
            for (int i = 0; i < _threats; i++)
            {
                if (!_simAlive[i]) continue;
                float dist2 = Vector2.DistanceSquared(p, _simPos[i]);
                if (dist2 < _closestSquared[i]) _closestSquared[i] = dist2;
                if (dist2 < HitDistance * HitDistance)
                {
                    cost += HitCost * weight;
                    _simAlive[i] = false;
                }
            }
            for (int i = 0; i < _targets; i++)
            {
                if (_targetTaken[i] || Vector2.DistanceSquared(p, _targetPos[i]) > PickupDistance * PickupDistance) continue;
                _targetTaken[i] = true;
                cost -= _targetValue[i] * weight;
            }
        }
        for (int i = 0; i < _threats; i++)
        {
            if (_closestSquared[i] < float.MaxValue) cost += NearCost * DeterministicMath.Exp(-(MathF.Sqrt(_closestSquared[i]) - HitDistance) / NearScale);
        }
        // Beyond the horizon, a coin still ahead is worth turning for a little.
        for (int i = 0; i < _targets; i++)
        {
            if (_targetTaken[i]) continue;
            var d = _targetPos[i] - p;
            float dist = d.Length();
            if (dist > 1e-3f) cost -= 0.3f * _targetValue[i] * MathF.Max(0f, Vector2.Dot(d / dist, h)) / (1f + 0.2f * dist);
        }
        return cost;
    }

    private static Vector2 Turn(Vector2 v, float radians)
    {
        float c = DeterministicMath.Cos(radians), s = DeterministicMath.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Turns a unit vector anticlockwise by at most about a radian, with short series for speed.</summary>
    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float a2 = radians * radians;
        float c = 1f - a2 * (0.5f - a2 * (1f / 24f));
        float s = radians * (1f - a2 * ((1f / 6f) - a2 * (1f / 120f)));
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
