namespace Contrail.Engine.Rendering;

/// <summary>What the backend draws: live cameras and renderers, and the window size in pixels.</summary>
public sealed class DrawLists
{
    private readonly List<Camera> _cameras = new();
    private Renderer?[] _renderers = new Renderer?[256];
    private int _count;
    private int _holes;

    public float ScreenWidth { get; set; } = 540f;
    public float ScreenHeight { get; set; } = 960f;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsMain) return c;
            }
            return null;
        }
    }

    /// <summary>Slots of live renderers in registration order; empty slots are null.</summary>
    public ReadOnlySpan<Renderer?> Renderers
    {
        get
        {
            Compact();
            return new ReadOnlySpan<Renderer?>(_renderers, 0, _count);
        }
    }

    public int RendererCount => _count - _holes;

    internal void Add(Camera c)
    {
        _cameras.Add(c);
        // Stable sort by depth; a handful of cameras at most.
        for (int i = _cameras.Count - 1; i > 0 && _cameras[i - 1].Depth > _cameras[i].Depth; i--)
            (_cameras[i - 1], _cameras[i]) = (_cameras[i], _cameras[i - 1]);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Renderer r)
    {
        // Without a window nobody reads the list, so its holes are closed here before it would grow; only once
        // they are a quarter of it, or a crowd coming and going would walk the whole list at every arrival.
        if (_count == _renderers.Length && _holes >= _count / 4) Compact();
        if (_count == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        r.DrawSlot = _count;
        _renderers[_count++] = r;
    }

    internal void Remove(Renderer r)
    {
        if (r.DrawSlot < 0) return;
        _renderers[r.DrawSlot] = null;
        r.DrawSlot = -1;
        _holes++;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _renderers[i];
            if (r is null) continue;
            // Renderers before the first hole keep their slot, and their objects are not touched.
            if (w != i)
            {
                r.DrawSlot = w;
                _renderers[w] = r;
            }
            w++;
        }
        Array.Clear(_renderers, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
