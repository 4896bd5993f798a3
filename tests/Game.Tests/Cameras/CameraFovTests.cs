/*
 * Puts camera components on a bare host with no game content, one test for each behaviour. The
 * field-of-view tests set a screen size, step a frame and read the angle that the component wrote
 * to its camera. The depth test toggles a flag and reads the camera's mode straight away, with no
 * frame between.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Cameras;

namespace QX.Game.Tests.Cameras;

public class CameraFovTests
{
    [Theory]
    [InlineData(540, 1200, 74.67f)] // 9:20
    [InlineData(540, 960, 60f)] // 9:16
    [InlineData(1200, 700, 60f)]
    [InlineData(560, 1000, 60f)] // exactly the narrowest ratio kept
    public void NarrowScreensWidenTheViewAndWiderOnesKeepIt(int i_Width, int i_Height, float i_Fov)
    {
        var host = new GameHost(new GameHostOptions { ScreenSize = new Vector2(i_Width, i_Height) });
        try
        {
            var o = new SceneObject(host.Scene, "Camera");
            var camera = o.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            var fov = o.AddComponent<CameraFOVSize>();
            fov.Camera = camera;
            host.Launch();
            host.Step();
            Assert.Equal(i_Fov, camera.FieldOfView, 1);
            Assert.Equal(60f, fov.m_FOVOriginal);
        }
        finally { host.Dispose(); }
    }

    [Fact]
    public void AResizedScreenIsAppliedFromTheOriginalView()
    {
        var host = new GameHost(new GameHostOptions { ScreenSize = new Vector2(540, 960) });
        try
        {
            var o = new SceneObject(host.Scene, "Camera");
            var camera = o.AddComponent<Camera>();
            var fov = o.AddComponent<CameraFOVSize>();
            fov.Camera = camera;
            host.Launch();
            host.Step();
            host.Scene.Input.ScreenSize = new Vector2(450, 1000);
            host.Step();
            Assert.Equal(74.67f, camera.FieldOfView, 1);
            Assert.Equal((450, 1000), (fov.m_WidthOld, fov.m_HeightOld));
            // Going back must give 60 again, which holds only if each size is worked out from the
            // stored original and not from the widened 74.67.
            host.Scene.Input.ScreenSize = new Vector2(540, 960);
            host.Step();
            Assert.Equal(60f, camera.FieldOfView, 3);
        }
        finally { host.Dispose(); }
    }

    [Fact]
    public void TheDepthSwitchLeavesTheOtherImagesOfTheCameraAlone()
    {
        var host = new GameHost();
        try
        {
            var o = new SceneObject(host.Scene, "Camera");
            var camera = o.AddComponent<Camera>();
            camera.DepthTextureMode = DepthTextureMode.MotionVectors;
            var depth = o.AddComponent<CameraDepth>();
            host.Launch();
            Assert.Equal(DepthTextureMode.MotionVectors | DepthTextureMode.Depth, camera.DepthTextureMode);
            // Only the depth bit may be cleared; motion vectors were requested before the
            // component was added and must outlast it.
            depth.RenderDepth = false;
            Assert.Equal(DepthTextureMode.MotionVectors, camera.DepthTextureMode);
            // Setting the property takes effect even on a disabled component, so the flag does not
            // wait for an update.
            depth.Enabled = false;
            depth.RenderDepth = true;
            Assert.Equal(DepthTextureMode.MotionVectors | DepthTextureMode.Depth, camera.DepthTextureMode);
        }
        finally { host.Dispose(); }
    }
}
