using Contrail.Engine.Core;

namespace Contrail.Engine.UI;

/// <summary>
/// Lets its canvas take pointer input while enabled. A canvas without one ignores the pointer, so a canvas
/// that only shows things never blocks the canvases below it.
/// </summary>
public sealed class CanvasInputReceiver : Component
{
}
