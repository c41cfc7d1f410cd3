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
public sealed partial class World
{
    private static readonly Action<Component, int> ReslotUpdate = static (c, i) => c.UpdateSlot = i;
    private int _lastObjectId;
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
    public Physics2D Physics { get; private set; }
    public SceneManager Scenes { get; }
    public DrawLists Drawing { get; }
    public UiSystem Ui { get; }

    /// <summary>The window's mode as the player chose it; the host applies it.</summary>
    public DisplayOptions Display { get; } = new();

    /// <summary>The first live camera marked main.</summary>
    public Camera? MainCamera => Drawing.MainCamera;

    /// <summary>Exceptions thrown by game callbacks are reported here instead of breaking the frame loop.</summary>
    public event Action<string, Exception>? Error;

    public IReadOnlyList<GameObject> Roots => _roots;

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

    /// <summary>
    /// Whether a scene load that leaves no collider or body alive gives the new scene a new physics world, so that
    /// its colliders are numbered, sorted and paired as in a world that has just started. On by default; a replay
    /// recorded before loads did so turns it off to play as it was recorded.
    /// </summary>
    public bool FreshPhysicsOnLoad { get; set; } = true;

    /// <summary>Called by a scene load once the old scene is gone.</summary>
    internal void AfterUnload()
    {
        if (FreshPhysicsOnLoad && Physics.ColliderCount == 0 && Physics.BodyCount == 0) Physics = new Physics2D(this);
    }

    /// <summary>
    /// Why this world, as it stands between two scenes, holds more than a <see cref="WorldResumePoint"/> can carry:
    /// a timed routine still running on a surviving object, input captured, colliders alive, or the pointer or
    /// focus on a surviving control. Null when a resume point taken now carries it all.
    /// </summary>
    /// <param name="carriedRoutines">Routines of surviving objects that their owners carry themselves.</param>
    public string? WhyNotResumable(int carriedRoutines = 0)
    {
        if (Routines.ActiveCount > carriedRoutines) return "a timed routine of a surviving object is running";
        if (Input.IsCaptured) return "the input is captured";
        if (Physics.ColliderCount > 0 || Physics.BodyCount > 0) return "colliders outlive the load";
        if (Ui.HoldsLiveTargets()) return "the pointer or the focus is on a surviving control";
        return null;
    }

    /// <summary>This world's resume point; see <see cref="WorldResumePoint"/>.</summary>
    public WorldResumePoint ResumePoint()
    {
        var t = Time;
        var (pressing, overUi, last) = Ui.PressState();
        return new WorldResumePoint
        {
            Time = t.Time,
            RealTime = t.RealTime,
            FrameCount = t.FrameCount,
            FixedAccumulator = t.FixedAccumulator,
            DeltaTime = t.DeltaTime,
            RealDeltaTime = t.RealDeltaTime,
            Paused = t.Paused,
            Random = Random.State,
            EffectsRandom = EffectsRandom.State,
            LastObjectId = Volatile.Read(ref _lastObjectId),
            Input = Input.Snapshot(),
            FocusVisible = Ui.Focus.FocusVisible,
            ConfirmHeld = Ui.Focus.ConfirmHeld,
            FocusDropped = Ui.Focus.FocusDropped,
            Pressing = pressing,
            PressBeganOverUi = overUi,
            PointerLast = last,
        };
    }

    /// <summary>
    /// Makes a new world, before it builds its first scene, stand where the world that gave the point stood.
    /// </summary>
    /// <exception cref="ArgumentException">The point holds a value no world can have.</exception>
    public void Resume(in WorldResumePoint point)
    {
        if (!(point.Time >= 0) || !(point.RealTime >= 0) || double.IsInfinity(point.Time) || double.IsInfinity(point.RealTime)
            || point.FrameCount < 0 || !(point.FixedAccumulator >= 0) || !(point.FixedAccumulator < 1)
            || !(point.DeltaTime >= 0) || !(point.RealDeltaTime >= 0) || float.IsInfinity(point.DeltaTime) || float.IsInfinity(point.RealDeltaTime)
            || point.LastObjectId < 0 || !float.IsFinite(point.PointerLast.X) || !float.IsFinite(point.PointerLast.Y))
            throw new ArgumentException("the resume point holds an impossible clock, frame or object count", nameof(point));
        Random.Restore(point.Random);
        EffectsRandom.Restore(point.EffectsRandom);
        var t = Time;
        t.Time = point.Time;
        t.RealTime = point.RealTime;
        t.FrameCount = point.FrameCount;
        t.FixedAccumulator = point.FixedAccumulator;
        t.DeltaTime = point.DeltaTime;
        t.RealDeltaTime = point.RealDeltaTime;
        t.Paused = point.Paused;
        _lastObjectId = point.LastObjectId;
        Input.Apply(point.Input);
        Input.EndFrame();
        Ui.Focus.Resume(point.FocusVisible, point.ConfirmHeld, point.FocusDropped);
        Ui.ResumePress(point.Pressing, point.PressBeganOverUi, point.PointerLast);
    }

    /// <summary>The next object number; objects may be made on a worker thread while the window opens.</summary>
    internal int NextObjectId() => Interlocked.Increment(ref _lastObjectId);
}
