/*
 * Checks when a component's coroutine takes each of its steps, and what ends it early. Setup gives
 * each test a fresh headless world with one object holding a Runner; the test starts routines on
 * it, advances frames through the host or World.RunFrame, and reads a list the routines write to.
 * An ":after" entry means the wait was over, and its absence means the routine was still waiting
 * or had been ended.
 */
using Contrail.Engine.Core;
using Contrail.Engine.Routines;

namespace Contrail.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
    }

    private static (Contrail.Engine.Hosting.HeadlessHost Host, Runner Runner) Setup()
    {
        var host = TestWorlds.Create();
        var r = host.World.CreateObject("r").AddComponent<Runner>();
        return (host, r);
    }

    /// <summary>
    /// An iterator body does not run until something advances it, so ":first" in the log proves
    /// StartCoroutine itself took the first step.
    /// </summary>
    private static IEnumerator<object?> Steps(List<string> log, object? wait, string label)
    {
        log.Add(label + ":first");
        yield return wait;
        log.Add(label + ":after");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_zero_second_wait_resumes_in_a_later_frame()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        r.StartCoroutine(Steps(log, new WaitForSeconds(0f), "z"));
        Assert.Equal(new[] { "z:first" }, log);
        host.Step();
        Assert.Equal(new[] { "z:first", "z:after" }, log);
    }

    [Fact]
    public void Game_time_waits_are_capped_by_the_maximum_delta_while_real_time_waits_are_not()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        r.StartCoroutine(Steps(log, new WaitForSeconds(0.9f), "game"));
        r.StartCoroutine(Steps(log, new WaitForSecondsRealtime(0.9f), "real"));
        host.World.RunFrame(1f, 1f); // a stall: game time advances at most a third of a second
        Assert.Contains("real:after", log);
        Assert.DoesNotContain("game:after", log);
        // Three frames capped at a third of a second give about 1 s of game time, which passes
        // 0.9; two would give only about 0.67.
        host.World.RunFrame(1f, 1f);
        host.World.RunFrame(1f, 1f);
        Assert.Contains("game:after", log);
    }

    [Fact]
    public void Game_seconds_resume_on_the_frame_the_wait_ends()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        r.StartCoroutine(Steps(log, new WaitForSeconds(0.5f), "w"));
        // At a sixtieth of a second a frame, 0.5 s is 30 frames: 29 must not resume the routine
        // and the 30th must.
        host.Step(29);
        Assert.DoesNotContain("w:after", log);
        host.Step();
        Assert.Contains("w:after", log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        host.Draw = () => log.Add("draw");
        r.StartCoroutine(Steps(log, WaitForEndOfFrame.Instance, "e"));
        host.Step();
        Assert.Equal(new[] { "e:first", "draw", "e:after" }, log);
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_and_the_parent_goes_on_after_it()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        IEnumerator<object?> Outer()
        {
            log.Add("outer:start");
            // Yielding an enumerator makes the runner step into it, and its first step runs inside
            // the same StartCoroutine call.
            yield return Steps(log, null, "inner");
            log.Add("outer:end");
        }
        r.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer:start", "inner:first" }, log);
        // One frame ends the inner wait and carries on into the outer routine, with no extra frame
        // between them.
        host.Step();
        Assert.Equal(new[] { "outer:start", "inner:first", "inner:after", "outer:end" }, log);
    }

    [Fact]
    public void Deactivation_destruction_and_stop_end_routines_and_an_inactive_object_starts_none()
    {
        var (host, r) = Setup();
        var log = new List<string>();
        r.StartCoroutine(Steps(log, null, "a"));
        r.GameObject.SetActive(false);
        // Reactivating must not revive the routine that deactivation ended.
        r.GameObject.SetActive(true);
        host.Step();
        Assert.DoesNotContain("a:after", log);

        var b = r.StartCoroutine(Steps(log, null, "b"));
        r.StopCoroutine(b);
        host.Step();
        Assert.DoesNotContain("b:after", log);

        r.StartCoroutine(Steps(log, null, "c"));
        host.World.Destroy(r.GameObject);
        host.Step();
        Assert.DoesNotContain("c:after", log);

        // The first runner's object was destroyed above, so the inactive case needs a new world.
        var (_, r2) = Setup();
        r2.GameObject.SetActive(false);
        Assert.Null(r2.StartCoroutine(Steps(log, null, "d")));
        Assert.DoesNotContain("d:first", log);
    }
}
