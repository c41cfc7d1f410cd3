using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.UI;

/// <summary>Gently rocks its object about x and z, each object out of step with the others.</summary>
public sealed class Bobble : Component
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public float strength = 1f;
    private Transform? _mTrans;
    private Vector3 _mOffset;
    private Vector2 _mTime;

    // Looks only: the draws come from the effects generator, so they never shift the game's own.
    protected override void Start()
    {
        _mTrans = Transform;
        _mOffset = new Vector3(World.EffectsRandom.Range(0f, 10f), World.EffectsRandom.Range(0f, 10f), 0f);
    }

    protected override void Update()
    {
        if (_mTrans is null) return;
        if (Settings.SettingsManager.Instance?.ReduceMotion == true)
        {
            if (_mTrans.LocalRotation != Quaternion.Identity) _mTrans.LocalRotation = Quaternion.Identity;
            return;
        }
        float dt = Time.DeltaTime;
        _mTime.X += dt * strength * 0.7326f;
        _mTime.Y += dt * strength * 1.2265f;
        float x = DeterministicMath.Sin(_mOffset.X + _mTime.X) * 0.75f * strength;
        float z = DeterministicMath.Sin(_mOffset.Y + _mTime.Y) * 1.5f * strength;
        _mTrans.LocalRotation = DeterministicGeometry.YawPitchRoll(0f, x * DegreesToRadians, z * DegreesToRadians);
    }
}
