/*
 * Fixes the order and timing of component callbacks over an object's life: building, copying,
 * switching off and on, destruction and scene loads. Probes write "label.Callback" lines to a
 * shared log, and each test compares the log with the exact expected sequence. Awake, OnEnable and
 * OnDisable appear during the call that causes them, while Start, Update, OnDestroy and queued
 * scene loads wait for host.Step.
 */
using Contrail.Engine.Core;

namespace Contrail.Engine.Tests.Core;

public class LifecycleTests
{
    private static Probe AddProbe(GameObject go, LogSink log, string label)
    {
        // The log and label are set before attaching, because on a live object Awake and OnEnable
        // run inside AttachComponent and already write to the log.
        var p = new Probe { Log = log, Label = label };
        go.AttachComponent(p);
        return p;
    }

    [Fact]
    public void A_built_scene_enables_every_component_before_any_first_frame()
    {
        var host = TestWorlds.Create();
        var log = new LogSink();
        host.World.Scenes.Register("s", w =>
        {
            var a = w.CreateObject("a");
            AddProbe(a, log, "a");
            var b = w.CreateObject("b", a.Transform);
            AddProbe(b, log, "b");
            AddProbe(w.CreateObject("c"), log, "c");
        });
        host.World.Scenes.LoadNow("s");
        // Awake and OnEnable come as a pair for each component, in the order the scene built them,
        // and before any Start.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, log);
        host.Step();
        // Skip(6) drops the six lines already checked. All the Starts come before the first
        // Update, so an Update can rely on its neighbours having started.
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update" }, log.Skip(6));
    }

    [Fact]
    public void A_copy_enables_its_whole_hierarchy_at_once_and_starts_next_frame()
    {
        var host = TestWorlds.Create();
        var w = host.World;
        var log = new LogSink();
        var template = w.CreateTemplate("t");
        AddProbe(template, log, "root");
        var child = w.CreateTemplate("child", template.Transform);
        AddProbe(child, log, "child");

        host.Step();
        Assert.Empty(log); // templates never get callbacks

        var copy = w.Instantiate(template);
        // The copy is live as soon as Instantiate returns, parent before child; only Start and
        // Update wait for the step.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, log);
        Assert.True(copy.ActiveInHierarchy);
        log.Clear();
        host.Step();
        Assert.Equal(new[] { "root.Start", "child.Start", "root.Update", "child.Update" }, log);
    }

    [Fact]
    public void Deactivation_disables_children_and_reactivation_enables_them_without_a_second_awake()
    {
        var host = TestWorlds.Create();
        var w = host.World;
        var log = new LogSink();
        var parent = w.CreateObject("p");
        var child = w.CreateObject("c", parent.Transform);
        AddProbe(child, log, "c");
        // This step gets Awake, Start and the first Update out of the way, so that after the clear
        // only the effects of switching remain.
        host.Step();
        log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        host.Step();
        parent.SetActive(true);
        host.Step();
        // The step taken while the parent was off adds no Update, and coming back repeats neither
        // Awake nor Start.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update" }, log);
    }

    [Fact]
    public void Destruction_stops_callbacks_at_once_and_removes_children_at_the_end_of_the_frame()
    {
        var host = TestWorlds.Create();
        var w = host.World;
        var log = new LogSink();
        var parent = w.CreateObject("p");
        AddProbe(parent, log, "p");
        var child = w.CreateObject("c", parent.Transform);
        AddProbe(child, log, "c");
        host.Step();
        log.Clear();

        w.Destroy(parent);
        // Disabling is immediate and runs from the parent down, but the object stays among the
        // roots until the frame ends.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, log);
        Assert.Contains(parent, w.Roots);
        host.Step();
        Assert.DoesNotContain(parent, w.Roots);
        // No Update follows the disabling, and OnDestroy runs child first, the reverse of the
        // OnDisable order.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy" }, log);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void A_scene_load_at_the_end_of_the_frame_destroys_non_survivors_and_keeps_survivors()
    {
        var host = TestWorlds.Create();
        var w = host.World;
        int builds = 0;
        GameObject? survivor = null, plain = null;
        w.Scenes.Register("game", world =>
        {
            builds++;
            plain = world.CreateObject("plain");
            // The builder runs on each load, so this guard keeps the second one from making
            // another service beside the survivor.
            if (survivor is null)
            {
                survivor = world.CreateObject("service");
                survivor.AddComponent<Counter>();
                world.DontDestroyOnLoad(survivor);
            }
        });
        w.Scenes.LoadNow("game");
        var firstPlain = plain!;
        host.Step(3);
        // Remembered so that the survivor can be shown to go on counting across the load instead
        // of starting afresh.
        int countBefore = survivor!.GetComponent<Counter>()!.Frames;

        w.Scenes.Load("game");
        Assert.Same(firstPlain, plain); // not yet: the load waits for the end of the frame
        host.Step();
        // One build came from LoadNow and one from the queued Load, which ran within this single
        // step.
        Assert.Equal(2, builds);
        Assert.True(firstPlain.IsDestroyed);
        Assert.NotSame(firstPlain, plain);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal("game", w.Scenes.ActiveSceneName);
        Assert.True(survivor.GetComponent<Counter>()!.Frames > countBefore);
    }

    [Fact]
    public void Components_added_to_a_live_object_come_to_life_at_once()
    {
        var host = TestWorlds.Create();
        var log = new LogSink();
        var go = host.World.CreateObject("x");
        AddProbe(go, log, "x");
        // No step is taken here: both callbacks must have run before AddProbe returned.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, log);
    }

    /// <summary>
    /// Counts its own updates, which gives the survivor some state that would be lost if the load
    /// replaced it.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }
}
