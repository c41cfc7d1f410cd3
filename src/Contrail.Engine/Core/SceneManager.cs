namespace Contrail.Engine.Core;

/// <summary>Scenes registered by name and built in code; a load happens at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>The name of the scene built last; empty before any.</summary>
    public string ActiveSceneName { get; private set; } = "";

    public int LoadCount { get; private set; }

    /// <summary>Raised as a load begins, while the old scene still stands.</summary>
    public event Action? Unloading;

    /// <summary>Raised once the old scene is gone and before the new one is built: only what survives loads is left.</summary>
    public event Action? Building;

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for the scene to replace the current one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>Builds a scene right away (used to start the first one).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = null;
        Unloading?.Invoke();
        _world.DestroyNonSurvivors();
        _world.AfterUnload();
        Building?.Invoke();
        ActiveSceneName = name;
        LoadCount++;
        _world.Suspend();
        try
        {
            build(_world);
        }
        finally
        {
            _world.Release();
        }
    }

    internal void LoadPendingScene()
    {
        if (_pending is null) return;
        LoadNow(_pending);
    }
}
