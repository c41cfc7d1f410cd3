using Contrail.Desktop.Windowing;
using Contrail.Engine.Storage;
using Contrail.Game.Settings;
using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// The window choices stored in the settings that must be made before the window opens: anti-aliasing (the
/// framebuffer's samples are fixed for a window's life), vertical sync and full screen. Values that are not
/// valid read as their defaults, as the game reads them.
/// </summary>
public readonly record struct LaunchDisplay(bool? FullScreen, bool VSync, int AntiAliasing)
{
    public static LaunchDisplay Read(ISettingsStore store)
    {
        bool? full = store.HasKey(SettingKeys.DisplayFullScreen) && store.GetInt(SettingKeys.DisplayFullScreen, -1) is 0 or 1
            ? store.GetInt(SettingKeys.DisplayFullScreen, 0) == 1
            : null;
        bool vsync = store.GetInt(SettingKeys.DisplayVSync, 1) != 0;
        int aa = store.GetInt(GraphicsChoice.SettingKey, GraphicsChoice.Automatic);
        if (!SettingsManager.IsValidAntiAliasing(aa)) aa = -1;
        return new LaunchDisplay(full, vsync, aa);
    }

    /// <summary>The window's flags: anti-aliasing as <see cref="GraphicsChoice"/> reads the setting, and vertical sync.</summary>
    public ConfigFlags WindowFlags()
    {
        var flags = GraphicsChoice.FlagsFor(AntiAliasing);
        return VSync ? flags | ConfigFlags.VSyncHint : flags;
    }
}
