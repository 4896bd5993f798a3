/*
 * Checks how the music and effect switches act on the audio sources and on the stored preferences,
 * which can differ from each other. Some tests launch the complete game frame, with preferences
 * written beforehand where needed; the others use a small sound scene with hand-made sources.
 * Where sounds are counted, a recording output is installed before the scene so that it also
 * catches what the launch starts.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Sound;

public sealed class SoundSwitchTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void TheStoredSwitchesAreAppliedWhenTheGameStarts(int i_Music, int i_Sfx)
    {
        // The switches go into the preferences before Launch, so the mute states below come from
        // start-up and not from a later call.
        using var f = new FrameHost(launch: false, beforeLaunch: s =>
        {
            s.Preferences.SetInt("IsMusicMuted", i_Music);
            s.Preferences.SetInt("IsSFXMuted", i_Sfx);
        });
        f.Host.Launch();
        var sound = SoundManager.Instance;
        Assert.Equal(i_Music == 1, sound.MusicSource!.Mute);
        Assert.Equal(i_Sfx == 1, sound.SFXGameAudioSource!.Mute);
        Assert.Equal(i_Sfx == 1, sound.SFXUIAudioSource!.Mute);
        Assert.Equal(i_Music == 1, sound.IsMusicMuted);
    }

    [Fact]
    public void TheGameSceneStartsItsMusicLoopAndMutingItStoresTheSwitch()
    {
        using var output = new RecordingAudioOutput();
        using var f = new FrameHost();
        f.Host.Step();
        var sound = SoundManager.Instance;
        Assert.True(sound.MusicSource!.IsPlaying);
        Assert.Contains(output.Started, s => s.Loop && s.Clip == sound.MusicSource.Clip);

        sound.ToggleMusicMute();
        Assert.True(sound.MusicSource.Mute);
        Assert.Equal(1, f.Prefs.GetInt("IsMusicMuted", 0));
        sound.ToggleMusicMute();
        Assert.False(sound.MusicSource.Mute);
        Assert.Equal(0, f.Prefs.GetInt("IsMusicMuted", 0));
    }

    /// <summary>
    /// Assigning IsMusicMuted writes storage and leaves the source sounding. That puts the two out
    /// of step, so SetMusicMute goes through false first and the final true is a change for both.
    /// </summary>
    [Fact]
    public void SetMusicMuteMutesAtOnceWhileSettingTheStoredSwitchAloneDoesNot()
    {
        using var s = new SoundScene();
        s.Manager.IsMusicMuted = true;
        Assert.False(s.Manager.MusicSource!.Mute);
        Assert.True(s.Storage.IsMusicMuted);

        s.Manager.SetMusicMute(false);
        s.Manager.SetMusicMute(true);
        Assert.True(s.Manager.MusicSource.Mute);
        Assert.True(s.Storage.IsMusicMuted);
    }

    [Fact]
    public void TheEffectSwitchMutesBothEffectSourcesAndNotTheMusic()
    {
        using var s = new SoundScene();
        s.Manager.ToggleSFXMute();
        Assert.True(s.Storage.IsSFXMuted);
        Assert.True(s.Manager.SFXGameAudioSource!.Mute);
        Assert.True(s.Manager.SFXUIAudioSource!.Mute);
        Assert.False(s.Manager.MusicSource!.Mute);
        s.Manager.ToggleSFXMute();
        Assert.False(s.Manager.SFXGameAudioSource.Mute);
        Assert.False(s.Storage.IsSFXMuted);
    }

    /// <summary>
    /// With the interface source absent, neither the launch with a stored 1 nor SetSFXMute(true)
    /// touches the game effect source. The switch itself still reaches storage.
    /// </summary>
    [Fact]
    public void WithoutAnInterfaceSourceTheGameEffectSourceKeepsItsMuteState()
    {
        using var s = new SoundScene(i_WithUISource: false, i_Stored: p => p.SetInt("IsSFXMuted", 1));
        Assert.False(s.Manager.SFXGameAudioSource!.Mute);
        s.Manager.SetSFXMute(true);
        Assert.False(s.Manager.SFXGameAudioSource.Mute);
        Assert.True(s.Storage.IsSFXMuted);
    }

    [Fact]
    public void PlaySFXPlaysOnTheGameSourceOnlyForAPositiveScale()
    {
        using var output = new RecordingAudioOutput();
        using var s = new SoundScene();
        var clip = SoundScene.Clip("boom", 0.5f);
        // Zero and negative scales must start no voice at all, not a silent one, which is why the
        // recorded list has to stay empty.
        s.Manager.PlaySFX(clip, 0f);
        s.Manager.PlaySFX(clip, -1f);
        Assert.Empty(output.Started);
        s.Manager.PlaySFX(clip, 0.5f);
        Assert.Equal([(clip, 0.5f, false)], output.Started);
        Assert.True(s.Manager.SFXGameAudioSource!.IsPlaying);
    }

    [Fact]
    public void PlayMusicSwapsTheClipAndStartsIt()
    {
        using var output = new RecordingAudioOutput();
        using var s = new SoundScene();
        var tune = SoundScene.Clip("tune", 2f);
        s.Manager.PlayMusic(tune);
        Assert.Same(tune, s.Manager.MusicSource!.Clip);
        // Loop is a setting of the source, turned on by the scene, so it stays true when the clip
        // is swapped.
        Assert.Equal((tune, 1f, true), output.Started[^1]);
    }
}
