using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using static QX.Game.Characters.CharacterPlayer;

namespace QX.Game.Tests.Characters;

public sealed class PlayerRunTests
{
    // level 1: start (0, 0, 0); zone1 (0, 0, 12.3) behind a low wall with one shooter; zone2 (0, 0, 25.3) behind a high wall
    private const float k_Zone1 = 12.3f;
    private const float k_Zone2 = 25.3f;

    [Fact]
    public void Tap_to_start_runs_the_player_through_the_start_point_into_cover_at_the_first_zone()
    {
        using var stage = new PlayerStage();
        var player = stage.Player;
        Assert.Equal(eState.Idle, player.State);
        Assert.Equal(-1, player.m_PathPointIndex);

        stage.TapToStart();
        float started = stage.Now;
        // the destination is named while the player still runs, and it cannot be hit on the way
        Assert.Equal(eState.Run, player.State);
        Assert.Equal(1, player.m_PathPointIndex);
        Assert.Equal(1, CharacterPlayer.s_PathPointIndex);
        stage.Host.RunFor(0.5f);
        Assert.False(player.IsCanGetHit);
        Assert.True(player.m_Animator!.GetBool("Run"));

        Assert.True(stage.Host.RunUntil(() => player.State == eState.Cover, 5f));
        Assert.Equal(["started"], stage.Named("started"));
        Assert.Equal(["arrived zone1"], stage.Named("arrived"));
        // the start delay of the game camera, then 12.3 units at 8 units per second (within the frame of the tap)
        float expected = PlayerStage.Data.DelayToFirstStartRun + k_Zone1 / PlayerStage.Data.Velocity;
        Assert.InRange(stage.TimeOf("arrived zone1") - started, expected - PlayerStage.k_Frame, expected + 2 * PlayerStage.k_Frame);
        Assert.True(Vector3.Distance(stage.Point(1).Transform.Position, player.Transform.Position) < 1e-3f);
        // crouched behind the low wall
        Assert.True(player.m_Animator.GetBool("Cover"));
        Assert.False(player.m_Animator.GetBool("Run"));
        Assert.False(player.m_Animator.GetBool("Stand"));
        Assert.False(player.IsCanGetHit);
        Assert.True(player.IsHaveWall);
        stage.Host.RunFor(0.3f);
        Assert.Equal(SceneContent.PlayerTemplate.k_CrouchScale, player.m_CharacterScaleWall!.Transform.LocalScale);
    }

    [Theory]
    [InlineData("no wall")]
    [InlineData("nobody alive")]
    public void A_point_without_a_wall_or_without_living_enemies_is_run_through_in_one_chain_of_straight_moves(string i_Case)
    {
        using var stage = new PlayerStage();
        if (i_Case == "no wall") stage.Point(1).m_Wall = null;
        else foreach (var e in stage.EnemiesOf(1)) stage.Kill(e);

        stage.TapToStart();
        float started = stage.Now;
        Assert.Equal(2, stage.Player.m_PathPointIndex);
        // halfway in time the player is halfway along: one speed over the whole chain
        float runTime = k_Zone2 / PlayerStage.Data.Velocity;
        stage.Host.RunFor(PlayerStage.Data.DelayToFirstStartRun + runTime * 0.5f);
        float z = stage.Player.Transform.Position.Z;
        Assert.InRange(z, k_Zone2 * 0.5f - 0.3f, k_Zone2 * 0.5f + 0.3f);
        Assert.Equal(eState.Run, stage.Player.State);

        Assert.True(stage.Host.RunUntil(() => stage.Player.State == eState.Cover, 5f));
        Assert.Equal(["arrived zone2"], stage.Named("arrived"));
        Assert.Equal(["started"], stage.Named("started"));
        float expected = PlayerStage.Data.DelayToFirstStartRun + runTime;
        Assert.InRange(stage.TimeOf("arrived zone2") - started, expected - PlayerStage.k_Frame, expected + 2 * PlayerStage.k_Frame);
        // behind the high wall it stands
        Assert.True(stage.Player.m_Animator!.GetBool("Stand"));
    }

    [Fact]
    public void A_run_cut_short_leaves_none_of_its_turns_to_the_next_run()
    {
        using var stage = new PlayerStage();
        var player = stage.Player;
        stage.TapToStart();
        // the first run is stopped before any of its turns came, and the next starts from off to the side
        player.m_MoveTweens!.Kill();
        player.Transform.Position = new Vector3(5f, 0f, 0f);
        typeof(CharacterPlayer).GetMethod("runToNextControlPoint",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(player, [0f]);
        stage.Host.RunFor(0.3f);
        Vector3 toZone2 = Vector3.Normalize(new Vector3(0f, 0f, k_Zone2) - new Vector3(5f, 0f, 0f));
        Vector3 facing = player.Transform.Forward;
        Assert.True(Vector3.Dot(facing, toZone2) > 0.999f, $"faces {facing}, the run goes towards {toZone2}");
    }

    [Fact]
    public void The_last_point_of_the_path_is_a_stop_even_without_a_wall()
    {
        using var stage = new PlayerStage();
        stage.Point(1).m_Wall = null;
        stage.Point(2).m_Wall = null;

        stage.TapToStart();
        Assert.True(stage.Host.RunUntil(() => stage.Player.State == eState.Cover, 8f));
        Assert.Equal(2, stage.Player.m_PathPointIndex);
        Assert.Equal(["arrived zone2"], stage.Named("arrived"));
        Assert.True(Vector3.Distance(stage.Point(2).Transform.Position, stage.Player.Transform.Position) < 1e-3f);
        // without a wall there is no cover pose to take
        Assert.False(stage.Player.m_Animator!.GetBool("Cover"));
        Assert.False(stage.Player.IsHaveWall);
    }

    // the run into zone1 is 12.3 units, 1.5375 s at 8 units per second
    [Theory]
    [InlineData(4f, 0.8f, true, true)]
    [InlineData(12.3f, 0.8f, true, false)] // not shorter than the segment
    [InlineData(4f, 1.6f, true, false)] // slower than the run itself
    [InlineData(4f, 0.8f, false, false)] // switched off
    public void A_trick_ends_the_run_only_when_the_segment_is_longer_and_runs_at_least_as_long_as_it(
        float i_Distance, float i_Time, bool i_IsWork, bool i_Expected)
    {
        using var stage = new PlayerStage();
        var tricks = PlayerStage.Data.RunTricks;
        tricks.m_TrickChance.Chance = 1f;
        tricks.m_RunTrickData = [new RunTrickSettings.RunTrickData { Name = "Jump", IsWork = i_IsWork, Index = 2, Time = i_Time, Distance = i_Distance }];
        var player = stage.Player;
        stage.TapToStart();
        float started = stage.Now;
        Assert.True(stage.Host.RunUntil(() => player.State == eState.Cover, 5f));

        Assert.Equal(i_Expected ? 2 : 0, player.m_Animator!.GetInteger("TrickIndex"));
        float run = k_Zone1 / PlayerStage.Data.Velocity;
        // with the trick the last stretch takes the trick's own time
        float expected = PlayerStage.Data.DelayToFirstStartRun + (i_Expected ? (k_Zone1 - i_Distance) / k_Zone1 * run + i_Time : run);
        Assert.InRange(stage.TimeOf("arrived zone1") - started, expected - PlayerStage.k_Frame, expected + 2 * PlayerStage.k_Frame);
        Assert.True(Vector3.Distance(stage.Point(1).Transform.Position, player.Transform.Position) < 1e-3f);
    }

    // level 1 puts the wall right in front of the stop: the player counts as on its left, the gun in the left hand
    [Theory]
    [InlineData(0f, "CoverLow.LeftHand", "AimRifle.1.LeftHand", false)]
    [InlineData(-0.5f, "CoverLow", "AimRifle.1", true)]
    public void The_cover_and_aim_poses_play_on_the_open_side_of_the_wall_with_the_gun_in_that_hand(
        float i_WallX, string i_Cover, string i_Aim, bool i_RightHand)
    {
        using var stage = new PlayerStage();
        var wall = stage.Point(1).Wall!;
        wall.Transform.Position = wall.Transform.Position with { X = i_WallX };
        var player = stage.StartAndReachCover();
        var animator = player.m_Animator!;
        Assert.True(stage.Host.RunUntil(() => animator.CurrentStateName() == i_Cover, 1f), animator.CurrentStateName());
        stage.Host.RunFor(0.3f);
        var skin = player.m_Skin!;
        Assert.Same(i_RightHand ? skin.Pistol : skin.PistolLeft, player.m_Weapon!.Transform.Parent);
        Assert.Equal(!i_RightHand, player.IsAimRight);

        stage.Press();
        Assert.True(stage.Host.RunUntil(() => animator.CurrentStateName() == i_Aim, 1f), animator.CurrentStateName());
    }

    [Fact]
    public void A_chosen_trick_plays_its_clip_before_the_cover_pose()
    {
        using var stage = new PlayerStage();
        var tricks = PlayerStage.Data.RunTricks;
        tricks.m_TrickChance.Chance = 1f;
        tricks.m_RunTrickData = [new RunTrickSettings.RunTrickData { Name = "Slide", Index = 1, Time = 0.8f, Distance = 4f }];
        var animator = stage.Player.m_Animator!;
        var states = new HashSet<string>();
        stage.TapToStart();
        Assert.True(stage.Host.RunUntil(() =>
        {
            states.Add(animator.CurrentStateName());
            return animator.CurrentStateName() == "CoverLow.LeftHand";
        }, 5f));
        Assert.Contains("TrickKneeSlide.1", states);
        Assert.Contains("Run", states);
    }
}
