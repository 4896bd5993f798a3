/*
 * Runs two game sessions in turn over one temporary data folder to show that mute switches survive
 * a restart. The first session mutes music and effects through the settings buttons; the second
 * reads the result back from the recorded voices and the button icons.
 */
using OmbrixSDKSlim;
using QX.Game.SceneContent;
using QX.Game.Tests.UI;
using QX.Game.UI;

namespace QX.Game.Tests.Sound;

public sealed class MuteAtLaunchTests
{
    [Fact]
    public void SwitchesMutedInOneSessionHoldFromTheFirstSoundOfTheNext()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qx-mute-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first session before the second opens the same folder.
            using (var first = new ButtonSceneFixture(i_DataFolder: folder))
            {
                first.OpenSettings();
                first.Tap(first.Get<ButtonMusic>());
                first.Tap(first.Get<ButtonSound>());
                Assert.True(first.Storage.IsMusicMuted && first.Storage.IsSFXMuted);
            }

            using var next = new ButtonSceneFixture(i_DataFolder: folder);
            // the music loop started with the launch, silent from its first sample
            Assert.Contains(next.Audio.Started, s => s.Clip == GameSounds.Music);
            // This check would pass on an empty list, so the line above first proves that the
            // music voice was started.
            Assert.All(next.Audio.Started, s => Assert.Equal(0f, s.Volume));
            next.OpenSettings();
            next.Tap(next.Get<ButtonVibration>());
            next.Sound.PlaySound(SoundManager.eSoundName.CoinPicup, 1f);
            Assert.Equal(0, next.Clicks);
            Assert.All(next.Audio.Started, s => Assert.Equal(0f, s.Volume));
            Assert.Same(SettingsIcons.MusicOff, next.Get<ButtonMusic>().Image!.Sprite);
            Assert.Same(SettingsIcons.SoundOff, next.Get<ButtonSound>().Image!.Sprite);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
