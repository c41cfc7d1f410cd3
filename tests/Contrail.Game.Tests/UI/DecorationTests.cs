/*
 * Tests the rate prompt, the rocking of Bobble and the scrolling of a UI texture, each in a
 * headless game stepped by hand. The prompt's tests rely on RatePopup.gameOverCount, a static that
 * outlives scene reloads but is back at 0 after a new GameHarness.Start. The motion tests attach
 * the component to a bare object, step the world and compare the rotation or offset reached with
 * fixed bounds.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.Run;
using Contrail.Game.Services;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.UI;

public class DecorationTests
{
    /// <summary>
    /// Looks the popup up on every call, because the scene is loaded again between rounds and a
    /// canvas kept from before could belong to the old one.
    /// </summary>
    private static Canvas Prompt(GameHarness h) => h.World.FindObjectOfType<RatePopup>()!.GetComponent<Canvas>()!;

    private static void GameOverAndRestart(GameHarness h)
    {
        h.Game.GameOver();
        h.Game.LoadScene(h.World.Scenes.ActiveSceneName, 0f);
        h.Step(3);
    }

    [Fact]
    public void The_rate_prompt_shows_at_the_eleventh_game_over_only_across_restarts()
    {
        var h = GameHarness.Start();
        h.Play();
        var shown = new List<int>();
        for (int i = 1; i <= 13; i++)
        {
            h.Game.GameOver();
            if (Prompt(h).Enabled) shown.Add(i);
            // Hidden by hand so that a prompt opened in round 11 cannot be read as shown in rounds
            // 12 and 13.
            Prompt(h).Enabled = false;
            h.Game.LoadScene(h.World.Scenes.ActiveSceneName, 0f);
            // The frames let the requested load take place before the next round calls GameOver
            // and looks for the prompt.
            h.Step(3);
        }
        Assert.Equal(new[] { 11 }, shown);
        Assert.Equal(13, RatePopup.gameOverCount);

        // A new program counts from the start again.
        var again = GameHarness.Start();
        Assert.Equal(0, RatePopup.gameOverCount);
        Assert.False(Prompt(again).Enabled);
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_and_closes_the_prompt()
    {
        var h = GameHarness.Start();
        var popup = h.World.FindObjectOfType<RatePopup>()!;
        Prompt(h).Enabled = true;
        popup.RateBtn();
        Assert.False(Prompt(h).Enabled);
        var url = ShareManager.Instance!.AppUrl;
        // The headless app services record the addresses they are asked to open, so the list shows
        // what the button did without a browser.
        var opened = ((Engine.Services.HeadlessAppServices)h.World.App).OpenedUrls;
        // With no store address set the button must still close the prompt, but nothing may be
        // opened.
        if (string.IsNullOrEmpty(url)) Assert.Empty(opened);
        else Assert.Equal(new[] { url }, opened);
    }

    [Fact]
    public void A_bobble_rocks_within_its_bounds_out_of_step_and_stays_still_at_strength_0()
    {
        var h = GameHarness.Start();
        // Two bobbles of equal strength show whether they move out of step; the third, at strength
        // 0, must not move at all.
        var objects = new[] { 1f, 1f, 0f }.Select(strength =>
        {
            var go = h.World.CreateObject("Bobbing");
            go.AttachComponent(new Bobble { strength = strength });
            return go.Transform;
        }).ToArray();
        var maxX = new float[3];
        var maxZ = new float[3];
        bool apart = false;
        for (int f = 0; f < 600; f++)
        {
            h.Step();
            for (int i = 0; i < 3; i++)
            {
                var e = Euler(objects[i].LocalRotation);
                maxX[i] = MathF.Max(maxX[i], MathF.Abs(e.X));
                maxZ[i] = MathF.Max(maxZ[i], MathF.Abs(e.Z));
            }
            // Equal rotations have a dot product of 1. A value under 0.999999 means a difference
            // of more than about 0.16 degrees, and one such frame is enough because the flag stays
            // set.
            apart |= Quaternion.Dot(objects[0].LocalRotation, objects[1].LocalRotation) < 0.999999f;
        }
        Assert.Equal(Quaternion.Identity, objects[2].LocalRotation);
        // The upper bounds are the limits of the rocking, 0.75 degrees about x and 1.5 about z,
        // with a little room for rounding. The lower bounds fail a bobble that hardly moves in the
        // 600 frames.
        Assert.InRange(maxX[0], 0.3f, 0.7501f);
        Assert.InRange(maxZ[0], 0.8f, 1.5001f);
        Assert.True(apart);
    }

    [Fact]
    public void A_scrolling_texture_moves_by_the_rate_each_second()
    {
        var h = GameHarness.Start();
        var go = h.World.CreateObject("Backdrop");
        var image = new Image();
        go.AttachComponent(image);
        var scroll = new ImgMatTextureScroll();
        go.AttachComponent(scroll);
        h.StepSeconds(2.0);
        var offset = image.Material!.GetTextureOffset(UiMaterial.MainTexture);
        // An offset of 0.02 after two seconds is a rate of 0.01 a second on both axes.
        Assert.Equal(0.02f, offset.X, 1e-4f);
        Assert.Equal(0.02f, offset.Y, 1e-4f);
    }

    /// <summary>Degrees about x and z of a rotation made with no turn about y.</summary>
    private static Vector3 Euler(Quaternion q)
    {
        // A turn by a about x takes up to (0, cos a, sin a), so the arcsine of Z gives a back; a
        // turn by b about z takes right to (cos b, sin b, 0), so the arctangent gives b.
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        // Rounding can leave the component slightly beyond 1, where Asin would return NaN; the
        // clamp prevents that.
        float x = MathF.Asin(Math.Clamp(up.Z, -1f, 1f)) * 180f / MathF.PI;
        float z = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        return new Vector3(x, 0f, z);
    }
}
