/*
 * Decides when components awake, go live and go dormant, and keeps the frame loop's lists in step.
 * RefreshLiveState compares what a component should be with its Live flag and makes the change;
 * activation, deactivation and the release of pending objects all go through it. Objects created
 * during a suspension wait in _pending until the counter is back at zero. Callbacks may re-enter
 * this code, so flags are set before the callback they belong to, and exceptions from callbacks
 * end up in ReportError.
 */
using Contrail.Engine.Physics;

namespace Contrail.Engine.Core;

/// <summary>Bringing components to life and back: creation, enable, disable, registration and callbacks.</summary>
public sealed partial class World
{
    /// <summary>Objects created while suspended come to life together, in creation order, when released.</summary>
    internal void Suspend() => _suspend++;

    /// <summary>
    /// Must pair with Suspend. The counter nests: an Instantiate inside a scene build goes from 1
    /// to 2 and back to 1, so nothing awakes until the build itself is released.
    /// </summary>
    internal void Release()
    {
        if (--_suspend == 0) ActivatePending();
    }

    private void ActivatePending()
    {
        // Creation then enable, object by object, before anyone's first frame.
        for (int i = 0; i < _pending.Count; i++)
        {
            var go = _pending[i];
            // All flags are cleared before the first Awake, so a callback that activates another
            // object of the batch isn't ignored by RefreshLiveState.
            go.PendingActivation = false;
        }
        // An Awake that calls Instantiate enters this method again. The inner call finishes and
        // clears the whole list; the outer loop then ends on the count of 0, and refreshing a
        // component twice does nothing.
        for (int i = 0; i < _pending.Count; i++)
        {
            var go = _pending[i];
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++) RefreshLiveState(comps[k]);
        }
        _pending.Clear();
    }

    /// <summary>
    /// The object stays dormant until ActivatePending runs, so a release to zero has to follow.
    /// </summary>
    internal void RegisterPending(GameObject go)
    {
        go.PendingActivation = true;
        _pending.Add(go);
    }

    internal bool IsSuspended => _suspend > 0;

    /// <summary>
    /// Can be called at any time: if Live already matches Enabled and the hierarchy's state,
    /// nothing happens.
    /// </summary>
    internal void RefreshLiveState(Component c)
    {
        var go = c.GameObject;
        if (go.PendingActivation) return;
        bool shouldLive = c.Enabled && go.ActiveInHierarchy;
        if (shouldLive && !c.Live)
        {
            if (!c.Awakened)
            {
                // Set before the call so that a nested refresh can't run Awake twice.
                c.Awakened = true;
                Invoke(c, CallbackKind.Awake);
                // Awake may have disabled the component or its object, or a nested refresh may
                // already have made it live; going on would register it twice.
                if (!(c.Enabled && go.ActiveInHierarchy) || c.Live) return;
            }
            // Set before OnEnable, so if that callback switches the component off, the nested
            // refresh sees it as live and unregisters it.
            c.Live = true;
            Register(c);
            Invoke(c, CallbackKind.OnEnable);
        }
        else if (!shouldLive && c.Live)
        {
            c.Live = false;
            Unregister(c);
            Invoke(c, CallbackKind.OnDisable);
        }
    }

    internal void OnActivityChanged(GameObject go, bool nowActive)
    {
        if (nowActive) Activate(go);
        else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        // A child switched off by its own flag stays dormant along with everything below it.
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        for (int k = 0; k < comps.Count; k++) RefreshLiveState(comps[k]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].GameObject);
    }

    private void Deactivate(GameObject go)
    {
        var comps = go.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            // Done for every component here, live or not, so routines also end on a disabled one.
            Routines.StopAll(c);
            RefreshLiveState(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // Children switched off themselves are already dormant and are skipped. Destroyed ones
            // are entered regardless, as MarkDestroyed flags the whole subtree before this runs.
            if (child.ActiveSelf || child.IsDestroyed) Deactivate(child);
        }
    }

    /// <summary>Keeps the root list and the live states right after a transform changed parent.</summary>
    internal void AfterReparent(GameObject go, Transform? oldParent, bool wasActive)
    {
        // Templates are neither roots nor live, so there is nothing to update.
        if (go.IsTemplate) return;
        if (oldParent is null) _roots.Remove(go);
        if (go.Transform.Parent is null && go.InScene) _roots.Add(go);
        bool isActive = go.ActiveInHierarchy;
        // If activity is the same before and after the move, no callbacks run.
        if (wasActive && !isActive) Deactivate(go);
        else if (!wasActive && isActive) Activate(go);
    }

    private void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate) c.UpdateSlot = _updates.Add(c);
        if (info.HasLateUpdate) c.LateUpdateSlot = _lateUpdates.Add(c);
        if (info.HasFixedUpdate) c.FixedUpdateSlot = _fixedUpdates.Add(c);
        // InStartQueue prevents a second entry when a component is disabled and enabled again
        // before its first frame.
        if (!c.Started && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
        c.OnBecameLive();
    }

    /// <summary>
    /// A slot of -1 means the component isn't in that list. The others must hold the current index,
    /// or another component would be removed.
    /// </summary>
    private void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0) _updates.RemoveAt(c.UpdateSlot);
        if (c.LateUpdateSlot >= 0) _lateUpdates.RemoveAt(c.LateUpdateSlot);
        if (c.FixedUpdateSlot >= 0) _fixedUpdates.RemoveAt(c.FixedUpdateSlot);
        c.UpdateSlot = c.LateUpdateSlot = c.FixedUpdateSlot = -1;
        c.OnBecameDormant();
    }

    private enum CallbackKind
    {
        Awake,
        OnEnable,
        OnDisable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDestroy,
    }

    /// <summary>
    /// With an Error handler attached, a callback that throws ends only its own turn and the
    /// caller's loop goes on.
    /// </summary>
    private void Invoke(Component c, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: c.Awake(); break;
                case CallbackKind.OnEnable: c.OnEnable(); break;
                case CallbackKind.OnDisable: c.OnDisable(); break;
                case CallbackKind.Start: c.Start(); break;
                case CallbackKind.Update: c.Update(); break;
                case CallbackKind.LateUpdate: c.LateUpdate(); break;
                case CallbackKind.FixedUpdate: c.FixedUpdate(); break;
                case CallbackKind.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportError($"{kind} of {c}", e);
        }
    }

    internal void ReportError(string where, Exception e)
    {
        // Without a handler the failure isn't swallowed: it leaves the frame loop with the cause
        // as inner exception.
        if (Error is null) throw new InvalidOperationException($"{where} failed", e);
        Error(where, e);
    }

    /// <summary>Delivers a trigger contact to the live components of one object that hear it, in component order.</summary>
    internal void SendTrigger(GameObject target, Collider2D other, bool enter)
    {
        // The count is read again each turn: a listener attached by a callback hears this contact too.
        for (int k = 0; k < target.TriggerListenerCount(enter); k++)
        {
            var c = target.TriggerListener(enter, k);
            // Checked on each turn, because an earlier listener may have switched this one off.
            if (!c.Live) continue;
            try
            {
                if (enter) c.OnTriggerEnter2D(other);
                else c.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                ReportError($"trigger contact of {c}", e);
            }
        }
    }
}
