using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>What a pointer event handler is told. One instance is reused for every event: read it during the call.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer now, in window pixels from the bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>The world's main camera at the time of the press, if there is one.</summary>
    public Camera? PressCamera { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>Whether the release may still click what was pressed; a drag that scrolls the list under the press clears it.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The object that received the press.</summary>
    public GameObject? PointerPress { get; set; }
}
