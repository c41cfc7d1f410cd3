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
    private static Task? _renderAfter;
    private static readonly TaskCompletionSource FirstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private readonly Lazy<SoundLibrary> _sounds = new(() =>
        SoundLibrary.Create(musicCacheFolder: _musicCacheFolder, log: _log, renderAfter: _renderAfter));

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
    /// <param name="holdRendering">Music that is not kept yet is rendered only once <see cref="FirstFrameShown"/>
    /// is called (or a few seconds have passed), so that it does not compete with opening the window.</param>
    public static void PreloadSounds(string? musicCacheFolder, Action<string>? log, bool holdRendering = false)
    {
        _musicCacheFolder = musicCacheFolder;
        _log = log;
        _renderAfter = holdRendering ? FirstFrame.Task : null;
        Task.Run(() => _ = Shared.Sounds);
    }

    /// <summary>The host's first frame is on screen: music held back by <see cref="PreloadSounds"/> may render now.</summary>
    public static void FirstFrameShown() => FirstFrame.TrySetResult();

    public ModelLibrary Models => ModelLibrary.Shared;
    public SoundLibrary Sounds => _sounds.Value;
}
