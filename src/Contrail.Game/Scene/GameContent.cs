using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;
using Contrail.Game.Content.Audio;

namespace Contrail.Game.Scene;

/// <summary>Models, icons and sounds, made once per program and shared by every scene load.</summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> shared = new(() => new GameContent());

    private readonly Lazy<SoundLibrary> _sounds = new(() => SoundLibrary.Create());

    public static GameContent Shared => shared.Value;

    /// <summary>Starts making everything on worker threads, so it is ready by the time the window is.</summary>
    public static void Preload()
    {
        Task.Run(() => _ = Shared.Sounds);
        Task.Run(() =>
        {
            var models = Shared.Models;
            _ = models.Aircraft;
            _ = models.Missiles;
            _ = models.AllMeshes();
        });
        Task.Run(() =>
        {
            foreach (var kind in Enum.GetValues<IconKind>()) IconLibrary.Shared.Get(kind);
        });
    }

    public ModelLibrary Models => ModelLibrary.Shared;
    public SoundLibrary Sounds => _sounds.Value;
}
