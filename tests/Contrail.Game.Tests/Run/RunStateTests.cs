/*
 * Follows a run through its states: waiting, playing, revive, game over and the scene load that
 * begins the next run. The tests drive the controller through the harness and watch its state, the
 * static events and the music and score managers. Controllers are replaced by a scene load while
 * static members such as GameManager.isRestart outlive it, which is how one run tells the next to
 * start at once.
 */
using Contrail.Game.Run;
using Contrail.Game.Progression;

namespace Contrail.Game.Tests.Game;

public class RunStateTests
{
    [Fact]
    public void The_first_run_waits_in_prepare_and_every_subscriber_heard_the_first_prepare()
    {
        var seen = new List<GameState>();
        // Subscribed before the scene exists, since the first Prepare is raised while it loads.
        // Thirty more steps must not raise it again.
        var h = GameHarness.Start(beforeScene: () => GameManager.GameStateChanged += seen.Add);
        h.Step(30);
        Assert.Equal(GameState.Prepare, h.Game.GameState);
        Assert.Equal(new[] { GameState.Prepare }, seen);
        Assert.Equal(PlayerState.Prepare, h.Player.PlayerState);
        Assert.False(h.Player.playerCharacter!.ActiveSelf);
    }

    [Fact]
    public void A_state_handler_reads_the_new_state_and_a_repeated_state_raises_nothing()
    {
        var h = GameHarness.Start();
        var read = new List<(GameState Raised, GameState Read)>();
        // Stores the event's argument beside the property, so each pair matches only if the state
        // is set before the event is raised. The second GameOver adds no pair.
        GameManager.GameStateChanged += s => read.Add((s, GameManager.Instance!.GameState));
        h.Play();
        h.Game.GameOver();
        h.Game.GameOver();
        Assert.Equal(new[] { (GameState.Playing, GameState.Playing), (GameState.GameOver, GameState.GameOver) }, read);
        Assert.True(GameManager.isRestart);
    }

    [Fact]
    public void After_a_game_over_the_reloaded_scene_plays_at_once_with_a_fresh_controller()
    {
        var h = GameHarness.Start();
        h.Play();
        // Kept to show afterwards that the static instance is a new object and the old one has
        // left the scene's roots.
        var first = h.Game;
        h.Game.GameOver();
        h.Game.LoadScene(h.World.Scenes.ActiveSceneName, 0f);
        h.Step(); // the load waits for the routine's next resumption
        h.Step(2);
        Assert.NotSame(first, GameManager.Instance);
        Assert.Null(first.World.Roots.FirstOrDefault(r => r == first.GameObject));
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        Assert.Equal(PlayerState.Living, h.Player.PlayerState);
    }

    [Fact]
    public void A_revive_marks_the_run_and_a_new_run_starts_unmarked()
    {
        var h = GameHarness.Start();
        h.Play();
        h.Game.Revive();
        Assert.Equal(GameState.Revive, h.Game.GameState);
        // Entering the Revive state is not enough to count as revived; the mark is set when play
        // continues.
        Assert.False(h.Game.IsRevived);
        h.Game.SetContinueGame();
        Assert.True(h.Game.IsRevived);
        Assert.Equal(GameState.Playing, h.Game.GameState);
        h.Game.GameOver();
        h.Game.LoadScene(h.World.Scenes.ActiveSceneName, 0f);
        h.Step(3);
        Assert.False(GameManager.Instance!.IsRevived);
    }

    [Fact]
    public void Music_starts_shortly_after_play_and_stops_half_a_second_after_game_over()
    {
        var h = GameHarness.Start();
        h.Play();
        h.Step(2);
        Assert.Equal(Contrail.Game.Services.SoundManager.PlayingState.Playing, SoundManagerState(h));
        h.Game.GameOver();
        // The checks at 0.4 s and 0.6 s after the game over lie on either side of the half second.
        h.StepSeconds(0.4);
        Assert.Equal(Contrail.Game.Services.SoundManager.PlayingState.Playing, SoundManagerState(h));
        h.StepSeconds(0.2);
        Assert.Equal(Contrail.Game.Services.SoundManager.PlayingState.Stopped, SoundManagerState(h));
    }

    private static Contrail.Game.Services.SoundManager.PlayingState SoundManagerState(GameHarness h) =>
        Contrail.Game.Services.SoundManager.Instance!.musicState;

    [Fact]
    public void The_score_clock_adds_a_point_a_second_and_the_best_is_stored_at_every_point_above_it()
    {
        var h = GameHarness.Start(before: s => s.SetInt(ScoreManager.BESTSCORE, 3));
        var stored = new List<int>();
        // Reads the store instead of the argument, which proves the new best is already written
        // when subscribers are told.
        ScoreManager.BestScoreUpdated += best => stored.Add(h.Store.GetInt(ScoreManager.BESTSCORE));
        h.Play();
        // The score reaches 3, equal to the stored best but not above it, so nothing is written.
        // Two seconds later it has passed 4 and 5, and each was stored once.
        h.StepSeconds(3.05);
        Assert.Equal(3, ScoreManager.Instance!.Score);
        Assert.Empty(stored);
        Assert.False(ScoreManager.Instance.HasNewBestScore);
        h.StepSeconds(2.0);
        Assert.Equal(5, ScoreManager.Instance.Score);
        Assert.Equal(new[] { 4, 5 }, stored);
        Assert.True(ScoreManager.Instance.HasNewBestScore);
    }
}
