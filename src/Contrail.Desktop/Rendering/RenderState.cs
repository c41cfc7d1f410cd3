using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The GL state that differs between flat things (batched by rlgl) and meshes (drawn at once). rlgl draws its
/// batch with the state current at flush time, so the batch is flushed before any state change.
/// Flat things test depth but do not write it and are not culled, so they stack in sorting order and a
/// flipped transform or trail cannot hide them; opaque meshes write depth and cull back faces, translucent
/// ones only cull.
/// </summary>
public sealed class RenderState
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private bool _flat;
    private bool _batched;
    private bool _culling = true;
    private bool _depthWrite = true;
    private bool _frontCulled;

    /// <summary>Called before adding flat geometry to the batch.</summary>
    public void EnterFlat()
    {
        _batched = true;
        if (_flat) return;
        _flat = true;
        SetCulling(false);
        SetDepthWrite(false);
    }

    /// <summary>Called before drawing a mesh; <paramref name="mirrored"/> when its transform flips handedness.</summary>
    public void EnterMesh(bool opaque, bool mirrored)
    {
        Flush();
        _flat = false;
        SetCulling(true);
        SetDepthWrite(opaque);
        if (mirrored != _frontCulled)
        {
            _frontCulled = mirrored;
            Rlgl.SetCullFace(mirrored ? CullFront : CullBack);
        }
    }

    /// <summary>Draws what is batched and goes back to raylib's defaults for the 2D drawing that follows.</summary>
    public void Finish()
    {
        Flush();
        _flat = false;
        SetCulling(true);
        SetDepthWrite(true);
        if (_frontCulled)
        {
            _frontCulled = false;
            Rlgl.SetCullFace(CullBack);
        }
    }

    private void Flush()
    {
        if (!_batched) return;
        _batched = false;
        Rlgl.DrawRenderBatchActive();
    }

    private void SetCulling(bool on)
    {
        if (_culling == on) return;
        _culling = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    private void SetDepthWrite(bool on)
    {
        if (_depthWrite == on) return;
        _depthWrite = on;
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }
}
