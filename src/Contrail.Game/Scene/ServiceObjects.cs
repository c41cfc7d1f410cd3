/*
 * Build creates one object for each service and attaches its manager, then leaves the advertising
 * objects to AdObjects. Managers that need data are constructed with it and attached afterwards,
 * while the rest are added by type. BuildSound also sets up two audio sources, so that effects and
 * music have separate volumes.
 */
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Progression;
using Contrail.Game.Services;
using Contrail.Game.Settings;

namespace Contrail.Game.Scene;

/// <summary>The scene objects of the services; the first load's copies survive, later ones remove themselves.</summary>
internal static class ServiceObjects
{
    public static void Build(World world, GameContent content, GameObject[] characters, AdSdks ads)
    {
        world.CreateObject("SettingsManager").AddComponent<SettingsManager>();
        world.CreateObject("CoinManager").AddComponent<CoinManager>();
        world.CreateObject("ScoreManager").AddComponent<ScoreManager>();
        var characterManager = world.CreateObject("CharacterManager");
        // The characters are set in the initializer, so the manager already holds them when it is
        // attached.
        characterManager.AttachComponent(new CharacterManager { characters = characters });
        BuildSound(world, content);
        world.CreateObject("DailyRewardManager").AddComponent<DailyRewardManager>();
        world.CreateObject("ShareManager").AddComponent<ShareManager>();
        AdObjects.Build(world, ads);
    }

    private static void BuildSound(World world, GameContent content)
    {
        var go = world.CreateObject("SoundManager");
        // The effects source sits on the SoundManager's own object and is added before it; no
        // field below refers to it.
        var effects = go.AddComponent<AudioSource>();
        effects.Volume = 0.9f;
        // Music needs a second AudioSource, so it gets a child object, which stays under the
        // SoundManager in the hierarchy. This source is handed over through backgroundAudioSource.
        var musicObject = world.CreateObject("Music", go.Transform);
        var music = musicObject.AddComponent<AudioSource>();
        music.Volume = 0.55f;
        var sounds = content.Sounds;
        go.AttachComponent(new SoundManager
        {
            background = new SoundManager.Sound { clip = sounds.Background },
            button = new SoundManager.Sound { clip = sounds.ButtonClick },
            coin = new SoundManager.Sound { clip = sounds.Coin },
            protector = new SoundManager.Sound { clip = sounds.Protector },
            gameOver = new SoundManager.Sound { clip = sounds.GameOver },
            rewarded = new SoundManager.Sound { clip = sounds.Rewarded },
            unlock = new SoundManager.Sound { clip = sounds.Unlock },
            tick = new SoundManager.Sound { clip = sounds.Tick },
            backgroundAudioSource = music,
        });
    }
}
