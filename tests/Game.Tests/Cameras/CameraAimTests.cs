/*
 * Drives the aim components of an AimStage with pointer drags and player states, and reads back
 * the aimed rotation, the transform's actual rotation and the rotations sent to listeners. The
 * aimed rotation changes at once, while the transform may trail it through easing or a tween, so
 * the tests check the two separately. Most follow one order: start the level, press, set a state,
 * then drag. The stage's Set, Down, Move and Up each step one frame, which matters wherever frames
 * or time are counted.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Game.Characters;
using QX.Game.Data;
using static QX.Game.Characters.CharacterPlayer.eState;

namespace QX.Game.Tests.Cameras;

public sealed class CameraAimTests
{
    private static readonly Vector2 s_Centre = AimStage.Centre;

    [Fact]
    public void HalfAScreenWidthRightTurnsFortyDegreesRightAndAQuarterUpTiltsTwentyUp()
    {
        // Sensitivity is the number of degrees for a drag of one screen width, on both axes: 270 /
        // 540 * 80 = 40 to the side and 135 / 540 * 80 = 20 upwards. Looking up is a negative X
        // rotation.
        using var s = new AimStage(i_Sensitive: 80f);
        s.StartLevel();
        s.Down(s_Centre);
        s.Set(ToAim);
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.5f, 0f));
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.5f, AimStage.k_Width * 0.25f));
        s.Up(s_Centre + new Vector2(AimStage.k_Width * 0.5f, AimStage.k_Width * 0.25f));

        Assert.Equal(-20f, s.Third.m_Rotation.X, 3);
        Assert.Equal(40f, s.Third.m_Rotation.Y, 3);
        Assert.Equal(0f, s.Third.m_Rotation.Z);
        // without easing the view follows at once: to the right (+x) and up (+y) of straight ahead
        Vector3 forward = AimStage.Forward(s.Third);
        Assert.Equal(40f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 2);
        Assert.Equal(20f, MathF.Asin(forward.Y) * 180f / MathF.PI, 2);
    }

    [Theory]
    [InlineData(Cover, false)]
    [InlineData(Idle, false)]
    [InlineData(Run, false)]
    [InlineData(ToAim, true)]
    [InlineData(Aim, true)]
    public void DragsTurnTheViewOnlyWhileRisingOrAiming(CharacterPlayer.eState i_State, bool i_Turns)
    {
        using var s = new AimStage();
        s.StartLevel();
        s.Down(s_Centre);
        s.Set(i_State);
        // A tenth of the 540-pixel width at the stage's default sensitivity of 80 gives 8 degrees.
        s.Move(s_Centre + new Vector2(54f, 0f));
        s.Host.Step(3);
        Assert.Equal(i_Turns ? 8f : 0f, s.Third.m_Rotation.Y, 3);
        Assert.Equal(i_Turns, AimStage.AngleTo(s.Third, Vector3.Zero) > 7.9f);
        Assert.Equal(i_Turns, s.Third.m_IsWork);
    }

    [Fact]
    public void TheOtherViewsComponentIgnoresEveryStateChangeAndDrag()
    {
        using var s = new AimStage(i_Stored: InputData.eAimType.ThirdPerson);
        s.StartLevel();
        s.Down(s_Centre);
        foreach (var state in new[] { Cover, ToAim, Aim })
        {
            s.Set(state);
            // Each drag goes on from the current pointer position, so all three states see real
            // movement.
            s.Move(s.Host.Scene.Input.PointerPosition + new Vector2(30f, 20f));
        }
        s.Up(s.Host.Scene.Input.PointerPosition);
        s.Set(Cover);

        Assert.False(s.First.m_IsWork);
        Assert.Equal(Vector3.Zero, s.First.m_Rotation);
        Assert.Equal(0f, AimStage.AngleTo(s.First, Vector3.Zero), 3);
        Assert.DoesNotContain(s.Rotations, r => r.Aim == s.First);
        Assert.Contains(s.Rotations, r => r.Aim == s.Third);
    }

    [Fact]
    public void StateChangesAreIgnoredUntilTheLevelIsPlaying()
    {
        using var s = new AimStage();
        s.Set(Aim);
        Assert.False(s.Third.m_IsWork);
        s.StartLevel();
        // The Aim set before the level began was ignored, so the state is set once more to reach
        // the component.
        s.Set(Aim);
        Assert.True(s.Third.m_IsWork);
    }

    [Fact]
    public void EasingCoversAboutASixthOfTheRemainingAngleEachFrameAtSixtyFramesPerSecond()
    {
        // A rate of 10 over a frame of 1/60 second covers 1/6 of the gap and leaves 5/6, so 30
        // degrees still to go become 25 after one frame.
        using var s = new AimStage(i_Lerp: true, i_AimLerp: 10f);
        s.StartLevel();
        s.Down(s_Centre);
        s.Set(Aim);
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.5f, 0f));
        var target = s.Third.m_Rotation;
        Assert.Equal(40f, target.Y, 3);

        float before = AimStage.AngleTo(s.Third, target);
        for (int i = 0; i < 5; i++)
        {
            s.Host.Step();
            float now = AimStage.AngleTo(s.Third, target);
            Assert.InRange(now / before, 5f / 6f - 0.01f, 5f / 6f + 0.01f);
            before = now;
        }
    }

    [Fact]
    public void EveryWorkingFrameTellsListenersTheAimedRotationNotTheEasedOne()
    {
        using var s = new AimStage(i_Lerp: true);
        s.StartLevel();
        s.Down(s_Centre);
        s.Set(ToAim);
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.25f, 0f));
        // Entries from the setup frames are dropped so that four steps must give exactly four.
        s.Rotations.Clear();
        s.Host.Step(4);
        Assert.Equal(4, s.Rotations.Count);
        Assert.All(s.Rotations, r => Assert.Equal(new Vector3(0f, 20f, 0f), r.Rotation));
        // The transform must still trail the aim here, otherwise the listeners' values could not
        // be told from the eased ones.
        Assert.True(AimStage.AngleTo(s.Third, s.Third.m_Rotation) > 1f);

        s.Up(s.Host.Scene.Input.PointerPosition);
        // The player passes through Aim before Cover; leaving straight from ToAim would keep the
        // view instead of ending the aim in this way.
        s.Set(Aim);
        s.Set(Cover);
        s.Rotations.Clear();
        s.Host.Step(3);
        Assert.Empty(s.Rotations);
    }

    [Fact]
    public void LeavingAimEasesBackToStraightAheadOverAboutAFifthOfASecond()
    {
        using var s = new AimStage();
        s.StartLevel();
        s.Down(s_Centre);
        s.Set(ToAim);
        s.Set(Aim);
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.5f, 0f));
        s.Up(s.Host.Scene.Input.PointerPosition);
        Assert.Equal(40f, AimStage.AngleTo(s.Third, Vector3.Zero), 2);

        // The state is set directly because the stage's Set would also step a frame and use up
        // part of the ease before it is measured.
        s.Player.State = Cover;
        Assert.Equal(Vector3.Zero, s.Third.m_Rotation);
        Assert.False(s.Third.m_IsWork);
        // An out-sine ease has covered sin 45°, about 0.71, of the way at half its time, which
        // leaves near 12 of the 40 degrees. The second step brings the total to 0.155 seconds, and
        // by then the view must be straight.
        s.Host.StepOnce(0.075f);
        float half = AimStage.AngleTo(s.Third, Vector3.Zero);
        // out-sine: past the middle of the way at half the time, not yet there
        Assert.InRange(half, 1f, 20f);
        s.Host.StepOnce(0.08f);
        Assert.Equal(0f, AimStage.AngleTo(s.Third, Vector3.Zero), 2);
    }

    [Fact]
    public void AReleaseBeforeTheAimPoseKeepsTheViewAndTheNextAimGoesOnFromIt()
    {
        using var s = new AimStage();
        s.StartLevel();
        s.Down(s_Centre);
        s.Set(ToAim);
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.25f, 0f));
        s.Up(s.Host.Scene.Input.PointerPosition);
        s.Set(Cover);
        // Twenty frames are about a third of a second, longer than the ease back takes, so a view
        // that was returning would have arrived by now.
        s.Host.Step(20);
        Assert.Equal(20f, s.Third.m_Rotation.Y, 3);
        Assert.Equal(20f, AimStage.AngleTo(s.Third, Vector3.Zero), 2);

        s.Down(s_Centre);
        s.Set(ToAim);
        // The second quarter-width drag adds its 20 degrees to the 20 that were kept.
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.25f, 0f));
        Assert.Equal(40f, s.Third.m_Rotation.Y, 3);
    }

    public enum eEnd { Completed, FailedNoContinue, Failed }

    [Theory]
    [InlineData(eEnd.Completed)]
    [InlineData(eEnd.FailedNoContinue)]
    [InlineData(eEnd.Failed)]
    public void TheLevelsEndStopsTheAimAndEasesTheViewBack(eEnd i_End)
    {
        using var s = new AimStage();
        s.StartLevel();
        s.Down(s_Centre);
        s.Set(Aim);
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.5f, 0f));
        var game = GameManager.Instance;
        switch (i_End)
        {
            case eEnd.Completed: game.SetExtraStateFinished(); break;
            case eEnd.FailedNoContinue: game.SetExtraStateFail(); break;
            case eEnd.Failed: game.LevelFailed(); break;
        }
        // No frame has run since the level ended, so the aim must stop and the rotation clear
        // within the call itself.
        Assert.False(s.Third.m_IsWork);
        Assert.Equal(Vector3.Zero, s.Third.m_Rotation);
        // The pointer is still held, so this is a real drag back by half a width; it would turn
        // the aim by 40 degrees if the component were still working.
        s.Move(s_Centre);
        s.Host.RunFor(0.2f);
        Assert.Equal(Vector3.Zero, s.Third.m_Rotation);
        Assert.Equal(0f, AimStage.AngleTo(s.Third, Vector3.Zero), 2);
    }

    [Fact]
    public void AGameResetPutsTheTransformBackAtOnce()
    {
        using var s = new AimStage();
        s.StartLevel();
        s.Down(s_Centre);
        s.Set(Aim);
        s.Move(s_Centre + new Vector2(AimStage.k_Width * 0.5f, 0f));
        s.Up(s.Host.Scene.Input.PointerPosition);
        s.Set(Cover); // the ease back is running
        // The position is moved off zero by hand so that the reset has something to restore, and
        // its return to zero is what the wait below looks for.
        s.Third.Transform.LocalPosition = new Vector3(0.3f, 0.1f, 0f);

        GameManager.Instance.ResetGame();
        s.Host.RunUntil(() => s.Third.Transform.LocalPosition == Vector3.Zero, 3f);
        Assert.Equal(Vector3.Zero, s.Third.m_Rotation);
        Assert.Equal(System.Numerics.Quaternion.Identity, s.Third.Transform.LocalRotation);
        Assert.False(s.Host.Scene.Tweens.IsTweening(s.Third.Transform));
    }
}
