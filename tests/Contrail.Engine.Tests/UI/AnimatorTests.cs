/*
 * Checks how an Animator plays named states on a panel's position, scale and alpha. Panel builds a
 * fresh scene holding one rectangle with "Show" registered; a test then calls Play, runs frames by
 * hand and reads the rectangle and its CanvasGroup. The second argument of RunFrame is the elapsed
 * time that drives the animation, so the expected values follow from the sum of those steps.
 */
using System.Numerics;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

public class AnimatorTests
{
    /// <summary>
    /// With linear easing the progress is elapsed time / 0.5. The tests share this instance, so a
    /// changed value here shifts expectations in more than one of them.
    /// </summary>
    private static readonly AnimatorState Show = new()
    {
        Duration = 0.5f,
        Ease = UiEase.Linear,
        PositionFrom = new Vector2(0f, -400f),
        PositionTo = Vector2.Zero,
        AlphaFrom = 0f,
        AlphaTo = 1f,
    };

    private static (UiScene Ui, Animator Animator, RectTransform Rect) Panel()
    {
        var ui = new UiScene();
        var rect = ui.Rect(ui.Canvas("C"), "Panel", Vector2.Zero, new Vector2(500f, 500f));
        var animator = rect.GameObject.AddComponent<Animator>();
        animator.AddState("Show", Show);
        return (ui, animator, rect);
    }

    [Fact]
    public void A_state_shows_its_start_at_once_and_reaches_its_end_values_on_real_time()
    {
        var (ui, animator, rect) = Panel();
        var finished = new List<string>();
        animator.StateFinished += finished.Add;

        animator.Play("Show");
        Assert.Equal(new Vector2(0f, -400f), rect.AnchoredPosition);
        Assert.Equal(0f, rect.GetComponent<CanvasGroup>()!.Alpha);

        // Game time stands still; the UI moves on real time.
        for (int i = 0; i < 3; i++) ui.World.RunFrame(0f, 0.1f);
        // 0.3 s of 0.5 s is a progress of 0.6: -400 + 0.6 × 400 = -160.
        Assert.Equal(-160f, rect.AnchoredPosition.Y, 1e-3f);
        Assert.Equal(0.6f, rect.GetComponent<CanvasGroup>()!.Alpha, 1e-4f);
        Assert.True(animator.IsPlaying);

        // The steps now total 0.6 s, past the duration, so the exact comparisons also prove that
        // the values stop at the end without overshooting.
        for (int i = 0; i < 3; i++) ui.World.RunFrame(0f, 0.1f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1f, rect.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(animator.IsPlaying);
        Assert.Equal("Show", animator.CurrentState);
        Assert.Equal(new[] { "Show" }, finished);
    }

    [Fact]
    public void A_ping_pong_state_pulses_until_another_state_plays()
    {
        var (ui, animator, rect) = Panel();
        animator.AddState("Pulse", new AnimatorState
        {
            Duration = 0.5f, Ease = UiEase.Linear, Wrap = AnimatorWrap.PingPong, ScaleTo = new Vector2(1.2f, 1.2f),
        });

        animator.Play("Pulse");
        // The scale peaks at 0.5 s, is halfway back (1.1) at 0.75 s and returns to 1 at 1 s, with
        // the state still playing.
        ui.World.RunFrame(0f, 0.5f);
        Assert.Equal(1.2f, rect.Transform.LocalScale.X, 1e-4f);
        ui.World.RunFrame(0f, 0.25f);
        Assert.Equal(1.1f, rect.Transform.LocalScale.Y, 1e-4f);
        ui.World.RunFrame(0f, 0.25f);
        Assert.Equal(1f, rect.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(1f, rect.Transform.LocalScale.Z);
        Assert.True(animator.IsPlaying);

        animator.Play("Show");
        Assert.Equal("Show", animator.CurrentState);
        ui.World.RunFrame(0f, 1f);
        Assert.Equal(1f, rect.Transform.LocalScale.X, 1e-4f);
    }

    [Fact]
    public void A_hiding_state_can_deactivate_its_panel_and_an_inactive_panel_does_not_advance()
    {
        var (ui, animator, rect) = Panel();
        animator.AddState("Hide", new AnimatorState { Duration = 0.2f, AlphaTo = 0f, DeactivateAtEnd = true });
        animator.Play("Show");
        rect.GameObject.SetActive(false);
        ui.World.RunFrame(0f, 1f);
        // Play had already applied the start position; the full second that ran while the panel
        // was inactive moved nothing.
        Assert.Equal(-400f, rect.AnchoredPosition.Y);

        rect.GameObject.SetActive(true);
        // This frame outlasts "Show", so "Hide" begins from a finished panel.
        ui.World.RunFrame(0f, 1f);
        animator.Play("Hide");
        ui.World.RunFrame(0f, 0.25f);

        Assert.False(rect.GameObject.ActiveSelf);
        Assert.Equal(0f, rect.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Throws<ArgumentException>(() => animator.Play("Spin"));
    }
}
