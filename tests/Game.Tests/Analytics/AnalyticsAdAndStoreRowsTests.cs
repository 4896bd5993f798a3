/*
 * Drives ad callbacks and the store, slot machine, rate-us and custom-event calls of the analytics
 * manager, and compares the text of the rows each fake service recorded. Every test builds its
 * stage through StageAtLevel3, which stores level 2 and then clears the recorder, so the rows read
 * afterwards come from the test's own calls and report level 3. Ad outcomes do not go through the
 * manager directly: Raise fires the global event holders, and the manager's handlers turn that
 * into rows. Rows are compared as ordered arrays, so a changed order fails just as a changed
 * parameter does.
 */
using OmbrixSDKSlim;

namespace QX.Game.Tests.Analytics;

/// <summary>The ad outcome rows as the global callback holders deliver them, and the store, slot and rate-us rows.</summary>
public sealed class AnalyticsAdAndStoreRowsTests
{
    /// <summary>
    /// Columns are the outcome name that Raise understands, then the expected social,
    /// game-analytics, attribution and metrics rows, each in sending order. The spellings differ on
    /// purpose of the check: the reward rows say True or False with a capital, the banner and
    /// interstitial ones use lower case, the failed interstitial carries no error in its social
    /// row, and attribution names no Type for an interstitial. The format-specific attribution row,
    /// such as ad_reward, accompanies successes only, and banners produce no metrics row.
    /// </summary>
    public static TheoryData<string, string[], string[], string[], string[]> AdOutcomes => new()
    {
        {
            "banner shown",
            ["social ad_show {banner=true, Type=banner, Placement=Main, Success=true}"],
            ["ga design:ad_show:banner:true {value=0f}"],
            ["attribution ad_banner {Network=ironSource, Placement=Main}",
             "attribution ad_show {Network=ironSource, Type=banner, Placement=Main, Success=true}"],
            []
        },
        {
            "banner failed",
            ["social ad_show {banner=false, Type=banner, Placement=Main, Success=false, ErrCode=508L, ErrDesc=unit-7}"],
            ["ga design:ad_show:banner:false {value=0f}"],
            ["attribution ad_show {Network=ironSource, Type=banner, Placement=Main, Success=false, ErrCode=508, ErrDesc=unit-7}"],
            []
        },
        {
            "interstitial shown",
            ["social ad_show {interstitial=true, Type=interstitial, Placement=Main, Success=true}"],
            ["ga design:ad_show:interstitial:true {value=0f}", "ga design:ad_show:interstitial:Main {value=0f}"],
            ["attribution ad_intersititial {Network=ironSource, Placement=Main}",
             "attribution ad_show {Network=ironSource, Placement=Main, Success=true}"],
            ["metrics video_ads_watch {level=3i, ad_type=interstitial, placement=Main, result=watched}"]
        },
        {
            "interstitial failed",
            ["social ad_show {interstitial=false, Type=interstitial, Placement=Main, Success=false}"],
            ["ga design:ad_show:interstitial:false {value=0f}"],
            ["attribution ad_show {Network=ironSource, Placement=Main, Success=false, ErrCode=508, ErrDesc=unit-7}"],
            ["metrics video_ads_watch {level=3i, ad_type=interstitial, placement=Main, result=failed}"]
        },
        {
            "reward succeeded",
            ["social ad_show {rewardVideo=True, Type=reward, Placement=Main, Success=True}"],
            ["ga design:ad_show:rewardVideo:True {value=0f}", "ga design:ad_show:rewardVideo:Main {value=0f}"],
            ["attribution ad_reward {Network=ironSource, Placement=Main}",
             "attribution ad_show {Network=ironSource, Type=reward, Placement=Main, Success=true}"],
            ["metrics video_ads_watch {level=3i, ad_type=rewarded, placement=Main, result=watched}"]
        },
        {
            "reward failed",
            ["social ad_show {rewardVideo=False, Type=reward, Placement=Main, Success=False, ErrCode=508L, ErrDesc=unit-7}"],
            ["ga design:ad_show:rewardVideo:False {value=0f}"],
            ["attribution ad_show {Network=ironSource, Type=reward, Placement=Main, Success=false, ErrCode=508, ErrDesc=unit-7}"],
            ["metrics video_ads_watch {level=3i, ad_type=rewarded, placement=Main, result=failed}"]
        },
    };

    /// <summary>
    /// Fires one outcome on the global holders, with no reference to a stage, so it is heard only
    /// by handlers registered on those holders at that moment. The text must match the first column
    /// of AdOutcomes; an unknown one throws instead of letting a test pass with nothing raised.
    /// </summary>
    private static void Raise(string outcome)
    {
        // Both values come back in the expected failure rows, where the code is written 508L for
        // the social service and 508 for attribution.
        var error = new IAdNetworkError(508, "unit-7");
        var banner = AdsManagerBase.BannerEventsGlobal;
        var interstitial = AdsManagerBase.InterstitialEventsGlobal;
        var reward = AdsManagerBase.RewardVideoEventsGlobal;
        // The placement must be on the holders before the event fires, because the success calls
        // take no argument and the rows still have to say Placement=Main.
        banner.PlacementId = interstitial.PlacementId = reward.PlacementId = "Main";
        switch (outcome)
        {
            case "banner shown": banner.OnShown(); break;
            case "banner failed": banner.OnFailed(error); break;
            case "interstitial shown": interstitial.OnShownSuccess(); break;
            case "interstitial failed": interstitial.OnShownFailed(error); break;
            case "reward succeeded": reward.OnSuccess(); break;
            case "reward failed": reward.OnFailed(error); break;
            default: throw new ArgumentException(outcome, nameof(outcome));
        }
    }

    /// <summary>
    /// Gives a started stage with an empty recorder. The flag decides whether ad outcomes also go
    /// to the attribution service.
    /// </summary>
    private static AnalyticsStage StageAtLevel3(bool adsToAttribution)
    {
        var stage = new AnalyticsStage(configure: a => a.SendAdsEventsAppsFlyer = adsToAttribution).Settle();
        // The stored level counts from zero here, so 2 is reported as level 3 in the rows.
        stage.Storage.CurrentLevel = 2;
        // Clearing comes last so that rows recorded during start-up cannot mix with the ones a
        // test compares exactly.
        stage.Services.Clear();
        return stage;
    }

    /// <summary>
    /// Turns one service's rows into their text form, keeping the recorded order, so a mismatch
    /// shows the whole row in the test output.
    /// </summary>
    private static string[] Rows(AnalyticsStage stage, string service) => [.. stage.Services.Of(service).Select(r => r.ToString())];

    [Theory]
    [MemberData(nameof(AdOutcomes))]
    public void EachAdOutcomeReachesEveryServiceWithItsOwnSpelling(string outcome, string[] social, string[] ga, string[] attribution, string[] metrics)
    {
        // The ads switch has to be on here, since the attribution column would otherwise stay
        // empty, as the next test shows.
        using var stage = StageAtLevel3(adsToAttribution: true);
        Raise(outcome);
        Assert.Equal(social, Rows(stage, FakeAppEvents.k_Name));
        Assert.Equal(ga, Rows(stage, FakeGameAnalytics.k_Name));
        Assert.Equal(attribution, Rows(stage, FakeAttribution.k_Name));
        Assert.Equal(metrics, Rows(stage, FakeAppMetrics.k_Name));
    }

    [Theory]
    [MemberData(nameof(AdOutcomes))]
    public void WithoutTheAdsSwitchTheAttributionServiceHearsNoAdOutcome(string outcome, string[] social, string[] ga, string[] attribution, string[] metrics)
    {
        // The theory shares its data with the test above and so must accept all five columns; the
        // discard marks the three that are not compared.
        _ = (attribution, ga, metrics);
        using var stage = StageAtLevel3(adsToAttribution: false);
        Raise(outcome);
        Assert.Equal(social, Rows(stage, FakeAppEvents.k_Name));
        Assert.Empty(Rows(stage, FakeAttribution.k_Name));
    }

    [Fact]
    public void TheAdHandlersLeaveTheHoldersWhenTheManagerIsSwitchedOffOrDestroyed()
    {
        using var stage = StageAtLevel3(adsToAttribution: false);
        // Deactivating the scene object must take the handlers off the global holders, which
        // outlive it; the check covers the rows of all services, not just the social one.
        stage.Analytics.SceneObject.SetActive(false);
        Raise("banner shown");
        Assert.Empty(stage.Services.Rows);

        // Reactivation has to register the handlers again exactly once. A second registration
        // would record two social rows for one banner and fail the Single check.
        stage.Analytics.SceneObject.SetActive(true);
        Raise("banner shown");
        Assert.Single(stage.Services.Of(FakeAppEvents.k_Name)); // once, not twice

        stage.Services.Clear();
        stage.Analytics.SceneObject.Destroy();
        // One step passes between Destroy and the next events, so the handlers must be gone by the
        // end of that step rather than at the call itself.
        stage.Host.Step();
        Raise("reward succeeded");
        Raise("interstitial failed");
        Assert.Empty(stage.Services.Rows);
    }

    /// <summary>
    /// Columns are the manager method to call, its social row, the second game-analytics row and
    /// the metrics row. Open, spin and buy calls of one family share a design event such as
    /// design:store, and only the metrics row tells them apart by action, type or unlock_type. The
    /// metrics skin_name gets a gun_ or skin_ prefix, so Laser becomes gun_Laser, while the social
    /// row keeps the bare name.
    /// </summary>
    public static TheoryData<string, string, string, string> StoreAndSlotRows => new()
    {
        { "GunStoreOpen", "social GunStoreOpen {LevelId=3}", "ga design:store {value=0f}", "metrics store {level=3i, action=open, type=gun}" },
        { "SkinStoreOpen", "social SkinStoreOpen {LevelId=3}", "ga design:store {value=0f}", "metrics store {level=3i, action=open, type=skin}" },
        { "GunTryOnce", "social GunTryOnce {LevelId=3, GunName=Laser}", "ga design:skin_unlock {value=0f}", "metrics skin_unlock {level=3i, skin_name=gun_Laser, unlock_type=try_once}" },
        { "GunBuy", "social GunBuy {LevelId=3, GunName=Laser}", "ga design:skin_unlock {value=0f}", "metrics skin_unlock {level=3i, skin_name=gun_Laser, unlock_type=buy}" },
        { "SkinTryOnce", "social SkinTryOnce {LevelId=3, SkinName=Ninja}", "ga design:skin_unlock {value=0f}", "metrics skin_unlock {level=3i, skin_name=skin_Ninja, unlock_type=try_once}" },
        { "SkinBuy", "social SkinBuy {LevelId=3, SkinName=Ninja}", "ga design:skin_unlock {value=0f}", "metrics skin_unlock {level=3i, skin_name=skin_Ninja, unlock_type=buy}" },
        { "SlotMachineOpen", "social SlotMachineOpen {LevelId=3}", "ga design:slot_machine {value=0f}", "metrics slot_machine {level=3i, action=open}" },
        { "SlotMachineSpin", "social SlotMachineSpin {LevelId=3}", "ga design:slot_machine {value=0f}", "metrics slot_machine {level=3i, action=spin}" },
        { "SlotMachineOneMore", "social SlotMachineOneMore {LevelId=3}", "ga design:slot_machine {value=0f}", "metrics slot_machine {level=3i, action=more_spin}" },
    };

    [Theory]
    [MemberData(nameof(StoreAndSlotRows))]
    public void StoreAndSlotMachineRowsCarryThePlainLevelAndTheirMetrics(string call, string social, string design, string metrics)
    {
        // The ads switch is on to show that it opens the attribution service to ad outcomes only:
        // the last assertion still expects no row there.
        using var stage = StageAtLevel3(adsToAttribution: true);
        var a = stage.Analytics;
        // Maps the row's name to a real call, with Laser or Ninja matching the expected names. An
        // unlisted name throws, so a new data row needs a new arm here.
        Action run = call switch
        {
            "GunStoreOpen" => a.GunStoreOpen,
            "SkinStoreOpen" => a.SkinStoreOpen,
            "GunTryOnce" => () => a.GunTryOnce("Laser"),
            "GunBuy" => () => a.GunBuy("Laser"),
            "SkinTryOnce" => () => a.SkinTryOnce("Ninja"),
            "SkinBuy" => () => a.SkinBuy("Ninja"),
            "SlotMachineOpen" => a.SlotMachineOpen,
            "SlotMachineSpin" => a.SlotMachineSpin,
            "SlotMachineOneMore" => a.SlotMachineOneMore,
            _ => throw new ArgumentException(call, nameof(call)),
        };
        run();
        Assert.Equal([social], Rows(stage, FakeAppEvents.k_Name));
        // Two game-analytics rows are expected per call: first one built from the method name with
        // the unpadded level, such as design:GunBuy:LevelId:3, then the shared design event from
        // the table.
        Assert.Equal([$"ga design:{call}:LevelId:3 {{value=0f}}", design], Rows(stage, FakeGameAnalytics.k_Name));
        Assert.Equal([metrics], Rows(stage, FakeAppMetrics.k_Name));
        Assert.Empty(Rows(stage, FakeAttribution.k_Name));
    }

    [Fact]
    public void RateUsAnswersSendTheAnswerOrTheStars()
    {
        using var stage = StageAtLevel3(adsToAttribution: false);
        // Without stars the metrics result is the answer itself, Later. With stars, as in the next
        // call, the number replaces it as 4i, while the social and game-analytics rows still carry
        // only the answer.
        stage.Analytics.LogRateUsEvent("Later");
        stage.Analytics.LogRateUsEvent("Rate", 4);
        Assert.Equal(["social RateUs {RateUs=Later}", "social RateUs {RateUs=Rate}"], Rows(stage, FakeAppEvents.k_Name));
        Assert.Equal(["ga design:RateUs:Later:None {value=0f}", "ga design:RateUs:Rate:None {value=0f}"], Rows(stage, FakeGameAnalytics.k_Name));
        Assert.Equal(["metrics rate_us {level=3i, rate_result=Later}", "metrics rate_us {level=3i, rate_result=4i}"], Rows(stage, FakeAppMetrics.k_Name));
    }

    [Fact]
    public void AnAppMetricsEventWithARepeatedKeyKeepsTheFirstAndStillGoesOut()
    {
        using var stage = StageAtLevel3(adsToAttribution: false);
        // The manager puts its own level in first, so the caller's level 9 is the repeated one and
        // is dropped, leaving level=3i. In the same way a keeps 1 and loses 2, and b, which
        // follows the repeats, still arrives.
        stage.Analytics.LogAppMetricaEvent("custom", ("a", 1), ("a", 2), ("level", 9), ("b", "x"));
        Assert.Equal(["metrics custom {level=3i, a=1i, b=x}"], Rows(stage, FakeAppMetrics.k_Name));
    }
}
