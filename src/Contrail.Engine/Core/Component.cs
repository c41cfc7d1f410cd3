using System.Numerics;
using Contrail.Engine.Mathematics;
using Contrail.Engine.Physics;
using Contrail.Engine.Routines;
using Contrail.Engine.Timing;

namespace Contrail.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. Callbacks run only while the component is enabled and its
/// object is active in the scene; they follow the common C# game-engine names.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awakened;
    internal bool Live;
    internal bool Started;
    internal bool InStartQueue;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal List<Coroutine>? Routines;
    internal ComponentTypeInfo? TypeInfoCache;

    private GameObject _gameObject = null!;
    // Held here as well as on the object (neither ever changes once attached): a crowd's per-frame callbacks
    // then reach their transform and world without first loading each object from memory.
    private Transform _transform = null!;
    private World _world = null!;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set
        {
            _gameObject = value;
            _transform = value.Transform;
            _world = value.World;
        }
    }

    public Transform Transform => _transform;
    public World World => _world;
    public string Tag => GameObject.Tag;

    /// <summary>Whether the component wants callbacks; they also need the object to be active in the scene.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshLiveState(this);
        }
    }

    /// <summary>Enabled and on an object active in the scene (and the component has been brought to life).</summary>
    public bool IsActiveAndEnabled => Live;

    internal ComponentTypeInfo TypeInfo => TypeInfoCache ??= ComponentTypeInfo.For(GetType());

    protected GameTime Time => World.Time;
    protected SharedRandom Random => World.Random;

    /// <summary>
    /// For a component given the state it had in another world that ran it a while: its first frame is behind it,
    /// so <see cref="Start"/> is not called.
    /// </summary>
    protected void MarkStarted() => Started = true;

    /// <summary>Whether <see cref="Start"/> has run (or was marked as having run).</summary>
    protected bool HasStarted => Started;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Engine components join their subsystem (physics, drawing) while live.</summary>
    internal virtual void OnBecameLive() { }
    internal virtual void OnBecameDormant() { }

    /// <summary>The object moved to another parent; physics finds its body again.</summary>
    internal virtual void OnHierarchyChanged() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed routine; its first step runs at once. Does nothing on an inactive object.</summary>
    public Coroutine? StartCoroutine(IEnumerator<object?> routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine ahead of every routine already running, as one that was started before them: for a
    /// component taking back a routine it had in another world.
    /// </summary>
    protected Coroutine? StartCoroutineFirst(IEnumerator<object?> routine) => World.Routines.Start(this, routine, first: true);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    protected GameObject Instantiate(GameObject original) => World.Instantiate(original);

    protected GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        World.Instantiate(original, position, rotation);

    protected GameObject Instantiate(GameObject original, Transform parent) => World.Instantiate(original, parent);

    protected void Destroy(GameObject target) => World.Destroy(target);

    protected void DontDestroyOnLoad(GameObject target) => World.DontDestroyOnLoad(target);

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}
