/*
 * Tests where the keyboard focus goes when its control stops being usable or its screen closes.
 * Each test focuses a button on the start screen, opens a screen with Confirm, closes it with Back
 * and expects the focus on that same button. The upgrade test also buys until the focused button
 * is disabled, which must move the focus to another usable control on the same screen.
 */
using Contrail.Engine.Input;
using Contrail.Engine.UI;
using Contrail.Game.Progression;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class FocusReturnTests
{
    [Fact]
    public void A_maxed_row_hands_the_focus_to_its_neighbour_and_closing_returns_it_to_the_upgrade_button()
    {
        var h = GameHarness.Start();
        // Enough coins that the button is disabled by reaching the last level and not by an empty
        // wallet.
        CoinManager.Instance!.AddCoins(1_000_000);
        var opener = h.Find(Ui.servicesUIAnim!.GameObject, "Upgrade").GetComponent<Button>()!;
        h.World.Ui.Focus.SetFocus(opener, visible: true);
        h.Tap(Key.Confirm);
        Assert.True(Ui.upgradeUI!.ActiveSelf);

        // The row is found first because the name Upgrade is not unique: the button that opens
        // this screen has it too.
        var buy = h.Find(h.Find(Ui.upgradeUI, "Shield row"), "Upgrade").GetComponent<Button>()!;
        h.World.Ui.Focus.SetFocus(buy, visible: true);
        // Stops as soon as the row is maxed; the limit of 30 presses keeps a button that never
        // disables from hanging the test, and the assertion below then fails.
        for (int i = 0; i < 30 && buy.IsInteractable(); i++) h.Tap(Key.Confirm);
        Assert.False(buy.IsInteractable());
        h.Step();
        var after = h.World.Ui.Focus.Focused;
        Assert.NotNull(after);
        Assert.NotSame(buy, after);
        Assert.True(after!.IsInteractable());
        // The focus must not fall through to a control on the screen behind, which would be usable
        // as well.
        Assert.Equal("Upgrade screen", Canvas.RootOf(after.GameObject)!.GameObject.Name);

        h.Tap(Key.Back);
        h.Step();
        Assert.False(Ui.upgradeUI.ActiveSelf);
        // Comparing names first makes a failure say which control had the focus; the identity
        // check after it is the stricter one.
        Assert.Equal(opener.GameObject.Name, h.World.Ui.Focus.Focused?.GameObject.Name);
        Assert.Same(opener, h.World.Ui.Focus.Focused);
    }

    [Fact]
    public void Closing_the_aircraft_screen_returns_the_focus_to_the_characters_button()
    {
        var h = GameHarness.Start();
        var opener = h.Find(Ui.servicesUIAnim!.GameObject, "Characters").GetComponent<Button>()!;
        h.World.Ui.Focus.SetFocus(opener, visible: true);
        h.Tap(Key.Confirm);
        h.StepSeconds(0.5);
        Assert.True(Ui.shipSelectionUI!.ActiveSelf);
        Assert.NotSame(opener, h.World.Ui.Focus.Focused);

        h.Tap(Key.Back);
        h.StepSeconds(0.5);
        Assert.False(Ui.shipSelectionUI.ActiveSelf);
        Assert.Equal(opener.GameObject.Name, h.World.Ui.Focus.Focused?.GameObject.Name);
        Assert.Same(opener, h.World.Ui.Focus.Focused);
    }
}
