/*
 * Gives the screen tests their means of acting on the interface: finding an object by name,
 * pressing a button and tapping a key. Press and Tap step the game themselves, so a test can read
 * the result right after the call. Ui is looked up on each access, so after a scene reload it
 * yields the new UIManager.
 */
using Contrail.Engine.Services;
using Contrail.Engine.UI;
using Contrail.Engine.Core;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.UI;

/// <summary>Reaching the screens' widgets the way a player sees them.</summary>
internal static class ScreenHarness
{
    public static UIManager Ui => UIManager.Instance!;

    /// <summary>
    /// Submits the button without a pointer, but fails first if the object is hidden or the button
    /// does not respond.
    /// </summary>
    public static void Press(this GameHarness h, GameObject? buttonObject)
    {
        Assert.NotNull(buttonObject);
        Assert.True(buttonObject!.ActiveInHierarchy, $"{buttonObject.Name} is not on screen");
        var button = buttonObject.GetComponent<Button>()!;
        Assert.True(button.IsInteractable(), $"{buttonObject.Name} does not respond");
        button.Submit();
        h.Step();
    }

    /// <summary>The object of that name at or under a root, active or not.</summary>
    public static GameObject Find(this GameHarness h, GameObject root, string name)
    {
        // The search goes depth first, so the first match in child order wins.
        if (root.Name == name) return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var found = Find(h, root.Transform.GetChild(i).GameObject, name);
            if (found is not null) return found;
        }
        return null!;
    }

    public static HeadlessAppServices AppServices(this GameHarness h) => (HeadlessAppServices)h.World.App;

    public static void Tap(this GameHarness h, Engine.Input.Key key)
    {
        h.World.Input.SetKey(key, true);
        h.Step();
        h.World.Input.SetKey(key, false);
        h.Step();
    }
}
