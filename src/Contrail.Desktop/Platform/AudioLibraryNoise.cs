using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Contrail.Desktop.Platform;

/// <summary>
/// Keeps the sound libraries' own complaints off the terminal when a machine has no sound card: ALSA prints
/// dozens of lines while the device is probed, and the game says once, itself, that it plays without sound.
/// </summary>
internal static unsafe partial class AudioLibraryNoise
{
    private static bool _installed;

    /// <summary>Installs a handler that drops ALSA's error lines; harmless where there is no ALSA.</summary>
    public static void SilenceAlsa()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler(&Ignore);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libasound there is nothing to silence.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; the arguments past the format are left unread, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
