using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Game.Services;

namespace Contrail.Game.Settings;

/// <summary>
/// The player's settings: volumes, key and gamepad bindings, display, interface scale, accessibility and
/// practice. Loaded once from the settings store, each entry on its own (an absent, unknown or out-of-range
/// value gives that entry's default and leaves the others as stored); every change is stored and applied at
/// once. Survives scene loads.
/// </summary>
public sealed class SettingsManager : Component
{
    public const int VolumeStep = 5;
    public const int MinInterfaceScale = 75;
    public const int MaxInterfaceScale = 150;

    /// <summary>The frame caps offered, in the order a player steps through them; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    /// <summary>
    /// The anti-aliasing choices offered: automatic, off, 4x. A stored 2 (2x) is valid too, but the window can
    /// only ask the driver for four samples or none, so it is shown and applied as 4x.
    /// </summary>
    public static readonly int[] AntiAliasingChoices = { -1, 0, 4 };

    public static bool IsValidAntiAliasing(int samples) => samples is -1 or 0 or 2 or 4;

    public static SettingsManager? Instance { get; private set; }

    public int MasterVolume { get; private set; } = 100;
    public int EffectsVolume { get; private set; } = 100;
    public int MusicVolume { get; private set; } = 100;
    public int FrameCap { get; private set; } = 60;
    public int AntiAliasing { get; private set; } = -1;
    public int InterfaceScale { get; private set; } = 100;
    public bool VSync { get; private set; } = true;
    public bool ReduceMotion { get; private set; }
    public bool HighContrastHud { get; private set; }
    public bool ColourBlindPalette { get; private set; }
    public bool HazardOutlines { get; private set; }
    public bool PracticeMode { get; private set; }
    public SteeringMode SteeringMode { get; private set; } = SteeringMode.PressAnywhere;

    /// <summary>Raised after any setting changed, for what shows or follows them.</summary>
    public static event Action? Changed;

    [NonSerialized] private bool _storedFullScreen;
    [NonSerialized] private bool _loaded;

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
        Load();
        World.Input.Bindings.Changed += StoreBindings;
    }

    protected override void Start() => ApplyVolumes();

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        World.Input.Bindings.Changed -= StoreBindings;
        Instance = null;
    }

    // The full-screen key is the host's: whatever the window did, the stored choice follows it.
    protected override void Update()
    {
        bool full = World.Display.FullScreen;
        if (full == _storedFullScreen) return;
        _storedFullScreen = full;
        World.Store.SetInt(SettingKeys.DisplayFullScreen, full ? 1 : 0);
        Changed?.Invoke();
    }

    public bool FullScreen => World.Display.FullScreen;

    public void SetMasterVolume(int percent) => SetVolume(SettingKeys.VolumeMaster, percent);

    public void SetEffectsVolume(int percent) => SetVolume(SettingKeys.VolumeEffects, percent);

    public void SetMusicVolume(int percent) => SetVolume(SettingKeys.VolumeMusic, percent);

    public void SetFullScreen(bool on)
    {
        World.Display.FullScreen = on;
        Update();
    }

    public void SetVSync(bool on)
    {
        VSync = on;
        World.Display.VSync = on;
        StoreFlag(SettingKeys.DisplayVSync, on);
    }

    public void SetFrameCap(int fps)
    {
        if (Array.IndexOf(FrameCaps, fps) < 0) return;
        FrameCap = fps;
        World.Display.FrameCap = fps;
        StoreInt(SettingKeys.DisplayFrameCap, fps);
    }

    public void SetAntiAliasing(int samples)
    {
        if (!IsValidAntiAliasing(samples)) return;
        AntiAliasing = samples;
        World.Display.AntiAliasing = samples;
        StoreInt(SettingKeys.DisplayAntiAliasing, samples);
    }

    public void SetInterfaceScale(int percent)
    {
        InterfaceScale = Math.Clamp(percent, MinInterfaceScale, MaxInterfaceScale);
        World.Ui.InterfaceScale = InterfaceScale / 100f;
        StoreInt(SettingKeys.InterfaceScale, InterfaceScale);
    }

    public void SetReduceMotion(bool on)
    {
        ReduceMotion = on;
        StoreFlag(SettingKeys.ReduceMotion, on);
    }

    public void SetHighContrastHud(bool on)
    {
        HighContrastHud = on;
        StoreFlag(SettingKeys.HighContrastHud, on);
    }

    public void SetColourBlindPalette(bool on)
    {
        ColourBlindPalette = on;
        StoreFlag(SettingKeys.ColourBlindPalette, on);
    }

    public void SetHazardOutlines(bool on)
    {
        HazardOutlines = on;
        StoreFlag(SettingKeys.HazardOutlines, on);
    }

    public void SetSteeringMode(SteeringMode mode)
    {
        if (mode is not (SteeringMode.Joystick or SteeringMode.PressAnywhere)) return;
        SteeringMode = mode;
        StoreInt(SettingKeys.SteeringMode, (int)mode);
    }

    public void SetPracticeMode(bool on)
    {
        PracticeMode = on;
        StoreFlag(SettingKeys.PracticeMode, on);
    }

    /// <summary>Turns practice on for this session without storing it, as the command line asks.</summary>
    public void ForcePractice() => PracticeMode = true;

    /// <summary>Every key and button back to its default, stored at once.</summary>
    public void ResetBindings() => World.Input.Bindings.ResetToDefaults();

    private void SetVolume(string key, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        switch (key)
        {
            case SettingKeys.VolumeMaster: MasterVolume = percent; break;
            case SettingKeys.VolumeEffects: EffectsVolume = percent; break;
            default: MusicVolume = percent; break;
        }
        World.Store.SetInt(key, percent);
        ApplyVolumes();
        Changed?.Invoke();
    }

    private void ApplyVolumes() => SoundManager.Instance?.SetVolumes(MasterVolume, EffectsVolume, MusicVolume);

    private void Load()
    {
        var store = World.Store;
        MasterVolume = ReadInt(SettingKeys.VolumeMaster, 100, static v => v is >= 0 and <= 100);
        EffectsVolume = ReadInt(SettingKeys.VolumeEffects, 100, static v => v is >= 0 and <= 100);
        MusicVolume = ReadInt(SettingKeys.VolumeMusic, 100, static v => v is >= 0 and <= 100);
        FrameCap = ReadInt(SettingKeys.DisplayFrameCap, 60, static v => Array.IndexOf(FrameCaps, v) >= 0);
        AntiAliasing = ReadInt(SettingKeys.DisplayAntiAliasing, -1, IsValidAntiAliasing);
        InterfaceScale = ReadInt(SettingKeys.InterfaceScale, 100, static v => v is >= MinInterfaceScale and <= MaxInterfaceScale);
        VSync = ReadFlag(SettingKeys.DisplayVSync, true);
        ReduceMotion = ReadFlag(SettingKeys.ReduceMotion, false);
        HighContrastHud = ReadFlag(SettingKeys.HighContrastHud, false);
        ColourBlindPalette = ReadFlag(SettingKeys.ColourBlindPalette, false);
        HazardOutlines = ReadFlag(SettingKeys.HazardOutlines, false);
        PracticeMode = ReadFlag(SettingKeys.PracticeMode, false);
        SteeringMode = (SteeringMode)ReadInt(SettingKeys.SteeringMode, (int)SteeringMode.PressAnywhere, static v => v is 0 or 1);
        // The host opens the window in the stored mode (or the one the command line asks for) and then tells the
        // world what it got; from then on the stored choice follows the window.
        _storedFullScreen = store.HasKey(SettingKeys.DisplayFullScreen)
            ? store.GetInt(SettingKeys.DisplayFullScreen, 0) == 1
            : World.Display.FullScreen;
        World.Display.FullScreen = _storedFullScreen;
        World.Display.VSync = VSync;
        World.Display.FrameCap = FrameCap;
        World.Display.AntiAliasing = AntiAliasing;
        World.Ui.InterfaceScale = InterfaceScale / 100f;
        LoadBindings();
        _loaded = true;
    }

    private void LoadBindings()
    {
        var bindings = World.Input.Bindings;
        bindings.ResetToDefaults();
        Span<KeyCode> keys = stackalloc KeyCode[InputBindings.SlotsPerAction];
        Span<PadButton> buttons = stackalloc PadButton[InputBindings.SlotsPerAction];
        Span<KeyCode> defaultKeys = stackalloc KeyCode[InputBindings.SlotsPerAction];
        Span<PadButton> defaultButtons = stackalloc PadButton[InputBindings.SlotsPerAction];
        // Every action is cleared first, so that a stored key is checked against the other stored keys only.
        for (int a = 0; a < (int)InputAction.Count; a++) bindings.Load((InputAction)a, ReadOnlySpan<KeyCode>.Empty, ReadOnlySpan<PadButton>.Empty);
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            for (int s = 0; s < InputBindings.SlotsPerAction; s++)
            {
                defaultKeys[s] = InputBindings.DefaultKey(action, s);
                defaultButtons[s] = InputBindings.DefaultButton(action, s);
            }
            bool keysOk = World.Store.TryGetString(SettingKeys.KeysPrefix + action, out var keyText) &&
                BindingText.TryParse(keyText, keys) && (keys[0] != KeyCode.None || keys[1] != KeyCode.None);
            bool buttonsOk = World.Store.TryGetString(SettingKeys.PadPrefix + action, out var buttonText) &&
                BindingText.TryParse(buttonText, buttons);
            bindings.Load(action, keysOk ? keys : defaultKeys, buttonsOk ? buttons : defaultButtons);
        }
    }

    private void StoreBindings()
    {
        if (!_loaded) return;
        var bindings = World.Input.Bindings;
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            World.Store.SetString(SettingKeys.KeysPrefix + action, BindingText.FormatKeys(bindings, action));
            World.Store.SetString(SettingKeys.PadPrefix + action, BindingText.FormatButtons(bindings, action));
        }
        Changed?.Invoke();
    }

    private int ReadInt(string key, int fallback, Func<int, bool> valid)
    {
        int value = World.Store.GetInt(key, fallback);
        return valid(value) ? value : fallback;
    }

    private bool ReadFlag(string key, bool fallback)
    {
        int value = World.Store.GetInt(key, fallback ? 1 : 0);
        return value is 0 or 1 ? value == 1 : fallback;
    }

    private void StoreInt(string key, int value)
    {
        World.Store.SetInt(key, value);
        Changed?.Invoke();
    }

    private void StoreFlag(string key, bool on) => StoreInt(key, on ? 1 : 0);

    internal static void ResetStatics()
    {
        Instance = null;
        Changed = null;
    }
}
