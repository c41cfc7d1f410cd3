/*
 * Drives the world one frame at a time and carries out removals that were put off until the
 * frame's end. RunFrame advances the clocks, runs as many fixed steps as the accumulated time
 * allows, then makes the update and late-update passes over the component lists filled by
 * Register. Destroy only marks and queues objects; FlushDestroyed takes them apart after drawing,
 * and a pending scene is loaded after that. The order of the phases is part of the behaviour game
 * code sees.
 */
namespace Contrail.Engine.Core;

/// <summary>The frame loop and the end-of-frame work: destructions and scene loads.</summary>
public sealed partial class World
{
    /// <summary>Runs one frame: time, physics steps, input, first-frame and per-frame callbacks, routines,
    /// after-update callbacks, drawing, then end-of-frame work.</summary>
    public void RunFrame(float delta, float realDelta, Action? draw = null)
    {
        var t = Time;
        // While paused, game time stands still but callbacks still run, with a delta of 0; real
        // time goes on.
        float d = t.Paused ? 0f : Math.Clamp(delta, 0f, t.MaximumDelta);
        t.DeltaTime = d;
        t.RealDeltaTime = Math.Max(0f, realDelta);
        t.Time += d;
        t.RealTime += t.RealDeltaTime;
        t.FrameCount++;

        // Objects made last frame start before physics, so their first contact finds them ready.
        RunStarts();
        t.FixedAccumulator += d;
        int steps = 0;
        // The small tolerance keeps rounding from delaying a step that is due. With a step of 0.02
        // and 0.05 accumulated, two steps run and 0.01 is carried over.
        while (t.FixedAccumulator + 1e-7 >= t.FixedDeltaTime && steps < t.MaxFixedStepsPerFrame)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            FixedStep();
            steps++;
        }
        // Drops the backlog after a slow frame so it can't pile up: with a step of 0.02, a cap of
        // 5 and 0.15 accumulated, 0.05 is left and discarded.
        if (steps == t.MaxFixedStepsPerFrame && t.FixedAccumulator > t.FixedDeltaTime) t.FixedAccumulator = 0;
        // The tolerance above can leave a tiny negative rest, which Resume would reject.
        if (t.FixedAccumulator < 0) t.FixedAccumulator = 0;

        Ui.ProcessInput(Input);

        // Components that went live during the fixed steps or UI input get their Start before
        // their first Update.
        RunStarts();
        for (int i = 0, n = _updates.Count; i < n; i++)
        {
            _updates.PrefetchAhead(i, n);
            var c = _updates[i];
            if (c is not null && c.Live && c.Started) Invoke(c, CallbackKind.Update);
        }
        // Compacting waits until the pass is over so indexes hold during it; ReslotUpdate stores a
        // new index in UpdateSlot, which Unregister relies on.
        _updates.Compact(ReslotUpdate);

        Routines.ResumeDue();

        for (int i = 0, n = _lateUpdates.Count; i < n; i++)
        {
            _lateUpdates.PrefetchAhead(i, n);
            var c = _lateUpdates[i];
            if (c is not null && c.Live && c.Started) Invoke(c, CallbackKind.LateUpdate);
        }
        _lateUpdates.Compact(ReslotLate);
        Ui.LateUpdate(Time.RealDeltaTime);

        draw?.Invoke();

        Routines.ResumeEndOfFrame();
        FlushDestroyed();
        Scenes.LoadPendingScene();
        Input.EndFrame();
        Store.Tick(t.RealTime);
        Audio.Update(t.RealDeltaTime);
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        for (int i = 0, n = _fixedUpdates.Count; i < n; i++)
        {
            _fixedUpdates.PrefetchAhead(i, n);
            var c = _fixedUpdates[i];
            if (c is not null && c.Live && c.Started) Invoke(c, CallbackKind.FixedUpdate);
        }
        _fixedUpdates.Compact(ReslotFixed);
        // The flag covers the callbacks only; physics steps after them and so works with what they
        // set.
        Time.InFixedStep = false;
        Physics.Step(Time.FixedDeltaTime);
    }

    private void RunStarts()
    {
        // Only entries present now are handled. If three are queued and one Start queues a fourth,
        // the first three are removed and the fourth waits for the next call.
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c.InStartQueue = false;
            if (c.Started) continue;
            if (!c.Live) continue;
            // Set before the call, so a Start that throws is not run again.
            c.Started = true;
            Invoke(c, CallbackKind.Start);
        }
        // A component disabled before its first frame is queued again by its next enable.
        _startQueue.RemoveRange(0, n);
    }

    /// <summary>Carries out the destructions requested this frame.</summary>
    internal void FlushDestroyed()
    {
        // The count is read each turn, so objects destroyed by an OnDestroy callback go in the
        // same flush.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        var children = go.Transform.Children;
        // Goes backwards because each child removes itself from this list.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);
        var comps = go.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            Routines.StopAll(c);
            if (c.Live) RefreshLiveState(c);
            // Components that never awoke get no OnDestroy.
            if (c.Awakened) Invoke(c, CallbackKind.OnDestroy);
        }
        if (go.Transform.Parent is null) _roots.Remove(go);
        else go.Transform.SetParentRaw(null);
        go.InScene = false;
    }

    /// <summary>Destroys every root not marked to survive loads, at once.</summary>
    internal void DestroyNonSurvivors()
    {
        _scratchRoots.Clear();
        // Roots are gathered first because destroying them changes _roots, which would break this
        // loop.
        foreach (var r in _roots)
        {
            if (!r.SurvivesLoads) _scratchRoots.Add(r);
        }
        foreach (var r in _scratchRoots) Destroy(r);
        FlushDestroyed();
        _scratchRoots.Clear();
    }
}
