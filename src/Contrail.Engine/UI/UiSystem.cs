using Contrail.Engine.Core;
using Contrail.Engine.Input;

namespace Contrail.Engine.UI;

/// <summary>Routes pointer input to the canvases' widgets and animates them.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void ProcessInput(InputState input)
    {
    }

    internal void LateUpdate(float realDelta)
    {
    }
}
