/*
 * Drives the axe man on the real scene and checks how he wakes, runs, strikes, resets and dies. A
 * test places a player, then the axe man, and announces a stop with ArriveAt; a stop that lists
 * him is what sets him going. The tests then step the host's frames and read his state, his
 * position and the damages the stage has recorded. Level failure and continue are called directly
 * on the game manager, between those frames.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.SceneContent;
using State = QX.Game.Characters.CharacterAxe.eState;

namespace QX.Game.Tests.Melee;

public sealed class AxeManTests : IDisposable
{
    private readonly MeleeStage m_Stage = new();

    /// <summary>
    /// The stage asserts here that no hook failed, so an exception thrown inside a frame fails the
    /// test at its end, not at the frame that threw.
    /// </summary>
    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// The yaw of 180 turns him towards -z, where the tests put the player. The three frames let
    /// the start hooks run, also those of a player placed earlier, before anything is asserted.
    /// </summary>
    private CharacterAxe AxeMan(Vector3 i_At)
    {
        var axe = m_Stage.Place<CharacterAxe>(AxeManTemplate.Template, i_At, 180f);
        m_Stage.Host.Step(3);
        return axe;
    }

    [Fact]
    public void Behind_a_wall_it_runs_to_the_wall_side_first_then_strikes_once_per_impact()
    {
        // Each blow takes 1, so 100 health keeps the player alive through all the swings of this
        // test.
        var player = m_Stage.Player(Vector3.Zero, i_Health: 100);
        player.m_HaveWall = true;
        var axe = AxeMan(new Vector3(4f, 0f, 8f));
        Assert.Same(axe.Skin!.Axe, axe.m_Axe!.Transform.Parent);
        Assert.Equal(Vector3.Zero, axe.m_Axe.Transform.LocalPosition);

        int impacts = 0;
        var blowTimes = new List<double>();
        axe.m_Animator!.EventRaised += (_, e) => { if (e.Parameter == "HitCreated") impacts++; };
        // The event belongs to the type, not to one character; the filter limits the times to this
        // axe man's blows.
        CharacterBase.DamageListeners += (d, v, n) => { if (d.Character == axe) blowTimes.Add(m_Stage.Scene.Time.UnscaledTimeSinceStart); };

        player.ArriveAt(m_Stage.Point(Vector3.Zero, axe));
        // No frame has run since the arrival, so the choice between running and striking is made
        // inside the ArriveAt call.
        Assert.Equal(State.Run, axe.m_State);
        Assert.Equal(CharacterAxe.eRunState.ToWall, axe.m_RunState);
        Assert.True(axe.m_Animator.GetBool("Run"));

        // the wall side is one unit from the player on the axe man's side (+x)
        var wallSide = new Vector3(1f, 0f, 0f);
        Assert.Equal(wallSide, axe.ToWallRunPosition);
        Vector3? turnedAt = null;
        m_Stage.Host.RunUntil(() =>
        {
            // The stop condition doubles as a probe: it keeps only the first position seen after
            // the turn towards the player.
            if (turnedAt is null && axe.m_RunState == CharacterAxe.eRunState.ToPlayer) turnedAt = axe.Transform.Position;
            return axe.m_State == State.Attack;
        }, 10f);
        Assert.NotNull(turnedAt);
        // The position is read between frames, so he may have gone one frame further: at a speed
        // of 3.5 that adds about 0.058 to the 0.1.
        Assert.True(Vector3.Distance(turnedAt.Value, wallSide) < 0.1f + CharacterAxe.Velocity / 60f);

        m_Stage.Host.RunFor(6f);
        Assert.True(impacts >= 3, $"{impacts} impacts");
        var blows = m_Stage.Damages.Where(d => d.Data.Character == axe).ToList();
        Assert.Equal(impacts, blows.Count);
        Assert.All(blows, b => Assert.Equal(1, b.Damage));
        Assert.Equal(100 - impacts, player.Health);
        for (int i = 1; i < blowTimes.Count; i++) Assert.True(blowTimes[i] - blowTimes[i - 1] >= 0.8, "swings pause 0.8 s");
        // it stands off at the swing's reach less the offset
        float standOff = axe.m_CurrentAttackAnimation!.DistanceAttack + axe.m_AttackOffset;
        Assert.InRange(Vector3.Distance(axe.Transform.Position, player.Transform.Position), standOff - 0.05f, standOff + 0.05f);
    }

    [Fact]
    public void Without_a_wall_it_runs_straight_at_the_player_and_its_blows_land_in_cover()
    {
        var player = m_Stage.Player(Vector3.Zero, i_Health: 10);
        // The player counts as covered, yet must lose health below: the blow does not depend on
        // IsCanGetHit.
        player.m_CanGetHit = false;
        var axe = AxeMan(new Vector3(-3f, 0f, 6f));
        player.ArriveAt(m_Stage.Point(Vector3.Zero, axe));
        Assert.Equal(CharacterAxe.eRunState.ToPlayer, axe.m_RunState);

        // Coming from -x, his wall side would be (-1, 0, 0). The straight line from (-3, 0, 6) to
        // the player passes it at about 0.89, so a nearest distance above 0.2 rules out the
        // detour.
        float nearestWallSide = float.MaxValue;
        m_Stage.Host.RunUntil(() =>
        {
            nearestWallSide = MathF.Min(nearestWallSide, Vector3.Distance(axe.Transform.Position, new Vector3(-1f, 0f, 0f)));
            return player.Health < 10;
        }, 8f);
        Assert.True(player.Health < 10);
        Assert.True(nearestWallSide > 0.2f);
    }

    [Fact]
    public void A_player_already_within_reach_is_struck_without_a_run()
    {
        var player = m_Stage.Player(Vector3.Zero);
        var axe = AxeMan(new Vector3(0f, 0f, 1.1f));
        player.ArriveAt(m_Stage.Point(Vector3.Zero, axe));
        Assert.Equal(State.Attack, axe.m_State);
        Assert.False(axe.m_Animator!.GetBool("Run"));
        Assert.Equal(axe.m_CurrentAttackAnimation!.Index, axe.m_Animator.GetInteger("AttackIndex"));
    }

    /// <summary>
    /// One distance is near enough to strike and the other needs a run, so both choices at arrival
    /// are tried with no swing to pick.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    public void Without_swings_it_goes_idle_instead_of_running_or_swinging(float i_Distance)
    {
        var player = m_Stage.Player(Vector3.Zero);
        var axe = AxeMan(new Vector3(0f, 0f, i_Distance));
        // Must be emptied before the arrival, because that call already picks the swing.
        axe.m_AttackAnimationDatas = [];
        player.ArriveAt(m_Stage.Point(Vector3.Zero, axe));
        Assert.Equal(State.Idle, axe.m_State);
        Assert.False(axe.m_Animator!.GetBool("Run"));
        m_Stage.Host.RunFor(2f);
        Assert.Equal(State.Idle, axe.m_State);
        Assert.Equal(new Vector3(0f, 0f, i_Distance), axe.Transform.Position);
        Assert.Empty(m_Stage.Damages);
    }

    [Fact]
    public void A_stop_that_does_not_list_it_leaves_it_waiting()
    {
        var player = m_Stage.Player(Vector3.Zero);
        var axe = AxeMan(new Vector3(0f, 0f, 6f));
        player.ArriveAt(m_Stage.Point(Vector3.Zero));
        Assert.Equal(State.WaitAI, axe.m_State);
        Assert.Null(axe.m_Player);
    }

    [Fact]
    public void After_a_lost_level_and_a_continue_it_stands_at_its_start_and_wakes_at_the_next_arrival()
    {
        var player = m_Stage.Player(Vector3.Zero);
        var start = new Vector3(0f, 0f, 6f);
        var axe = AxeMan(start);
        var point = m_Stage.Point(Vector3.Zero, axe);
        m_Stage.Game.LevelStarted();
        player.ArriveAt(point);
        m_Stage.Host.RunFor(0.5f);
        // Shows that he really left his start; otherwise the check after the continue would prove
        // nothing.
        Assert.NotEqual(start, axe.Transform.Position);

        m_Stage.Game.LevelFailed();
        Assert.Equal(State.WaitAI, axe.m_State);
        Assert.Null(axe.m_Player);
        Assert.False(axe.m_Animator!.GetBool("Run"));
        m_Stage.Game.LevelContinue();
        Assert.Equal(start, axe.Transform.Position);
        // He must stay put after the continue, since only an arrival wakes him.
        m_Stage.Host.RunFor(0.5f);
        Assert.Equal(start, axe.Transform.Position);

        player.ArriveAt(point);
        Assert.Equal(State.Run, axe.m_State);
        Assert.Same(player, axe.m_Player);
    }

    [Fact]
    public void A_blow_that_kills_the_player_leaves_it_waiting_for_the_next_player()
    {
        // With 1 health the first blow kills, so exactly one damage may be recorded.
        var player = m_Stage.Player(Vector3.Zero, i_Health: 1);
        var axe = AxeMan(new Vector3(0f, 0f, 1.2f));
        var point = m_Stage.Point(Vector3.Zero, axe);
        m_Stage.Game.LevelStarted();
        player.ArriveAt(point);
        m_Stage.Host.RunUntil(() => player.IsDie, 5f);

        Assert.True(player.IsDie);
        Assert.Equal(1, m_Stage.FailedNoContinue);
        Assert.Equal(State.WaitAI, axe.m_State);
        // Longer than the 0.8 s pause between swings, so a second swing would have had time to
        // begin.
        m_Stage.Host.RunFor(1.5f);
        Assert.Equal(State.WaitAI, axe.m_State);
        Assert.Single(m_Stage.Damages);

        m_Stage.Game.LevelContinue();
        // The stage cleared the player template, so the continue brings no player and the test
        // places the next one itself.
        var next = m_Stage.Player(Vector3.Zero);
        next.ArriveAt(point);
        Assert.Same(next, axe.m_Player);
        Assert.Equal(State.Attack, axe.m_State);
    }

    [Fact]
    public void Shot_dead_it_drops_its_axe_which_flies_on_the_way_of_the_shot()
    {
        // All three stand along z: player at -4, gun at -1, axe man at 2. The shot towards +z
        // therefore leaves the player behind it.
        var player = m_Stage.Player(new Vector3(0f, 0f, -4f));
        var axe = AxeMan(new Vector3(0f, 0f, 2f));
        var gun = WeaponTemplates.PlayerGun.Instantiate<QX.Game.Objects.WeaponBase>(m_Stage.Scene, MeleeStage.Root, new Vector3(0f, 1.2f, -1f), Quaternion.Identity);
        m_Stage.Host.Step(2);
        var axeModel = axe.m_Axe!;
        Vector3 before = axeModel.Transform.Position;

        gun.ShootByDirection(player, Vector3.UnitZ, 0f);
        m_Stage.Host.RunUntil(() => axe.IsDie, 2f);
        Assert.True(axe.IsDie);
        Assert.False(axe.SceneObject.ActiveSelf);
        // Dying deactivates the character's object, and a child would vanish with it; the axe
        // stays active only because it now hangs under the level root.
        Assert.Same(MeleeStage.Root, axeModel.Transform.Parent);
        Assert.Equal(PhysicsBodyType.Dynamic, axeModel.m_Body!.BodyType);
        Assert.True(axeModel.SceneObject.ActiveInHierarchy);
        m_Stage.Host.RunFor(0.3f);
        Assert.True(axeModel.Transform.Position.Z > before.Z + 0.1f, $"{before} -> {axeModel.Transform.Position}");
    }
}
