using Contrail.Engine.Core;

namespace Contrail.Engine.Rendering;

/// <summary>Something a backend draws in the world: it joins the draw lists while live.</summary>
public abstract class Renderer : Component
{
    /// <summary>Drawn in increasing order within a camera; ties keep registration order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Which cameras draw it: a camera draws renderers whose layer bit is in its mask.</summary>
    public int Layer { get; set; }

    [NonSerialized] internal int DrawSlot = -1;

    internal override void OnBecameLive() => World.Drawing.Add(this);
    internal override void OnBecameDormant() => World.Drawing.Remove(this);
}
