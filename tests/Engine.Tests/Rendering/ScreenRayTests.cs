/*
 * Checks the rays a camera casts through screen points: they must start on the near plane and run
 * away from the camera. One test compares distances to a wall with worked values and projects the
 * hit back to the screen; the other turns the camera and compares origin and direction with
 * ScreenToWorldPoint.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Rendering;

public sealed class ScreenRayTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { ScreenSize = new(540, 960) });
    public void Dispose() => _host.Dispose();

    private Camera MakeCamera(Vector3 at, Vector3 lookAt)
    {
        var o = new SceneObject(_host.Scene, "cam");
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    // A 60° camera at 540 × 960 looking down +Z at a wall 10 in front: the distance along the ray from the near
    // plane (0.3) to the wall is (10 − 0.3) · √(1 + tx² + ty²), tx and ty the view tangents under the point.
    [Theory]
    [InlineData(270f, 480f, 9.7f)]
    [InlineData(0f, 0f, 11.63516f)]
    [InlineData(540f, 960f, 11.63516f)]
    [InlineData(100f, 900f, 11.04702f)]
    [InlineData(540f, 480f, 10.1987f)]
    public void RaysStartOnTheNearPlaneSoHitDistancesCountFromIt(float x, float y, float expectedDistance)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Ray ray = cam.ScreenPointToRay(new Vector2(x, y));

        Assert.Equal(0.3f, ray.Origin.Z, 5);
        // Dividing depth by the direction's Z gives a length along the ray only for a unit
        // direction. At a corner tx = 0.3248 and ty = 0.5774, so 9.7 · 1.1995 = 11.635.
        float distance = (10f - ray.Origin.Z) / ray.Direction.Z;
        Assert.Equal(expectedDistance, distance, 3);
        Vector3 hit = cam.WorldToScreenPoint(ray.GetPoint(distance));
        Assert.Equal(x, hit.X, 2);
        Assert.Equal(y, hit.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(123f, 777f)]
    public void ATurnedCamerasRayStartsOnItsNearPlaneUnderThePointAndPointsAwayFromIt(float x, float y)
    {
        var cam = MakeCamera(new Vector3(2, 3, -4), new Vector3(-1, 0, 5));
        cam.NearClipPlane = 0.5f;
        Ray ray = cam.ScreenPointToRay(new Vector2(x, y));

        // The third component is the depth in front of the camera, here equal to the near plane.
        Vector3 expectedOrigin = cam.ScreenToWorldPoint(new Vector3(x, y, 0.5f));
        Assert.True(Vector3.Distance(expectedOrigin, ray.Origin) < 1e-4f, $"origin {ray.Origin}, near-plane point {expectedOrigin}");
        Vector3 fromCamera = Vector3.Normalize(ray.Origin - cam.Transform.Position);
        // For unit vectors this allows about 0.08° between them.
        Assert.True(Vector3.Dot(fromCamera, ray.Direction) > 0.999999f, $"direction {ray.Direction}, from camera {fromCamera}");
    }
}
