using System.Runtime.InteropServices;
using Raylib_cs;

namespace Contrail.Desktop.Platform;

/// <summary>In a macOS app bundle raylib lives in Contents/Frameworks, beside the Contents/MacOS the program runs from.</summary>
public static class BundledLibraries
{
    /// <summary>Called before the first raylib call; elsewhere raylib is found beside the program, as usual.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsMacOS()) return;
        string frameworks = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Frameworks"));
        if (!Directory.Exists(frameworks)) return;
        NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, (name, _, _) =>
            NativeLibrary.TryLoad(Path.Combine(frameworks, $"lib{name}.dylib"), out nint handle) ? handle : 0);
    }
}
