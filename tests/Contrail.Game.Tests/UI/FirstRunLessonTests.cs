/*
 * Tests the cards that teach a new player, followed through FirstRunLesson.CurrentCard, which is
 * -1 while no card is up and otherwise the card's index. The first test walks through cards 0, 1
 * and 2 in order, answering by key, by pointer and not at all. The second checks that the lesson
 * counts as learned only after LessonSeconds of play, and that the store carries this into a new
 * start. Both use ghost mode, so a crash cannot cut the run short.
 */
using Contrail.Engine.Input;
using Contrail.Game.Progression;
using Contrail.Game.UI;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class FirstRunLessonTests
{
    private static FirstRunLesson Lesson(GameHarness h) => h.World.FindObjectOfType<FirstRunLesson>()!;

    [Fact]
    public void A_new_player_is_taught_steering_then_missiles_then_pickups_and_any_press_moves_on()
    {
        var h = GameHarness.Start(ghost: true);
        var lesson = Lesson(h);
        Assert.Equal(-1, lesson.CurrentCard);
        h.Press(Ui.playBtn);
        h.Step();
        Assert.Equal(0, lesson.CurrentCard);
        Assert.True(lesson.cards[0]!.ActiveInHierarchy);
        // The steering card waits for the player however long it takes.
        h.StepSeconds(1.5);
        Assert.Equal(0, lesson.CurrentCard);
        h.Tap(Key.Left);
        Assert.Equal(-1, lesson.CurrentCard);
        // Waits up to 1200 frames, since the moment of the first missile is not fixed; StepUntil
        // returns false if the card never comes.
        Assert.True(h.Host.StepUntil(() => lesson.CurrentCard == 1, 60 * 20), "the missiles' card comes with the first missile");
        Assert.True(Contrail.Game.Hazards.MissileController.count > 0);
        h.World.Input.SetPointer(new System.Numerics.Vector2(100f, 600f), held: true);
        h.Step();
        // Only card 1 has to be gone: depending on timing there may be no card now or already the
        // next one.
        Assert.NotEqual(1, lesson.CurrentCard);
        h.World.Input.SetPointer(new System.Numerics.Vector2(100f, 600f), held: false);
        Assert.True(h.Host.StepUntil(() => lesson.CurrentCard == 2, 120));
        // A card nobody answers goes by itself.
        Assert.True(h.Host.StepUntil(() => lesson.CurrentCard == -1, 60 * 10));
    }

    [Fact]
    public void Surviving_ten_seconds_once_is_kept_and_the_lesson_is_not_shown_again()
    {
        var h = GameHarness.Start(ghost: true);
        h.Press(Ui.playBtn);
        h.StepSeconds(FirstRunLesson.LessonSeconds - 1);
        Assert.False(FirstRunLesson.IsLearned(h.Store));
        // Together with the wait above this ends 0.1 s past LessonSeconds, so the flag is checked
        // on both sides of the limit.
        h.StepSeconds(1.1);
        Assert.True(FirstRunLesson.IsLearned(h.Store));

        // The same store goes into a second start, as when a player returns; with a new store the
        // lesson would begin again.
        var again = GameHarness.Start(store: h.Store, ghost: true);
        again.Press(Ui.playBtn);
        again.StepSeconds(20);
        Assert.Equal(-1, Lesson(again).CurrentCard);
    }
}
