/*
 * Exercises the adapter between the ads manager and the fake SDK: start-up, consent, threading,
 * load retries, placements and simulated events. Tests of start-up and consent build the stage
 * without Started, while the others call it first to get an initialised adapter. Requests go in
 * through stage.Ads or the adapter, callbacks come back through OnWorker, and a host frame
 * delivers them. Results are read from the SDK's recorded calls or from events collected in a
 * list.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

public sealed class AdaptersTests
{
    [Fact]
    public void StartUpHandsTheConfiguredKeyToTheSdkAndStartsEveryFormatOnceTheSdkReportsFromItsThread()
    {
        using var stage = new AdaptersStage();
        Assert.True(stage.Host.RunUntil(() => stage.Sdk.Calls.Contains("InitializeSdk"), 5f));
        // The whole list is compared, so the key has to be set before the SDK is started.
        Assert.Equal(["SetSdkKey " + AdaptersStage.k_Key, "InitializeSdk"], stage.Sdk.Calls);
        Assert.False(stage.Adapter.IsInit);

        // reported twice, as some networks do: the formats subscribe and the first video loads once
        AdaptersFakeSdk.OnWorker(() =>
        {
            stage.Sdk.RaiseInitialised(eMaxConsentDialogState.Unknown);
            stage.Sdk.RaiseInitialised(eMaxConsentDialogState.Unknown);
        });
        Assert.False(stage.Adapter.IsInit); // nothing runs on the SDK's thread
        stage.Host.Step();
        Assert.True(stage.Adapter.IsInit);
        Assert.True(stage.Ads.IsInit);
        // Both reports have been handled by now, yet consent and the first rewarded load appear
        // once. No interstitial is loaded at this point.
        Assert.Equal(["SetSdkKey " + AdaptersStage.k_Key, "InitializeSdk", "SetHasUserConsent True", "LoadRewardedAd " + AdaptersStage.k_Rewarded], stage.Sdk.Calls);
    }

    [Fact]
    public void WithoutAKeyInTheSettingsTheSdkIsNeverStartedAndNoAdIsOffered()
    {
        using var stage = new AdaptersStage(i_Key: "");
        // Start-up takes some frames, so time must pass before a missing call proves anything.
        stage.Host.RunFor(3f);
        Assert.DoesNotContain("InitializeSdk", stage.Sdk.Calls);
        Assert.False(stage.Ads.IsInit);
        // A request before initialisation is answered with a result code, not an exception.
        Assert.Equal(eRewardVideoCallResult.AdsMediationNotInitialized, stage.Ads.ShowRewardVideo(null, null, "RV_Revive"));
    }

    /// <summary>
    /// In these rows, consent already given settles the matter. Otherwise the editor row asks even
    /// with consent not required and a state of DoesNotApply, while outside the editor both a
    /// requirement and a state other than DoesNotApply are needed. Unknown therefore counts as one
    /// that may apply.
    /// </summary>
    [Theory]
    // required, given, the SDK's state, editor → the consent screen is asked for
    [InlineData(true, false, eMaxConsentDialogState.Unknown, false, true)]
    [InlineData(true, false, eMaxConsentDialogState.Applies, false, true)]
    [InlineData(true, false, eMaxConsentDialogState.DoesNotApply, false, false)]
    [InlineData(true, true, eMaxConsentDialogState.Applies, false, false)]
    [InlineData(false, false, eMaxConsentDialogState.Applies, false, false)]
    [InlineData(false, false, eMaxConsentDialogState.DoesNotApply, true, true)]
    [InlineData(false, true, eMaxConsentDialogState.DoesNotApply, true, false)]
    public void TheConsentScreenIsAskedForOnlyWhenConsentIsRequiredNotGivenAndMayApply(bool i_Required, bool i_Given,
        eMaxConsentDialogState i_State, bool i_Editor, bool i_Asks)
    {
        using var stage = new AdaptersStage();
        // The requirement and the editor flag are static, so they are set for each row just before
        // the direct call.
        MAXMediation.IsGDPRRequired = () => i_Required;
        SplashScreenManager.IsEditor = i_Editor;
        StorageManager.Instance.IsGDPRConsentGiven = i_Given;
        Assert.Equal(i_Asks, MAXMediation.ShouldAskForConsent(i_State));
    }

    [Fact]
    public void CallbacksFromAWorkerThreadReachTheHoldersOnTheMainThreadInOrder()
    {
        using var stage = new AdaptersStage().Started();
        var seen = new List<(string Event, int Thread)>();
        // Stores the thread with the event, so the order and the thread can be checked separately.
        void note(string i_Event) => seen.Add((i_Event, Environment.CurrentManagedThreadId));

        stage.Ads.ShowInterstitial(p => note("shown " + p), "Level_End", p => note("open " + p), p => note("close " + p), (p, e) => note($"fail {p} {e}"));
        // The open event fires inside the show call itself, before the SDK has reported anything.
        Assert.Equal([("open Level_End", stage.MainThreadId)], seen);
        AdaptersFakeSdk.OnWorker(() =>
        {
            stage.Sdk.RaiseInterstitialDisplayed();
            stage.Sdk.RaiseInterstitialHidden();
            stage.Sdk.RaiseInterstitialDisplayFailed(2003);
        });
        Assert.Single(seen); // queued, not yet run
        stage.Host.Step();
        // One frame delivers all three callbacks in the order raised. The error text joins code
        // and ad unit, as in "2003 : unit-interstitial".
        Assert.Equal(["open Level_End", "shown Level_End", "close Level_End", "fail Level_End 2003 : " + AdaptersStage.k_Interstitial], seen.Select(s => s.Event));
        Assert.All(seen, s => Assert.Equal(stage.MainThreadId, s.Thread));

        seen.Clear();
        Assert.Equal(eRewardVideoCallResult.Success,
            stage.Ads.ShowRewardVideo(p => note("success " + p), "RV_Revive", p => note("open " + p), (p, ok) => note($"close {p} {ok}"), (p, e) => note("fail " + p)));
        AdaptersFakeSdk.OnWorker(() =>
        {
            stage.Sdk.RaiseRewardedDisplayed();
            stage.Sdk.RaiseRewardedClicked();
            stage.Sdk.RaiseReward();
            stage.Sdk.RaiseRewardedHidden();
        });
        // The rewarded path gets 0.2 s instead of a single frame, leaving room for an answer that
        // is given with a delay.
        stage.Host.RunFor(0.2f);
        // The display and click callbacks add nothing here. The close carries True because the
        // reward came before it.
        Assert.Equal(["open RV_Revive", "success RV_Revive", "close RV_Revive True"], seen.Select(s => s.Event));
        Assert.All(seen, s => Assert.Equal(stage.MainThreadId, s.Thread));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailedLoadsAreRetriedAfter2_4_8_16_16SecondsAndASuccessfulLoadStartsOver(bool i_Rewarded)
    {
        using var stage = new AdaptersStage().Started();
        string load = i_Rewarded ? "LoadRewardedAd" : "LoadInterstitial";
        Action fail = i_Rewarded ? stage.Sdk.RaiseRewardedLoadFailed : stage.Sdk.RaiseInterstitialLoadFailed;
        Action loaded = i_Rewarded ? stage.Sdk.RaiseRewardedLoaded : stage.Sdk.RaiseInterstitialLoaded;

        // Raises one failure and returns the seconds until the next load of the same format.
        // Calling it repeatedly makes the failures consecutive, which is what lengthens the wait.
        double waitAfterFailure()
        {
            // Earlier loads, such as the rewarded one made at start-up, are already in the list,
            // so a retry shows as a higher count.
            int before = stage.Sdk.Loads.Count(l => l.Call == load);
            // Read before the failure is raised. The failure is handled in a later frame, so the
            // measured wait runs slightly over the delay; the checks allow three frames for that.
            double failedAt = stage.Now;
            AdaptersFakeSdk.OnWorker(fail);
            // The limit of 40 s lies well above the longest expected wait of 16 s.
            Assert.True(stage.Host.RunUntil(() => stage.Sdk.Loads.Count(l => l.Call == load) > before, 40f), "no retry");
            return stage.Sdk.Loads.Last(l => l.Call == load).Time - failedAt;
        }

        var waits = Enumerable.Range(0, 5).Select(_ => waitAfterFailure()).ToList();
        // The delay doubles from 2 and stops growing at 16, so the fourth and fifth waits are
        // equal.
        double[] expected = [2, 4, 8, 16, 16];
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(waits[i], expected[i], expected[i] + 3 * AdsStage.k_FrameTime);
        double lastDelay = i_Rewarded ? stage.Adapter.MAXRewardVideo!.m_RetryDelay : stage.Adapter.MAXInterstitial!.m_RetryDelay;
        Assert.Equal(16, lastDelay);

        // No frame runs between this and the next failure, so both wait in the queue. The load is
        // handled first and puts the delay back to 2.
        AdaptersFakeSdk.OnWorker(loaded);
        Assert.InRange(waitAfterFailure(), 2, 2 + 3 * AdsStage.k_FrameTime);
    }

    [Fact]
    public void ShowingAnInterstitialWithNoneReadyStartsALoadAndTellsTheHolderNothing()
    {
        using var stage = new AdaptersStage().Started();
        stage.Sdk.InterstitialReady = false;
        int opens = 0;
        var holder = new InterstitialEvents();
        holder.OpenEvent += _ => opens++;
        // Goes straight to the adapter with its own holder, so an open event could come from
        // nowhere but this call.
        stage.Adapter.ShowInterstitial(holder, false);
        Assert.Equal(0, opens);
        Assert.Equal("LoadInterstitial " + AdaptersStage.k_Interstitial, stage.Sdk.Calls[^1]);
        Assert.DoesNotContain(stage.Sdk.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void PlacementNoneFallsBackToTheFormatsDefaultsExceptForRewardedVideosAndANamedOneIsKept()
    {
        using var stage = new AdaptersStage().Started();
        stage.Ads.ShowBanner(null, "None", null, null, null);
        stage.Ads.ShowBanner(null, "None", null, null, null);
        stage.Ads.ShowInterstitial(null, "None", null, null, null);
        stage.Ads.ShowInterstitial(null, "Level_End", null, null, null);
        // A request for "None" after a named one reuses that name: the three shows carry
        // interstitial_android, Level_End and Level_End.
        stage.Ads.ShowInterstitial(null, "None", null, null, null);
        stage.Ads.ShowRewardVideo(null, null, "None");
        // Calls returns a copy, so it is taken after the last request.
        var calls = stage.Sdk.Calls;
        // The banner is created on the first request, and the second one just shows it again.
        Assert.Equal(1, calls.Count(c => c.StartsWith("CreateBanner", StringComparison.Ordinal)));
        Assert.Contains($"CreateBanner {AdaptersStage.k_Banner} BottomCenter", calls);
        Assert.Contains("SetBannerBackgroundColor True", calls);
        Assert.Contains("SetBannerPlacement banner_android", calls);
        Assert.Equal(2, calls.Count(c => c == "ShowBanner"));
        Assert.Equal(
            [$"ShowInterstitial {AdaptersStage.k_Interstitial} interstitial_android", $"ShowInterstitial {AdaptersStage.k_Interstitial} Level_End", $"ShowInterstitial {AdaptersStage.k_Interstitial} Level_End"],
            calls.Where(c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal)));
        // Rewarded videos have no default placement, so "None" reaches the SDK unchanged.
        Assert.Contains($"ShowRewardedAd {AdaptersStage.k_Rewarded} None", calls);
    }

    [Fact]
    public void ABannerLoadFailureReachesTheHolderWithTheCodeAndAdUnit()
    {
        using var stage = new AdaptersStage().Started();
        var failures = new List<string>();
        stage.Ads.ShowBanner(null, "Home", null, (p, e) => failures.Add($"{p} {e}"), null);
        AdaptersFakeSdk.OnWorker(() => stage.Sdk.RaiseBannerLoadFailed(204));
        stage.Host.Step();
        // The simulated failure takes the same route to the holder and arrives with code 100 and
        // the same ad unit.
        stage.Adapter.MAXBanner!.SimulateFailedBannerLoad();
        stage.Host.Step();
        Assert.Equal(["Home 204 : " + AdaptersStage.k_Banner, "Home 100 : " + AdaptersStage.k_Banner], failures);
    }

    [Fact]
    public void TheSimulationHooksWorkBeforeAnyRequestThroughTheGlobalSubscribers()
    {
        using var stage = new AdaptersStage().Started();
        var seen = new List<string>();
        AdsManagerBase.RewardVideoEventsGlobal.CloseEvent += (p, ok) => seen.Add("rv close " + ok);
        AdsManagerBase.RewardVideoEventsGlobal.FailEvent += (p, e) => seen.Add("rv fail " + e.code);
        AdsManagerBase.InterstitialEventsGlobal.CloseEvent += p => seen.Add("int close");
        int watched = StorageManager.Instance.TotalVideosWatched;
        // No video was requested, so no holder exists and the static global events are the one
        // place to observe the result.
        stage.Adapter.MAXRewardVideo!.SimulateShownSuccessAndClose();
        stage.Host.RunFor(0.2f);
        stage.Adapter.MAXRewardVideo.SimulateFailedRewardVideoLoad();
        stage.Host.RunFor(0.2f);
        stage.Adapter.MAXInterstitial!.SimulateShownSuccessAndClose();
        stage.Host.Step();
        // A simulated failure gives two events, the fail and then a close with False.
        Assert.Equal(["rv close True", "rv fail 100", "rv close False", "int close"], seen);
        // Of the two simulated rewarded videos, just the successful one counts as watched.
        Assert.Equal(watched + 1, StorageManager.Instance.TotalVideosWatched);
    }
}
