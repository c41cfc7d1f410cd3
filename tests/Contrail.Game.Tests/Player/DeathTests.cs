/*
 * Crashes the aircraft in a headless run and checks what follows: the picture request, the
 * explosion, the hidden aircraft, the end of the run and the revive. A test starts a run with
 * Quiet, so no spawner interferes, then drops a missile or mine on the aircraft and steps frames
 * until the contact and the delayed death have played out. The contact and the death fall in
 * different frames, so the number of steps between assertions matters.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Game.Player;
using Contrail.Game.Run;
using static Contrail.Game.Tests.Player.ContactFixture;

namespace Contrail.Game.Tests.Player;

public class DeathTests
{
    /// <summary>
    /// Counts only explosions that are still active, so one that has finished and been switched off
    /// no longer counts.
    /// </summary>
    private static int Explosions(GameHarness h) =>
        h.World.Roots.Count(o => o.Name.StartsWith("Aircraft explosion", StringComparison.Ordinal) && o.ActiveSelf);

    [Fact]
    public void A_missile_hit_requests_the_picture_in_its_frame_then_the_aircraft_dies_explodes_and_the_run_is_over()
    {
        var h = Quiet();
        var player = h.Player;
        var missile = Missile(h);
        // Stops in the frame in which the missile goes inactive, so the assertions below see the
        // contact frame itself. The limit of 10 keeps a missed contact from looping for ever.
        int frames = 0;
        while (missile.ActiveSelf && frames++ < 10) h.Step();

        // The frame of the contact: the picture is asked for while the aircraft is still on screen.
        var capture = Assert.Single(h.AppServices.CaptureRequests);
        Assert.Equal(Path.Combine(h.World.App.DataFolder, "screenshot.png"), capture);
        Assert.True(player.playerCharacter!.ActiveSelf);
        Assert.Equal(PlayerState.Living, player.PlayerState);
        // Once from the aircraft and once from the missile.
        Assert.Equal(2, Plays(h, "gameOver"));
        Assert.Equal(GameState.Playing, h.Game.GameState);

        // The death comes after the contact frame but within a tenth of a second, which leaves
        // time for the picture to show the aircraft.
        h.StepSeconds(0.1);
        Assert.Equal(PlayerState.Die, player.PlayerState);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
        Assert.False(player.playerCharacter.ActiveSelf);
        Assert.False(player.playerCollider!.Enabled);
        Assert.False(player.trail!.ActiveSelf);
        Assert.Equal(Vector2.Zero, player.rigid!.Velocity);
        Assert.Equal(0f, player.rigid.AngularVelocity);
        Assert.Equal(1, Explosions(h));
        Assert.Equal(1, PlayerController.Deaths);

        h.StepSeconds(1.2);
        Assert.Equal(0, Explosions(h));
    }

    [Fact]
    public void Two_fatal_contacts_a_twentieth_apart_each_run_the_whole_sequence_and_end_as_one()
    {
        var h = Quiet();
        var mine = On(h, h.Game.mineTemplate!);
        h.Step(2);
        Assert.False(mine.ActiveSelf);
        // The second mine must touch while the aircraft is still living. Two frames and 0.05 s
        // after the first mine was placed, the first death has not yet taken effect.
        h.StepSeconds(0.05);
        On(h, h.Game.mineTemplate!);
        h.Step(2);
        Assert.Equal(2, h.AppServices.CaptureRequests.Count);
        // One contact plays the clip twice, so two contacts give four plays.
        Assert.Equal(4, Plays(h, "gameOver"));

        h.StepSeconds(0.2);
        // Unlike Explosions, this counts inactive objects too: one explosion for each contact,
        // although only one death is recorded below.
        Assert.Equal(2, h.World.Roots.Count(o => o.Name.StartsWith("Aircraft explosion", StringComparison.Ordinal)));
        Assert.Equal(GameState.GameOver, h.Game.GameState);
        Assert.Equal(PlayerState.Die, h.Player.PlayerState);
        Assert.Equal(1, PlayerController.Deaths);
    }

    [Fact]
    public void No_rewarded_video_is_ready_so_the_first_crash_ends_the_run_and_a_revived_run_ends_at_its_next_crash()
    {
        var h = Quiet();
        Missile(h);
        h.StepSeconds(0.3);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
        Assert.False(h.Game.IsRevived);

        var again = Quiet();
        // The run is revived without a crash, so the missile below is the first crash of a run
        // that has already used its revive.
        again.Game.Revive();
        again.Game.SetContinueGame();
        again.Step();
        Missile(again);
        again.StepSeconds(0.3);
        Assert.Equal(GameState.GameOver, again.Game.GameState);
    }

    [Fact]
    public void With_a_video_ready_the_first_crash_offers_a_revive_and_the_revived_runs_next_crash_ends_it()
    {
        var h = Quiet(ads: Contrail.Game.Tests.Ads.AdTestKit.Fill);
        var ads = Contrail.Game.Ads.AdManager.Instance!;
        // The offer depends on a loaded video, so the crash has to wait for one. StepUntil returns
        // false if none comes within 600 steps.
        Assert.True(h.Host.StepUntil(() => ads.IsRewardedVideoAdReady(), 600), "no video became ready");
        Missile(h);
        h.StepSeconds(0.3);
        Assert.Equal(GameState.Revive, h.Game.GameState);
        Assert.Equal(PlayerState.Die, h.Player.PlayerState);

        h.Game.SetContinueGame();
        h.Step();
        // A second video must be ready here. Otherwise the game over below could come from a
        // missing video and would not prove that a run is revived only once.
        Assert.True(h.Host.StepUntil(() => ads.IsRewardedVideoAdReady(), 600), "no video became ready again");
        Missile(h);
        h.StepSeconds(0.3);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
    }

    [Fact]
    public void After_a_revive_the_aircraft_is_back_where_it_crashed_facing_up_with_one_score_clock()
    {
        var h = Quiet();
        var player = h.Player;
        h.StepSeconds(1.5);
        // A turn before the crash, so facing up afterwards is the revive's doing.
        player.Transform.RotationZ = 60f;
        On(h, h.Game.mineTemplate!);
        h.StepSeconds(0.2);
        var crashedAt = player.Transform.Position2D;
        Assert.Equal(GameState.GameOver, h.Game.GameState);

        // The run as the ads would continue it, within a second of the crash.
        int score = Contrail.Game.Progression.ScoreManager.Instance!.Score;
        h.Game.SetContinueGame();
        Assert.Equal(PlayerState.Living, player.PlayerState);
        Assert.Equal(crashedAt, player.Transform.Position2D);
        Assert.Equal(0f, player.Transform.RotationZ);
        Assert.True(player.playerCharacter!.ActiveSelf);
        Assert.True(player.playerCollider!.Enabled);
        Assert.True(player.trail!.ActiveSelf);

        h.StepSeconds(10.0);
        int gained = Contrail.Game.Progression.ScoreManager.Instance.Score - score;
        // The score grows by about one a second, so ten seconds give 10, or 11 when a tick falls
        // at the edge. A second clock left over from before the crash would give about 20.
        Assert.InRange(gained, 10, 11);
    }

    [Fact]
    public void The_crash_picture_is_loaded_for_the_game_over_screen_and_a_missing_or_damaged_file_gives_none()
    {
        var h = Quiet();
        Assert.Null(h.Game.LoadedScrenshot());
        Missile(h);
        h.Step(3);
        var path = Contrail.Game.Services.ShareManager.Instance!.ScreenshotPath;
        // The hit has only requested the picture. Until the capture is completed there is no file
        // to load.
        Assert.Null(h.Game.LoadedScrenshot());

        // Four by two pixels at four bytes each make the 32 bytes.
        var frame = new Contrail.Engine.Rendering.Texture("frame", 4, 2, Enumerable.Repeat((byte)200, 32).ToArray());
        Assert.Equal(1, h.AppServices.CompleteCaptures(() => frame));
        var picture = h.Game.LoadedScrenshot();
        Assert.NotNull(picture);
        Assert.Equal((4, 2), (picture.Width, picture.Height));
        // Each call loads the file anew and returns a separate texture.
        Assert.NotSame(picture, h.Game.LoadedScrenshot());

        // Seven bytes are no complete picture, and loading them must give null and not throw.
        File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        Assert.Null(h.Game.LoadedScrenshot());
    }
}
