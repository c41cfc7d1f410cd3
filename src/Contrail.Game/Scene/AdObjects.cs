/*
 * Builds one object tree for advertising: an AdManager at the root, a child object for each of the
 * two network adapters, and an overlay canvas with a banner strip and a full-window ad. Build
 * makes the root and the adapters, then hands the root to BuildOverlay, which lays out the widgets
 * and attaches one AdOverlay holding references to them. The adapters and the overlay draw on the
 * same AdSdks instance, which the caller owns and nothing here disposes. Layout only happens here:
 * texts that change, clicks and visibility are left to AdOverlay.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Content.Icons;

namespace Contrail.Game.Scene;

/// <summary>
/// The ad orchestration's object with the two network adapters and the ads' overlay below it, so all of them
/// survive scene loads together; the copy a later load brings removes itself whole.
/// </summary>
internal static class AdObjects
{
    /// <summary>
    /// Far above the character screen's canvases at 30 and 31, so an ad covers them.
    /// </summary>
    public const int OverlaySortOrder = 1000;

    /// <summary>
    /// Doubles as the dark text colour on the gold tag and on the confirm box's buttons.
    /// </summary>
    private static readonly Color Backdrop = Color.FromHex(0x16243F);
    private static readonly Color Panel = Color.FromHex(0x23365C);
    /// <summary>
    /// Shared by the tag, the disc, the progress fill and the "Keep watching" button, and handed to
    /// AdOverlay as its focus colour, so a change here shows in all of them.
    /// </summary>
    private static readonly Color Gold = Color.FromHex(0xFFC83D);
    private static readonly Color Ink = Color.White;

    public static void Build(World world, AdSdks sdks)
    {
        var go = world.CreateObject("AdManager");
        go.AttachComponent(new AdManager
        {
            bannerAdType = BannerAdType.ADMOB,
            listShowInterstitialAdConfig = new List<ShowAdConfig>
            {
                new()
                {
                    // Written with its namespace because the file has no using for
                    // Contrail.Game.Run; Run resolves through the enclosing Contrail.Game.
                    GameStateForShowingAd = Run.GameState.GameOver,
                    GameStateCountForShowingAd = 3,
                    ShowingAdDelay = 0.2f,
                    ListInterstitialAdType = new List<InterstitialAdType> { InterstitialAdType.KORVA, InterstitialAdType.ADMOB },
                },
            },
            listRewardedAdType = new List<RewardedAdType> { RewardedAdType.KORVA, RewardedAdType.ADMOB },
        });
        // Both adapters hang under the manager's transform, and each receives only its own network
        // from the shared AdSdks.
        world.CreateObject("AdmobController", go.Transform).AttachComponent(new AdmobController { sdk = sdks.Admob });
        world.CreateObject("KorvaAdController", go.Transform).AttachComponent(new KorvaAdController { sdk = sdks.Korva });
        BuildOverlay(world, go, sdks);
    }

    /// <summary>
    /// Creates the widgets first and AdOverlay last, because its initializer needs every reference.
    /// Nothing is switched off here, so the banner, the full-window ad and the confirm box all
    /// leave this method active.
    /// </summary>
    private static void BuildOverlay(World world, GameObject parent, AdSdks sdks)
    {
        var icons = IconLibrary.Shared;
        var canvas = world.CreateObject("Ad overlay", parent.Transform);
        canvas.AddComponent<RectTransform>();
        // Sizes below are in units of a 1080 by 1920 layout scaled by the shorter side. In a
        // window 320 px wide and taller than that, the scale is 320 / 1080, about 0.296, so the
        // banner's 56-unit text comes out near 16.6 px.
        canvas.AttachComponent(new Canvas { SortOrder = OverlaySortOrder, ReferenceResolution = new Vector2(1080f, 1920f), MatchShorterSide = true });
        canvas.AddComponent<CanvasInputReceiver>();

        var banner = Plain(world, "Banner", canvas, Backdrop);
        // Anchored along the whole bottom edge: a width delta of 0 means exactly the window's
        // width, and the bottom pivot makes the 150 units of height grow upwards from the edge.
        banner.RectTransform.AnchorMin = new Vector2(0f, 0f);
        banner.RectTransform.AnchorMax = new Vector2(1f, 0f);
        banner.RectTransform.Pivot = new Vector2(0.5f, 0f);
        banner.RectTransform.SizeDelta = new Vector2(0f, 150f);
        // The strip's height follows the window: its gift and line stretch with it and keep their shapes.
        var gift = UiFactory.Image(world, "Banner gift", banner.GameObject, icons.Gift, Color.White, new Vector2(0f, 0.5f),
            new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(36f, 0f));
        // With a height delta of 0 the anchors alone set the height, 70% of the strip: 105 units
        // when the strip is 150. The width stays 104, from 36 to 140.
        gift.RectTransform.AnchorMin = new Vector2(0f, 0.15f);
        gift.RectTransform.AnchorMax = new Vector2(0f, 0.85f);
        gift.PreserveAspect = true;
        gift.RaycastTarget = false;
        // The line runs from the gift to the "Ad" tag and is short enough to stay 16 px tall in a 320 px window.
        var bannerText = UiFactory.Text(world, "Banner text", banner.GameObject, "Daily gift: free coins",
            56f, Ink, TextAlignment.Left, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-292f, 0f), new Vector2(164f, 0f));
        // The box starts at 164, 24 past the gift, and is 292 narrower than the strip, so it ends
        // 128 before the right edge. The tag takes up the last 112 there, which leaves a gap of
        // 16. Changing the gift's or the tag's width means changing these numbers too.
        bannerText.RectTransform.AnchorMin = new Vector2(0f, 0.1f);
        bannerText.RectTransform.AnchorMax = new Vector2(1f, 0.9f);
        bannerText.ShrinkToFit = true;
        Tag(world, banner.GameObject, "Ad", new Vector2(1f, 1f), new Vector2(-16f, -12f));

        var full = Plain(world, "Full-window ad", canvas, Backdrop);
        // Replaces the rect Plain gave it. The backdrop stays a raycast target, unlike the
        // decoration on it, so it takes presses over the whole window.
        full.RectTransform.Stretch();
        var label = UiFactory.Text(world, "Ad label", full.GameObject, "Ad", 40f, Ink.WithAlpha(0.8f), TextAlignment.Left,
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(600f, 70f), new Vector2(40f, -40f));
        var disc = UiFactory.Image(world, "Picture disc", full.GameObject, null, Gold.WithAlpha(0.9f), new Vector2(0.5f, 0.5f),
            new Vector2(0.5f, 0.5f), new Vector2(460f, 460f), new Vector2(0f, 250f));
        // Half of the 460 side, which turns the square into a circle. The picture shares its
        // centre and is 100 smaller.
        disc.CornerRadius = 230f;
        disc.RaycastTarget = false;
        var picture = UiFactory.Image(world, "Picture", full.GameObject, icons.Plane, Color.White, new Vector2(0.5f, 0.5f),
            new Vector2(0.5f, 0.5f), new Vector2(360f, 360f), new Vector2(0f, 250f));
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        var headline = UiFactory.Text(world, "Headline", full.GameObject, "", 78f, Ink, TextAlignment.Center,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1000f, 130f), new Vector2(0f, -50f));
        // Headline and body start empty and are filled through AdOverlay's references. A long
        // headline shrinks to its box, while the body wraps within its own.
        headline.Bold = true;
        headline.ShrinkToFit = true;
        var body = UiFactory.Text(world, "Body", full.GameObject, "", 50f, Ink.WithAlpha(0.9f), TextAlignment.Center,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(900f, 170f), new Vector2(0f, -175f));
        body.WordWrap = true;
        var timer = UiFactory.Text(world, "Timer", full.GameObject, "", 44f, Ink.WithAlpha(0.85f), TextAlignment.Center,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900f, 70f), new Vector2(0f, 190f));

        var bar = UiFactory.Image(world, "Progress", full.GameObject, null, Color.White.WithAlpha(0.25f), new Vector2(0.5f, 0f),
            new Vector2(0.5f, 0f), new Vector2(900f, 34f), new Vector2(0f, 130f));
        bar.CornerRadius = 17f;
        bar.RaycastTarget = false;
        var fill = UiFactory.Image(world, "Progress fill", bar.GameObject, null, Gold, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretched over the bar as its child, so the zero vectors above do not matter. Horizontal
        // filling lets progress show by a fill amount, without resizing the rect.
        fill.RectTransform.Stretch();
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.CornerRadius = 17f;
        fill.RaycastTarget = false;

        var close = UiFactory.Image(world, "Close", full.GameObject, icons.Close, Color.White, new Vector2(1f, 1f),
            new Vector2(1f, 1f), new Vector2(130f, 130f), new Vector2(-30f, -24f));
        // No click listener is added to this button or to the two in the confirm box; AdOverlay
        // receives all three as references.
        var closeButton = new Button();
        close.GameObject.AttachComponent(closeButton);

        // A child of the ad window, so it disappears along with it. Its dark sheet covers the
        // window and takes presses outside the box.
        var confirm = Plain(world, "Confirm", full.GameObject, new Color(0f, 0f, 0f, 0.6f));
        confirm.RectTransform.Stretch();
        var box = UiFactory.Image(world, "Confirm box", confirm.GameObject, null, Panel, new Vector2(0.5f, 0.5f),
            new Vector2(0.5f, 0.5f), new Vector2(900f, 560f), Vector2.Zero);
        box.CornerRadius = 36f;
        UiFactory.Text(world, "Confirm title", box.GameObject, "Close the video?", 66f, Ink, TextAlignment.Center,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(820f, 110f), new Vector2(0f, -50f)).Bold = true;
        UiFactory.Text(world, "Confirm text", box.GameObject, "You will lose your reward.", 48f, Ink.WithAlpha(0.9f),
            TextAlignment.Center, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(820f, 90f), new Vector2(0f, -170f));
        // Each button is 390 wide, so centres at -215 and 215 put them at -410 to -20 and 20 to
        // 410: a gap of 40 between them and 40 to each side of the 900-wide box.
        var (keep, keepImage) = TextButton(world, box.GameObject, "Keep watching", new Vector2(-215f, 90f), Gold);
        var quit = TextButton(world, box.GameObject, "Close video", new Vector2(215f, 90f), Color.FromHex(0xE8EEF6));

        // Sits on the canvas object rather than on the banner or the ad window, so switching
        // either of those off leaves this component running.
        canvas.AttachComponent(new AdOverlay
        {
            sdks = sdks,
            host = new GameAdHost(),
            banner = banner.GameObject,
            bannerRect = banner.RectTransform,
            bannerText = bannerText,
            fullWindow = full.GameObject,
            adLabel = label,
            picture = picture,
            pictureRect = picture.RectTransform,
            headline = headline,
            body = body,
            timerText = timer,
            progressBar = bar.GameObject,
            progressFill = fill,
            closeButton = closeButton,
            confirm = confirm.GameObject,
            keepWatchingButton = keep,
            closeVideoButton = quit.Button,
            keepWatchingImage = keepImage,
            closeVideoImage = quit.Image,
            giftSprite = icons.Gift,
            planeSprite = icons.Plane,
            focusColor = Gold,
        });
    }

    /// <summary>
    /// Makes a plain coloured rect, centred and 100 by 100; each caller must then set its own
    /// anchors and size, as all three do.
    /// </summary>
    private static Image Plain(World world, string name, GameObject parent, Color color)
    {
        var image = UiFactory.Image(world, name, parent, null, color, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(100f, 100f), Vector2.Zero);
        return image;
    }

    /// <summary>
    /// Uses the corner as both anchor and pivot, so the position is the inset from that corner:
    /// (-16, -12) at (1, 1) moves the tag left and down, into its parent.
    /// </summary>
    private static void Tag(World world, GameObject parent, string text, Vector2 corner, Vector2 position)
    {
        var tag = UiFactory.Image(world, "Ad tag", parent, null, Gold, corner, corner, new Vector2(96f, 64f), position);
        tag.CornerRadius = 8f;
        tag.RaycastTarget = false;
        var label = UiFactory.Text(world, "Ad tag text", tag.GameObject, text, 56f, Backdrop, TextAlignment.Center,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(96f, 64f), Vector2.Zero);
        label.Outline = false;
        label.Bold = true;
    }

    /// <summary>
    /// The position is the middle of the button's bottom edge, measured from the parent's bottom
    /// centre. The text also names the object. The image is returned beside the button because
    /// AdOverlay takes both.
    /// </summary>
    private static (Button Button, Image Image) TextButton(World world, GameObject parent, string text, Vector2 position, Color color)
    {
        var image = UiFactory.Image(world, text, parent, null, color, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(390f, 140f), position);
        image.CornerRadius = 30f;
        var button = new Button();
        image.GameObject.AttachComponent(button);
        var label = UiFactory.Text(world, text + " label", image.GameObject, text, 50f, Backdrop, TextAlignment.Center,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(370f, 130f), Vector2.Zero);
        label.Outline = false;
        label.Bold = true;
        return (button, image);
    }
}
