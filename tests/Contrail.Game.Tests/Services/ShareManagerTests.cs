/*
 * Tests the links and native shares that ShareManager sends out. Start returns the running service
 * with the headless app services, which record opened addresses and shares instead of leaving the
 * program, and the tests compare those records. The service is a single instance held in a static
 * property, so two tests add a second copy to see how it behaves.
 */
using Contrail.Engine.Services;
using Contrail.Game.Services;

namespace Contrail.Game.Tests.Services;

public class ShareManagerTests
{
    private static (GameHarness H, ShareManager Share, HeadlessAppServices App) Start()
    {
        var h = GameHarness.Start();
        return (h, ShareManager.Instance!, h.AppServices);
    }

    [Fact]
    public void The_store_link_ends_in_the_package_identifier_whatever_the_field_held()
    {
        var (h, share, app) = Start();
        Assert.Equal(ShareLinks.StoreDetailsAddress + app.PackageIdentifier, share.AppUrl);
        // AppUrl is the property and appUrl the field behind the scene setup; both must hold the
        // store link once the service has started.
        Assert.EndsWith("?id=" + app.PackageIdentifier, share.appUrl);
        // A copy set up with another link builds the store link all the same, before it removes itself.
        var copy = new ShareManager { appUrl = "https://example.org/elsewhere" };
        h.World.CreateObject("ShareManager copy").AttachComponent(copy);
        Assert.Equal(share.AppUrl, copy.AppUrl);
        Assert.Equal(share.AppUrl, copy.appUrl);
    }

    [Theory]
    [InlineData("", new[] { "app_id", "link", "caption", "description" })]
    [InlineData("https://example.org/p.png", new[] { "app_id", "link", "picture", "caption", "description" })]
    public void The_feed_dialog_link_has_its_keys_in_order_with_the_picture_only_when_set(string picture, string[] keys)
    {
        var (_, share, app) = Start();
        share.pictureUrl = picture;
        share.FacebookShare();
        var opened = Assert.Single(app.OpenedUrls);
        Assert.StartsWith(ShareLinks.FeedDialogAddress, opened);
        var query = new Uri(opened).Query.TrimStart('?').Split('&');
        Assert.Equal(keys, query.Select(pair => pair[..pair.IndexOf('=')]).ToArray());
        // Pairs are split before their values are unescaped, so an escaped "&" or "=" inside a
        // value cannot break a pair. Each pair is cut at its first "=".
        var values = query.ToDictionary(p => p[..p.IndexOf('=')], p => Uri.UnescapeDataString(p[(p.IndexOf('=') + 1)..]));
        Assert.Equal(share.AppUrl, values["link"]);
        Assert.Equal("Check out My New Score: ", values["caption"]);
    }

    [Fact]
    public void The_tweet_text_is_url_escaped_spaces_included()
    {
        var (_, share, app) = Start();
        share.TwitterShare();
        // Spaces must appear as %20 and not as a plus sign, and the text's trailing space is kept
        // as the last %20 before the language.
        Assert.Equal(ShareLinks.TweetIntentAddress + "?text=Hey%20Guys%21%20Check%20out%20my%20score%3A%20&lang=en",
            Assert.Single(app.OpenedUrls));
    }

    [Fact]
    public void A_native_share_carries_the_crash_picture_only_once_it_is_on_disk()
    {
        var (_, share, app) = Start();
        // Three shares cover the three states: no picture asked for, a capture requested but not
        // finished, and the capture completed. Only the last may carry the path, hence null, null,
        // path below.
        share.NativeShare();
        share.CreateScreenshot();
        share.NativeShare();
        app.CompleteCaptures(() => new Contrail.Engine.Rendering.Texture("f", 1, 1, new byte[4]));
        share.NativeShare();

        Assert.Equal(Path.Combine(app.DataFolder, "screenshot.png"), share.ScreenshotPath);
        Assert.Equal(3, app.Shares.Count);
        Assert.All(app.Shares, s => Assert.Equal("Share Via", s.Subject));
        Assert.All(app.Shares, s => Assert.Equal("Can you beat my score!!! " + share.AppUrl, s.Text));
        Assert.Equal(new string?[] { null, null, share.ScreenshotPath }, app.Shares.Select(s => s.ImagePath).ToArray());
        Assert.Empty(app.RefusedUrls);
    }

    [Fact]
    public void A_second_share_service_from_a_later_load_removes_itself()
    {
        var (h, share, _) = Start();
        var copy = h.World.CreateObject("ShareManager copy").AddComponent<ShareManager>();
        // The copy is checked after a frame has run, while the static instance must still be the
        // first service.
        h.Step();
        Assert.Same(share, ShareManager.Instance);
        Assert.True(copy.GameObject.IsDestroyed);
    }
}
