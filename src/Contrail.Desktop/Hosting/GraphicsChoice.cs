using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>Window flags chosen for the machine's graphics.</summary>
public static class GraphicsChoice
{
    public static ConfigFlags WindowFlags() => 0;
}
