/*
 * Follows a level from the deciding death to its recorded outcome: win, final loss or continue
 * offer. Each test opens an OutcomeStage, optionally with another level or a ready video, kills
 * characters through it and compares the ordered event names, the two game states and the stored
 * progress. A win comes only after a delay in game time, while a loss is judged within the kill
 * itself, so tests wait for wins but check losses at once. Screen actions such as the claim or
 * restart are made by calling the game manager directly.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Outcome;

public sealed class LevelOutcomeTests
{
    [Fact]
    public void The_last_enemys_death_wins_after_the_delay_and_saves_the_next_level_as_reached()
    {
        using var stage = new OutcomeStage();
        var last = stage.KillAllButLastEnemy();
        // Longer than the win delay of 0.2, so a win raised too early, with one enemy still alive,
        // would show up here.
        stage.Host.RunFor(0.5f);
        Assert.Empty(stage.Events);

        stage.Kill(last);
        float diedAt = stage.Now;
        // the last kill slows the game down: the delay is game time, so it is waited for rather than counted in frames
        stage.Host.RunUntil(() => stage.Now >= diedAt + 0.15f, 5f);
        Assert.Equal(GameManager.eExtraGameState.Playing, stage.Game.ExtraGameState);
        Assert.Empty(stage.Events);

        stage.Host.RunUntil(() => stage.Events.Count > 0, 5f);
        Assert.Equal(["PreLevelCompleted"], stage.Events);
        // The win may not come before 0.2 and gets two frames of a sixtieth of a second as slack,
        // so at most about 0.233 after the death.
        Assert.InRange(stage.PreCompletedAt[0] - diedAt, 0.2f, 0.2f + 2f / 60f);
        Assert.Equal(GameManager.eExtraGameState.Finished, stage.Game.ExtraGameState);
        // the machine itself finishes only when the reward is claimed
        Assert.Equal(eGameState.Playing, stage.Game.GameState);
        // The current level stays 1 until the reward is claimed, but level 2 is already stored as
        // reached.
        Assert.Equal((1, 2), (GameConfig.Instance!.LevelData.Level, stage.Frame.Storage.HighScoreLevel));

        // The level is already decided, so this death must not turn the win into a loss.
        stage.Kill(stage.Player);
        stage.Host.RunFor(0.5f);
        Assert.Equal(["PreLevelCompleted"], stage.Events);
    }

    /// <summary>
    /// 0.1 falls halfway through the win delay; 0 kills the player with no wait after the last
    /// enemy.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void The_player_dying_within_the_delay_loses_the_level_and_the_win_never_comes(float i_PlayerDiesAfter)
    {
        using var stage = new OutcomeStage();
        stage.Kill(stage.KillAllButLastEnemy());
        float diedAt = stage.Now;
        stage.Host.RunUntil(() => stage.Now >= diedAt + i_PlayerDiesAfter, 5f);
        stage.Kill(stage.Player);
        Assert.Equal(["PreLevelFailedNoContinue"], stage.Events);

        // Five times the win delay, so a pending win that had not been dropped would have arrived.
        stage.Host.RunUntil(() => stage.Now >= diedAt + 1f, 10f);
        Assert.Equal(["PreLevelFailedNoContinue"], stage.Events);
        Assert.Equal((GameManager.eExtraGameState.GameOver, GameManager.eFailReason.PlayerDied), (stage.Game.ExtraGameState, stage.Game.FailReason));
        // The lost level must not unlock the next one, although its enemies are all dead.
        Assert.Equal(1, stage.Frame.Storage.HighScoreLevel);
    }

    [Fact]
    public void The_last_enemy_shot_dead_by_a_real_bullet_wins_the_level()
    {
        using var stage = new OutcomeStage();
        var last = stage.KillAllButLastEnemy();
        // The gun stands 2 units from the enemy at the same height as the aim point, so the shot
        // flies level.
        var gun = WeaponTemplates.PlayerGun.Instantiate<WeaponBase>(stage.Scene, LevelSpawner.Root,
            last.Transform.Position + new Vector3(0f, 1.2f, -2f), Quaternion.Identity);
        stage.Host.Step(1);
        var aim = last.Transform.Position + new Vector3(0f, 1.2f, 0f);
        stage.Host.RunUntil(() =>
        {
            // Tried again on every check until the enemy dies; after that the loop only waits out
            // the win delay.
            if (!last.IsDie) gun.ShootByTarget(stage.Player, aim, 0f);
            return stage.Events.Count > 0;
        }, 10f);
        Assert.True(last.IsDie);
        Assert.Equal(["PreLevelCompleted"], stage.Events);
    }

    [Fact]
    public void A_hostages_death_fails_at_once_with_the_hostage_reason_and_a_later_win_changes_nothing()
    {
        // This level has a hostage for the test to kill.
        using var stage = new OutcomeStage(i_Level: 6);
        stage.Kill(stage.Hostage);
        Assert.Equal(["PreLevelFailedNoContinue"], stage.Events);
        Assert.Equal((GameManager.eExtraGameState.GameOver, GameManager.eFailReason.HostageDied), (stage.Game.ExtraGameState, stage.Game.FailReason));
        Assert.NotEqual(eGameState.GamePreOver, stage.Game.GameState);

        // Clears the level of enemies after the loss; the run that follows is long enough for a
        // win to appear if the game still allowed one.
        foreach (var e in stage.Enemies) stage.Kill(e);
        stage.Host.RunFor(1f);
        Assert.Equal(["PreLevelFailedNoContinue"], stage.Events);
        Assert.Equal(GameManager.eExtraGameState.GameOver, stage.Game.ExtraGameState);
    }

    [Fact]
    public void A_player_death_without_a_ready_video_fails_with_no_continue_even_the_first_time()
    {
        using var stage = new OutcomeStage();
        // One continue is still unused, so the missing video is the only reason that none is
        // offered.
        Assert.Equal((0, 1), (stage.Game.CurrContinueAmount, stage.Game.MaxContinueAmount));
        stage.Kill(stage.Player);
        Assert.Equal(["PreLevelFailedNoContinue"], stage.Events);
        Assert.Equal(GameManager.eExtraGameState.GameOver, stage.Game.ExtraGameState);
        // the loss is counted only when the player leaves the fail screen
        Assert.Equal(eGameState.Playing, stage.Game.GameState);
        Assert.Equal(0, stage.Frame.Storage.TotalAttempts);
    }

    /// <summary>
    /// An offer needs fewer used than allowed: 2 of 3 leaves one, while 1 of 1 and 0 of 0 leave
    /// none.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(3, 2, true)]
    public void A_player_death_with_a_ready_video_offers_a_continue_only_while_one_is_left(int i_Max, int i_Used, bool i_Offered)
    {
        using var stage = new OutcomeStage(i_VideoReady: true);
        // Both numbers are set before the kill because the death itself decides whether to offer a
        // continue.
        stage.Game.MaxContinueAmount = i_Max;
        stage.Game.CurrContinueAmount = i_Used;
        stage.Kill(stage.Player);
        Assert.Equal(i_Offered ? ["OnLevelFailed"] : ["PreLevelFailedNoContinue"], stage.Events);
        // An offer moves the machine to GamePreOver; a final loss leaves it at Playing, while the
        // extra state becomes GameOver in both cases.
        Assert.Equal(i_Offered ? eGameState.GamePreOver : eGameState.Playing, stage.Game.GameState);
        Assert.Equal(GameManager.eExtraGameState.GameOver, stage.Game.ExtraGameState);
    }

    [Fact]
    public void A_hostage_dying_during_the_continue_offer_only_changes_the_reason()
    {
        using var stage = new OutcomeStage(i_Level: 6, i_VideoReady: true);
        stage.Kill(stage.Player);
        Assert.Equal(["OnLevelFailed"], stage.Events);
        // The level is already lost and the offer open, so only the reason is replaced: no second
        // event, and both states stay as they were.
        stage.Kill(stage.Hostage);
        Assert.Equal(["OnLevelFailed"], stage.Events);
        Assert.Equal(GameManager.eFailReason.HostageDied, stage.Game.FailReason);
        Assert.Equal((eGameState.GamePreOver, GameManager.eExtraGameState.GameOver), (stage.Game.GameState, stage.Game.ExtraGameState));
    }

    [Fact]
    public void The_last_two_enemies_dying_in_one_frame_win_once()
    {
        using var stage = new OutcomeStage();
        var enemies = stage.Enemies;
        Assert.True(enemies.Count >= 2);
        // Leaves exactly two enemies, and the half second that follows lets the earlier deaths
        // settle.
        foreach (var e in enemies.SkipLast(2)) stage.Kill(e);
        stage.Host.RunFor(0.5f);
        stage.Kill(enemies[^2]);
        // No step separates the two kills, so both deaths fall into the same wait for the win.
        stage.Kill(enemies[^1]);
        stage.Host.RunFor(2f);
        Assert.Equal(["PreLevelCompleted"], stage.Events);
        // A second win would also show in the events; the stored level moves from 1 to 2 and no
        // further.
        Assert.Equal(2, stage.Frame.Storage.HighScoreLevel);
    }

    [Fact]
    public void The_player_and_a_hostage_dying_in_one_frame_fail_once()
    {
        using var stage = new OutcomeStage(i_Level: 6);
        stage.Kill(stage.Player);
        // The player's death has already failed the level, so the hostage's must not raise the
        // event again.
        stage.Kill(stage.Hostage);
        stage.Host.RunFor(0.5f);
        Assert.Equal(["PreLevelFailedNoContinue"], stage.Events);
    }

    [Fact]
    public void Deaths_before_the_level_starts_again_after_a_reset_judge_the_new_level()
    {
        using var stage = new OutcomeStage();
        stage.Kill(stage.Player);
        stage.Game.GameOver(true);
        stage.Game.ResetGame();
        // The reset finishes some frames later. The length check matters because an empty
        // character list would also contain no dead ones and end the wait too soon.
        stage.Host.RunUntil(() => OutcomeStage.Level is { m_Characters.Length: > 0 } level && !level.m_Characters.Any(c => c.IsDie), 5f);
        Assert.Equal(GameManager.eExtraGameState.Idle, stage.Game.ExtraGameState);
        // Drops the events of the lost attempt so that the final comparison covers the new one
        // alone.
        stage.Events.Clear();
        stage.Game.LevelStarted();
        stage.Kill(stage.Player);
        Assert.Equal(["OnLevelStarted", "PreLevelFailedNoContinue"], stage.Events);
    }

    [Fact]
    public void A_win_then_the_claim_counts_once_reports_the_services_and_the_faded_reset_builds_the_next_level()
    {
        using var stage = new OutcomeStage();
        foreach (var e in stage.Enemies) stage.Kill(e);
        stage.Host.RunUntil(() => stage.Events.Count > 0, 5f);

        // the win screen's claim: the machine finishes, the level number goes on, the game resets
        stage.Game.LevelCompleted();
        // Raised before the reset, so that the level loaded by it is the second.
        GameConfig.Instance!.LevelData.Level += 1;
        stage.Game.ResetGame();
        // ResetGame returns before the new level is there, so the checks wait for its loaded
        // event.
        stage.Host.RunUntil(() => stage.Events.Contains("OnLevelLoaded"), 5f);

        Assert.Equal(["PreLevelCompleted", "OnLevelCompleted", "OnGameReset", "OnLevelLoaded"], stage.Events);
        // One win, no failed attempt, and level 2 reached: claiming the reward does not raise the
        // reached level a second time.
        Assert.Equal((1, 0, 2), (stage.Frame.Storage.TotalGameWins, stage.Frame.Storage.TotalAttempts, stage.Frame.Storage.HighScoreLevel));
        Assert.Equal(["LevelLoaded", "LevelCompleted", "LevelLoaded"], OmbrixSDKSlim.Managers.Instance.Ads!.LifecycleLog);
        // Analytics also hears the level start, which the ads log does not contain.
        Assert.Equal(["LevelLoaded", "LevelStarted", "LevelCompleted", "LevelLoaded"], OmbrixSDKSlim.Managers.Instance.Analytics!.LifecycleLog);
        Assert.Equal((eGameState.Idle, GameManager.eExtraGameState.Idle), (stage.Game.GameState, stage.Game.ExtraGameState));
        Assert.Equal(2, GameConfig.Instance.LevelData.Level);
    }

    [Fact]
    public void A_loss_with_a_continue_then_a_final_loss_runs_the_machine_in_order()
    {
        using var stage = new OutcomeStage(i_VideoReady: true);
        var firstPlayer = stage.Player;
        stage.Kill(firstPlayer);
        stage.Game.LevelContinue();
        // Continuing brings both states back to Playing and uses up one continue, which makes the
        // next death final.
        Assert.Equal((eGameState.Playing, GameManager.eExtraGameState.Playing, 1), (stage.Game.GameState, stage.Game.ExtraGameState, stage.Game.CurrContinueAmount));

        var revived = stage.Scene.FindObjectsOfType<CharacterPlayer>().Single(p => p != firstPlayer);
        stage.Host.Step(2);
        stage.Kill(revived);
        // the restart button on the fail screen
        stage.Game.GameOver(true);

        Assert.Equal(["OnLevelFailed", "OnLevelContinue", "PreLevelFailedNoContinue", "OnLevelFailedNoContinue"], stage.Events);
        // The player died twice but one attempt is counted, because only the final loss, closed by
        // GameOver, adds to it.
        Assert.Equal((1, 1, 0), (stage.Frame.Storage.TotalAttempts, stage.Frame.Storage.CurrentLevelAttempts, stage.Frame.Storage.TotalGameWins));
        // The first death leaves no entry of its own; the failure is reported once, after the
        // continue.
        Assert.Equal(["LevelLoaded", "LevelStarted", "LevelContinued", "LevelFailed"], OmbrixSDKSlim.Managers.Instance.Analytics!.LifecycleLog);
        Assert.Equal(eGameState.GameOver, stage.Game.GameState);
    }
}
