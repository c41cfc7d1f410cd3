using Contrail.Engine.Core;

namespace Contrail.Game.Services;

/// <summary>
/// Keeps the picture of the last crash and the game's sharing: the share sheet, the store link and two
/// social links. Survives scene loads.
/// </summary>
public sealed class ShareManager : Component
{
    public static ShareManager? Instance { get; private set; }

    public string screenshotName = "screenshot.png";
    public string shareText = "Can you beat my score!!!";
    public string shareSubject = "Share Via";
    public string appUrl = "";
    public string titterAddress = ShareLinks.TweetIntentAddress;
    public string textToDisplay = "Hey Guys! Check out my score: ";
    public string tweetLanguage = "en";
    public string fbAppID = ShareLinks.FacebookAppId;
    public string caption = "Check out My New Score: ";
    public string pictureUrl = ShareLinks.PictureUrl;
    public string description = "Enjoy Fun, free games! Challenge yourself or share with friends. Fun and easy to use games.";

    /// <summary>Full path of the crash picture; empty until the first crash.</summary>
    public string ScreenshotPath { get; private set; } = "";

    /// <summary>The game's store link, built at creation.</summary>
    public string AppUrl { get; private set; } = "";

    protected override void Awake()
    {
        if (ServiceSingleton.Claim(this, Instance)) Instance = this;
        AppUrl = ShareLinks.StoreDetailsAddress + Uri.EscapeDataString(World.App.PackageIdentifier);
        appUrl = AppUrl;
    }

    /// <summary>Asks for the frame being drawn as the crash picture; the host writes it once the frame is drawn.</summary>
    public void CreateScreenshot()
    {
        // Only a file name: the picture stays in the data folder whatever the field holds.
        ScreenshotPath = Path.Combine(World.App.DataFolder, Path.GetFileName(screenshotName));
        World.App.RequestScreenCapture(ScreenshotPath);
    }

    /// <summary>Shares the crash picture, when there is one on disk, with a short text and the store link.</summary>
    public void NativeShare()
    {
        string? picture = ScreenshotPath.Length > 0 && File.Exists(ScreenshotPath) ? ScreenshotPath : null;
        World.App.Share(shareSubject, shareText + " " + AppUrl, picture);
    }

    /// <summary>Opens the social network's feed dialog with the store link and the post's texts.</summary>
    public void FacebookShare() => World.App.OpenUrl(FeedDialogLink());

    /// <summary>Opens the tweet intent with the tweet's text.</summary>
    public void TwitterShare() => World.App.OpenUrl(TweetLink());

    /// <summary>
    /// The feed-dialog link: app_id, link, picture (only when there is one), caption, description. Each value
    /// is escaped: the texts hold spaces, which a link cannot carry.
    /// </summary>
    public string FeedDialogLink()
    {
        var link = new System.Text.StringBuilder(ShareLinks.FeedDialogAddress);
        link.Append(Uri.EscapeDataString(fbAppID));
        link.Append("&link=").Append(Uri.EscapeDataString(appUrl));
        if (!string.IsNullOrEmpty(pictureUrl)) link.Append("&picture=").Append(Uri.EscapeDataString(pictureUrl));
        link.Append("&caption=").Append(Uri.EscapeDataString(caption));
        link.Append("&description=").Append(Uri.EscapeDataString(description));
        return link.ToString();
    }

    public string TweetLink() =>
        titterAddress + "?text=" + Uri.EscapeDataString(textToDisplay) + "&lang=" + Uri.EscapeDataString(tweetLanguage);

    internal static void ResetStatics() => Instance = null;
}
