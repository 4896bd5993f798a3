/*
 * Checks that a full-screen ad mutes the sounds that are playing and later restores just those.
 * Sounds builds four sources in different states, and State condenses their mute flags into one
 * string. The theory shows an ad, plays the callbacks before the "|" from worker threads, compares
 * State, then plays the rest and compares again. The second test destroys a muted source while the
 * ad is up.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

public sealed class AdaptersAudioTests
{
    private sealed class Sounds
    {
        public required AudioSource Music, Effect, AlreadyMuted, Silent;

        public static Sounds In(Scene i_Scene)
        {
            var clip = new AudioClip("tone", new float[44100 * 60]);
            AudioSource add(string i_Name, bool i_Play, bool i_Mute)
            {
                var source = new SceneObject(i_Scene, i_Name).AddComponent<AudioSource>();
                source.Clip = clip;
                // Looping keeps the sources from ending by themselves while the test runs.
                source.Loop = true;
                source.Mute = i_Mute;
                if (i_Play) source.Play();
                return source;
            }
            return new Sounds
            {
                Music = add("music", true, false),
                Effect = add("effect", true, false),
                AlreadyMuted = add("muted", true, true),
                Silent = add("silent", false, false),
            };
        }

        /// <summary>
        /// Flags in the order music, effect, already muted, silent. During an ad "True True True
        /// False" is expected: the silent source is not playing, so it is left unmuted.
        /// </summary>
        public string State => $"{Music.Mute} {Effect.Mute} {AlreadyMuted.Mute} {Silent.Mute}";
    }

    public static TheoryData<string, string> Sequences => new()
    {
        // callbacks, in order; "|" marks where the muting is looked at mid-ad
        { "interstitial", "displayed | hidden" },
        { "interstitial", "displayed displayed | hidden" },
        { "interstitial", "displayed | displayFailed" },
        { "interstitial", "| displayFailed" },
        { "rewarded", "displayed reward | hidden" },
        { "rewarded", "displayed displayed | hidden hidden" },
        { "rewarded", "displayed | displayFailed" },
        { "rewarded", "| displayFailed hidden" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void MusicAndEffectsAreSilentDuringAFullScreenAdAndComeBackAfterEvenWhenItFailsToShow(string i_Format, string i_Callbacks)
    {
        using var stage = new AdaptersStage().Started();
        var sounds = Sounds.In(stage.Host.Scene);
        stage.Host.Step();
        // Without this check, the rows with no display callback would pass even if nothing had
        // been playing.
        Assert.True(sounds.Music.IsPlaying && sounds.Effect.IsPlaying);
        bool rewarded = i_Format == "rewarded";
        if (rewarded) Assert.Equal(eRewardVideoCallResult.Success, stage.Ads.ShowRewardVideo(null, null, "RV_Revive"));
        else stage.Ads.ShowInterstitial(null, "Level_End", null, null, null);

        var parts = i_Callbacks.Split('|');
        // Raises the callbacks of one part in order, with a frame after each, then runs 0.2 s more
        // for delayed work. An empty part just lets the time pass.
        void raise(string i_Part)
        {
            foreach (string callback in i_Part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // An unknown word in the data throws, so a typing slip fails its row instead of
                // being skipped.
                Action call = (rewarded, callback) switch
                {
                    (false, "displayed") => stage.Sdk.RaiseInterstitialDisplayed,
                    (false, "hidden") => stage.Sdk.RaiseInterstitialHidden,
                    (false, "displayFailed") => () => stage.Sdk.RaiseInterstitialDisplayFailed(2003),
                    (true, "displayed") => stage.Sdk.RaiseRewardedDisplayed,
                    (true, "hidden") => stage.Sdk.RaiseRewardedHidden,
                    (true, "reward") => stage.Sdk.RaiseReward,
                    (true, "displayFailed") => () => stage.Sdk.RaiseRewardedDisplayFailed(2003),
                    _ => throw new ArgumentException(callback),
                };
                AdaptersFakeSdk.OnWorker(call);
                stage.Host.Step();
            }
            stage.Host.RunFor(0.2f);
        }

        raise(parts[0]);
        bool displayed = parts[0].Contains("displayed", StringComparison.Ordinal);
        Assert.Equal(displayed ? "True True True False" : "False False True False", sounds.State);
        raise(parts[1]);
        // The source muted beforehand must stay muted, so restoring cannot simply unmute
        // everything.
        Assert.Equal("False False True False", sounds.State);
    }

    [Fact]
    public void ASourceDestroyedDuringTheAdIsLeftAloneWhenTheSoundComesBack()
    {
        using var stage = new AdaptersStage().Started();
        var sounds = Sounds.In(stage.Host.Scene);
        stage.Host.Step();
        stage.Ads.ShowInterstitial(null, "Level_End", null, null, null);
        AdaptersFakeSdk.OnWorker(stage.Sdk.RaiseInterstitialDisplayed);
        stage.Host.Step();
        sounds.Effect.SceneObject.Destroy();
        // A frame passes so that the source is gone before the ad closes, while the adapter may
        // still remember having muted it.
        stage.Host.Step();
        AdaptersFakeSdk.OnWorker(stage.Sdk.RaiseInterstitialHidden);
        stage.Host.Step();
        Assert.False(sounds.Music.Mute);
        // The record must be emptied as well, destroyed source included.
        Assert.Empty(stage.Adapter.MAXInterstitial!.Audio.Muted);
    }
}
