using System.Runtime.InteropServices;
using Raylib_cs;

namespace Contrail.Desktop.Windowing;

/// <summary>
/// The graphics the window opens with. Anti-aliasing (4x multisampling, the one level raylib asks the driver
/// for) is left to the player's setting; when the setting is automatic, the window opens without it and gets it
/// only when the GPU is real hardware. A software renderer pays for every sample on the CPU: measured under
/// llvmpipe, 4x takes a frame from 2.9 to 11.9 ms at 540x960 and from 7.1 to 23.9 ms at 1080x1920, so a busy
/// machine drops below 60 fps with it.
/// </summary>
public static partial class GraphicsChoice
{
    /// <summary>The settings key: -1 automatic, 0 off, 2 or 4 samples.</summary>
    public const string SettingKey = "DisplayAntiAliasing";

    public const int Automatic = -1;

    private const int GlRenderer = 0x1F01;
    private const int GlSamples = 0x80A9;

    /// <summary>The flags the automatic choice opens the window with.</summary>
    public static ConfigFlags WindowFlags() => default(ConfigFlags);

    /// <summary>The window flags for a stored setting; a value that is not 0, 2 or 4 is automatic. Raylib asks
    /// the driver for four samples or none, so 2x asks for four too.</summary>
    public static ConfigFlags FlagsFor(int setting) => setting switch
    {
        0 => default,
        2 or 4 => ConfigFlags.Msaa4xHint,
        _ => WindowFlags(),
    };

    public static bool IsAutomatic(int setting) => setting is not (0 or 2 or 4);

    /// <summary>Renderer names of GL implementations that draw on the CPU (Mesa, Windows, macOS, SwiftShader).</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var name in new[] { "llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic", "basic render", "swiftshader", "apple software" })
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>The current GL context's renderer name; empty when it cannot be read.</summary>
    public static string Renderer()
    {
        try
        {
            nint text = GetString(GlRenderer);
            return text == 0 ? "" : Marshal.PtrToStringUTF8(text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>The samples per pixel of the current GL context's framebuffer, as the driver reports them; -1
    /// when they cannot be read.</summary>
    public static unsafe int Samples()
    {
        try
        {
            int samples = -1;
            if (OperatingSystem.IsWindows()) WindowsGl.glGetIntegerv(GlSamples, &samples);
            else if (OperatingSystem.IsMacOS()) MacGl.glGetIntegerv(GlSamples, &samples);
            else LinuxGl.glGetIntegerv(GlSamples, &samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>Whether an automatic choice should have multisampling on the renderer of the open window: a
    /// renderer that cannot be named is taken as hardware only when it says so.</summary>
    public static bool AutomaticWantsMultisampling(string renderer) => renderer.Length > 0 && !IsSoftwareRenderer(renderer);

    private static nint GetString(int name)
    {
        if (OperatingSystem.IsWindows()) return WindowsGl.glGetString(name);
        if (OperatingSystem.IsMacOS()) return MacGl.glGetString(name);
        return LinuxGl.glGetString(name);
    }

    private static partial class LinuxGl
    {
        [LibraryImport("libGL.so.1")]
        public static partial nint glGetString(int name);

        [LibraryImport("libGL.so.1")]
        public static unsafe partial void glGetIntegerv(int name, int* value);
    }

    private static partial class WindowsGl
    {
        [LibraryImport("opengl32.dll")]
        public static partial nint glGetString(int name);

        [LibraryImport("opengl32.dll")]
        public static unsafe partial void glGetIntegerv(int name, int* value);
    }

    private static partial class MacGl
    {
        [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")]
        public static partial nint glGetString(int name);

        [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")]
        public static unsafe partial void glGetIntegerv(int name, int* value);
    }
}
