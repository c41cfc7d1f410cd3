using Contrail.Engine.Core;

namespace Contrail.Engine.Tests.Core;

/// <summary>A component that writes each callback it receives into a shared log.</summary>
internal sealed class Probe : Component
{
    public List<string> Log = new();
    public string Label = "";

    protected override void Awake() => Log.Add(Label + ".Awake");
    protected override void OnEnable() => Log.Add(Label + ".OnEnable");
    protected override void OnDisable() => Log.Add(Label + ".OnDisable");
    protected override void Start() => Log.Add(Label + ".Start");
    protected override void Update() => Log.Add(Label + ".Update");
    protected override void OnDestroy() => Log.Add(Label + ".OnDestroy");
}
