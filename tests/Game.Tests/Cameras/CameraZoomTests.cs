/*
 * Checks that the camera pulls back while the player runs and returns on arrival or at the level's
 * end. Stage sets the run zoom in the config, RunStarts raises the run event, and the tests
 * compare the tween's duration and the local Z with distance divided by speed.
 */
using OmbrixSDKSlim;
using QX.Game.Cameras;
using QX.Game.Characters;

namespace QX.Game.Tests.Cameras;

public class CameraZoomTests
{
    private static void RunStarts(CharacterPlayer i_Player) =>
        RigStage.Raise(typeof(CharacterPlayer), nameof(CharacterPlayer.MoveToControllPointStartedListeners), i_Player);

    private static CameraZoom Zoom(RigStage i_Stage) => i_Stage.Zoom.SceneObject.GetComponent<CameraZoom>()!;

    /// <summary>
    /// The settings are written after the stage has launched, so they have to be in place before
    /// the run event, not before the build.
    /// </summary>
    private static RigStage Stage(bool i_IsWork = true, float i_Zoom = 3f, float i_VelocityZoom = 6f)
    {
        var s = new RigStage();
        var run = s.Data.Zoom.PlayerRun;
        run.IsWork = i_IsWork;
        run.Zoom = i_Zoom;
        run.VelocityZoom = i_VelocityZoom;
        return s;
    }

    /// <summary>
    /// Distance over speed gives the duration: 3 / 6 = 0.5 s. A speed of 0 falls back to the
    /// default of 10, giving 3 / 10 = 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.5f)]
    [InlineData(0f, 0.3f)]
    public void ThePullBackTakesTheDistanceAtItsSpeed(float i_VelocityZoom, float i_Seconds)
    {
        using var s = Stage(i_VelocityZoom: i_VelocityZoom);
        var player = s.SidePlayer(false);
        RunStarts(player);
        Assert.True(Zoom(s).m_ZoomData.IsZoom);
        Assert.Equal(i_Seconds, Zoom(s).m_ZoomTween!.Duration, 4);
        s.Host.RunFor(i_Seconds + 0.05f);
        Assert.Equal(-3f, s.Zoom.LocalPosition.Z, 3);

        // arriving brings it back at the default speed of 10
        player.Arrive();
        Assert.False(Zoom(s).m_ZoomData.IsZoom);
        Assert.Equal(0.3f, Zoom(s).m_ZoomTween!.Duration, 4);
        s.Host.RunFor(0.35f);
        Assert.Equal(0f, s.Zoom.LocalPosition.Z, 3);
    }

    [Fact]
    public void ARunWhileComingBackContinuesFromTheCurrentDistance()
    {
        using var s = Stage();
        var player = s.SidePlayer(false);
        RunStarts(player);
        s.Host.RunFor(0.6f);
        player.Arrive();
        s.Host.RunFor(0.15f);
        float z = s.Zoom.LocalPosition.Z;
        // The wide range only asks that the return is under way, so the test does not depend on
        // the easing curve.
        Assert.InRange(z, -2.9f, -0.1f);

        RunStarts(player);
        // Z is negative, so 3 + z is the distance still to go: from -1.5 it would be 1.5 / 6 =
        // 0.25 s.
        Assert.Equal((3f + z) / 6f, Zoom(s).m_ZoomTween!.Duration, 3);
        s.Host.Step();
        Assert.InRange(s.Zoom.LocalPosition.Z, -3f, z + 0.001f); // no jump back to rest
        s.Host.RunFor(0.5f);
        Assert.Equal(-3f, s.Zoom.LocalPosition.Z, 3);
    }

    [Fact]
    public void WithTheRunZoomOffRunsLeaveTheCameraAloneButALevelEndStillBringsItBack()
    {
        using var s = Stage(i_IsWork: false);
        var player = s.SidePlayer(false);
        // Moved by hand, so any reaction to the run or the arrival would show as a change from -2.
        s.Zoom.LocalPosition = s.Zoom.LocalPosition with { Z = -2f };
        RunStarts(player);
        s.Host.RunFor(0.5f);
        player.Arrive();
        s.Host.RunFor(0.5f);
        Assert.Equal(-2f, s.Zoom.LocalPosition.Z, 4);

        GameManager.Instance.SetExtraStateFinished();
        // The return ignores the run switch and covers 2 units at the default 10, hence 0.2 s.
        Assert.Equal(0.2f, Zoom(s).m_ZoomTween!.Duration, 4);
        s.Host.RunFor(0.25f);
        Assert.Equal(0f, s.Zoom.LocalPosition.Z, 3);
    }

    [Fact]
    public void AFailureDuringARunEndsThePullBack()
    {
        using var s = Stage();
        var player = s.SidePlayer(false);
        RunStarts(player);
        // Half of the 0.5 s pull-back, so the failure interrupts a tween in motion.
        s.Host.RunFor(0.25f);
        GameManager.Instance.LevelFailed();
        Assert.False(Zoom(s).m_ZoomData.IsPlayerRun);
        s.Host.RunFor(0.4f);
        Assert.Equal(0f, s.Zoom.LocalPosition.Z, 3);
    }
}
