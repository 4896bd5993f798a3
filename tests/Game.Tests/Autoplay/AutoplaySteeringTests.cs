/*
 * Checks the bot's steering arithmetic against a real aim component. One test closes the loop: it
 * measures the angle from camera to target, turns it into the next pointer position, moves the
 * pointer there and lets the stage step, so that the view turns before the next measurement. The
 * other two probe the limits of a single step and a target with no usable angle.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.Tests.Cameras;
using static QX.Game.Characters.CharacterPlayer.eState;

namespace QX.Game.Tests.Autoplay;

public sealed class AutoplaySteeringTests
{
    /// <summary>The aim stage with the main camera on the third-person aim transform, a little behind its pivot as in a rig.</summary>
    private static Camera AddCamera(AimStage i_Stage)
    {
        // The camera hangs under the third-person aim transform, so each drag that turns the aim
        // also turns the camera and changes the next measured angle.
        var o = new SceneObject(i_Stage.Host.Scene, "Main Camera", i_Stage.Third.Transform) { Tag = Camera.MainCameraTag };
        o.Transform.LocalPosition = new Vector3(0.4f, 0.2f, -1.5f);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }

    [Theory]
    [InlineData(4f, 2.5f, 12f, false)]   // right and up
    [InlineData(-5f, -1.5f, 9f, false)]  // left and down
    [InlineData(1.5f, 0.8f, 20f, true)]  // near the centre, with the camera's easing on
    [InlineData(-6f, 3f, 10f, true)]     // far off, with easing
    public void SteeringThroughThePointerBringsTheTargetToTheScreenCentre(float i_X, float i_Y, float i_Z, bool i_Lerp)
    {
        using var s = new AimStage(i_Sensitive: 90f, i_Lerp: i_Lerp, i_AimLerp: 15f);
        var camera = AddCamera(s);
        s.StartLevel();
        Vector3 target = s.Third.Transform.Position + new Vector3(i_X, i_Y, i_Z);
        Vector2 start = AutoplayBot.k_PressAt * s.Host.Scene.Input.ScreenSize;
        // The press comes before the Aim state, and the loop then drags on from that same point,
        // so the pointer's travel can be measured from the start position.
        s.Down(start);
        s.Set(Aim);

        float first = AutoplaySteering.PixelsOffCentre(camera, target);
        Vector2 pointer = start;
        for (int frame = 0; frame < 120; frame++)
        {
            Assert.True(AutoplaySteering.TryAngleOff(camera, target, out var degrees));
            // The angle is measured anew each frame, so an error left by easing or by the camera's
            // offset from its pivot is corrected in later steps.
            pointer = AutoplaySteering.NextPointer(pointer, degrees, s.Input.Sensitive, s.Host.Scene.Input.ScreenSize);
            s.Move(pointer);
        }
        s.Up(pointer);

        Assert.InRange(AutoplaySteering.PixelsOffCentre(camera, target), 0f, 2f);
        // Without a clear offset at the start, ending within 2 pixels would prove nothing.
        Assert.True(first > 10f);
        // the finger went the way the target lay: right for a target to the right, up for one above
        Assert.Equal(MathF.Sign(i_X), MathF.Sign(pointer.X - start.X));
        Assert.Equal(MathF.Sign(i_Y), MathF.Sign(pointer.Y - start.Y));
    }

    [Fact]
    public void EachStepIsBoundedAndTheFingerStaysOnTheScreenBelowTheTopStrip()
    {
        var screen = new Vector2(540f, 960f);
        var from = new Vector2(270f, 384f);
        // At 90 degrees per screen width, 170 degrees would take about 1020 pixels on this
        // 540-pixel screen, so the step has to be cut to its limit.
        Vector2 next = AutoplaySteering.NextPointer(from, new Vector2(170f, 0f), 90f, screen);
        Assert.Equal(AutoplaySteering.k_MaxStep * screen.X, Vector2.Distance(from, next), 3);
        Assert.True(next.X > from.X);

        // Two hundred steps to the left and up push against both borders: x must end within 0 to
        // 27 and y within 768 to 816 of 960.
        Vector2 edge = from;
        for (int i = 0; i < 200; i++) edge = AutoplaySteering.NextPointer(edge, new Vector2(-90f, 90f), 90f, screen);
        Assert.InRange(edge.X, 0f, screen.X * 0.05f);
        Assert.InRange(edge.Y, screen.Y * 0.8f, screen.Y * 0.85f);

        // With zero sensitivity no drag can turn the view, so the pointer has to stay where it is.
        Assert.Equal(from, AutoplaySteering.NextPointer(from, new Vector2(10f, 10f), 0f, screen));
    }

    [Fact]
    public void APointBehindTheCameraGivesNoAngleAndLiesInfinitelyFarOffCentre()
    {
        using var s = new AimStage();
        var camera = AddCamera(s);
        s.Host.Step();
        Vector3 behind = camera.Transform.Position - camera.Transform.Forward * 5f;
        Assert.False(AutoplaySteering.TryAngleOff(camera, behind, out _));
        Assert.Equal(float.PositiveInfinity, AutoplaySteering.PixelsOffCentre(camera, behind));
    }
}
