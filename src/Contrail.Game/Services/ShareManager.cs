using Contrail.Engine.Core;

namespace Contrail.Game.Services;

/// <summary>Keeps the picture of the last crash and the game's sharing: the share sheet and two social links.</summary>
public sealed class ShareManager : Component
{
    public static ShareManager? Instance { get; private set; }

    /// <summary>Full path of the crash picture; empty until the first crash.</summary>
    public string ScreenshotPath { get; private set; } = "";

    /// <summary>The game's store link, built at creation.</summary>
    public string AppUrl { get; private set; } = "";

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
    }

    /// <summary>Captures the frame being drawn into the crash picture.</summary>
    public void CreateScreenshot()
    {
    }

    /// <summary>Shares the crash picture with a short text and the store link.</summary>
    public void NativeShare()
    {
    }

    /// <summary>Opens the social network's feed dialog.</summary>
    public void FacebookShare()
    {
    }

    /// <summary>Opens the tweet intent.</summary>
    public void TwitterShare()
    {
    }

    internal static void ResetStatics() => Instance = null;
}
