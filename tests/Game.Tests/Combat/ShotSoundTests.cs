using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.Tests.Sound;

namespace QX.Game.Tests.Combat;

/// <summary>Every shot fired sounds once through the effect pool; an enemy's softer than the player's, none with effects off.</summary>
public sealed class ShotSoundTests : CombatTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_plays_the_shot_sound_once_unless_effects_are_off(bool i_EffectsOff)
    {
        using var output = new RecordingAudioOutput();
        var registry = new SceneObject(m_Scene.Scene, "Managers");
        registry.CreateChild("StorageManager").AddComponent<StorageManager>();
        var sound = SoundSetup.Build(registry);
        if (i_EffectsOff) sound.SetSFXMute(true);
        var shooter = m_Scene.Character<TestShooter>("shooter", new Vector3(1f, 0f, 2f));
        CharacterParts.Gun(shooter, WeaponTemplates.PlayerGun);
        m_Scene.Host.Step(2);
        output.Started.Clear();

        shooter.m_Weapon!.ShootByTarget(shooter, new Vector3(1f, 1.5f, 10f), 25f);

        var shots = output.Started.Where(s => s.Clip == GameSounds.Shot).ToList();
        if (i_EffectsOff)
        {
            Assert.Empty(shots);
            return;
        }
        var entry = sound.m_Sounds.Single(s => s.Name == SoundManager.eSoundName.Shot);
        // the test's shooter is not the main player: it sounds as an enemy's gun
        Assert.Equal(entry.Volume * SoundManager.k_EnemyShotVolume, Assert.Single(shots).Volume, 4);
    }
}
