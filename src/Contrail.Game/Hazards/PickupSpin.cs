using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Hazards;

/// <summary>Turns a pickup's model about an axis so it catches the eye.</summary>
public sealed class PickupSpin : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 180f;
    public float bobAmplitude;

    /// <summary>When above 0, the model rocks this many degrees either way instead of turning right round.</summary>
    public float swingDegrees;
    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.DeltaTime) % 360f;
        float shown = swingDegrees > 0f ? swingDegrees * DeterministicMath.Sin(_angle * (MathF.PI / 180f)) : _angle;
        Transform.LocalRotation = DeterministicGeometry.AxisAngle(axis, shown * (MathF.PI / 180f));
        if (bobAmplitude > 0f)
        {
            float s = DeterministicMath.Sin((float)Time.Time * 3f) * bobAmplitude;
            Transform.LocalScale = new Vector3(1f + s);
        }
    }
}
