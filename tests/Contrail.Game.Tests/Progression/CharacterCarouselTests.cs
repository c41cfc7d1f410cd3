/*
 * Opens the aircraft carousel through ShopScreens and checks its row, slides, locks, purchases,
 * focus, memory use and camera. A press, key or swipe starts a slide. The current aircraft changes
 * as the slide starts, but the controls stay blocked until it ends, so tests step until IsSliding
 * is false before the next input. Coins, ownership and the selected index are kept outside the
 * screen, so some tests set them up before it opens.
 */
using System.Numerics;
using Contrail.Engine.Input;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Progression;
using Contrail.Game.Run;

namespace Contrail.Game.Tests.Progression;

public class CharacterCarouselTests
{
    private static CharacterInfo Info(CharacterScroller c, int i) => c.listCharacter[i].GetComponent<CharacterInfo>()!;

    /// <summary>
    /// Returns the mesh of the first child that is neither destroyed nor inactive, which tells the
    /// locked model from the normal one. Gives null when no such child exists or it has no
    /// renderer.
    /// </summary>
    private static Mesh? ShownMesh(CharacterScroller c, int i)
    {
        var t = c.listCharacter[i].Transform;
        for (int k = 0; k < t.ChildCount; k++)
        {
            var child = t.GetChild(k).GameObject;
            if (!child.IsDestroyed && child.ActiveSelf) return child.GetComponent<MeshRenderer>()?.Mesh;
        }
        return null;
    }

    /// <summary>
    /// Stored index, then the index shown. With three aircraft, an index out of range is brought to
    /// the nearest end: 7 becomes 2 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void The_row_stands_along_x_from_the_selected_aircraft(int selected, int expected)
    {
        var s = ShopScreens.Start(aircraft: 3, before: st => st.SetInt(CharacterManager.Selected_Character_Key, selected));
        var c = s.OpenCharacters();
        Assert.Equal(3, c.listCharacter.Count);
        Assert.Same(c.listCharacter[expected], c.currentCharacter);
        for (int i = 0; i < 3; i++)
        {
            var p = c.listCharacter[i].Transform.Position;
            // The selected aircraft stands at x = 0 and the others 10 units apart. With index 2
            // selected they stand at -20, -10 and 0.
            Assert.Equal(10f * (i - expected), p.X, 1e-4f);
            // The current aircraft also stands 2 units off the row in z and is half as large
            // again.
            Assert.Equal(i == expected ? 2f : 0f, p.Z, 1e-4f);
            Assert.Equal(i == expected ? 1.5f : 1f, c.listCharacter[i].Transform.LocalScale.X, 1e-4f);
            Assert.Equal(i, Info(c, i).characterSequenceNumber);
        }
        // An arrow is usable only when there is an aircraft on its side.
        Assert.Equal(expected != 0, c.leftArrow!.Interactable);
        Assert.Equal(expected != 2, c.rightArrow!.Interactable);
        Assert.Equal(Info(c, expected).characterName, c.shipNameTxt!.Content);
    }

    [Fact]
    public void One_right_press_slides_the_row_by_one_spacing_in_about_the_snapping_time_with_one_tick()
    {
        var s = ShopScreens.Start(aircraft: 3);
        var c = s.OpenCharacters();
        var startX = c.listCharacter.Select(a => a.Transform.Position.X).ToArray();
        s.Click(c.rightArrow!);
        int frames = 0;
        // The limit ends the loop if the slide never finishes, and the range check below then
        // fails.
        while (c.IsSliding && frames < 100)
        {
            s.H.Step();
            frames++;
        }
        // The slide starts in the click's frame and takes 0.3 s of 1/60 s frames.
        Assert.InRange(frames, 16, 19);
        Assert.Equal(1, s.Sounds("tick"));
        // The whole row moves left by one spacing, so the next aircraft arrives at x = 0.
        for (int i = 0; i < 3; i++) Assert.Equal(startX[i] - 10f, c.listCharacter[i].Transform.Position.X, 1e-3f);
        Assert.Same(c.listCharacter[1], c.currentCharacter);
        Assert.Equal(1.5f, c.listCharacter[1].Transform.LocalScale.X, 1e-3f);
        Assert.Equal(1f, c.listCharacter[0].Transform.LocalScale.X, 1e-3f);
        Assert.True(c.leftArrow!.Interactable);
    }

    [Fact]
    public void The_scale_grows_linearly_over_the_last_half_spacing()
    {
        var s = ShopScreens.Start(aircraft: 3);
        var c = s.OpenCharacters();
        // Frames of a quarter of the slide: the arriving aircraft stands at 7.5, 5, 2.5 and 0.
        s.H.Host.FixedDelta = 0.075f;
        // Lets the longer frame time take hold before the slide starts, because the slide already
        // makes its first move inside ScrollRight.
        s.H.Step();
        c.ScrollRight();
        var arriving = c.listCharacter[1].Transform;
        var leaving = c.listCharacter[0].Transform;
        var seen = new List<(float X, float Scale, float Leaving)>();
        // Read before any further step: the first quarter is already done and the aircraft stands
        // at 7.5.
        seen.Add((arriving.Position.X, arriving.LocalScale.X, leaving.LocalScale.X));
        for (int i = 0; i < 3; i++)
        {
            s.H.Step();
            seen.Add((arriving.Position.X, arriving.LocalScale.X, leaving.LocalScale.X));
        }
        Assert.Equal(new[] { 7.5f, 5f, 2.5f, 0f }, seen.Select(v => MathF.Round(v.X, 3)));
        // From 5 units away the scale rises in a straight line from 1 to 1.5, so at 2.5 it is
        // 1.25. Farther out, as at 7.5, it stays 1.
        Assert.Equal(new[] { 1f, 1f, 1.25f, 1.5f }, seen.Select(v => MathF.Round(v.Scale, 3)));
        // The leaving aircraft mirrors this: after half the slide it is 5 units away and back at
        // scale 1.
        Assert.Equal(1f, seen[1].Leaving, 1e-3f);
    }

    [Fact]
    public void No_control_reacts_during_the_slide_and_all_react_again_when_it_ends()
    {
        var s = ShopScreens.Start(aircraft: 3);
        var c = s.OpenCharacters();
        s.Click(c.rightArrow!);
        Assert.True(c.IsSliding);
        Assert.False(c.graphicRaycaster!.Enabled);
        // Neither a click nor a key may count during the slide. If one did, the current aircraft
        // or the number of ticks would differ below.
        s.Click(c.rightArrow!);
        s.Key(Key.Left);
        Assert.Same(c.listCharacter[1], c.currentCharacter);
        Assert.True(s.H.Host.StepUntil(() => !c.IsSliding, 30));
        Assert.True(c.graphicRaycaster.Enabled);
        Assert.Equal(1, s.Sounds("tick"));
        s.Click(c.rightArrow!);
        // The current aircraft changes as the slide starts, so this needs no wait. It is the last
        // one, which disables the right arrow.
        Assert.Same(c.listCharacter[2], c.currentCharacter);
        Assert.False(c.rightArrow!.Interactable);
    }

    [Fact]
    public void The_back_key_during_the_slide_closes_the_carousel_when_it_ends_and_never_asks_to_quit()
    {
        var s = ShopScreens.Start(aircraft: 3);
        var c = s.OpenCharacters();
        s.Key(Key.Right);
        Assert.True(c.IsSliding);
        // The key is neither lost nor passed on: closing waits until the slide has ended.
        s.Key(Key.Back);
        Assert.False(Contrail.Game.UI.UIManager.Instance!.quitCanvas!.Enabled);
        Assert.True(s.H.Host.StepUntil(() => !c.GameObject.ActiveSelf, 60), "the carousel stayed open");
        // A few more frames show that the same key press does not reach the start screen after the
        // carousel has closed.
        s.H.Step(3);
        Assert.False(Contrail.Game.UI.UIManager.Instance!.quitCanvas.Enabled);
    }

    [Fact]
    public void Keys_and_a_swipe_scroll_the_row_and_an_end_press_does_nothing()
    {
        var s = ShopScreens.Start(aircraft: 3);
        var c = s.OpenCharacters();
        // The first aircraft is current, so there is nothing to the left and no slide starts.
        s.Key(Key.Left);
        Assert.False(c.IsSliding);
        s.Key(Key.Right);
        Assert.Same(c.listCharacter[1], c.currentCharacter);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);

        // A swipe to the left across the middle of the window brings the next aircraft.
        var input = s.World.Input;
        // The finger moves from 70 % to 40 % of the width at mid-height. Press, move and release
        // each get a frame of their own, so the swipe is seen as a movement.
        var from = new Vector2(s.World.Drawing.ScreenWidth * 0.7f, s.World.Drawing.ScreenHeight * 0.5f);
        input.SetPointer(from, true);
        s.H.Step();
        input.SetPointer(from - new Vector2(s.World.Drawing.ScreenWidth * 0.3f, 0f), true);
        s.H.Step();
        input.SetPointer(from - new Vector2(s.World.Drawing.ScreenWidth * 0.3f, 0f), false);
        s.H.Step();
        Assert.Same(c.listCharacter[2], c.currentCharacter);
    }

    [Fact]
    public void A_locked_aircraft_shows_its_price_and_unlocks_only_with_enough_coins()
    {
        // Ten coins are fewer than the second aircraft costs, so it starts out of reach.
        var s = ShopScreens.Start(aircraft: 3, coins: 10);
        var c = s.OpenCharacters();
        Assert.True(c.characterUpgradeUI!.ActiveSelf);
        Assert.False(c.lockIcon!.ActiveSelf);
        s.Key(Key.Right);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        var info = Info(c, 1);
        Assert.False(info.IsUnlocked);
        Assert.False(c.characterUpgradeUI.ActiveSelf);
        Assert.True(c.characterPriceUI!.ActiveSelf);
        Assert.True(c.lockIcon.ActiveSelf);
        Assert.Equal(info.characterPrice.ToString(), c.characterPriceTxt!.Content);
        Assert.False(c.unlockButton!.Interactable);
        Assert.Same(info.displayModel_Locked!.GetComponent<MeshRenderer>()!.Mesh, ShownMesh(c, 1));

        int unlocks = s.Sounds("unlock");
        // Called directly, past the disabled button, so that the method's own check of the coins
        // is tested.
        c.UnlockBtn();
        Assert.False(info.IsUnlocked);
        Assert.Equal(10, CoinManager.Instance!.Coins);
        Assert.Equal(unlocks, s.Sounds("unlock"));

        // Brings the coins to exactly the price. That must be enough, and it leaves 0 after the
        // purchase.
        CoinManager.Instance.AddCoins(info.characterPrice - 10);
        // Scrolling away and back brings the aircraft on show again with the new coin total,
        // before the button is checked.
        s.Key(Key.Left);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        s.Key(Key.Right);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        Assert.True(c.unlockButton.Interactable);
        s.Click(c.unlockButton);
        Assert.True(info.IsUnlocked);
        Assert.Equal(0, CoinManager.Instance.Coins);
        Assert.Equal("0", c.totalCoinsTxt!.Content);
        // Exactly one more sound than before the refused attempt, which added none.
        Assert.Equal(unlocks + 1, s.Sounds("unlock"));
        Assert.Same(info.displayModel!.GetComponent<MeshRenderer>()!.Mesh, ShownMesh(c, 1));
        Assert.False(c.characterPriceUI.ActiveSelf);
        Assert.False(c.lockIcon.ActiveSelf);
        Assert.True(c.characterUpgradeUI.ActiveSelf);
        // Bought, not yet flown; the first aircraft, flown until now, says so.
        Assert.Equal(CharacterScroller.SelectText, c.selectLabel!.Content);
        s.Key(Key.Left);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        Assert.Equal(CharacterScroller.FlyingText, c.selectLabel.Content);
        s.Key(Key.Right);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        var row = c.characterUpgradeUI.GetComponent<TurningSpeedUpgrade>()!;
        // The upgrade row must be bound to the aircraft on show and not to the one shown before
        // it. Same compares the string reference, not just the text.
        Assert.Same(info.characterName, row.charInfo!.characterName);
    }

    [Fact]
    public void Select_stores_the_index_rebuilds_the_aircraft_sounds_twice_and_closes()
    {
        // Stored as owned before the start, so the second aircraft offers Select without a
        // purchase.
        var s = ShopScreens.Start(aircraft: 3, before: st => st.SetInt("Stingray_IU", 1));
        var c = s.OpenCharacters();
        s.Key(Key.Right);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        var select = c.characterUpgradeUI!.Transform.Find("Select")!.GameObject.GetComponent<Button>()!;
        // Earlier clicks may have played the sound already, so the count is compared with this
        // starting value.
        int buttons = s.Sounds("buttonClick");
        s.Click(select);
        Assert.Equal(1, s.H.Store.GetInt(CharacterManager.Selected_Character_Key));
        Assert.Equal(buttons + 2, s.Sounds("buttonClick"));
        Assert.False(s.CharacterScreen.ActiveSelf);
        // Read from the player's model, not from the carousel, which proves that the aircraft was
        // rebuilt from the new selection.
        var flying = s.H.Player.playerCharacter!.GetComponent<CharacterInfo>()!;
        Assert.Equal(Info(c, 1).characterName, flying.characterName);
        Assert.Equal(flying.TurningSpeed, s.H.Player.turningSpeed);
    }

    [Fact]
    public void Closing_and_reopening_keeps_the_row_and_the_current_aircraft()
    {
        var s = ShopScreens.Start(aircraft: 3);
        var c = s.OpenCharacters();
        s.Key(Key.Right);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        s.Click(s.CharacterScreen.GetComponentInChildren<Button>()!); // the first button is Back
        Assert.False(s.CharacterScreen.ActiveSelf);
        s.OpenCharacters();
        Assert.Same(c.listCharacter[1], c.currentCharacter);
        // Reopening must reuse the row. Building it again would leave more than three entries.
        Assert.Equal(3, c.listCharacter.Count);
    }
}

/// <summary>
/// Follows the keyboard focus through the carousel. The focused button can vanish when another
/// aircraft comes on show, so the focus has to move to the button that takes its place, and Enter
/// must not act on the screen behind.
/// </summary>
public class CharacterCarouselKeyboardTests
{
    [Fact]
    public void Keys_turn_the_carousel_keep_the_focus_and_never_reach_the_start_screen_during_a_slide()
    {
        var s = ShopScreens.Start(aircraft: 3, coins: 500);
        var c = s.OpenCharacters();
        var select = c.characterUpgradeUI!.Transform.Find("Select")!.GameObject.GetComponent<Button>()!;
        // Focus starts on Select, a button that goes away when an unowned aircraft comes on show.
        select.Select();
        s.Key(Key.Right);
        Assert.True(c.IsSliding);
        // Pressed while the slide blocks the carousel. If one of these reached the start screen, a
        // run would begin and the state would leave Prepare.
        for (int i = 0; i < 4; i++) s.Key(Key.Confirm);
        Assert.Equal(GameState.Prepare, s.H.Game.GameState);
        Assert.True(s.H.Host.StepUntil(() => !c.IsSliding, 30));
        // One more frame after the slide gives the focus time to settle on the new button.
        s.H.Step();
        // The aircraft now on show is not owned: the focus goes to its unlock button, which Enter presses.
        Assert.Same(c.unlockButton, s.World.Ui.Focus.Focused);
        s.Key(Key.Confirm);
        Assert.True(c.listCharacter[1].GetComponent<CharacterInfo>()!.IsUnlocked);
        Assert.Same(c.listCharacter[1], c.currentCharacter);

        // Back to an owned aircraft, the unlock button is gone and the select button takes the focus.
        s.Key(Key.Right);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        s.Key(Key.Left);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        // The row went on to the third aircraft, so it takes two steps left to return to the
        // first.
        s.Key(Key.Left);
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        Assert.Same(c.listCharacter[0], c.currentCharacter);
        Assert.Same(select, s.World.Ui.Focus.Focused);
    }
}

/// <summary>
/// Guards the open carousel against creating garbage in each frame, which would sooner or later
/// cause collection pauses. One-time allocations are made before the measurement so that they do
/// not count.
/// </summary>
public class CharacterCarouselAllocationTests
{
    [Fact]
    public void Frames_of_the_open_turning_carousel_allocate_nothing_once_warm()
    {
        var s = ShopScreens.Start(coins: 50);
        var c = s.OpenCharacters();
        // Warm: one slide each way, so the routine's machinery and the texts have been made once.
        c.ScrollRight();
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        c.ScrollLeft();
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        // Both slides are over and a further 30 frames let the screen settle, so the measurement
        // covers frames without a slide.
        s.H.Step(30);
        // The counter covers only the current thread, so the steps have to run on this one for the
        // comparison to hold.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.H.Step(120);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, idle);
    }
}

/// <summary>
/// Checks that the carousel's own camera draws into the free area between the arrows, the name and
/// the panel, and that neighbouring aircraft stay out of view. The same must hold in portrait, wide
/// and very wide windows.
/// </summary>
public class CarouselCameraTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(3440, 1440)]
    public void The_aircraft_is_drawn_between_the_arrows_under_its_name_above_its_panel_and_without_its_neighbours(int width, int height)
    {
        var s = ShopScreens.Start();
        // The window size is set before the screen opens, and the two frames after opening let the
        // layout and the viewport settle.
        s.World.Drawing.ScreenWidth = width;
        s.World.Drawing.ScreenHeight = height;
        var c = s.OpenCharacters();
        s.H.Step(2);
        var camera = s.CharacterScreen.GetComponentInChildren<Camera>()!;
        var fit = s.CharacterScreen.GetComponentInChildren<CarouselCamera>()!;
        Assert.False(camera.Orthographic);
        Assert.False(camera.IsMain);
        var v = camera.Viewport;
        var (left, right) = (fit.leftOf!.ScreenRect, fit.rightOf!.ScreenRect);
        // The viewport is a fraction of the window, with X and Y for its lower left corner and Z
        // and W for width and height. Scaling gives pixels, and one pixel is allowed for rounding.
        Assert.InRange(v.X * width, left.X + left.Width - 1f, width);
        Assert.InRange((v.X + v.Z) * width, 0f, right.X + 1f);
        Assert.InRange((v.Y + v.W) * height, 0f, fit.above!.ScreenRect.Y + 1f);
        var panel = fit.below!.ScreenRect;
        // The view starts at or above the panel's top edge, because y grows upwards.
        Assert.InRange(v.Y * height, panel.Y + panel.Height - 1f, height);
        // The row's next aircraft stands a whole spacing away: the view reaches well short of it.
        float distance = (camera.LookAt - camera.Transform.Position).Length();
        // The field of view is the full vertical angle in degrees, so dividing by 360 gives half
        // of it in radians. The tangent times the distance is half the height, and the aspect
        // turns that into half the width.
        float halfWidth = distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * camera.Aspect;
        // With a spacing of 10 the view reaches less than 7.5 units to a side, which leaves at
        // least 2.5 units for the neighbour's own half width.
        Assert.True(halfWidth < c.spaceBetweenCharacters * 0.75f, $"{halfWidth} of {c.spaceBetweenCharacters} at {width}x{height}");
    }
}
