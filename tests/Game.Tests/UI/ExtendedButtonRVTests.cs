/*
 * Exercises a rewarded-video button against the stage's fake ads manager: Setup arms it, a tap
 * requests a video and CloseRewardVideo plays the video's end. The callbacks write to m_Log, so
 * one list comparison shows which of them ran and in what order. The fake has two inputs that must
 * not be mixed up: setting Ads.Loaded only changes what the next query answers, while SetAvailable
 * also raises the availability event. xUnit creates the class anew for each test case, which gives
 * each its own stage and log.
 */
using OmbrixSDKSlim;
using OmbrixSDKSlim.Animation;
using QX.Engine;

namespace QX.Game.Tests.UI;

public sealed class ExtendedButtonRVTests : IDisposable
{
    private readonly ExtendedButtonStage m_Stage = new();
    private readonly List<string> m_Log = [];

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// Arms a button with logging callbacks. No availability event is raised here, so a test that
    /// wants the button live from the start sets Ads.Loaded before calling this.
    /// </summary>
    private ExtendedButton_RV Make(string i_Placement = "RV_Revive")
    {
        var button = m_Stage.Make<ExtendedButton_RV>();
        button.Setup(r => m_Log.Add($"result {r}"), () => m_Log.Add("success"), () => m_Log.Add("fail"), i_Placement);
        return button;
    }

    [Fact]
    public void WithNoVideoTheButtonIsDeadAndAnAvailabilityChangeTurnsItOnAndOff()
    {
        var button = Make();
        Assert.False(button.Interactable);
        // Entry 1 is the icon. The button's own image is also listed but keeps its colour when
        // disabled, so it could not show the tint.
        Assert.Equal(button.m_ImagesOriginalColors[1] * ExtendedButtonStage.k_DisabledTint, button.m_Images[1]!.Color);
        m_Stage.Tap(button);
        Assert.Empty(m_Log);
        Assert.Null(AdsManagerButtonsSeam.PendingPlacement);

        m_Stage.Ads.SetAvailable(true);
        Assert.True(button.Interactable);
        Assert.Equal(button.m_ImagesOriginalColors[1], button.m_Images[1]!.Color);
        m_Stage.Ads.SetAvailable(false);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void AVideoWatchedToTheEndReportsSuccessThenResetsTheButton()
    {
        m_Stage.Ads.Loaded = true;
        var button = Make();
        Assert.True(button.Interactable);

        m_Stage.Tap(button);
        // The result is that of the request and comes at the tap; success or fail follows only
        // when the video closes.
        Assert.Equal(["result Success"], m_Log);
        Assert.Equal("RV_Revive", AdsManagerButtonsSeam.PendingPlacement);
        Assert.False(button.Interactable);
        m_Stage.Tap(button); // a second press while the video plays asks for nothing
        Assert.Equal(["result Success"], m_Log);

        // True means a request was waiting, so the callback really ran.
        Assert.True(AdsManagerButtonsSeam.CloseRewardVideo(true));
        Assert.Equal(["result Success", "success"], m_Log);
        Assert.False(button.m_IsSetup);
        Assert.False(button.Interactable);
        // reset: no longer follows availability and takes no click
        m_Stage.Ads.SetAvailable(true);
        Assert.False(button.Interactable);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideoClosedEarlyReportsFailureAndLeavesTheButtonFollowingAvailability(bool i_StillLoaded)
    {
        m_Stage.Ads.Loaded = true;
        var button = Make();
        m_Stage.Tap(button);
        // Loaded changes without an event, so the button can only match it by asking again when
        // the video closes.
        m_Stage.Ads.Loaded = i_StillLoaded;
        AdsManagerButtonsSeam.CloseRewardVideo(false);

        Assert.Equal(["result Success", "fail"], m_Log);
        Assert.True(button.m_IsSetup);
        Assert.Equal(i_StillLoaded, button.Interactable);
        // The opposite value is raised so that both rows see a real change, which proves the
        // button still listens.
        m_Stage.Ads.SetAvailable(!i_StillLoaded);
        Assert.Equal(!i_StillLoaded, button.Interactable);
    }

    [Fact]
    public void ARefusedRequestReportsItsCodeAndStaysDeadUntilTheNextAvailabilityChange()
    {
        // the poll said a video is there, the request finds none
        m_Stage.Ads.Loaded = true;
        var button = Make();
        m_Stage.Ads.Loaded = false;
        m_Stage.Tap(button);

        Assert.Equal(["result RewardVideoIsNotAvailable"], m_Log);
        Assert.False(button.Interactable);
        // The fake stores a request only when it accepts it, so after a refusal there is nothing
        // to close and no further callback.
        Assert.False(AdsManagerButtonsSeam.CloseRewardVideo(true));
        Assert.Equal(["result RewardVideoIsNotAvailable"], m_Log);

        m_Stage.Ads.SetAvailable(true);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void ClearingTheCallbacksIsSafe()
    {
        m_Stage.Ads.Loaded = true;
        var button = m_Stage.Make<ExtendedButton_RV>();
        button.Setup(null, null, null, "RV_Revive");
        m_Stage.Tap(button);
        AdsManagerButtonsSeam.CloseRewardVideo(false);
        // An early close keeps the setup, so the same button can be tapped again to cover the
        // watched path with null callbacks too.
        Assert.True(button.Interactable);
        m_Stage.Tap(button);
        AdsManagerButtonsSeam.CloseRewardVideo(true);
        Assert.False(button.m_IsSetup);
        Assert.Empty(m_Stage.Failures);
    }

    [Fact]
    public void AFadingButtonFollowsAvailabilityOnlyOnceItsDelayHasPassed()
    {
        var button = m_Stage.Make<ExtendedButton_RV>();
        // One second of delay, then a 0.3 s fade. The event raised next falls inside the delay and
        // must not enable the button.
        button.Setup(new TweenData(1f, 0.3f, Ease.Linear, 0), r => m_Log.Add($"result {r}"), null, null, "RV_Revive");
        m_Stage.Ads.SetAvailable(true);
        Assert.False(button.Interactable);
        Assert.Equal(0f, button.m_CanvasGroup!.Alpha);

        // Eleven frames of 0.1 s, one past the delay. The button then has to know of the video
        // from the earlier change, as no new event comes.
        m_Stage.RunFor(1.1f);
        Assert.True(button.Interactable);
        m_Stage.Ads.SetAvailable(false);
        Assert.False(button.Interactable);
        m_Stage.Ads.SetAvailable(true);
        m_Stage.RunFor(0.3f);
        m_Stage.Tap(button);
        Assert.Equal(["result Success"], m_Log);
    }

    [Fact]
    public void AFadingButtonWithNoVideoFadesInButStaysDead()
    {
        var button = m_Stage.Make<ExtendedButton_RV>();
        button.Setup(new TweenData(0.5f, 0.3f, Ease.Linear, 0), null, null, null, "RV_Revive");
        // Delay and fade end at 0.5 + 0.3 = 0.8 s, so one second covers both.
        m_Stage.RunFor(1f);
        Assert.Equal(1f, button.m_CanvasGroup!.Alpha);
        Assert.False(button.Interactable);
        Assert.Equal(button.m_ImagesOriginalColors[1] * ExtendedButtonStage.k_DisabledTint, button.m_Images[1]!.Color);
    }

    [Fact]
    public void AResetDuringTheDelayLeavesNoSubscriptionBehind()
    {
        var button = m_Stage.Make<ExtendedButton_RV>();
        button.Setup(new TweenData(1f, 0.3f, Ease.Linear, 0), null, null, null, "RV_Revive");
        button.ResetState();
        m_Stage.Ads.SetAvailable(true);
        // Runs past the one second at which the delay would have ended. Loaded is true by then, so
        // a delay that outlived the reset would light the button.
        m_Stage.RunFor(1.5f);
        Assert.False(button.Interactable);
        Assert.False(button.m_IsSetup);
    }

    [Fact]
    public void ADisabledButtonStopsFollowingAvailability()
    {
        var button = Make();
        // Switching the object off resets the button, so the event that follows finds no listener
        // in it.
        button.SceneObject.SetActive(false);
        m_Stage.Ads.SetAvailable(true);
        Assert.False(button.Interactable);
        Assert.False(button.m_IsSetup);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideoClosingAfterItsButtonWasResetStillReachesTheCallerAndLeavesTheButtonAlone(bool i_Watched)
    {
        m_Stage.Ads.Loaded = true;
        var button = Make();
        m_Stage.Tap(button);
        button.ResetState(); // the screen closed while the video played
        AdsManagerButtonsSeam.CloseRewardVideo(i_Watched);

        // The caller's callback must survive the reset, or a player who watched to the end would
        // lose the reward.
        Assert.Equal(["result Success", i_Watched ? "success" : "fail"], m_Log);
        Assert.False(button.Interactable);
        Assert.False(button.m_IsSetup);
        Assert.Empty(m_Stage.Failures);
    }

    [Fact]
    public void AVideoClosingAfterItsButtonIsGoneStillReachesTheCaller()
    {
        m_Stage.Ads.Loaded = true;
        var button = Make();
        m_Stage.Tap(button);
        button.SceneObject.Destroy();
        // A frame runs after Destroy so that the close arrives with the button already gone.
        m_Stage.Host.Step();
        AdsManagerButtonsSeam.CloseRewardVideo(false);
        Assert.Equal(["result Success", "fail"], m_Log);
        Assert.Empty(m_Stage.Failures);
    }
}
