/*
 * Checks the player's path from cover through ToAim to Aim and back, and what is fired on the way.
 * PlayerStage launches the level and brings the player to the first cover; the tests then press
 * and release the pointer and read the player's state and the recorded shots and events. A press
 * only leads to ToAim: Aim needs a separate ActivateAim call, so tests of firing use PressAndAim.
 * Objects the scene must have or lack are arranged through the callback that runs before launch.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;
using QX.Game.UI;
using static QX.Game.Characters.CharacterPlayer;

namespace QX.Game.Tests.Characters;

/// <summary>An aim camera a test turns by hand.</summary>
internal sealed class TurningCameraAim : CameraAim
{
    /// <summary>
    /// Raises the rotation event with a chosen angle, so the player's reaction can be tested
    /// without pointer movement.
    /// </summary>
    public void Turn(Vector3 i_Rotation) => raiseRotationUpdated(this, i_Rotation);
}

public sealed class PlayerAimTests
{
    private static void WithCrosshair(Scene i_Scene)
    {
        // Inactive crosshairs count too, so a scene that already has one does not get a second.
        if (i_Scene.FindObjectOfType<Crosshair>(includeInactive: true) is null) new SceneObject(i_Scene, "Crosshair").AddComponent<Crosshair>();
    }

    private static void WithoutCrosshair(Scene i_Scene)
    {
        var crosshair = i_Scene.FindObjectOfType<Crosshair>(includeInactive: true);
        i_Scene.Destroy(crosshair);
    }

    /// <summary>
    /// Read from the live config on each use, so the timing checks follow the configured delay.
    /// </summary>
    private static float Delay => PlayerStage.Data.DelayToCoverAfterShoot;

    /// <summary>
    /// The four seconds in cover show that bullets pass, and the later loss of health shows that
    /// the same shooter can hit. ToAim still counts as protected; only the hand-over to Aim exposes
    /// the player.
    /// </summary>
    [Fact]
    public void A_press_rises_to_aim_and_only_the_aim_pose_can_be_hit_by_real_bullets()
    {
        using var stage = new PlayerStage();
        var player = stage.StartAndReachCover();
        int health = player.Health;
        // the zone's shooter is awake and fires; in cover its bullets pass
        stage.Host.RunFor(4f);
        Assert.Equal(health, player.Health);

        stage.Press();
        Assert.Equal(eState.ToAim, player.State);
        Assert.False(player.IsCanGetHit);
        Assert.True(player.m_Animator!.GetBool("Aim"));
        // the rig hands the aim over when its move into the aim pose ends
        player.ActivateAim();
        Assert.Equal(eState.Aim, player.State);
        Assert.True(player.IsCanGetHit);
        Assert.True(stage.Host.RunUntil(() => player.Health < health, 15f), "no bullet hit the aiming player");
    }

    /// <summary>
    /// ActivateAim takes effect only from ToAim. The camera may finish its move after the finger
    /// has gone up, and that late call must leave the player in cover.
    /// </summary>
    [Fact]
    public void A_release_before_the_aim_pose_is_reached_returns_to_cover_without_firing()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: WithCrosshair);
        var player = stage.StartAndReachCover();
        stage.Press();
        stage.Release();
        Assert.Equal(eState.Cover, player.State);
        Assert.Empty(stage.Shots);
        Assert.False(player.m_Animator!.GetBool("Aim"));
        // a late hand-over from the camera does not put a player in cover into the aim pose
        player.ActivateAim();
        Assert.Equal(eState.Cover, player.State);
        Assert.False(player.IsCanGetHit);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_sees_the_press_first_and_ends_in_cover()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: WithCrosshair);
        var player = stage.StartAndReachCover();
        // Both pointer events are queued before any step, so one frame receives them together.
        stage.Host.PointerDown(PlayerStage.k_Centre);
        stage.Host.PointerUp(PlayerStage.k_Centre);
        stage.Host.Step(2);
        // Ending in cover alone would also fit a press that was missed; the recorded ToAim proves
        // it was handled.
        Assert.Contains("state ToAim", stage.Named("state"));
        Assert.Equal(eState.Cover, player.State);
        Assert.Empty(stage.Shots);
    }

    [Fact]
    public void A_release_in_aim_fires_once_at_the_crosshair_point_and_returns_to_cover_after_the_delay()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: WithCrosshair);
        var player = stage.StartAndReachCover();
        stage.PressAndAim();
        stage.Release();
        float fired = stage.Now;

        var (bullet, aimed) = Assert.Single(stage.Shots);
        Assert.Same(player, bullet.m_CharacterKiller);
        Assert.Equal(CharacterBase.eTypeCharacter.Player, bullet.m_CharacterType);
        // The expected direction runs from the bullet's own position to the aimed point, not from
        // the player. A dot product above 0.999 allows about 2.5 degrees of deviation.
        Vector3 towards = Vector3.Normalize(aimed - bullet.Transform.Position);
        Assert.True(Vector3.Dot(towards, bullet.Transform.Forward) > 0.999f, $"the bullet flies along {bullet.Transform.Forward}, not towards {aimed}");
        // The shot itself does not end the aim; the return to cover comes only after the delay.
        Assert.Equal(eState.Aim, player.State);

        Assert.True(stage.Host.RunUntil(() => player.State == eState.Cover, 2f));
        // One frame early and two frames late are allowed, because state changes are seen only at
        // frame steps.
        Assert.InRange(stage.Now - fired, Delay - PlayerStage.k_Frame, Delay + 2 * PlayerStage.k_Frame);
        Assert.False(player.m_Animator!.GetBool("Aim"));
        Assert.Single(stage.Shots);
    }

    /// <summary>
    /// With no crosshair there is no point to aim at, so the bullet is compared with the player's
    /// forward direction and the recorded point is ignored.
    /// </summary>
    [Fact]
    public void Without_a_crosshair_the_shot_goes_straight_ahead()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: WithoutCrosshair);
        var player = stage.StartAndReachCover();
        stage.PressAndAim();
        stage.Release();
        var (bullet, _) = Assert.Single(stage.Shots);
        Assert.True(Vector3.Dot(player.Transform.Forward, bullet.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void A_press_during_the_after_shot_delay_keeps_the_player_aiming_and_the_next_release_fires_again()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: WithCrosshair);
        var player = stage.StartAndReachCover();
        stage.PressAndAim();
        stage.Release();
        // Presses again halfway through the delay and then waits two full delays, so a return to
        // cover that had not been cancelled would have happened by the time of the check.
        stage.Host.RunFor(Delay * 0.5f);
        stage.Press();
        stage.Host.RunFor(Delay * 2f);
        Assert.Equal(eState.Aim, player.State);

        stage.Release();
        Assert.Equal(2, stage.Shots.Count);
        Assert.True(stage.Host.RunUntil(() => player.State == eState.Cover, 2f));
    }

    [Fact]
    public void With_hold_to_fire_the_held_finger_fires_and_the_release_adds_no_shot_and_waits_the_hold_delay()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: WithCrosshair);
        var hold = GameConfig.Instance!.InputData.HoldFire;
        hold.IsWork = true;
        hold.DelayAfterDown = 0f;
        hold.DelayToCoverAfterShoot = 0.125f;
        // Called after the values are changed and before the run to cover; the assertion that
        // follows confirms that the player's single hold fire is enabled.
        hold.updatePlayer();
        var player = stage.StartAndReachCover();
        Assert.True(Assert.Single(player.m_HoldFires).Enabled);

        stage.PressAndAim();
        stage.Host.RunFor(0.5f);
        int held = stage.Shots.Count;
        // A range, because the number of shots in half a second depends on the configured rate and
        // on how the frames fall.
        Assert.InRange(held, 3, 6);
        stage.Release();
        float released = stage.Now;
        Assert.Equal(held, stage.Shots.Count);
        Assert.True(stage.Host.RunUntil(() => player.State == eState.Cover, 2f));
        // The wait is the hold setting's own 0.125 s, counted from the release and not from the
        // last shot.
        Assert.InRange(stage.Now - released, 0.125f - PlayerStage.k_Frame, 0.125f + 2 * PlayerStage.k_Frame);
    }

    [Fact]
    public void Clearing_the_zone_while_aiming_is_announced_at_once_and_the_run_on_starts_after_the_pause()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: WithCrosshair);
        var player = stage.StartAndReachCover();
        stage.PressAndAim();
        // Drops what was recorded on the way to the first cover, so the later checks see only
        // events from the clearing onwards.
        stage.Events.Clear();

        foreach (var e in stage.EnemiesOf(1)) stage.Kill(e);
        float killed = stage.Now;
        // The event must carry the very time of the last kill: the clearing is announced within
        // that call, not a frame later.
        Assert.Equal([("cleared", killed)], stage.Events.Where(e => e.Event == "cleared"));
        Assert.Equal(eState.Aim, player.State);
        // another death while the run on waits is no second clearing
        stage.Host.Step();
        // Barrels are skipped and the target must still be alive, so this is a real further death;
        // the single cleared event checked below shows that it is not announced again.
        PlayerStage.Level!.m_Targets.First(t => t is not Barrel && !t.IsDie).Die(new TargetBase.DamageData());

        Assert.True(stage.Host.RunUntil(() => stage.Named("started").Any(), 3f));
        float expected = PlayerStage.Data.DelayToRunAfterClear + 0.25f;
        Assert.InRange(stage.TimeOf("started") - killed, expected - PlayerStage.k_Frame, expected + 2 * PlayerStage.k_Frame);
        Assert.Single(stage.Named("cleared"));
        Assert.False(player.m_Animator!.GetBool("Aim"));

        // the held finger is lifted on the way: nothing is fired
        stage.Release();
        Assert.Empty(stage.Shots);
        Assert.True(stage.Host.RunUntil(() => player.State == eState.Cover, 5f));
        Assert.Equal(["arrived zone2"], stage.Named("arrived"));
    }

    /// <summary>
    /// The view is switched after launch but before the press, which is early enough for the aim to
    /// use it.
    /// </summary>
    [Fact]
    public void In_first_person_the_gun_goes_to_the_sight_holder_and_the_model_hides_until_the_return()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: scene =>
        {
            WithCrosshair(scene);
            new SceneObject(scene, "AimWeapon").AddComponent<AimWeapon>();
        });
        GameConfig.Instance!.InputData.AimType = InputData.eAimType.FirstPerson;
        var player = stage.StartAndReachCover();
        var gun = player.m_Weapon!.Transform;
        // The original parent is kept so that the return can be checked against the same hand, not
        // just any other parent.
        var hand = gun.Parent;

        stage.PressAndAim();
        Assert.Equal(player.m_FollowCameraData.AimFirst!.Position, player.FollowPosition);
        // The follow point changes at once, but the gun is given 0.2 s to settle on the holder
        // before its parent and offset are checked.
        stage.Host.RunFor(0.2f);
        Assert.Same(AimWeapon.Instance.Transform, gun.Parent);
        Assert.True(gun.LocalPosition.Length() < 1e-3f);
        Assert.False(player.m_SkinParent!.SceneObject.ActiveSelf);

        stage.Release();
        Assert.True(stage.Host.RunUntil(() => player.State == eState.Cover, 2f));
        Assert.True(player.m_SkinParent.SceneObject.ActiveSelf);
        Assert.Same(hand, gun.Parent);
        Assert.Equal(player.m_FollowCameraData.Simple!.Position, player.FollowPosition);
    }

    /// <summary>
    /// The aim camera is added before launch, so it is already in the scene when the player starts.
    /// </summary>
    [Fact]
    public void Over_the_shoulder_the_player_turns_with_the_aim_camera_about_the_vertical_only()
    {
        using var stage = new PlayerStage(i_BeforeLaunch: scene => new SceneObject(scene, "AimCamera").AddComponent<TurningCameraAim>());
        var player = stage.StartAndReachCover();
        stage.PressAndAim();
        Assert.Equal(player.m_FollowCameraData.AimThird!.Position, player.FollowPosition);

        stage.Scene.FindObjectOfType<TurningCameraAim>()!.Turn(new Vector3(-10f, 20f, 0f));
        // Only the yaw of 20 is kept, applied on top of the cover point's rotation; the pitch of
        // -10 must be dropped.
        var expected = stage.Point(1).Transform.WorldRotation * Rotation.Euler(0f, 20f, 0f);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. The threshold is tight enough to notice the pitch: a stray 10 degrees would
        // give about cos 5° = 0.996.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, player.Transform.WorldRotation)) > 0.9999f);
    }
}
