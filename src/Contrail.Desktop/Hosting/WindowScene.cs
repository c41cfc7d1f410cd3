using Contrail.Desktop.Diagnostics;
using Contrail.Desktop.Platform;
using Contrail.Desktop.Rendering;
using Contrail.Engine.Core;
using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>Draws the world, its UI and the host's overlays into the window; the draw actions are made once.</summary>
public sealed class WindowScene : IDisposable
{
    private readonly World _world;
    private readonly DesktopAppServices _app;
    private readonly TextureCache _textures = new();
    private readonly WorldRenderer _worldRenderer;
    private readonly UiRenderer _uiRenderer;
    private readonly Func<string?>? _notice;
    private readonly FrameStatsOverlay _statsOverlay = new();

    /// <param name="notice">The warning to keep across the top of the window, such as progress not being saved.</param>
    public WindowScene(World world, DesktopAppServices app, Func<string?>? notice)
    {
        _notice = notice;
        _world = world;
        _app = app;
        _worldRenderer = new WorldRenderer(_textures);
        _uiRenderer = new UiRenderer(_textures)
        {
            DrawBetweenCanvases = (after, upTo) => _worldRenderer.DrawBetweenCanvases(world, after, upTo),
        };
        // Made once: a lambda built inside the loop would allocate every frame.
        Draw = DrawFrame;
    }

    /// <summary>The frame the world just ran, as the world's drawing stage calls it.</summary>
    public Action Draw { get; }

    public FontCache Fonts => _uiRenderer.Fonts;

    /// <summary>The host's own layer over the game, such as the replay's controls; drawn last.</summary>
    public Action? Overlay { get; set; }

    /// <summary>The F3 figures, measured only while shown.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Uploads the game's models now rather than at their first draw in play.</summary>
    public void PreloadModels(IEnumerable<Engine.Rendering.Mesh> meshes) => _worldRenderer.Preload(meshes);

    private void DrawFrame()
    {
        int sw = (int)_world.Drawing.ScreenWidth;
        int sh = (int)_world.Drawing.ScreenHeight;
        Stats.BeginDraw();
        Raylib.BeginDrawing();
        _worldRenderer.Draw(_world);
        _uiRenderer.Draw(_world);
        ToastOverlay.Draw(_app.Toast, sw, sh);
        if (_notice is not null) ToastOverlay.DrawNotice(_notice(), sw);
        Overlay?.Invoke();
        if (Stats.Shown)
        {
            _statsOverlay.Draw(Stats, _uiRenderer.Fonts, UiScale());
            // The batch is sent now rather than inside EndDrawing, so its cost counts as drawing.
            Rlgl.DrawRenderBatchActive();
            Stats.Drawn();
        }
        Raylib.EndDrawing();
        _app.CompleteCaptures();
        Stats.EndDraw();
    }

    private float UiScale()
    {
        var canvases = _world.Ui.Canvases;
        float scale = 0f;
        for (int i = 0; i < canvases.Count; i++) scale = Math.Max(scale, canvases[i].ScaleFactor);
        return scale;
    }

    public void Dispose()
    {
        _worldRenderer.Dispose();
        _uiRenderer.Dispose();
        _textures.Dispose();
    }
}
