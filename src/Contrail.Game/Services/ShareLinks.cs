namespace Contrail.Game.Services;

/// <summary>
/// The addresses and identifiers the game shares through, in one place: the store page, the social
/// network's feed dialog and tweet intent, the game's application id there and the feed post's picture.
/// </summary>
public static class ShareLinks
{
    /// <summary>The store's app-details page; the package identifier follows as the value of <c>id</c>.</summary>
    public const string StoreDetailsAddress = "https://play.google.com/store/apps/details?id=";

    /// <summary>The feed dialog; the application id follows as the value of <c>app_id</c>.</summary>
    public const string FeedDialogAddress = "https://www.facebook.com/dialog/feed?app_id=";

    public const string TweetIntentAddress = "https://twitter.com/intent/tweet";

    /// <summary>The game's application id at the social network, sixteen digits, given when the game is registered there.</summary>
    public const string FacebookAppId = "1000000000000000";

    /// <summary>A picture for the feed post; none by default.</summary>
    public const string PictureUrl = "";
}
