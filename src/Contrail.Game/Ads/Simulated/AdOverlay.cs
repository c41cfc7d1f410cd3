/*
 * Presents one banner strip and at most one full-window ad for the simulated networks. Awake
 * registers the overlay with them; from then on they call ShowBanner, HideBanner and
 * ShowFullWindow, and Update moves the ad that is up before it ticks the networks. The field _ad
 * carries the state: ShowFullWindow sets it, takes the input and pauses the music, and Close
 * clears it, gives both back and then tells the ad's callback. The carried-state methods save and
 * restore the banner and the house-ad count, and writing is refused under a full-window ad.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Ads;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// Draws the simulated networks' ads over the game and above every other canvas: a banner strip, a full-window
/// interstitial whose close button comes after a countdown, and a rewarded video with a progress bar whose
/// close button asks before it throws the reward away. The ads are the game's own house ads. While a
/// full-window ad is up the music pauses and the game gets no input; mouse, keys (Escape closes) and gamepad
/// work the ad. It also moves the networks' clocks once a frame.
/// </summary>
public sealed class AdOverlay : Component, IAdPresenter, Replays.ICarriedPart
{
    private const float RewardedLingerSeconds = 1f;
    private const float StickThreshold = 0.5f;

    public AdSdks? sdks;

    /// <summary>The game around the ads: its music and its banner screens.</summary>
    [NonSerialized] public IAdHost? host;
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
    /// <summary>
    /// Real seconds the ad has run; it stands still while the close question is open.
    /// </summary>
    [NonSerialized] private float _elapsed;
    [NonSerialized] private float _earnedAt;
    [NonSerialized] private bool _earned;
    /// <summary>
    /// True only when PauseMusic found music playing, so Close does not start music that was silent
    /// before the ad.
    /// </summary>
    [NonSerialized] private bool _musicPaused;
    [NonSerialized] private SimulatedAdNetwork? _bannerOwner;
    [NonSerialized] private int _houseAd;
    [NonSerialized] private bool _focusClose;
    /// <summary>
    /// Starts at -1, which no clamped countdown second can equal, so the first refresh writes the
    /// text.
    /// </summary>
    [NonSerialized] private int _lastSecondShown = -1;
    [NonSerialized] private bool _stickWasOut;
    [NonSerialized] private bool _bannerAtBottom;
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private readonly BannerRoom _room = new();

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

    void Replays.ICarriedPart.WriteCarried(BinaryWriter w)
    {
        // An ad on the whole window holds the input and runs its own clock: a run never starts under one.
        if (_ad is not null) throw new InvalidOperationException("an ad is on the whole window");
        // Codes the owner as 0 for none, 1 for the Admob network and 2 for Korva; ReadCarried
        // takes the values in the order written here.
        int owner = _bannerOwner is null ? 0 : ReferenceEquals(_bannerOwner, sdks?.Admob.Network) ? 1 : ReferenceEquals(_bannerOwner, sdks?.Korva.Network) ? 2 : -1;
        if (owner < 0) throw new InvalidOperationException("the banner belongs to no network of the game's");
        w.Write(IsBannerShown);
        w.Write(owner);
        w.Write(_bannerAtBottom);
        w.Write(_houseAd);
        w.Write(bannerRect?.SizeDelta.Y ?? 0f);
    }

    void Replays.ICarriedPart.ReadCarried(Replays.CarriedReader r)
    {
        bool shown = r.Bool("the banner strip");
        int owner = r.Int(0, 2, "the banner's network");
        bool atBottom = r.Bool("the banner's place");
        _houseAd = r.Int(0, int.MaxValue, "the house ads shown");
        float height = r.Float(0f, 10_000f, "the banner's height");
        var network = owner switch
        {
            1 => sdks?.Admob.Network,
            2 => sdks?.Korva.Network,
            _ => null,
        };
        // ShowBanner also turns the strip on, so a strip saved as hidden has to be switched off
        // after it. The saved height then replaces only Y and leaves the width alone.
        if (network is not null) ShowBanner(network, atBottom ? BannerPlace.Bottom : BannerPlace.Top);
        if (!shown) banner?.SetActive(false);
        if (bannerRect is not null) bannerRect.SizeDelta = new Vector2(bannerRect.SizeDelta.X, height);
    }

    public void ShowBanner(SimulatedAdNetwork network, BannerPlace place)
    {
        _bannerOwner = network;
        _bannerAtBottom = place == BannerPlace.Bottom;
        if (bannerRect is not null)
        {
            // One value serves anchors and pivot: 1 pins the strip's top edge to the window's top,
            // 0 its bottom edge to the bottom, so its height grows inward.
            float y = place == BannerPlace.Top ? 1f : 0f;
            bannerRect.AnchorMin = new Vector2(0f, y);
            bannerRect.AnchorMax = new Vector2(1f, y);
            bannerRect.Pivot = new Vector2(0.5f, y);
        }
        banner?.SetActive(true);
    }

    public void HideBanner(SimulatedAdNetwork network)
    {
        // A network whose banner has been replaced must not take down its successor's strip.
        if (_bannerOwner != network) return;
        _bannerOwner = null;
        banner?.SetActive(false);
        // Gives the screens their room back now rather than at the next Update.
        KeepScreensClearOfBanner();
    }

    public bool ShowFullWindow(FullWindowAd ad)
    {
        // Refuses before anything changes, so the ad already up keeps its clock and callbacks.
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
        // A video can be closed from the start because closing asks first; an interstitial with a
        // 3-second delay begins without the button.
        closeButton?.GameObject.SetActive(video || ad.CloseDelay <= 0f);
        confirm?.SetActive(false);
        fullWindow.SetActive(true);
        World.Input.Capture(this);
        _musicPaused = host?.PauseMusic() ?? false;
        RefreshTimer();
        return true;
    }

    protected override void Update()
    {
        KeepScreensClearOfBanner();
        AdvanceShowing();
        // Last, so that a failure it reports leaves this frame's showing done.
        sdks?.Tick(Time.RealTime);
    }

    private void AdvanceShowing()
    {
        var ad = _ad;
        if (ad is null) return;
        if (!IsConfirmOpen) _elapsed += Time.RealDeltaTime;
        ReadKeys(ad);
        // A key may just have closed the ad; going on would advance the local copy after its
        // Closed callback had run.
        if (_ad is null) return;
        if (ad.Kind == FullWindowAdKind.RewardedVideo) AdvanceVideo(ad);
        else AdvanceInterstitial(ad);
        if (_ad is not null) RefreshTimer();
    }

    private void AdvanceVideo(FullWindowAd ad)
    {
        // The floor keeps a zero length from dividing by zero; such a video is earned after 0.01
        // seconds.
        float length = Math.Max(0.01f, ad.Length);
        if (progressFill is not null) progressFill.FillAmount = Math.Clamp(_elapsed / length, 0f, 1f);
        if (pictureRect is not null)
        {
            // The house video: the aircraft weaves over its disc as the video plays.
            float x = 45f * DeterministicMath.Sin(_elapsed * 1.3f);
            float y = 250f + 18f * DeterministicMath.Sin(_elapsed * 2.6f);
            pictureRect.AnchoredPosition = new Vector2(x, y);
        }
        if (!_earned && _elapsed >= length)
        {
            _earned = true;
            _earnedAt = _elapsed;
            // The question can open in the very frame the video ends, because ReadKeys runs after
            // the clock has moved. Left open, it would stop the clock and the ad would not close
            // by itself.
            confirm?.SetActive(false);
            if (headline is not null) headline.Content = "Reward earned!";
            ad.RewardEarned?.Invoke();
        }
        // A video earned at 12.01 seconds closes once the clock reaches 13.01, which leaves the
        // headline time to be read.
        if (_earned && _elapsed >= _earnedAt + RewardedLingerSeconds) Close();
    }

    private void AdvanceInterstitial(FullWindowAd ad)
    {
        // With a delay of 3 and a length of 8 the button appears at 3 seconds and the ad closes
        // itself at 8.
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
        // Stored before the early return below, so a stick already pushed out when the question
        // opens has to come back before it can move the focus.
        _stickWasOut = stickOut;
        if (IsConfirmOpen)
        {
            // The move is applied before the confirm key, so both in one frame act on the new
            // choice; back wins over confirm and keeps the video.
            if (move) SetFocus(!_focusClose);
            if (back) KeepWatchingBtn();
            else if (confirmKey)
            {
                if (_focusClose) CloseVideoBtn();
                else KeepWatchingBtn();
            }
            // Stops here so that the press that answered the question cannot also reach CloseBtn
            // and ask again.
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
            // Starts on keep watching, so a second confirm press does not lose the reward.
            SetFocus(false);
            return;
        }
        Close();
    }

    /// <summary>
    /// Hiding the question is enough to resume, since AdvanceShowing moves the clock again once
    /// IsConfirmOpen is false.
    /// </summary>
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
        // Cleared before the callback, so a second Close returns at once and a handler can show
        // another ad.
        _ad = null;
        // An interstitial counts as watched however early it closes; a video only after its
        // reward.
        bool watched = ad.Kind == FullWindowAdKind.Interstitial || _earned;
        fullWindow?.SetActive(false);
        World.Input.ReleaseCapture(this);
        if (_musicPaused) host?.ResumeMusic();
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
        // Rounds up: 2.3 seconds left reads 3, and 0 comes only when the time is up.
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
        // The longer head has 22 characters and an int at most 10 digits, so the line needs at
        // most 32 of its 40.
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

    private void KeepScreensClearOfBanner()
    {
        var own = _canvas ??= GetComponent<Canvas>();
        if (own is null || bannerRect is null) return;
        // Called with a hidden strip too, so that the inset returns to 0.
        _room.Update(World, host, own, bannerRect, bannerHeight, IsBannerShown, _bannerAtBottom);
    }

    /// <summary>Puts the house ad on the panel: an aircraft the player does not own yet, or the daily gift.</summary>
    private void FillHouseAd(bool video)
    {
        // Interstitials step through picks 0, 1, 2 and so on; a video passes 0 and leaves the
        // count alone.
        var ad = HouseAds.Pick(video, video ? 0 : _houseAd++);
        if (picture is not null)
        {
            picture.Sprite = ad.ShowsAircraft ? planeSprite : giftSprite;
            picture.Color = ad.ShowsAircraft ? aircraftInk : Color.White;
        }
        // Undoes the weave of an earlier video, which moves the picture up to 45 units sideways
        // and 18 up or down.
        if (pictureRect is not null) pictureRect.AnchoredPosition = new Vector2(0f, 250f);
        if (headline is not null) headline.Content = ad.Headline;
        if (body is not null) body.Content = ad.Body;
    }
}
