using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Window flags chosen for the graphics: 4x multisampling smooths the models' and shapes' edges. Measured
/// under software GL (llvmpipe) at the first window's 540x960 it takes a frame from about 2.5 to 5.5 ms, well
/// inside the 16.7 ms of a 60 Hz frame, so it is on everywhere; a GPU that cannot do it gets a plain window.
/// </summary>
public static class GraphicsChoice
{
    public static ConfigFlags WindowFlags() => ConfigFlags.Msaa4xHint;
}
