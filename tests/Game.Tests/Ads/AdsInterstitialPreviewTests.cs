/*
 * Checks the countdown overlay shown before an interstitial, driven through the ads manager,
 * directly through Show, and as wired in the game scene. Show takes one callback that requests the
 * ad when the count runs out and another for the close that follows.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Ads;

public sealed class AdsInterstitialPreviewTests
{
    [Fact]
    public void TheCountdownRunsOnRealTimeAsksForTheAdAsOneEndsAndClosesAfterZero()
    {
        using var stage = new AdsStage(i_Configure: a => AdsPreviewOverlay.Build(a)).Started();
        var preview = stage.Ads.AdsInterstitialPreview!;
        // Game time stands still, so the countdown can advance on unscaled time alone.
        stage.Host.Scene.Time.TimeScale = 0f;
        stage.Net.Calls.Clear();
        var seen = new List<string>();

        stage.Ads.ShowInterstitial(null, "None", null, null, null);
        Assert.True(preview.IsShown);
        for (int frame = 0; frame < 125; frame++)
        {
            string state = preview.IsShown ? preview.CountText!.Content : "closed";
            if (stage.Net.InterstitialsShown > 0) state += " ad";
            // Records changes only, which reduces many frames to one entry per visible state.
            if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
            stage.Host.Step();
        }
        // The ad is requested as "1" gives way to "0", while the overlay is still up.
        Assert.Equal(["3", "2", "1", "0 ad", "closed ad"], seen);
        Assert.Equal(1, stage.Net.InterstitialsShown);
    }

    [Fact]
    public void SwitchedOffTheOverlayShowsTheAdAndClosesAtOnceAndAShowAgainRestartsTheCount()
    {
        using var stage = new AdsStage(i_Configure: a => AdsPreviewOverlay.Build(a));
        var preview = stage.Ads.AdsInterstitialPreview!;
        var calls = new List<string>();
        preview.IsEnabled = false;
        preview.Show(() => calls.Add("ad"), () => calls.Add("close"));
        Assert.Equal(["ad", "close"], calls);
        Assert.False(preview.IsShown);

        preview.IsEnabled = true;
        preview.Show(() => calls.Add("first ad"), null);
        stage.Host.RunFor(1.2f);
        preview.Show(() => calls.Add("second ad"), () => calls.Add("second close"));
        Assert.Equal("3", preview.CountText!.Content);
        stage.Host.RunFor(2.1f);
        // "first ad" is missing because the second Show replaced its callback after 1.2 s, before
        // the count had run out.
        Assert.Equal(["ad", "close", "second ad", "second close"], calls);
    }

    [Fact]
    public void InTheGameSceneTheOverlayIsWiredAndWithoutANetworkNoVideoIsOffered()
    {
        using var frame = new FrameHost();
        var ads = OmbrixSDKSlim.Managers.Instance.Ads!;
        // Runs past the remote settings timeout, so the checks below do not merely catch a start
        // still waiting.
        frame.Host.RunFor(ads.RemoteConfigTimeoutSeconds + 2f);
        Assert.NotNull(ads.AdsInterstitialPreview);
        Assert.False(ads.AdsInterstitialPreview.IsShown);
        Assert.NotNull(ads.GetComponent<MainThreadDispatcher>());
        Assert.False(ads.IsInit);
        Assert.False(ads.IsRewardVideoLoaded);
        Assert.Equal(eRewardVideoCallResult.AdsMediationNotInitialized, ads.ShowRewardVideo(null, null, "RV_Revive"));
    }
}
