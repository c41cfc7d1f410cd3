using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;
using Contrail.Game.Content.Audio;

namespace Contrail.Game.Scene;

/// <summary>Models, icons and sounds, made once per program and shared by every scene load.</summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> shared = new(() => new GameContent());

    private static string? _musicCacheFolder;
    private static Action<string>? _log;

    private readonly Lazy<SoundLibrary> _sounds = new(() => SoundLibrary.Create(musicCacheFolder: _musicCacheFolder, log: _log));

    public static GameContent Shared => shared.Value;

    /// <summary>Starts making the models and icons on worker threads, so they are ready by the time the window is.</summary>
    public static void Preload()
    {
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

    /// <summary>
    /// Starts making the sounds on a worker thread, the music kept in <paramref name="musicCacheFolder"/> between
    /// starts (null: made every time). Only the first call, before anything asked for the sounds, chooses.
    /// </summary>
    public static void PreloadSounds(string? musicCacheFolder, Action<string>? log)
    {
        _musicCacheFolder = musicCacheFolder;
        _log = log;
        Task.Run(() => _ = Shared.Sounds);
    }

    public ModelLibrary Models => ModelLibrary.Shared;
    public SoundLibrary Sounds => _sounds.Value;
}
