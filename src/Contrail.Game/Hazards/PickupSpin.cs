using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Game.Hazards;

/// <summary>Turns a pickup's model about an axis so it catches the eye.</summary>
public sealed class PickupSpin : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 180f;
    public float bobAmplitude;
    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, _angle * (MathF.PI / 180f));
        if (bobAmplitude > 0f)
        {
            float s = MathF.Sin((float)Time.Time * 3f) * bobAmplitude;
            Transform.LocalScale = new Vector3(1f + s);
        }
    }
}
