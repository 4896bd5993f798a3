/*
 * Checks what LevelContinue does after the player has fallen: it places a new player, hides the
 * old one's remains, returns both game states to playing and settles a win that came due
 * meanwhile. Each test opens an OutcomeStage with a ready video, since otherwise a death offers no
 * continue, then kills through the stage and compares its recorded events. The dead player remains
 * in the scene, so the new one is found by excluding it.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Outcome;

public sealed class ContinueTests
{
    [Fact]
    public void A_continue_puts_a_fresh_player_where_the_last_one_fell_and_hides_its_remains()
    {
        using var stage = new OutcomeStage(i_VideoReady: true);
        var dead = stage.Player;
        var fellAt = new Vector3(0.7f, 0f, 9.5f);
        // A place off the origin and a 40 degree turn make the later checks meaningful: the
        // position must be carried over, the rotation must not.
        dead.Transform.Position = fellAt;
        dead.Transform.WorldRotation = Rotation.Euler(0f, 40f, 0f);
        stage.Host.Step(1);
        // Collected with inactive objects included. After the death only those showing are kept,
        // so parts that were hidden anyway cannot satisfy the final check.
        var remains = dead.GetComponentsInChildren<SkinRemoveAfterContinue>(true);
        Assert.NotEmpty(remains);

        stage.Kill(dead);
        stage.Host.Step(3);
        Assert.Equal(fellAt, CharacterPlayer.Position);
        var ragdoll = remains.Select(r => r.SceneObject).Where(o => o.ActiveSelf).ToList();
        Assert.NotEmpty(ragdoll);

        stage.Game.LevelContinue();

        // Single throws unless exactly one other player exists, which also rules out a double
        // revive.
        var fresh = stage.Scene.FindObjectsOfType<CharacterPlayer>().Single(p => p != dead);
        Assert.Same(LevelSpawner.Root, fresh.Transform.Parent);
        Assert.Equal(fellAt, fresh.Transform.Position);
        Assert.Equal(Quaternion.Identity, fresh.Transform.WorldRotation);
        Assert.False(fresh.IsDie);
        Assert.All(ragdoll, o => Assert.False(o.ActiveSelf));
        // the dead player stays where it is until the level is rebuilt
        Assert.False(dead.SceneObject.IsDestroyQueued);

        stage.Host.Step(3);
        Assert.True(fresh.SceneObject.ActiveInHierarchy);
        Assert.Equal(fellAt, CharacterPlayer.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_whose_last_enemy_died_around_the_players_fall_is_won_once_it_continues(bool i_PlayerFallsFirst)
    {
        using var stage = new OutcomeStage(i_VideoReady: true);
        var last = stage.KillAllButLastEnemy();
        var first = stage.Player;
        // either the player's last shot was on its way when the player fell, or the last enemy's bullet was: the
        // win's short pause runs out behind the revive offer while its video plays, and nothing is left to die
        if (i_PlayerFallsFirst)
        {
            stage.Kill(first);
            stage.Host.Step(30);
            stage.Kill(last);
        }
        else
        {
            stage.Kill(last);
            stage.Kill(first);
        }
        stage.Host.Step(180);
        Assert.Equal(["OnLevelFailed"], stage.Events);

        // No enemy is left whose death could trigger the win, so continuing has to notice the
        // empty level by itself.
        stage.Game.LevelContinue();
        stage.Host.Step(30);
        Assert.Equal(["OnLevelFailed", "OnLevelContinue", "PreLevelCompleted"], stage.Events);
        Assert.Equal(GameManager.eExtraGameState.Finished, stage.Game.ExtraGameState);
    }

    [Fact]
    public void A_fresh_player_can_be_killed_and_then_the_level_is_lost_for_good()
    {
        using var stage = new OutcomeStage(i_VideoReady: true);
        var first = stage.Player;
        stage.Kill(first);
        // Uses up the one continue a level allows by default, so the next death is final even
        // though a video is ready.
        stage.Game.LevelContinue();
        var fresh = stage.Scene.FindObjectsOfType<CharacterPlayer>().Single(p => p != first);
        stage.Host.Step(3);

        stage.Kill(fresh);
        Assert.True(fresh.IsDie);
        Assert.Equal(["OnLevelFailed", "OnLevelContinue", "PreLevelFailedNoContinue"], stage.Events);
    }

    [Fact]
    public void Without_a_player_template_a_continue_still_goes_on_and_says_why_no_player_came()
    {
        using var stage = new OutcomeStage(i_VideoReady: true);
        // Cleared only after the stage has launched, so the first player exists and just the
        // revive finds no template.
        stage.Game.m_PlayerTemplate.CharacterPlayer = null;
        var first = stage.Player;
        stage.Kill(first);
        var warnings = new List<string>();
        // Keeps lines of every level, not only warnings; the last check searches them for the
        // method's name.
        Action<LogLevel, string> sink = (level, line) => warnings.Add(line);
        Log.AddSink(sink, ignoresSwitch: true);
        try
        {
            stage.Game.LevelContinue();
        }
        finally
        {
            // The log is static and would go on feeding this list in later tests if an assertion
            // or the call threw.
            Log.RemoveSink(sink);
        }
        // The search includes inactive objects, so a new player that was created but left switched
        // off would be found too.
        Assert.Equal([first], stage.Scene.FindObjectsOfType<CharacterPlayer>(true));
        Assert.Equal((eGameState.Playing, GameManager.eExtraGameState.Playing), (stage.Game.GameState, stage.Game.ExtraGameState));
        Assert.Contains(warnings, w => w.Contains("RevivePlayer()", StringComparison.Ordinal));
    }
}
