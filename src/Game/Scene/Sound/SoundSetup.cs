/*
 * Creates the SoundManager object under the registry, gives it three child audio sources and fills
 * its effect table from the clips in GameSounds. Build is the only entry point: it gets each
 * source from Source and each table row from Entry, then returns the manager.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;

namespace QX.Game.SceneContent;

/// <summary>
/// The sound manager under the registry, with its music and effect sources and the effect table, and the haptic
/// spawner beside it.
/// </summary>
public static class SoundSetup
{
    /// <summary>The music sits under the effects.</summary>
    public const float k_MusicVolume = 0.45f;

    public static SoundManager Build(SceneObject i_Registry)
    {
        ArgumentNullException.ThrowIfNull(i_Registry);
        var scene = i_Registry.Scene;
        var managerObject = new SceneObject(scene, nameof(SoundManager), i_Registry.Transform);
        var manager = managerObject.AddComponent<SoundManager>();

        manager.MusicSource = Source(managerObject, "Music");
        manager.MusicSource.Clip = GameSounds.Music;
        manager.MusicSource.Loop = true;
        // Source has just turned this off, so it must be set after that call; the two effect
        // sources keep it off.
        manager.MusicSource.PlayOnAwake = true;
        manager.MusicSource.Volume = k_MusicVolume;
        manager.SFXGameAudioSource = Source(managerObject, "SFXGame");
        manager.SFXUIAudioSource = Source(managerObject, "SFXUI");
        manager.UIClickSFX = GameSounds.Click;

        // These rows are told apart by name and leave the tag Empty. The click clip is used twice,
        // here and in UIClickSFX above.
        manager.m_Sounds.Add(Entry(SoundManager.eSoundName.ButtonClick, SoundManager.eSoundTag.Empty, GameSounds.Click, 0.8f));
        manager.m_Sounds.Add(Entry(SoundManager.eSoundName.CoinPicup, SoundManager.eSoundTag.Empty, GameSounds.Coin, 0.8f));
        manager.m_Sounds.Add(Entry(SoundManager.eSoundName.Explosion, SoundManager.eSoundTag.Empty, GameSounds.Explosion, 1f));
        manager.m_Sounds.Add(Entry(SoundManager.eSoundName.Shot, SoundManager.eSoundTag.Empty, GameSounds.Shot, 0.6f));
        // The reverse of the rows above: every hit clip shares the name Empty, so only the tag Hit
        // sets this group apart.
        foreach (var hit in GameSounds.Hits)
            manager.m_Sounds.Add(Entry(SoundManager.eSoundName.Empty, SoundManager.eSoundTag.Hit, hit, 0.7f));

        // Made without a parent, so it stands outside the registry's branch.
        new SceneObject(scene, nameof(HapticSpawnManager)).AddComponent<HapticSpawnManager>();
        return manager;
    }

    private static AudioSource Source(SceneObject i_Parent, string i_Name)
    {
        var source = new SceneObject(i_Parent.Scene, i_Name, i_Parent.Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private static SoundManager.SoundData Entry(SoundManager.eSoundName i_Name, SoundManager.eSoundTag i_Tag, AudioClip i_Clip, float i_Volume) =>
        new() { Name = i_Name, Tag = i_Tag, AudioClip = i_Clip, Volume = i_Volume };
}
