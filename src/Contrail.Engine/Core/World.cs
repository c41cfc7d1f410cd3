using System.Numerics;
using Contrail.Engine.Audio;
using Contrail.Engine.Input;
using Contrail.Engine.Mathematics;
using Contrail.Engine.Physics;
using Contrail.Engine.Rendering;
using Contrail.Engine.Routines;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;
using Contrail.Engine.UI;

namespace Contrail.Engine.Core;

/// <summary>
/// Everything one running game has: its objects and scenes, the frame loop, time, random draws, physics,
/// drawing lists, input, UI and the platform's services.
/// </summary>
public sealed class World
{
    private static readonly Action<Component, int> ReslotUpdate = static (c, i) => c.UpdateSlot = i;
    private static readonly Action<Component, int> ReslotLate = static (c, i) => c.LateUpdateSlot = i;
    private static readonly Action<Component, int> ReslotFixed = static (c, i) => c.FixedUpdateSlot = i;

    private readonly List<GameObject> _roots = new();
    private readonly ComponentList _updates = new();
    private readonly ComponentList _lateUpdates = new();
    private readonly ComponentList _fixedUpdates = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<GameObject> _pending = new();
    private readonly List<GameObject> _scratchRoots = new();
    private int _suspend;

    public World(WorldServices services)
    {
        Clock = services.Clock;
        Store = services.Store;
        Audio = services.Audio;
        App = services.App;
        Random = new SharedRandom(services.Seed);
        Routines = new RoutineScheduler(Time);
        Physics = new Physics2D(this);
        Scenes = new SceneManager(this);
        Drawing = new DrawLists();
        Ui = new UiSystem(this);
    }

    public GameTime Time { get; } = new();
    public SharedRandom Random { get; }

    /// <summary>Draws for looks only (particles, wobble), kept apart so they never shift the game's draws.</summary>
    public SharedRandom EffectsRandom { get; } = new(12345);
    public IClock Clock { get; }
    public ISettingsStore Store { get; }
    public IAudioBackend Audio { get; }
    public IAppServices App { get; }
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public Physics2D Physics { get; }
    public SceneManager Scenes { get; }
    public DrawLists Drawing { get; }
    public UiSystem Ui { get; }

    /// <summary>The first live camera marked main.</summary>
    public Camera? MainCamera => Drawing.MainCamera;

    /// <summary>Exceptions thrown by game callbacks are reported here instead of breaking the frame loop.</summary>
    public event Action<string, Exception>? Error;

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---------- objects ----------

    /// <summary>Creates a scene object in the current scene (under a parent when given).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: false);
        if (parent is not null)
        {
            go.InScene = parent.GameObject.InScene;
            go.IsTemplate = parent.GameObject.IsTemplate;
            go.Transform.SetParentRaw(parent);
        }
        else
        {
            go.InScene = true;
            _roots.Add(go);
        }
        if (_suspend > 0 && !go.IsTemplate)
        {
            go.PendingActivation = true;
            _pending.Add(go);
        }
        return go;
    }

    /// <summary>Creates an object template: kept outside the scene, only ever copied.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: true);
        if (parent is not null) go.Transform.SetParentRaw(parent);
        return go;
    }

    public GameObject Instantiate(GameObject original) => Instantiate(original, Vector3.Zero, Quaternion.Identity, null, placed: false);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Instantiate(original, position, rotation, null, placed: true);

    public GameObject Instantiate(GameObject original, Transform parent) =>
        Instantiate(original, Vector3.Zero, Quaternion.Identity, parent, placed: false);

    private GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent, bool placed)
    {
        _suspend++;
        GameObject copy;
        try
        {
            copy = ObjectCopier.Copy(this, original, parent);
            if (placed)
            {
                copy.Transform.Position = position;
                copy.Transform.Rotation = rotation;
            }
            else if (parent is null && original.Transform.Parent is not null)
            {
                // A copy of a child made at the root keeps its world placement.
                copy.Transform.LocalPosition = original.Transform.Position;
                copy.Transform.LocalRotation = original.Transform.Rotation;
            }
        }
        finally
        {
            _suspend--;
        }
        if (_suspend == 0) ActivatePending();
        return copy;
    }

    /// <summary>Marks an object's root to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.SurvivesLoads = true;
    }

    /// <summary>Requests destruction: the object stops getting callbacks now and is removed at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.IsTemplate)
        {
            MarkDestroyed(go);
            return;
        }
        bool wasActive = go.ActiveInHierarchy;
        MarkDestroyed(go);
        if (wasActive) Deactivate(go);
        _destroyQueue.Add(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var child in go.Transform.Children) MarkDestroyed(child.GameObject);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null && found is Component c && c.Live) return found;
        }
        return null;
    }

    /// <summary>Collects every live component of a kind in the scene.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var root in _roots) Collect(root, results);
    }

    private static void Collect<T>(GameObject go, List<T> results) where T : class
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        foreach (var c in go.Components)
        {
            if (c is T t && c.Live) results.Add(t);
        }
        foreach (var child in go.Transform.Children) Collect(child.GameObject, results);
    }

    // ---------- lifecycle ----------

    /// <summary>Objects created while suspended come to life together, in creation order, when released.</summary>
    internal void Suspend() => _suspend++;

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
            go.PendingActivation = false;
        }
        for (int i = 0; i < _pending.Count; i++)
        {
            var go = _pending[i];
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++) RefreshLiveState(comps[k]);
        }
        _pending.Clear();
    }

    internal void RegisterPending(GameObject go)
    {
        go.PendingActivation = true;
        _pending.Add(go);
    }

    internal bool IsSuspended => _suspend > 0;

    internal void RefreshLiveState(Component c)
    {
        var go = c.GameObject;
        if (go.PendingActivation) return;
        bool shouldLive = c.Enabled && go.ActiveInHierarchy;
        if (shouldLive && !c.Live)
        {
            if (!c.Awakened)
            {
                c.Awakened = true;
                Invoke(c, CallbackKind.Awake);
                if (!(c.Enabled && go.ActiveInHierarchy) || c.Live) return;
            }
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
            Routines.StopAll(c);
            RefreshLiveState(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf || child.IsDestroyed) Deactivate(child);
        }
    }

    /// <summary>Keeps the root list and the live states right after a transform changed parent.</summary>
    internal void AfterReparent(GameObject go, Transform? oldParent, bool wasActive)
    {
        if (go.IsTemplate) return;
        if (oldParent is null) _roots.Remove(go);
        if (go.Transform.Parent is null && go.InScene) _roots.Add(go);
        bool isActive = go.ActiveInHierarchy;
        if (wasActive && !isActive) Deactivate(go);
        else if (!wasActive && isActive) Activate(go);
    }

    private void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate) c.UpdateSlot = _updates.Add(c);
        if (info.HasLateUpdate) c.LateUpdateSlot = _lateUpdates.Add(c);
        if (info.HasFixedUpdate) c.FixedUpdateSlot = _fixedUpdates.Add(c);
        if (!c.Started && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
        c.OnBecameLive();
    }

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
        if (Error is null) throw new InvalidOperationException($"{where} failed", e);
        Error(where, e);
    }

    /// <summary>Delivers a trigger contact to the live components of one object.</summary>
    internal void SendTrigger(GameObject target, Collider2D other, bool enter)
    {
        var comps = target.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.Live) continue;
            var info = c.TypeInfo;
            try
            {
                if (enter && info.HasTriggerEnter) c.OnTriggerEnter2D(other);
                else if (!enter && info.HasTriggerExit) c.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                ReportError($"trigger contact of {c}", e);
            }
        }
    }

    // ---------- frame loop ----------

    /// <summary>Runs one frame: time, physics steps, input, first-frame and per-frame callbacks, routines,
    /// after-update callbacks, drawing, then end-of-frame work.</summary>
    public void RunFrame(float delta, float realDelta, Action? draw = null)
    {
        var t = Time;
        float d = Math.Clamp(delta, 0f, t.MaximumDelta);
        t.DeltaTime = d;
        t.RealDeltaTime = Math.Max(0f, realDelta);
        t.Time += d;
        t.RealTime += t.RealDeltaTime;
        t.FrameCount++;

        // Objects made last frame start before physics, so their first contact finds them ready.
        RunStarts();
        t.FixedAccumulator += d;
        int steps = 0;
        while (t.FixedAccumulator + 1e-7 >= t.FixedDeltaTime && steps < t.MaxFixedStepsPerFrame)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            FixedStep();
            steps++;
        }
        if (steps == t.MaxFixedStepsPerFrame && t.FixedAccumulator > t.FixedDeltaTime) t.FixedAccumulator = 0;
        if (t.FixedAccumulator < 0) t.FixedAccumulator = 0;

        Ui.ProcessInput(Input);

        RunStarts();
        for (int i = 0, n = _updates.Count; i < n; i++)
        {
            var c = _updates[i];
            if (c is not null && c.Live && c.Started) Invoke(c, CallbackKind.Update);
        }
        _updates.Compact(ReslotUpdate);

        Routines.ResumeDue();

        for (int i = 0, n = _lateUpdates.Count; i < n; i++)
        {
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
            var c = _fixedUpdates[i];
            if (c is not null && c.Live && c.Started) Invoke(c, CallbackKind.FixedUpdate);
        }
        _fixedUpdates.Compact(ReslotFixed);
        Time.InFixedStep = false;
        Physics.Step(Time.FixedDeltaTime);
    }

    private void RunStarts()
    {
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c.InStartQueue = false;
            if (c.Started) continue;
            if (!c.Live) continue;
            c.Started = true;
            Invoke(c, CallbackKind.Start);
        }
        // A component disabled before its first frame is queued again by its next enable.
        _startQueue.RemoveRange(0, n);
    }

    /// <summary>Carries out the destructions requested this frame.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);
        var comps = go.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            Routines.StopAll(c);
            if (c.Live) RefreshLiveState(c);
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
        foreach (var r in _roots)
        {
            if (!r.SurvivesLoads) _scratchRoots.Add(r);
        }
        foreach (var r in _scratchRoots) Destroy(r);
        FlushDestroyed();
        _scratchRoots.Clear();
    }

}
