using OmbrixSDKSlim;

namespace QX.Game.Tests.Ads;

/// <summary>
/// Forced dummy ads are shown through the network, so they are offered only once the network is up: without one the
/// revive offer and the try-once buttons must not promise a video that every show would refuse.
/// </summary>
public sealed class DummyAdsAvailabilityTests
{
    private sealed class ForcedDummyAds : AdsManager
    {
        public override bool UseDummyAdsOnDevice => true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ForcedDummyAdsAreAvailableExactlyWhenTheyCanBeShown(bool i_WithNetwork)
    {
        using var stage = new AdsStage(i_WithNetwork, i_AddAds: o => o.AddComponent<ForcedDummyAds>());
        stage.Host.RunFor(2f);

        Assert.Equal(i_WithNetwork, stage.Ads.IsInit);
        Assert.Equal(i_WithNetwork, stage.Ads.IsRewardVideoLoaded);
        Assert.Equal(i_WithNetwork, stage.Ads.IsInterstitialLoaded);
        var shown = stage.Ads.ShowRewardVideo(null, "RV_Revive", null, null, null);
        Assert.Equal(i_WithNetwork ? eRewardVideoCallResult.Success : eRewardVideoCallResult.AdsMediationNotInitialized, shown);
    }
}
