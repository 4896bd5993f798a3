/*
 * Checks how the sound manager turns a name or a tag into a playing voice. A request looks for
 * working rows in the table, takes a source from a pool on the manager's own object and reaches
 * the output as a recorded start. SoundTableTests fills an empty table by hand so that each rule
 * can be seen alone. GameSoundTests instead inspects the table and the clips that the real game
 * scene brings.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Objects;
using QX.Game.Tests.Frame;
using static OmbrixSDKSlim.SoundManager;

namespace QX.Game.Tests.Sound;

public sealed class SoundTableTests : IDisposable
{
    /// <summary>
    /// Field order matters: the output installs itself as the current one when constructed, so it
    /// has to exist before the scene launches. Dispose goes the other way, ending the scene before
    /// the previous output is put back.
    /// </summary>
    private readonly RecordingAudioOutput m_Output = new();
    private readonly SoundScene m_Scene = new();

    public void Dispose()
    {
        m_Scene.Dispose();
        m_Output.Dispose();
    }

    [Fact]
    public void ANamePlaysTheFirstWorkingEntryWithItsVolumeTimesTheCallersOnce()
    {
        var hidden = SoundScene.Clip("hidden", 0.2f);
        var first = SoundScene.Clip("first", 0.2f);
        var second = SoundScene.Clip("second", 0.2f);
        // The row that is switched off stands first, so a lookup that ignored IsWork would play
        // it. The expected volume is the row's 0.5 times the caller's 0.8, which gives 0.4.
        m_Scene.Add(eSoundName.CoinPicup, eSoundTag.Empty, hidden, i_IsWork: false);
        m_Scene.Add(eSoundName.CoinPicup, eSoundTag.Empty, first, 0.5f);
        m_Scene.Add(eSoundName.CoinPicup, eSoundTag.Empty, second);

        m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 0.8f);

        var (clip, volume, loop) = Assert.Single(m_Output.Started);
        Assert.Same(first, clip);
        Assert.Equal(0.4f, volume, 5);
        Assert.False(loop);
    }

    [Fact]
    public void ATagPicksAmongItsWorkingEntriesOnly()
    {
        var a = SoundScene.Clip("a", 0.1f);
        var b = SoundScene.Clip("b", 0.1f);
        var off = SoundScene.Clip("off", 0.1f);
        m_Scene.Add(eSoundName.Empty, eSoundTag.Hit, a);
        m_Scene.Add(eSoundName.Empty, eSoundTag.Hit, off, i_IsWork: false);
        m_Scene.Add(eSoundName.Empty, eSoundTag.Hit, b);
        m_Scene.Add(eSoundName.CoinPicup, eSoundTag.Empty, SoundScene.Clip("other", 0.1f));

        // Two working rows share 200 plays, about 100 each. The range of 60 to 140 leaves wide
        // room for chance but fails if one row is strongly favoured.
        for (int i = 0; i < 200; i++) m_Scene.Manager.PlaySound(eSoundTag.Hit, 1f);

        Assert.Equal(200, m_Output.Started.Count);
        var counts = m_Output.Clips.GroupBy(c => c.Name).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(["a", "b"], counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 60, 140));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANameOrTagWithoutAWorkingEntryPlaysNothing(bool i_ByName)
    {
        // One switched-off row carries both a name and a tag, so it serves both lookups.
        // ButtonClick has no row whatsoever. Neither situation may add a source to the pool.
        m_Scene.Add(eSoundName.CoinPicup, eSoundTag.Hit, SoundScene.Clip("off", 0.1f), i_IsWork: false);
        if (i_ByName) m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 1f);
        else m_Scene.Manager.PlaySound(eSoundTag.Hit, 1f);
        m_Scene.Manager.PlaySound(eSoundName.ButtonClick, 1f);
        Assert.Empty(m_Output.Started);
        Assert.Empty(m_Scene.Manager.m_SoundSources);
    }

    [Fact]
    public void ThePoolGrowsOnlyWhileEverySourceIsBusy()
    {
        m_Scene.Add(eSoundName.CoinPicup, eSoundTag.Empty, SoundScene.Clip("coin", 0.3f));
        var pool = m_Scene.Manager.m_SoundSources;

        // No time passes between these three plays, so each finds the earlier sources busy and the
        // pool grows to 3.
        m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 1f);
        m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 1f);
        m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 1f);
        Assert.Equal(3, pool.Count);
        Assert.All(pool, s => Assert.Same(m_Scene.Manager.SceneObject, s.SceneObject));
        Assert.All(pool, s => Assert.False(s.Loop || s.PlayOnAwake));

        // The clip lasts 0.3 seconds, so after 0.35 all three sources are free. Two more plays
        // then reuse the first two, making 5 starts from 3 sources.
        m_Scene.Host.RunFor(0.35f);
        m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 1f);
        m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 1f);
        Assert.Equal(3, pool.Count);
        // the first free source is taken first
        Assert.True(pool[0].IsPlaying && pool[1].IsPlaying);
        Assert.False(pool[2].IsPlaying);
        Assert.Equal(5, m_Output.Started.Count);
    }

    /// <summary>
    /// A muted play never reaches the output and leaves its source idle. The second play therefore
    /// finds that source free, and the pool stays at one.
    /// </summary>
    [Fact]
    public void WithEffectsOffAPlayStillTakesASourceButNothingSounds()
    {
        m_Scene.Add(eSoundName.CoinPicup, eSoundTag.Hit, SoundScene.Clip("coin", 0.3f));
        m_Scene.Manager.SetSFXMute(true);
        m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 1f);
        m_Scene.Manager.PlaySound(eSoundTag.Hit, 1f);
        Assert.Empty(m_Output.Started);
        // an idle source is taken again rather than a new one made
        Assert.Single(m_Scene.Manager.m_SoundSources);

        m_Scene.Manager.SetSFXMute(false);
        m_Scene.Manager.PlaySound(eSoundName.CoinPicup, 1f);
        Assert.Single(m_Output.Started);
    }

    [Fact]
    public void TheClickSoundIsTheButtonClickEntry()
    {
        var click = SoundScene.Clip("click", 0.05f);
        m_Scene.Add(eSoundName.ButtonClick, eSoundTag.Empty, click);
        // A different clip is set as UIClickSFX to show that the click is taken from the table and
        // not from this property.
        m_Scene.Manager.UIClickSFX = SoundScene.Clip("sdk-click", 0.05f);
        m_Scene.Manager.PlayUIClickSound();
        Assert.Equal([click], m_Output.Clips);
    }

    [Fact]
    public void TheBulletHitHookPlaysAHitWhileTheManagerLivesAndNothingAfter()
    {
        var hit = SoundScene.Clip("hit", 0.1f);
        m_Scene.Add(eSoundName.Empty, eSoundTag.Hit, hit);
        Bullet.PlayHitSound();
        Assert.Equal([hit], m_Output.Clips);

        // The hook is static and can be called after the manager is gone. The call must then
        // neither throw nor add a second start.
        m_Scene.Manager.SceneObject.Destroy();
        m_Scene.Host.Step();
        Bullet.PlayHitSound();
        Assert.Single(m_Output.Started);
    }
}

public sealed class GameSoundTests
{
    [Fact]
    public void TheGameSceneHasTheClickCoinExplosionAndHitSoundsAndTheyNeverClip()
    {
        using var output = new RecordingAudioOutput();
        using var f = new FrameHost();
        var sound = SoundManager.Instance;
        Assert.Same(sound, f.Scene.FindObjectOfType<SoundManager>());
        foreach (var name in new[] { eSoundName.ButtonClick, eSoundName.CoinPicup, eSoundName.Explosion })
            Assert.Contains(sound.m_Sounds, s => s.IsWork && s.Name == name && s.AudioClip is not null);
        // At least two working hit rows are required, so that a play by tag has something to
        // choose between.
        Assert.True(sound.m_Sounds.Count(s => s.IsWork && s.Tag == eSoundTag.Hit) >= 2);

        // The music is appended to the effects, so the limits on peak, finite samples and a quiet
        // last sample apply to it as well.
        var clips = sound.m_Sounds.Select(s => s.AudioClip!).Append(sound.MusicSource!.Clip!).ToList();
        foreach (var clip in clips)
        {
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 0.6f);
            Assert.True(clip.Samples.All(float.IsFinite), clip.Name);
            // effects end in silence, so a clip never ends on a click
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, clip.Name);
        }
        // the loudest effect over the music, at their table volumes, still has headroom
        float loudest = sound.m_Sounds.Max(s => s.Volume * s.AudioClip!.Samples.Max(MathF.Abs));
        // Peaks are added as if both fell on the same sample, the worst case for one effect over
        // the music. Two sounds at 0.5 each would already fail.
        float music = sound.MusicSource.Volume * sound.MusicSource.Clip!.Samples.Max(MathF.Abs);
        Assert.True(loudest + music < 1f);

        var gem = new SceneObject(f.Scene, "Gem").AddComponent<Gem>();
        gem.StartPickup();
        Assert.Equal(sound.m_Sounds.First(s => s.Name == eSoundName.CoinPicup).AudioClip, output.Started[^1].Clip);
    }
}
