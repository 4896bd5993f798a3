/*
 * Covers what interrupts or ends a level for the player: the win, a death followed by a continue,
 * and being switched off. Each test plays through PlayerStage, steps the host, and then reads the
 * player's state, its position and the timed events the stage recorded. Events are cleared before
 * the moment under test, because Named and TimeOf would otherwise also see the first run.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using static QX.Game.Characters.CharacterPlayer;

namespace QX.Game.Tests.Characters;

public sealed class PlayerOutcomeTests
{
    [Fact]
    public void The_win_stops_the_player_where_it_is_and_it_dances_facing_back()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: scene => new SceneObject(scene, "Crosshair").AddComponent<QX.Game.UI.Crosshair>());
        var player = stage.StartAndReachCover();
        stage.PressAndAim();
        // Drops the "started" of the opening run, so the later check for none speaks only of a run
        // after the win.
        stage.Events.Clear();
        foreach (var e in PlayerStage.Level!.m_Characters.Where(c => c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy && !c.IsDie))
            stage.Kill(e);
        // Enemies and required targets of the whole level go, not just those of the current zone.
        // No frame passes before the position is noted, so it is where the player stood when the
        // last one fell.
        foreach (var t in PlayerStage.Level.m_Targets.Where(t => t.m_IsNeedToKill && !t.IsDie)) t.Die(new TargetBase.DamageData());
        Vector3 at = player.Transform.Position;

        Assert.True(stage.Host.RunUntil(() => player.State == eState.Victory, 2f));
        stage.Host.RunFor(1.5f);
        Assert.Equal(eState.Victory, player.State);
        // the zone was cleared, but the win came before the run on
        Assert.Empty(stage.Named("started"));
        Assert.True(Vector3.Distance(at, player.Transform.Position) < 1e-3f);
        Assert.InRange(player.m_Animator!.GetInteger("FinishIndex"), 0, 4);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotation.Euler(0f, 180f, 0f), player.Transform.WorldRotation)) > 0.9999f);
        Assert.True(player.m_SkinParent!.SceneObject.ActiveSelf);
        Assert.False(player.IsCanGetHit);
        // a finger lifted after the win fires nothing
        int shots = stage.Shots.Count;
        stage.Release();
        Assert.Equal(shots, stage.Shots.Count);
    }

    [Fact]
    public void After_a_continue_the_fresh_player_runs_back_into_the_same_zone_with_the_levels_start_health()
    {
        // level 5 starts the player with 6 health, not the default 4
        using var stage = new PlayerStage(i_Level: 5, i_VideoReady: true);
        var first = stage.StartAndReachCover();
        Assert.Equal(6, first.StartHealth);
        stage.PressAndAim();
        Vector3 fell = first.Transform.Position;
        first.Die(new CharacterBase.DamageData());
        // The static index outlives the dead player: it still holds 1 here, and the fresh player
        // below heads for point 1.
        Assert.Equal(1, CharacterPlayer.s_PathPointIndex);
        stage.Host.Step(2);
        stage.Events.Clear();

        stage.Game.LevelContinue();
        float continued = stage.Now;
        var fresh = stage.Player;
        Assert.NotSame(first, fresh);
        Assert.Equal(eState.Run, fresh.State);
        Assert.Equal(1, fresh.m_PathPointIndex);

        Assert.True(stage.Host.RunUntil(() => fresh.State == eState.Cover, 3f));
        // The run starts 0.1 s after the continue. With frames of 1/64 s the accepted window is
        // about 0.084 to 0.131 s.
        Assert.InRange(stage.TimeOf("started") - continued, 0.1f - PlayerStage.k_Frame, 0.1f + 2 * PlayerStage.k_Frame);
        Assert.Equal(["arrived zone1"], stage.Named("arrived"));
        Assert.True(Vector3.Distance(stage.Point(1).Transform.Position, fresh.Transform.Position) < 1e-3f);
        // Shows that the death happened beside the stop of zone 1, so the run back really leads to
        // the same place.
        Assert.True(Vector3.Distance(fell, stage.Point(1).Transform.Position) < 0.6f);
        Assert.Equal(6, fresh.StartHealth);
        Assert.Equal(6, fresh.Health);
    }

    [Fact]
    public void Switched_off_the_player_stops_its_run_and_hears_no_more_touches()
    {
        using var stage = new PlayerStage();
        var player = stage.Player;
        stage.TapToStart();
        stage.Host.RunFor(0.6f);
        Vector3 at = player.Transform.Position;
        player.SceneObject.SetActive(false);
        stage.Host.RunFor(1f);
        // Compared exactly, without tolerance: not even a last partial move may land after the
        // switch-off. The state itself stays Run, so the press and release below must leave it
        // unchanged.
        Assert.Equal(at, player.Transform.Position);
        stage.Press();
        stage.Release();
        Assert.Equal(eState.Run, player.State);
    }
}
