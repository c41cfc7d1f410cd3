using Contrail.Engine.Core;

namespace Contrail.Engine.Tests.Core;

/// <summary>A component that writes each callback it receives into a shared log.</summary>
internal sealed class Probe : Component
{
    // A plain class rather than a list: copies share it, so one log sees a template's copies too.
    public LogSink Log = new();
    public string Label = "";

    protected internal override void Awake() => Log.Add(Label + ".Awake");
    protected internal override void OnEnable() => Log.Add(Label + ".OnEnable");
    protected internal override void OnDisable() => Log.Add(Label + ".OnDisable");
    protected internal override void Start() => Log.Add(Label + ".Start");
    protected internal override void Update() => Log.Add(Label + ".Update");
    protected internal override void OnDestroy() => Log.Add(Label + ".OnDestroy");
}

/// <summary>Collects callback names in order.</summary>
internal sealed class LogSink : List<string>
{
}
