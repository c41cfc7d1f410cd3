using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Services;
using Contrail.Game.Settings;

namespace Contrail.Game.UI;

/// <summary>
/// The settings screen: four pages (sound, controls, display, accessibility) chosen by tabs, each control
/// showing the stored setting and changing it at once. Rebinding waits for the next key or button while it
/// holds the input, so the key pressed does nothing else; Escape gives up (except for the back action,
/// which takes it), Delete empties the slot, and a key another action has is refused with a warning.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>Real seconds a rebinding waits for a key before giving up.</summary>
    public const float CaptureSeconds = 8f;

    public const string PracticeLine = "Practice: missiles and mines pass through";

    public GameObject? screen;
    public List<GameObject> pages = new();

    /// <summary>The rows the pages share, scrolled in <see cref="scroll"/>.</summary>
    public RectTransform? body;
    public ScrollView? scroll;
    public List<Image> tabs = new();
    public Slider? masterVolume;
    public Slider? effectsVolume;
    public Slider? musicVolume;
    public Text? masterValue;
    public Text? effectsValue;
    public Text? musicValue;
    public Toggle? fullScreen;
    public Toggle? vsync;
    public Stepper? frameCap;
    public Stepper? antiAliasing;
    public Slider? interfaceScale;
    public Text? interfaceScaleValue;
    public Toggle? reduceMotion;
    public Toggle? highContrastHud;
    public Toggle? colourBlindPalette;
    public Toggle? hazardOutlines;
    public Toggle? practice;
    public Stepper? steering;
    public List<BindingSlot> slots = new();
    public Text? message;

    /// <summary>Practice was asked for on the command line: on for this session whatever is stored.</summary>
    public bool forcePractice;

    [NonSerialized] private int _page;
    [NonSerialized] private bool _focusPending;
    [NonSerialized] private int _capturing = -1;
    [NonSerialized] private int _captureFrame;
    [NonSerialized] private double _captureStarted;
    [NonSerialized] private bool _confirmHeldAtStart;
    [NonSerialized] private int _releaseAfterFrame = -1;
    [NonSerialized] private Selectable? _opener;

    public bool IsOpen => screen is { ActiveSelf: true };

    /// <summary>The page shown: 0 sound, 1 controls, 2 display, 3 accessibility.</summary>
    public int Page => _page;

    /// <summary>The slot waiting for a key or button, or -1.</summary>
    public int Capturing => _capturing;

    protected override void Start()
    {
        if (forcePractice) SettingsManager.Instance?.ForcePractice();
        Refresh();
    }

    protected override void OnDisable() => EndCapture();

    public void Open()
    {
        if (screen is null) return;
        // What had the focus gets it back on closing, even though the navigator moves it away meanwhile.
        var focused = World.Ui.Focus.Focused;
        if (focused is not null && !IsUnder(focused.Transform, screen.Transform)) _opener = focused;
        screen.SetActive(true);
        SetMessage("");
        ShowPage(0);
        Refresh();
        // The controls just shown come to life within the frame; they take the focus at its end.
        _focusPending = true;
    }

    public void Close()
    {
        EndCapture();
        if (screen is null || !screen.ActiveSelf) return;
        screen.SetActive(false);
        var opener = _opener;
        _opener = null;
        if (opener is { IsActiveAndEnabled: true } && opener.IsInteractable()) World.Ui.Focus.SetFocus(opener, World.Ui.Focus.FocusVisible);
    }

    public void ShowPage(int page)
    {
        EndCapture();
        _page = Math.Clamp(page, 0, Math.Max(0, pages.Count - 1));
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].ActiveSelf != (i == _page)) pages[i].SetActive(i == _page);
        }
        for (int i = 0; i < tabs.Count; i++) tabs[i].Color = i == _page ? TabOn : TabOff;
        // A page opens at its top.
        scroll?.ScrollTo(0f);
    }

    public void TabBtn(int page)
    {
        ShowPage(page);
        SetMessage("");
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        if (_releaseAfterFrame >= 0 && Time.FrameCount > _releaseAfterFrame) ReleaseInput();
        if (_capturing >= 0)
        {
            Capture();
            return;
        }
        if (World.Ui.TryUseBack())
        {
            PlayClick();
            Close();
            return;
        }
        // The full-screen key works on any screen; the switch follows it.
        var settings = SettingsManager.Instance;
        if (settings is not null && fullScreen is not null && fullScreen.IsOn != settings.FullScreen) fullScreen.SetIsOnWithoutNotify(settings.FullScreen);
    }

    // In the frame that opened the screen, once its controls have come to life and before the next frame's keys.
    protected override void LateUpdate()
    {
        if (!_focusPending || !IsOpen) return;
        _focusPending = false;
        FocusFirstOfPage();
    }

    /// <summary>Shows every stored setting on its control.</summary>
    public void Refresh()
    {
        var s = SettingsManager.Instance;
        if (s is null) return;
        masterVolume?.SetValueWithoutNotify(s.MasterVolume);
        effectsVolume?.SetValueWithoutNotify(s.EffectsVolume);
        musicVolume?.SetValueWithoutNotify(s.MusicVolume);
        ShowPercent(masterValue, s.MasterVolume);
        ShowPercent(effectsValue, s.EffectsVolume);
        ShowPercent(musicValue, s.MusicVolume);
        fullScreen?.SetIsOnWithoutNotify(s.FullScreen);
        vsync?.SetIsOnWithoutNotify(s.VSync);
        frameCap?.SetIndexWithoutNotify(Math.Max(0, Array.IndexOf(SettingsManager.FrameCaps, s.FrameCap)));
        antiAliasing?.SetIndexWithoutNotify(Math.Max(0, Array.IndexOf(SettingsManager.AntiAliasingChoices, s.AntiAliasing == 2 ? 4 : s.AntiAliasing)));
        interfaceScale?.SetValueWithoutNotify(s.InterfaceScale);
        ShowPercent(interfaceScaleValue, s.InterfaceScale);
        reduceMotion?.SetIsOnWithoutNotify(s.ReduceMotion);
        highContrastHud?.SetIsOnWithoutNotify(s.HighContrastHud);
        colourBlindPalette?.SetIsOnWithoutNotify(s.ColourBlindPalette);
        hazardOutlines?.SetIsOnWithoutNotify(s.HazardOutlines);
        practice?.SetIsOnWithoutNotify(s.PracticeMode);
        steering?.SetIndexWithoutNotify(s.SteeringMode == SteeringMode.PressAnywhere ? 0 : 1);
        ShowBindings();
    }

    // ---------- control handlers ----------

    public void MasterChanged(int value)
    {
        SettingsManager.Instance?.SetMasterVolume(value);
        ShowPercent(masterValue, value);
    }

    public void EffectsChanged(int value)
    {
        SettingsManager.Instance?.SetEffectsVolume(value);
        ShowPercent(effectsValue, value);
        // The effects' new level, heard at once.
        PlayClick();
    }

    public void MusicChanged(int value)
    {
        SettingsManager.Instance?.SetMusicVolume(value);
        ShowPercent(musicValue, value);
    }

    public void FullScreenChanged(bool on) => SettingsManager.Instance?.SetFullScreen(on);

    public void VSyncChanged(bool on) => SettingsManager.Instance?.SetVSync(on);

    public void FrameCapChanged(int index) => SettingsManager.Instance?.SetFrameCap(SettingsManager.FrameCaps[Math.Clamp(index, 0, SettingsManager.FrameCaps.Length - 1)]);

    public void AntiAliasingChanged(int index) =>
        SettingsManager.Instance?.SetAntiAliasing(SettingsManager.AntiAliasingChoices[Math.Clamp(index, 0, SettingsManager.AntiAliasingChoices.Length - 1)]);

    public void InterfaceScaleChanged(int value)
    {
        SettingsManager.Instance?.SetInterfaceScale(value);
        ShowPercent(interfaceScaleValue, value);
    }

    public void ReduceMotionChanged(bool on) => SettingsManager.Instance?.SetReduceMotion(on);

    public void HighContrastChanged(bool on) => SettingsManager.Instance?.SetHighContrastHud(on);

    public void ColourBlindChanged(bool on) => SettingsManager.Instance?.SetColourBlindPalette(on);

    public void HazardOutlinesChanged(bool on) => SettingsManager.Instance?.SetHazardOutlines(on);

    /// <summary>0 press anywhere, 1 the stick alone, in the order the choices are offered.</summary>
    public void SteeringChanged(int index) =>
        SettingsManager.Instance?.SetSteeringMode(index == 0 ? SteeringMode.PressAnywhere : SteeringMode.Joystick);

    public void PracticeChanged(bool on) => SettingsManager.Instance?.SetPracticeMode(on);

    public void ResetBindingsBtn()
    {
        EndCapture();
        SettingsManager.Instance?.ResetBindings();
        ShowBindings();
        SetMessage("Every key and button is back to its default");
    }

    /// <summary>Starts waiting for the key or button that goes into a slot.</summary>
    public void SlotBtn(int index)
    {
        if (index < 0 || index >= slots.Count) return;
        EndCapture();
        _capturing = index;
        _captureFrame = Time.FrameCount;
        _captureStarted = Time.RealTime;
        // A confirm key that started the wait and is still held repeats its press; it is not the key wanted.
        _confirmHeldAtStart = World.Input.IsHeldRaw(Key.Confirm);
        World.Input.Capture(this);
        var slot = slots[index];
        if (slot.label is not null) slot.label.Content = "…";
        string what = slot.gamepad ? "a gamepad button" : "a key";
        string cancel = !slot.gamepad && slot.action == InputAction.Back ? "" : " · Esc cancels";
        SetMessage($"Press {what} for {BindingText.Label(slot.action)}{cancel} · Delete clears");
    }

    // ---------- rebinding ----------

    private void Capture()
    {
        var input = World.Input;
        // The press that started the wait is not the key it waits for.
        if (Time.FrameCount == _captureFrame) return;
        var slot = slots[_capturing];
        if (Time.RealTime - _captureStarted > CaptureSeconds)
        {
            EndCapture(holdOneFrame: true);
            SetMessage("No key came: nothing changed");
            return;
        }
        var key = input.PhysicalKeyPressed;
        var bindings = input.Bindings;
        if (_confirmHeldAtStart && !input.IsHeldRaw(Key.Confirm)) _confirmHeldAtStart = false;
        if (_confirmHeldAtStart && IsConfirmKey(bindings, key)) return;
        BindOutcome outcome;
        InputAction conflict;
        string name;
        if (!slot.gamepad)
        {
            if (key == KeyCode.None) return;
            if (key == KeyCode.Escape && slot.action != InputAction.Back)
            {
                EndCapture(holdOneFrame: true);
                SetMessage("Nothing changed");
                return;
            }
            var code = key == KeyCode.Delete ? KeyCode.None : key;
            outcome = bindings.BindKey(slot.action, slot.slot, code, out conflict);
            name = BindingText.Label(key);
        }
        else
        {
            if (key == KeyCode.Escape)
            {
                EndCapture(holdOneFrame: true);
                SetMessage("Nothing changed");
                return;
            }
            var button = key == KeyCode.Delete ? PadButton.None : input.PhysicalButtonPressed;
            if (button == PadButton.None && key != KeyCode.Delete) return;
            outcome = bindings.BindButton(slot.action, slot.slot, button, out conflict);
            name = BindingText.Label(button);
        }
        EndCapture(holdOneFrame: true);
        PlayClick();
        string action = BindingText.Label(slot.action);
        SetMessage(outcome switch
        {
            BindOutcome.Bound when key == KeyCode.Delete => $"{action}: slot cleared",
            BindOutcome.Bound => $"{action}: {name}",
            BindOutcome.Conflict => $"{name} is already {BindingText.Label(conflict)}: not changed",
            BindOutcome.Reserved => $"{name} is kept for the menus: not changed",
            _ => $"{action} needs at least one key: not changed",
        });
    }

    private static bool IsConfirmKey(InputBindings bindings, KeyCode key)
    {
        for (int s = 0; s < InputBindings.SlotsPerAction; s++)
        {
            if (key != KeyCode.None && bindings.GetKey(InputAction.Confirm, s) == key) return true;
        }
        return false;
    }

    /// <param name="holdOneFrame">Keeps the input one frame longer: the key just bound is still held, and the
    /// next frame would read it as a fresh press of its new action (a rebound steering key moving the focus).</param>
    private void EndCapture(bool holdOneFrame = false)
    {
        if (_capturing >= 0)
        {
            _capturing = -1;
            ShowBindings();
        }
        if (holdOneFrame) _releaseAfterFrame = Time.FrameCount;
        else ReleaseInput();
    }

    private void ReleaseInput()
    {
        _releaseAfterFrame = -1;
        World.Input.ReleaseCapture(this);
    }

    private void ShowBindings()
    {
        var bindings = World.Input.Bindings;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.label is null) continue;
            slot.label.Content = slot.gamepad
                ? BindingText.Label(bindings.GetButton(slot.action, slot.slot))
                : BindingText.Label(bindings.GetKey(slot.action, slot.slot));
        }
    }

    private void FocusFirstOfPage()
    {
        if (pages.Count == 0) return;
        var page = pages[_page].Transform;
        var reachable = World.Ui.Focus.Reachable();
        for (int i = 0; i < reachable.Count; i++)
        {
            if (IsUnder(reachable[i].Transform, page))
            {
                World.Ui.Focus.SetFocus(reachable[i], visible: false);
                return;
            }
        }
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }

    private void SetMessage(string text)
    {
        if (message is not null) message.Content = text;
    }

    private static void ShowPercent(Text? text, int value)
    {
        if (text is not null) text.Content = value + "%";
    }

    private static void PlayClick()
    {
        var sound = SoundManager.Instance;
        if (sound is not null) sound.PlaySound(sound.button, true, 1f);
    }

    private static readonly Color TabOn = Color.FromHex(0xFF8A3D);
    private static readonly Color TabOff = Color.FromHex(0x2B5C8F);
}
