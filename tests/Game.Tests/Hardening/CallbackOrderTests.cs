/*
 * Drives a PlayerStage with pointer, focus and game calls, then reads the player state, crosshair,
 * aim views and camera rig. Most tests first call StartAndReachCover, because a press during the
 * run starts no aim. From cover, Press alone leaves the player in ToAim, while PressAndAim goes on
 * until the crosshair is up. Release is the lift that ends the aim, and the tests differ in what
 * they put between press and lift.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Characters;
using QX.Game.Tests.Characters;
using QX.Game.UI;
using static QX.Game.Characters.CharacterPlayer;

namespace QX.Game.Tests.Hardening;

/// <summary>
/// Presses, releases, resets, deaths and focus changes arriving in an order the happy path never sees, through the
/// real scene and the pointer: nothing sticks (a player in the aim pose, an aim view taking drags, a crosshair shown
/// out of aim) and nothing throws.
/// </summary>
public sealed class CallbackOrderTests
{
    /// <summary>
    /// Inactive objects are included so that a hidden crosshair is still found and can be asked for
    /// its state.
    /// </summary>
    private static Crosshair CrosshairOf(PlayerStage i_Stage) => i_Stage.Scene.FindObjectOfType<Crosshair>(includeInactive: true)!;
    private static List<CameraAim> AimViewsOf(PlayerStage i_Stage) => i_Stage.Scene.FindObjectsOfType<CameraAim>(includeInactive: true);
    private static ButtonInputSimple TouchAreaOf(PlayerStage i_Stage) => i_Stage.Scene.FindObjectOfType<ButtonInputSimple>()!;

    /// <summary>
    /// Deals 999 damage so that one blow kills, and names an enemy as its source. EnemiesOf(1) must
    /// therefore hold at least one enemy when this is called.
    /// </summary>
    private static void Die(PlayerStage i_Stage, CharacterPlayer i_Player) =>
        i_Player.Damage(i_Player.Transform.Position + Vector3.UnitY, Vector3.UnitZ,
            new CharacterBase.DamageData(i_Stage.EnemiesOf(1)[0]), 999);

    /// <summary>
    /// Runs once with the player still rising and once with the aim pose reached, since the reset
    /// has different work to undo in each case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResetWhileTheFingerHoldsTheAimLeavesNoAimBehind(bool i_AimReached)
    {
        using var s = new PlayerStage();
        s.StartAndReachCover();
        if (i_AimReached) s.PressAndAim();
        else s.Press();

        s.Game.ResetGame();
        // The list pattern matches only when exactly one player exists and it is idle, so the wait
        // also covers the old player leaving the scene.
        Assert.True(s.Host.RunUntil(() => s.Game.GameState == OmbrixSDKSlim.eGameState.Idle
            && s.Scene.FindObjectsOfType<CharacterPlayer>() is [{ State: eState.Idle }], 10f));
        // The finger lifts only now, on a game that has already been reset. This late lift must
        // not disturb the new player.
        s.Host.PointerUp(PlayerStage.k_Centre);
        s.Host.RunFor(1f);

        Assert.False(CrosshairOf(s).IsShown);
        Assert.All(AimViewsOf(s), a => Assert.False(a.m_IsWork));
        // the view button, shut while aiming, takes presses again on the next welcome screen
        Assert.True(s.Scene.FindObjectOfType<ButtonViewChange>()!.m_Button!.Interactable);
        // the move into the aim pose was cut short: the rig waits in the start pose
        var start = QX.Game.Data.GameConfig.Instance!.CameraData.StartCamera.TransformDatas.TransformData;
        Assert.True(Vector3.Distance(start.HandPosition, s.Scene.FindObjectOfType<CameraRoot>()!.HandPosition) < 1e-3f);
        // the next level: a drag during the run turns no view
        s.TapToStart();
        // The drag comes without PressAndAim while the player is still on the way to cover, so
        // every view must keep its identity rotation.
        s.Host.Drag(PlayerStage.k_Centre, PlayerStage.k_Centre + new Vector2(200, 0), 5);
        Assert.All(AimViewsOf(s), a => Assert.Equal(Quaternion.Identity, a.Transform.LocalRotation));
        Assert.False(CrosshairOf(s).IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeathInTheAimPoseTakesTheCrosshairAway(bool i_VideoReady)
    {
        using var s = new PlayerStage(i_VideoReady: i_VideoReady);
        var player = s.StartAndReachCover();
        s.PressAndAim();
        Assert.True(CrosshairOf(s).IsShown);

        Die(s, player);
        s.Host.RunFor(1f);
        Assert.False(CrosshairOf(s).IsShown);
        Assert.All(AimViewsOf(s), a => Assert.False(a.m_IsWork));
        // The finger is still down when the player dies. The second check shows that the late lift
        // does not bring the crosshair back.
        s.Release();
        Assert.False(CrosshairOf(s).IsShown);
    }

    [Fact]
    public void ADeathWhileRisingEndsInTheFailPoseNotTheAimPose()
    {
        using var s = new PlayerStage();
        var player = s.StartAndReachCover();
        s.Press();
        // Confirms that the death really falls in the middle of the rise; otherwise the test would
        // only repeat a death in the full aim pose.
        Assert.Equal(eState.ToAim, player.State);
        Die(s, player);
        // Three seconds let the camera finish its move, so the rig can be compared with the fail
        // pose to within a thousandth of a unit.
        s.Host.RunFor(3f);
        var rig = s.Scene.FindObjectOfType<CameraRoot>()!;
        var fail = QX.Game.Data.GameConfig.Instance!.CameraData.FailCamera.TransformDatas.TransformData;
        Assert.True(Vector3.Distance(fail.HandPosition, rig.HandPosition) < 1e-3f);
        Assert.False(CrosshairOf(s).IsShown);
        s.Release();
    }

    [Fact]
    public void AContinueFromTheFailPoseAimsAgain()
    {
        using var s = new PlayerStage(i_VideoReady: true);
        var player = s.StartAndReachCover();
        s.PressAndAim();
        Die(s, player);
        s.Host.RunFor(2f);
        // The finger from before the death is lifted before the continue, so the aim that follows
        // comes from a fresh press.
        s.Release();
        s.Game.LevelContinue();
        // Reads s.Player anew each time, because the local variable still holds the player that
        // died.
        Assert.True(s.Host.RunUntil(() => s.Player.State == eState.Cover, 10f));
        s.PressAndAim();
        Assert.True(CrosshairOf(s).IsShown);
        s.Release();
        Assert.True(s.Host.RunUntil(() => s.Player.State == eState.Cover, 2f));
        s.Host.RunFor(1f);
        Assert.False(CrosshairOf(s).IsShown);
    }

    [Fact]
    public void FocusLostWithTheFingerDownLeavesNothingHeldWhenItReturns()
    {
        using var s = new PlayerStage();
        s.StartAndReachCover();
        s.PressAndAim();

        // the window goes away and the device never reports the finger lifting
        s.Host.LoseFocus();
        s.Host.Step(2);
        s.Host.RegainFocus();
        s.Host.RunFor(1f);

        // Checks the hold at both levels: the scene's input and the touch area that keeps its own
        // m_IsDown. Either one left set could keep the aim going.
        Assert.False(s.Scene.Input.PointerHeld);
        Assert.False(TouchAreaOf(s).m_IsDown);
        Assert.Equal(eState.Cover, s.Player.State);
        Assert.False(CrosshairOf(s).IsShown);
        // and the next press aims as any press does
        s.Press();
        Assert.Equal(eState.ToAim, s.Player.State);
        s.Release();
    }

    [Fact]
    public void TheDeviceReportingTheLiftAfterTheFocusReturnedReleasesNoSecondTime()
    {
        using var s = new PlayerStage();
        s.StartAndReachCover();
        int ups = 0;
        // Counts from before the press, so the total covers the whole sequence. The focus change
        // already lets the press go, which makes the one permitted release, and the lift reported
        // afterwards must add none.
        ButtonInputBase.TapUpListeners += () => ups++;
        s.PressAndAim();
        s.Host.LoseFocus();
        s.Host.Step();
        s.Host.RegainFocus();
        s.Host.Step();
        s.Release();
        s.Host.RunFor(1f);
        Assert.Equal(1, ups);
        Assert.Equal(eState.Cover, s.Player.State);
    }

    [Fact]
    public void APressDuringTheRunAndALiftWithNoPressLeaveTheCoverAlone()
    {
        using var s = new PlayerStage();
        s.TapToStart();
        Assert.True(s.Host.RunUntil(() => s.Player.State == eState.Run, 5f));
        // This whole press, move and lift happens during the run. It must neither stop the player
        // reaching cover nor be remembered there.
        s.Press();
        s.Host.PointerMove(PlayerStage.k_Centre + new Vector2(50, 0));
        s.Release();
        Assert.True(s.Host.RunUntil(() => s.Player.State == eState.Cover, 10f));
        s.Release(); // a lift with no press before it
        s.Host.RunFor(1f);
        Assert.Equal(eState.Cover, s.Player.State);
        Assert.Empty(s.Shots);
        s.PressAndAim();
        s.Release();
        // A normal aim and lift fires exactly one shot, so the earlier stray lifts left none
        // waiting.
        Assert.Single(s.Shots);
    }

    [Fact]
    public void ALiftAfterTheLastEnemyFellWhileAimingEndsTheAim()
    {
        using var s = new PlayerStage();
        s.StartAndReachCover();
        s.PressAndAim();
        // ToList takes a copy first, so a kill that changes m_Characters cannot break the loop.
        foreach (var enemy in PlayerStage.Level!.m_Characters.Where(c => c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy && !c.IsDie).ToList())
            s.Kill(enemy);
        // Targets marked as needing a kill must fall as well as the enemies before the level
        // counts as finished.
        foreach (var target in PlayerStage.Level.m_Targets.Where(t => t.m_IsNeedToKill && !t.IsDie)) target.Die(new QX.Game.Objects.TargetBase.DamageData());
        Assert.True(s.Host.RunUntil(() => s.Game.ExtraGameState == OmbrixSDKSlim.GameManager.eExtraGameState.Finished, 3f));
        s.Release();
        s.Host.RunFor(2f);
        Assert.False(CrosshairOf(s).IsShown);
        Assert.All(AimViewsOf(s), a => Assert.False(a.m_IsWork));
    }
}
