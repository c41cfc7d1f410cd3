using Contrail.Game.UI;

namespace Contrail.Game.Ads;

/// <summary>The screens a banner may be seen on: the upgrade screen and the character selection screen.</summary>
internal static class BannerScreens
{
    public static bool AreOpen()
    {
        var ui = UIManager.Instance;
        if (ui is null) return false;
        return ui.upgradeUI is { ActiveInHierarchy: true } || ui.shipSelectionUI is { ActiveInHierarchy: true };
    }
}
