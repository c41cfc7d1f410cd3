using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>An engine colour turned into bytes once, for vertices that reuse it.</summary>
public readonly struct EngineColorBytes
{
    private readonly byte _r;
    private readonly byte _g;
    private readonly byte _b;
    private readonly byte _a;

    public EngineColorBytes(in Color c)
    {
        _r = c.Rb;
        _g = c.Gb;
        _b = c.Bb;
        _a = c.Ab;
    }

    public bool IsInvisible => _a == 0;

    public void Apply() => FlatBatch.Color(_r, _g, _b, _a);

    public Raylib_cs.Color ToRaylib() => new(_r, _g, _b, _a);
}
