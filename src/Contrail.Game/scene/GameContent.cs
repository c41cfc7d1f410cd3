using Contrail.Game.Content;
using Contrail.Game.Content.Audio;

namespace Contrail.Game.Scene;

/// <summary>Models, icons and sounds, made once per program and shared by every scene load.</summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> shared = new(() => new GameContent());

    private readonly Lazy<SoundLibrary> _sounds = new(() => SoundLibrary.Create());

    public static GameContent Shared => shared.Value;

    public ModelLibrary Models => ModelLibrary.Shared;
    public SoundLibrary Sounds => _sounds.Value;
}
