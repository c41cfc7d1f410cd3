using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Progression;
using Contrail.Game.Services;

namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// Draws the simulated networks' ads over the game and above every other canvas: a banner strip, a full-window
/// interstitial whose close button comes after a countdown, and a rewarded video with a progress bar whose
/// close button asks before it throws the reward away. The ads are the game's own house ads. While a
/// full-window ad is up the music pauses and the game gets no input; mouse, keys (Escape closes) and gamepad
/// work the ad. It also moves the networks' clocks once a frame.
/// </summary>
public sealed class AdOverlay : Component, IAdPresenter
{
    private const float RewardedLingerSeconds = 1f;
    private const float StickThreshold = 0.5f;
    private const float BannerShareOfHeight = 0.078f;

    public AdSdks? sdks;
    public GameObject? banner;
    public RectTransform? bannerRect;

    /// <summary>The banner strip's tallest, in canvas units.</summary>
    public float bannerHeight = 150f;
    public Text? bannerText;
    public GameObject? fullWindow;
    public Text? adLabel;
    public Image? picture;
    public RectTransform? pictureRect;
    public Text? headline;
    public Text? body;
    public Text? timerText;
    public GameObject? progressBar;
    public Image? progressFill;
    public Button? closeButton;
    public GameObject? confirm;
    public Button? keepWatchingButton;
    public Button? closeVideoButton;
    public Image? keepWatchingImage;
    public Image? closeVideoImage;
    public Sprite? giftSprite;
    public Sprite? planeSprite;
    public Color focusColor = Color.FromHex(0xFFC83D);
    public Color buttonColor = Color.FromHex(0xE8EEF6);

    /// <summary>The aircraft glyph's colour on its disc; the gift keeps its own colours.</summary>
    public Color aircraftInk = Color.FromHex(0x16243F);

    [NonSerialized] private FullWindowAd? _ad;
    [NonSerialized] private float _elapsed;
    [NonSerialized] private float _earnedAt;
    [NonSerialized] private bool _earned;
    [NonSerialized] private bool _musicPaused;
    [NonSerialized] private SimulatedAdNetwork? _bannerOwner;
    [NonSerialized] private int _houseAd;
    [NonSerialized] private bool _focusClose;
    [NonSerialized] private int _lastSecondShown = -1;
    [NonSerialized] private bool _stickWasOut;
    [NonSerialized] private bool _bannerAtBottom;
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private UI.UIManager? _insetFor;
    [NonSerialized] private float _insetPixels;
    [NonSerialized] private Vector2 _insetScreen;

    public bool IsShowingFullWindow => _ad is not null;
    public FullWindowAd? Current => _ad;
    public bool IsConfirmOpen => confirm is { ActiveSelf: true };
    public bool IsCloseButtonShown => closeButton is not null && closeButton.GameObject.ActiveSelf;
    public bool IsBannerShown => banner is { ActiveSelf: true };
    public string? BannerNetwork => IsBannerShown ? _bannerOwner?.Name : null;

    protected override void Awake()
    {
        sdks?.SetPresenter(this);
        closeButton?.OnClick.AddListener(CloseBtn);
        keepWatchingButton?.OnClick.AddListener(KeepWatchingBtn);
        closeVideoButton?.OnClick.AddListener(CloseVideoBtn);
        banner?.SetActive(false);
        fullWindow?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_ad is not null) World.Input.ReleaseCapture(this);
    }

    public void ShowBanner(SimulatedAdNetwork network, BannerPlace place)
    {
        _bannerOwner = network;
        _bannerAtBottom = place == BannerPlace.Bottom;
        if (bannerRect is not null)
        {
            float y = place == BannerPlace.Top ? 1f : 0f;
            bannerRect.AnchorMin = new Vector2(0f, y);
            bannerRect.AnchorMax = new Vector2(1f, y);
            bannerRect.Pivot = new Vector2(0.5f, y);
        }
        banner?.SetActive(true);
    }

    public void HideBanner(SimulatedAdNetwork network)
    {
        if (_bannerOwner != network) return;
        _bannerOwner = null;
        banner?.SetActive(false);
        KeepScreensClearOfBanner();
    }

    public bool ShowFullWindow(FullWindowAd ad)
    {
        if (_ad is not null || fullWindow is null) return false;
        _ad = ad;
        _elapsed = 0f;
        _earned = false;
        _lastSecondShown = -1;
        bool video = ad.Kind == FullWindowAdKind.RewardedVideo;
        if (adLabel is not null) adLabel.Content = "Ad · " + ad.NetworkName;
        FillHouseAd(video);
        progressBar?.SetActive(video);
        if (progressFill is not null) progressFill.FillAmount = 0f;
        closeButton?.GameObject.SetActive(video || ad.CloseDelay <= 0f);
        confirm?.SetActive(false);
        fullWindow.SetActive(true);
        World.Input.Capture(this);
        var sound = SoundManager.Instance;
        _musicPaused = sound is not null && sound.musicState == SoundManager.PlayingState.Playing;
        if (_musicPaused) sound!.PauseMusic();
        RefreshTimer();
        return true;
    }

    protected override void Update()
    {
        sdks?.Tick(Time.RealTime);
        KeepScreensClearOfBanner();
        var ad = _ad;
        if (ad is null) return;
        if (!IsConfirmOpen) _elapsed += Time.RealDeltaTime;
        ReadKeys(ad);
        if (_ad is null) return;
        if (ad.Kind == FullWindowAdKind.RewardedVideo) AdvanceVideo(ad);
        else AdvanceInterstitial(ad);
        if (_ad is not null) RefreshTimer();
    }

    private void AdvanceVideo(FullWindowAd ad)
    {
        float length = Math.Max(0.01f, ad.Length);
        if (progressFill is not null) progressFill.FillAmount = Math.Clamp(_elapsed / length, 0f, 1f);
        if (pictureRect is not null)
        {
            // The house video: the aircraft weaves over its disc as the video plays.
            float x = 45f * MathF.Sin(_elapsed * 1.3f);
            float y = 250f + 18f * MathF.Sin(_elapsed * 2.6f);
            pictureRect.AnchoredPosition = new Vector2(x, y);
        }
        if (!_earned && _elapsed >= length)
        {
            _earned = true;
            _earnedAt = _elapsed;
            confirm?.SetActive(false);
            if (headline is not null) headline.Content = "Reward earned!";
            ad.RewardEarned?.Invoke();
        }
        if (_earned && _elapsed >= _earnedAt + RewardedLingerSeconds) Close();
    }

    private void AdvanceInterstitial(FullWindowAd ad)
    {
        if (_elapsed >= ad.CloseDelay) closeButton?.GameObject.SetActive(true);
        if (_elapsed >= ad.Length) Close();
    }

    private void ReadKeys(FullWindowAd ad)
    {
        var input = World.Input;
        bool back = input.WasPressedRaw(Key.Back) || input.WasPressedRaw(Key.GamepadB);
        bool confirmKey = input.WasPressedRaw(Key.Confirm) || input.WasPressedRaw(Key.Space) || input.WasPressedRaw(Key.GamepadA);
        float stickX = input.RawGamepadStick.X;
        bool stickOut = MathF.Abs(stickX) > StickThreshold;
        bool move = input.WasPressedRaw(Key.Left) || input.WasPressedRaw(Key.Right) || (stickOut && !_stickWasOut);
        _stickWasOut = stickOut;
        if (IsConfirmOpen)
        {
            if (move) SetFocus(!_focusClose);
            if (back) KeepWatchingBtn();
            else if (confirmKey)
            {
                if (_focusClose) CloseVideoBtn();
                else KeepWatchingBtn();
            }
            return;
        }
        if ((back || confirmKey) && (ad.Kind == FullWindowAdKind.RewardedVideo || IsCloseButtonShown)) CloseBtn();
    }

    /// <summary>The ad's close button: an interstitial closes; an unfinished video asks first.</summary>
    public void CloseBtn()
    {
        if (_ad is null) return;
        if (_ad.Kind == FullWindowAdKind.RewardedVideo && !_earned)
        {
            confirm?.SetActive(true);
            SetFocus(false);
            return;
        }
        Close();
    }

    public void KeepWatchingBtn() => confirm?.SetActive(false);

    /// <summary>Closes the video before its end: no reward.</summary>
    public void CloseVideoBtn()
    {
        confirm?.SetActive(false);
        Close();
    }

    private void Close()
    {
        var ad = _ad;
        if (ad is null) return;
        _ad = null;
        bool watched = ad.Kind == FullWindowAdKind.Interstitial || _earned;
        fullWindow?.SetActive(false);
        World.Input.ReleaseCapture(this);
        var sound = SoundManager.Instance;
        if (_musicPaused && sound is not null && sound.musicState == SoundManager.PlayingState.Paused) sound.ResumeMusic();
        _musicPaused = false;
        ad.Closed?.Invoke(watched);
    }

    private void SetFocus(bool close)
    {
        _focusClose = close;
        if (keepWatchingImage is not null) keepWatchingImage.Color = close ? buttonColor : focusColor;
        if (closeVideoImage is not null) closeVideoImage.Color = close ? focusColor : buttonColor;
    }

    private void RefreshTimer()
    {
        var ad = _ad;
        if (ad is null || timerText is null) return;
        float left = ad.Kind == FullWindowAdKind.RewardedVideo ? ad.Length - _elapsed : ad.CloseDelay - _elapsed;
        int seconds = (int)MathF.Ceiling(Math.Max(0f, left));
        if (seconds == _lastSecondShown) return;
        _lastSecondShown = seconds;
        bool video = ad.Kind == FullWindowAdKind.RewardedVideo;
        if (seconds <= 0)
        {
            timerText.Content = video ? "Reward earned" : "";
            return;
        }
        // Written in place each second: the countdown makes no garbage.
        Span<char> line = stackalloc char[40];
        string head = video ? "Reward in " : "You can close this in ";
        head.AsSpan().CopyTo(line);
        int n = head.Length;
        seconds.TryFormat(line[n..], out int digits);
        n += digits;
        if (video)
        {
            " s".AsSpan().CopyTo(line[n..]);
            n += 2;
        }
        timerText.SetChars(line[..n]);
    }

    /// <summary>
    /// The screens a banner shows on lay themselves out above it, as a phone's layout makes room for its banner
    /// view, so the banner never hides their buttons.
    /// </summary>
    private void KeepScreensClearOfBanner()
    {
        float inset = 0f;
        var own = _canvas ??= GetComponent<Canvas>();
        if (IsBannerShown && bannerRect is not null && own is not null && own.ScaleFactor > 0f)
        {
            // As a phone's banner does, the strip takes about a thirteenth of the window's height, short of a landscape
            // window's room, and never more than it was laid out for.
            float scale = own.ScaleFactor;
            float pixels = MathF.Min(World.Drawing.ScreenHeight * BannerShareOfHeight, bannerHeight * scale);
            bannerRect.SizeDelta = new Vector2(0f, pixels / scale);
            if (_bannerAtBottom) inset = pixels;
        }
        var ui = UI.UIManager.Instance;
        if (ui is null) return;
        var screen = new Vector2(World.Drawing.ScreenWidth, World.Drawing.ScreenHeight);
        // Walked again only when something changed: the inset, the screens' controller or the window's size.
        if (ui == _insetFor && inset == _insetPixels && screen == _insetScreen) return;
        _insetFor = ui;
        _insetPixels = inset;
        _insetScreen = screen;
        SetBottomInset(ui.upgradeUI, inset);
        SetBottomInset(ui.shipSelectionUI, inset);
    }

    /// <summary>Gives every canvas at or under the object the inset, in window pixels turned into its own units.</summary>
    private static void SetBottomInset(GameObject? go, float pixels)
    {
        if (go is null) return;
        if (go.GetComponent<Canvas>() is { } canvas)
        {
            float scale = canvas.ScaleFactor;
            canvas.BottomInset = scale > 0f ? pixels / scale : 0f;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetBottomInset(t.GetChild(i).GameObject, pixels);
    }

    /// <summary>Picks the house ad: an aircraft the player does not own yet, or the daily gift.</summary>
    private void FillHouseAd(bool video)
    {
        var locked = FirstLockedAircraft();
        bool aircraft = video || (locked is not null && _houseAd++ % 2 == 0);
        if (picture is not null)
        {
            picture.Sprite = aircraft ? planeSprite : giftSprite;
            picture.Color = aircraft ? aircraftInk : Color.White;
        }
        if (pictureRect is not null) pictureRect.AnchoredPosition = new Vector2(0f, 250f);
        if (aircraft && locked is not null)
        {
            if (headline is not null) headline.Content = $"Meet the {locked.characterName}";
            if (body is not null) body.Content = $"Unlock it on the character screen for {locked.characterPrice} coins.";
        }
        else if (video)
        {
            if (headline is not null) headline.Content = "Fly further in Contrail";
            if (body is not null) body.Content = "Upgrade your power-ups and they last longer on every run.";
        }
        else
        {
            if (headline is not null) headline.Content = "A gift every day";
            if (body is not null) body.Content = "Open the daily gift on the start screen for free coins.";
        }
    }

    private static CharacterInfo? FirstLockedAircraft()
    {
        var manager = CharacterManager.Instance;
        if (manager is null) return null;
        foreach (var go in manager.characters)
        {
            var info = go.GetComponent<CharacterInfo>();
            if (info is not null && !info.IsUnlocked) return info;
        }
        return null;
    }
}
