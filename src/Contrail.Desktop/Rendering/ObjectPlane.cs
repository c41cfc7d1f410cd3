using System.Numerics;

namespace Contrail.Desktop.Rendering;

/// <summary>The x/y plane of an object in world space, to place flat geometry without a full matrix product.</summary>
public readonly struct ObjectPlane
{
    private readonly Vector3 _origin;
    private readonly Vector3 _x;
    private readonly Vector3 _y;

    /// <param name="localToWorld">A System.Numerics (row-vector) local-to-world matrix.</param>
    public ObjectPlane(in Matrix4x4 localToWorld)
    {
        _origin = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        _x = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        _y = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
    }

    /// <summary>The larger of the plane's two scales: how long one local unit is at most in the world.</summary>
    public float Scale => MathF.Sqrt(MathF.Max(_x.LengthSquared(), _y.LengthSquared()));

    public Vector3 At(float x, float y) => _origin + _x * x + _y * y;
}
