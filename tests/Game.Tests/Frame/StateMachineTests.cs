/*
 * Follows the game through its states, from Idle through playing, pausing, failing, continuing and
 * completing, and checks what each step announces. Static GameManagerBase events are written to
 * _events, while the ads and analytics managers keep a LifecycleLog of the calls they received, so
 * both sides can be compared. Other tests cover stored counters, developer shortcuts and which
 * tweens outlive a reset. The last class checks that a second GameManager in the scene stays
 * silent.
 */
using Registry = OmbrixSDKSlim.Managers;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Frame;

public sealed class StateMachineTests : IDisposable
{
    private readonly FrameHost _f = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// Subscribes after FrameHost has launched, so the level loaded at launch is missing from
    /// _events but present in the service logs.
    /// </summary>
    public StateMachineTests()
    {
        GameManagerBase.OnGameReset += () => _events.Add("OnGameReset");
        GameManagerBase.OnLevelLoaded += () => _events.Add("OnLevelLoaded");
        GameManagerBase.OnLevelStarted += () => _events.Add("OnLevelStarted");
        GameManagerBase.OnLevelFailed += () => _events.Add("OnLevelFailed");
        GameManagerBase.OnLevelFailedNoContinue += () => _events.Add("OnLevelFailedNoContinue");
        GameManagerBase.OnLevelContinue += () => _events.Add("OnLevelContinue");
        GameManagerBase.OnLevelCompleted += () => _events.Add("OnLevelCompleted");
        GameManagerBase.OnGamePause += () => _events.Add("OnGamePause");
    }

    public void Dispose() => _f.Dispose();

    private GameManager Game => _f.Game;

    [Fact]
    public void LaunchLeavesTheMachineIdleAtSixtyFramesAndTellsAdsThenAnalytics()
    {
        Assert.Equal(eGameState.Idle, Game.GameState);
        Assert.Equal(60, _f.Scene.Time.TargetFrameRate);
        Assert.Equal(["LevelLoaded"], Registry.Instance.Ads!.LifecycleLog);
        Assert.Equal(["LevelLoaded"], Registry.Instance.Analytics!.LifecycleLog);
    }

    [Fact]
    public void TheLevelRunsThroughItsStates()
    {
        Game.LevelStarted();
        Assert.Equal(eGameState.Playing, Game.GameState);
        Game.PauseGame();
        Assert.Equal(eGameState.Paused, Game.GameState);
        Game.UnPauseGame();
        Assert.Equal(eGameState.Playing, Game.GameState);
        Game.GameOver(false); // one continue allowed by default
        Assert.Equal(eGameState.GamePreOver, Game.GameState);
        // Uses up the single continue, so the next GameOver goes to the final state instead of
        // GamePreOver.
        Game.LevelContinue();
        Assert.Equal((eGameState.Playing, 1), (Game.GameState, Game.CurrContinueAmount));
        Game.GameOver(false);
        Assert.Equal(eGameState.GameOver, Game.GameState);
        Assert.Equal(["OnLevelStarted", "OnGamePause", "OnLevelFailed", "OnLevelContinue", "OnLevelFailedNoContinue"], _events);
        // The services hear only of the final failure: the first GameOver, which could still be
        // continued, leaves no entry in either log.
        Assert.Equal(["LevelLoaded", "LevelStarted", "LevelContinued", "LevelFailed"], Registry.Instance.Analytics!.LifecycleLog);
        Assert.Equal(["LevelLoaded", "LevelFailed"], Registry.Instance.Ads!.LifecycleLog);
    }

    [Fact]
    public void NoContinuesAllowedGoesStraightToTheFinalFailure()
    {
        Game.MaxContinueAmount = 0;
        // The setter writes through to the preferences; the fallback of -1 tells a stored 0 from a
        // missing key.
        Assert.Equal(0, _f.Prefs.GetInt("MaxContinueAmount", -1));
        Game.LevelStarted();
        Game.GameOver(false);
        Assert.Equal(eGameState.GameOver, Game.GameState);
    }

    [Fact]
    public void StartingAgainResetsTheContinueCount()
    {
        Game.LevelStarted();
        Game.GameOver(false);
        Game.LevelContinue();
        // Starting a level while one is already being played is accepted and sets the count back
        // from 1 to 0.
        Game.LevelStarted();
        Assert.Equal(0, Game.CurrContinueAmount);
    }

    [Fact]
    public void PauseWhileIdleRaisesTheEventButStaysIdle()
    {
        // The event goes out although there is no level to pause, so a listener cannot take it as
        // proof of the Paused state.
        Game.PauseGame();
        Assert.Equal(eGameState.Idle, Game.GameState);
        Assert.Equal(["OnGamePause"], _events);
    }

    [Fact]
    public void ResetRaisesGameResetBeforeLevelLoadedAndTheServicesHearFirst()
    {
        var analytics = Registry.Instance.Analytics!;
        // -1 would remain if the handler never ran.
        int analyticsCallsWhenLoaded = -1;
        // Records how many calls analytics had received when the event was raised. A count of 3
        // shows that its second LevelLoaded came before the game's own listeners were told.
        GameManagerBase.OnLevelLoaded += () => analyticsCallsWhenLoaded = analytics.LifecycleLog.Count;
        Game.LevelStarted();
        Game.ResetGame();
        // the reset comes once the fade has covered the screen
        Assert.True(_f.Host.RunUntil(() => _events.Count >= 3, 5f));
        Assert.Equal(["OnLevelStarted", "OnGameReset", "OnLevelLoaded"], _events);
        Assert.Equal(eGameState.Idle, Game.GameState);
        Assert.Equal(3, analyticsCallsWhenLoaded); // LevelLoaded, LevelStarted, LevelLoaded
    }

    [Fact]
    public void TwoFinalFailuresAddTwoToEachStoredAttemptCounter()
    {
        Game.LevelStarted();
        Game.LevelFailedNoContinue();
        // A repeated failure is counted again: the method does not check that the game is already
        // over.
        Game.LevelFailedNoContinue();
        Assert.Equal((2, 2), (_f.Storage.CurrentLevelAttempts, _f.Storage.TotalAttempts));
        Game.LevelCompleted();
        Assert.Equal(eGameState.Finished, Game.GameState);
        Assert.Equal(1, _f.Storage.TotalGameWins);
    }

    [Fact]
    public void SimulateOperationsNeedTheDeveloperSwitch()
    {
        // With the switch off, the call does nothing and the state stays Idle.
        Game.SimulateGameLoop(OmbrixSDKSlim.Debugging.eGameLoopDebugType.Complete);
        Assert.Equal(eGameState.Idle, Game.GameState);
        DeveloperSettings.DebugMode = true;
        // Simulated failure goes straight to GameOver, even from Idle and with a continue still
        // available.
        Game.SimulateGameLoop(OmbrixSDKSlim.Debugging.eGameLoopDebugType.Failed);
        Assert.Equal(eGameState.GameOver, Game.GameState);
        Game.SimulateGameLoop(OmbrixSDKSlim.Debugging.eGameLoopDebugType.Complete);
        Assert.Equal(eGameState.Finished, Game.GameState);
    }

    [Fact]
    public void TheNextLevelShortcutTellsTheAdsManagerAndRebuildsForTheNextNumber()
    {
        Game.SimulateNextLevel();
        Assert.Contains("DeveloperShortcutUsed", Registry.Instance.Ads!.LifecycleLog);
        Assert.Equal(2, _f.Storage.CurrentLevel);
        Game.SimulatePrevLevel();
        // Going back twice from level 2 stops at 1, the lowest level number.
        Game.SimulatePrevLevel();
        Assert.Equal(1, _f.Storage.CurrentLevel);
    }

    [Fact]
    public void ALevelResetKeepsTweensOnTheExclusionListAndStopsTheRest()
    {
        float kept = 0, stopped = 0, unnamed = 0;
        bool completed = false;
        // Ten-second tweens are still running after the 30 steps on either side of the reset, so a
        // value that stands still was stopped and did not just finish.
        _f.Scene.Tweens.Float(0, 1, 10, v => kept = v).SetId(TweenIDsBase.NoKillOnReset);
        _f.Scene.Tweens.Float(0, 1, 10, v => stopped = v).SetId(TweenIDsBase.Default).OnComplete(() => completed = true);
        _f.Scene.Tweens.Float(0, 1, 10, v => unnamed = v);
        _f.Host.Step(30);
        Game.ResetLevel();
        // Read right after the reset, as the base for telling a tween that moves on from one that
        // was stopped.
        float keptAtReset = kept, stoppedAtReset = stopped;
        _f.Host.Step(30);
        Assert.True(kept > keptAtReset);
        Assert.Equal(stoppedAtReset, stopped);
        // The tween is killed without running its completion callback.
        Assert.False(completed);
        // The game adds its own id after the two from the base class, and the comparison includes
        // the order.
        Assert.Equal([TweenIDsBase.RateUsRays, TweenIDsBase.NoKillOnReset, TweenIDs.Example], TweenIDsBase.ExclusionList);
    }

    [Fact]
    public void TheGamesFadedResetStopsEveryTweenWhateverItsId()
    {
        float kept = 0;
        // Carries the id that ResetLevel spares, to show that the faded ResetGame does not honour
        // the exclusion list.
        var tween = _f.Scene.Tweens.Float(0, 1, 10, v => kept = v).SetId(TweenIDsBase.NoKillOnReset);
        _f.Host.Step(10);
        bool reset = false;
        // The flag marks the frame of the reset itself; until then the tween may go on moving
        // under the fade.
        GameManagerBase.OnGameReset += () => reset = true;
        Game.ResetGame();
        Assert.True(_f.Host.RunUntil(() => reset, 5f));
        float afterReset = kept;
        _f.Host.Step(10);
        Assert.Equal(afterReset, kept);
        // the screens start tweens of their own after the reset; the one from before is gone
        Assert.False(tween.IsActive);
    }
}

public sealed class DuplicateStateMachineTests
{
    [Fact]
    public void ASecondStateMachineInTheSceneDoesNotAnnounceTheLevelAgain()
    {
        int loaded = 0;
        // The handler is added before launch, because the announcement being counted is made
        // during the launch itself.
        using var f = new FrameHost(beforeLaunch: scene =>
        {
            new SceneObject(scene, "GameManager (copy)").AddComponent<GameManager>();
            GameManagerBase.OnLevelLoaded += () => loaded++;
        });
        // One step lets the rejected copy disappear before the remaining managers are counted.
        f.Host.Step();
        Assert.Equal(1, loaded);
        Assert.Equal(["LevelLoaded"], Registry.Instance.Ads!.LifecycleLog);
        Assert.Equal(["LevelLoaded"], Registry.Instance.Analytics!.LifecycleLog);
        Assert.Single(f.Scene.FindObjectsOfType<GameManager>());
    }
}
