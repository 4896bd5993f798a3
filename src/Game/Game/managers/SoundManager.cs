using OmbrixSDKSlim.SoundManagerV1;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;

namespace OmbrixSDKSlim;

/// <summary>
/// The game's sound: a named table of effect clips played by name, or by a random pick among the clips of a tag,
/// over a pool of effect sources that grows to the greatest number of effects sounding at once.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.SoundManager)]
public class SoundManager : SoundManagerBase
{
    public enum eSoundName
    {
        Empty = 0,
        ButtonClick = 1,
        CoinPicup = 2,
        /// <summary>A barrel's blast.</summary>
        Explosion = 3,
        /// <summary>A gun firing; an enemy's shot sounds softer than the player's.</summary>
        Shot = 4,
    }

    /// <summary>The volume of an enemy's shot beside the player's own.</summary>
    public const float k_EnemyShotVolume = 0.55f;

    public enum eSoundTag
    {
        Empty = 0,
        Hit = 1,
    }

    /// <summary>One entry of the effect table.</summary>
    public sealed class SoundData
    {
        /// <summary>False hides the entry.</summary>
        public bool IsWork = true;
        public eSoundName Name;
        public eSoundTag Tag;
        public AudioClip? AudioClip;
        public float Volume = 1f;
    }

    public List<SoundData> m_Sounds = [];
    public List<AudioSource> m_SoundSources = [];

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        Bullet.PlayHitSound = playHitSound;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Bullet.PlayHitSound == playHitSound) Bullet.PlayHitSound = static () => { };
    }

    private void playHitSound() => PlaySound(eSoundTag.Hit, 1f);

    private bool m_IsShotSubscribed;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_IsShotSubscribed) return;
        WeaponBase.ShootListeners += shootCallback;
        m_IsShotSubscribed = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!m_IsShotSubscribed) return;
        WeaponBase.ShootListeners -= shootCallback;
        m_IsShotSubscribed = false;
    }

    private void shootCallback(WeaponBase i_Weapon, CharacterBase? i_Character, BulletCharacter i_Bullet) =>
        PlaySound(eSoundName.Shot, i_Character is { IsMainPlayer: true } ? 1f : k_EnemyShotVolume);

    protected override void setSourcesPaused(bool i_Paused)
    {
        base.setSourcesPaused(i_Paused);
        for (int i = 0; i < m_SoundSources.Count; i++) setPaused(m_SoundSources[i], i_Paused);
    }

    public override void PlayUIClickSound() => PlaySound(eSoundName.ButtonClick, 1f);

    /// <summary>Plays the first working entry with that name; nothing when there is none.</summary>
    public void PlaySound(eSoundName i_Name, float i_Volume)
    {
        for (int i = 0; i < m_Sounds.Count; i++)
        {
            var sound = m_Sounds[i];
            if (sound.IsWork && sound.Name == i_Name)
            {
                playSound(sound, i_Volume);
                return;
            }
        }
    }

    /// <summary>Plays one working entry with that tag, each equally likely; nothing when there is none.</summary>
    public void PlaySound(eSoundTag i_Tag, float i_Volume)
    {
        int count = 0;
        for (int i = 0; i < m_Sounds.Count; i++)
            if (m_Sounds[i].IsWork && m_Sounds[i].Tag == i_Tag) count++;
        if (count == 0) return;
        int pick = RandomSource.Shared.Range(0, count);
        for (int i = 0; i < m_Sounds.Count; i++)
        {
            var sound = m_Sounds[i];
            if (!sound.IsWork || sound.Tag != i_Tag) continue;
            if (pick-- == 0)
            {
                playSound(sound, i_Volume);
                return;
            }
        }
    }

    /// <summary>Plays a named effect when the scene has a sound manager; level objects call this, so a scene without one stays silent.</summary>
    public static void PlayIfPresent(eSoundName i_Name, float i_Volume)
    {
        if (!IsInstanceNull) Instance.PlaySound(i_Name, i_Volume);
    }

    /// <summary>
    /// A free pooled source (or a new one when every source is busy) plays the clip once; with effects switched off
    /// the source is still taken, and nothing plays.
    /// </summary>
    private void playSound(SoundData i_Sound, float i_Volume)
    {
        var source = freeSource();
        if (IsSFXMuted) return;
        source.Volume = i_Sound.Volume * i_Volume;
        source.PlayOneShot(i_Sound.AudioClip);
    }

    private AudioSource freeSource()
    {
        for (int i = 0; i < m_SoundSources.Count; i++)
        {
            var s = m_SoundSources[i];
            if (s.IsAlive() && !s.IsPlaying) return s;
        }
        var created = SceneObject.AddComponent<AudioSource>();
        created.Loop = false;
        created.PlayOnAwake = false;
        m_SoundSources.Add(created);
        return created;
    }
}
