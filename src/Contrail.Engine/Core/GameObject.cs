namespace Contrail.Engine.Core;

/// <summary>
/// A scene object: name, tag, active flag, transform and an ordered list of components. Templates are scene
/// objects kept outside every scene; they are only copied and never receive callbacks.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    // The components whose type hears contacts begin, and those that hear them end, each in component order: a
    // crowd's contacts reach their few listeners without a walk through every component of every object.
    private Component[] _enterListeners = Array.Empty<Component>();
    private Component[] _exitListeners = Array.Empty<Component>();
    private int _enterListenerCount;
    private int _exitListenerCount;
    private bool _activeSelf = true;

    internal GameObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    /// <summary>Numbered per world in order of creation, so that the same program run numbers its objects the same.</summary>
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public World World { get; }
    public Transform Transform { get; }
    public bool IsTemplate { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingActivation;
    internal bool SurvivesLoads;
    internal bool InScene;

    public IReadOnlyList<Component> Components => _components;

    internal int TriggerListenerCount(bool enter) => enter ? _enterListenerCount : _exitListenerCount;

    internal Component TriggerListener(bool enter, int index) => enter ? _enterListeners[index] : _exitListeners[index];

    /// <summary>Part of the scene and not destroyed (it may still be inactive).</summary>
    public bool IsAlive => InScene && !IsDestroyed;

    /// <summary>The object's own flag; it is active in the scene only when all its parents are active too.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active in the scene: it and all its parents are active, it is part of the scene and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || IsTemplate || !InScene) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) return false;
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        if (IsTemplate || !InScene || IsDestroyed)
        {
            _activeSelf = value;
            return;
        }
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        _activeSelf = value;
        if (parentActive) World.OnActivityChanged(this, value);
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (copies use this); it comes to life at once on a live object.</summary>
    public void AttachComponent(Component c)
    {
        if (c.GameObject is not null) throw new InvalidOperationException("the component already belongs to an object");
        c.GameObject = this;
        _components.Add(c);
        NoteTriggerListener(c);
        World.RefreshLiveState(c);
    }

    internal void AttachComponentRaw(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
        NoteTriggerListener(c);
    }

    private void NoteTriggerListener(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasTriggerEnter) Append(ref _enterListeners, ref _enterListenerCount, c);
        if (info.HasTriggerExit) Append(ref _exitListeners, ref _exitListenerCount, c);
    }

    private static void Append(ref Component[] list, ref int count, Component c)
    {
        if (count == list.Length) Array.Resize(ref list, Math.Max(2, list.Length * 2));
        list[count++] = c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) results.Add(t);
        }
    }

    /// <summary>Searches this object, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        if (!includeInactive && IsTemplate && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Searches this object, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void OnHierarchyChanged()
    {
        foreach (var c in _components) c.OnHierarchyChanged();
        foreach (var child in Transform.Children) child.GameObject.OnHierarchyChanged();
    }

    public override string ToString() => Name;
}
