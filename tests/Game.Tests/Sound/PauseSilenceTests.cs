/*
 * Checks that pausing the game holds voices that are already sounding and that resuming releases
 * the same voices. The theory drives a full button scene through two kinds of pause, using Pause
 * and Resume to turn the chosen kind into host input and frame steps. The last test works on a
 * bare audio source without the game's own pause logic.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.Tests.UI;

namespace QX.Game.Tests.Sound;

public sealed class PauseSilenceTests
{
    public enum ePause { FocusLost, EscKey }

    /// <summary>
    /// Escape stays down over one step and is released before the next, so the game sees a complete
    /// key press. Either way two frames pass before the caller looks at the result.
    /// </summary>
    private static void Pause(ButtonSceneFixture i_F, ePause i_How)
    {
        if (i_How == ePause.FocusLost) i_F.Host.LoseFocus();
        else i_F.Host.KeyDown(Key.Escape);
        i_F.Host.Step();
        if (i_How == ePause.EscKey) i_F.Host.KeyUp(Key.Escape);
        i_F.Host.Step();
    }

    private static void Resume(ButtonSceneFixture i_F, ePause i_How)
    {
        if (i_How == ePause.FocusLost) i_F.Host.RegainFocus();
        else i_F.Host.PressKey(Key.Escape);
        i_F.Host.Step();
    }

    [Theory]
    [InlineData(ePause.FocusLost)]
    [InlineData(ePause.EscKey)]
    public void ThePauseHoldsTheMusicAndTheEffectsAndTheResumeLetsThemGoOn(ePause i_How)
    {
        using var f = new ButtonSceneFixture();
        f.Host.Tap(new System.Numerics.Vector2(270f, 480f));
        var music = f.Sound.MusicSource!;
        // The voice numbers are taken before the pause so that the same voices can be looked for
        // among the held ones.
        int musicVoice = f.Audio.VoiceOf(GameSounds.Music);
        Assert.True(musicVoice > 0, "the music never started");
        // an effect sounding at the moment of the pause
        f.Sound.PlaySound(SoundManager.eSoundName.CoinPicup, 1f);
        int coinVoice = f.Audio.VoiceOf(GameSounds.Coin);

        Pause(f, i_How);
        Assert.True(f.Game.IsPauseHeld);
        Assert.True(music.IsPaused);
        Assert.Contains(musicVoice, f.Audio.Held);
        Assert.Contains(coinVoice, f.Audio.Held);

        Resume(f, i_How);
        Assert.False(f.Game.IsPauseHeld);
        Assert.False(music.IsPaused);
        Assert.Empty(f.Audio.Held);
        // let go, not started again: the loop goes on from where it was held
        Assert.Equal(1, f.Audio.Started.Count(s => s.Clip == GameSounds.Music));
        Assert.Contains($"resume {musicVoice}", f.Audio.Calls);
    }

    [Fact]
    public void AnEffectPlayedOnAHeldSourceIsHeldWithIt()
    {
        using var output = new PausingAudioOutput();
        using var host = new GameHost();
        var source = new SceneObject(host.Scene, "Source").AddComponent<AudioSource>();
        host.Launch();
        var clip = new AudioClip("tick", new float[500], 1000);
        // The source is paused before the effect starts, so voice 1, the first on this output, has
        // to begin held. The second half shows that Stop clears the paused state without an
        // UnPause.
        source.Pause();
        source.PlayOneShot(clip);
        Assert.Contains(1, output.Held);
        source.UnPause();
        Assert.Empty(output.Held);
        source.Pause();
        source.Stop();
        Assert.False(source.IsPaused);
    }
}
