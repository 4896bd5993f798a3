/*
 * Renders radial progress rings through the real window and checks their shape, fill and depth by
 * reading pixels back. Each test builds a scene with a camera, places rings with a red fill over a
 * blue background, renders one frame and samples it. Sample points are worked out in world space
 * on the middle of a ring's band, then projected through the same camera to a pixel. The theory
 * attribute at the end lets the data-driven test be skipped where no window can open.
 */
using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;

namespace QX.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RingRenderTests(WindowFixture fixture)
{
    /// <summary>
    /// Dark enough in every channel to be neither red nor blue to the classifiers below, so the
    /// hole and the surroundings can't be counted as ring.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.2f, 0.25f);

    private static (Scene Scene, Camera Camera) SceneWithCamera()
    {
        var scene = new Scene();
        var cam = new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.ClearColor = Sky;
        scene.RenderSettings.Fog = false;
        return (scene, cam);
    }

    private static RadialProgress Ring(Scene scene, Vector3 at, float fill, float radius = 1f)
    {
        var o = new SceneObject(scene, "ring");
        o.Transform.Position = at;
        var ring = o.AddComponent<RadialProgress>();
        ring.Radius = radius;
        // A ring of radius 1 gets a band 0.3 thick, which leaves a wide hole to sample at the
        // centre.
        ring.Thickness = radius * 0.3f;
        ring.Color = Color.Red;
        ring.BackgroundColor = Color.Blue;
        ring.Fill = fill;
        return ring;
    }

    private static bool IsRed(Color c) => c.R > 0.85f && c.G < 0.15f && c.B < 0.15f;
    private static bool IsBlue(Color c) => c.B > 0.85f && c.R < 0.15f && c.G < 0.15f;

    /// <summary>The pixel where a world point lands (y from the top).</summary>
    private static Color At(FramePixels frame, Camera cam, Vector3 world)
    {
        Vector3 s = cam.WorldToScreenPoint(world);
        // Screen points count y from the bottom and GetPixel from the top, hence the subtraction:
        // in a frame 960 high, a screen y of 700 is read at row 260.
        return frame.GetPixel((int)MathF.Round(s.X), frame.Height - (int)MathF.Round(s.Y));
    }

    /// <summary>A point on the middle of the band, at degrees clockwise from the top as the camera sees it.</summary>
    private static Vector3 OnBand(RadialProgress ring, float degrees)
    {
        // For radius 1 and thickness 0.3 the middle of the band is at 0.85, so 90 degrees gives
        // the offset (0.85, 0, 0), to the right. The offset has no Z part, so it suits a camera
        // that looks straight along Z, as the one made here does.
        float a = degrees * MathX.Deg2Rad, r = ring.Radius - ring.Thickness * 0.5f;
        return ring.Transform.Position + new Vector3(MathF.Sin(a), MathF.Cos(a), 0f) * r;
    }

    [WindowFact]
    public void AHalfFilledRingCoversTheRightHalfOfItsCircleInTheFillColour()
    {
        var (scene, cam) = SceneWithCamera();
        var ring = Ring(scene, new Vector3(0, 0, 5), 0.5f);
        var frame = fixture.Window.RenderFrame(scene);
        Assert.Equal(1, fixture.Window.World.Rings);

        // The samples keep 20 degrees away from the ends of the fill at 0 and 180, clear of the
        // blended pixels there.
        foreach (float deg in new[] { 20f, 90f, 160f })
            Assert.True(IsRed(At(frame, cam, OnBand(ring, deg))), $"{deg}° is {At(frame, cam, OnBand(ring, deg))}");
        foreach (float deg in new[] { 200f, 270f, 340f })
            Assert.True(IsBlue(At(frame, cam, OnBand(ring, deg))), $"{deg}° is {At(frame, cam, OnBand(ring, deg))}");
        // Compared as bytes, because the frame's 8-bit channels can't hold the exact float of the
        // clear colour.
        Assert.Equal(Color.ToByte(Sky.R), Color.ToByte(At(frame, cam, ring.Transform.Position).R)); // the hole
        Assert.Equal(Color.ToByte(Sky.R), Color.ToByte(At(frame, cam, ring.Transform.Position + new Vector3(1.1f, 0, 0)).R));

        // every fill pixel lies right of the centre, every background pixel left of it, and the edges are soft
        Vector3 c = cam.WorldToScreenPoint(ring.Transform.Position);
        int red = 0, blue = 0, blended = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                Color p = frame.GetPixel(x, y);
                // Two pixels of slack at the centre line allow for rounding and for the soft seam
                // between the two colours.
                if (IsRed(p)) { red++; Assert.True(x > c.X - 2f, $"fill at x {x}, centre {c.X}"); }
                else if (IsBlue(p)) { blue++; Assert.True(x < c.X + 2f, $"background at x {x}, centre {c.X}"); }
                else if (p.R > Sky.R + 0.15f || p.B > Sky.B + 0.15f) blended++;
            }
        Assert.True(red > 10_000, $"{red} fill pixels");
        // At half fill the two areas should match within 5 percent. Without a single blue pixel
        // the float division gives infinity, which is out of range too.
        Assert.InRange(red / (float)blue, 0.95f, 1.05f);
        Assert.True(blended > 500, $"only {blended} edge pixels are blended");
    }

    /// <summary>
    /// Angles run clockwise from the top. Starting at 90 and going clockwise, 0.25 covers 90 to
    /// 180, quadrant 1; starting at 0 and going the other way it covers 360 back to 270, quadrant
    /// 3. Inverted, 0.75 fills the remaining 0.25, quadrant 0.
    /// </summary>
    public static TheoryData<float, bool, bool, float, int> Quadrants => new()
    {
        // start angle, clockwise, invert, material value, the one quadrant filled (0 upper right, 1 lower right, 2 lower left, 3 upper left)
        { 0f, true, false, 0.25f, 0 },
        { 90f, true, false, 0.25f, 1 },
        { 0f, false, false, 0.25f, 3 },
        { 180f, false, false, 0.25f, 1 },
        { 0f, true, true, 0.75f, 0 },
        { -90f, true, false, 1.25f, 4 }, // past full: all filled
    };

    [WindowTheory]
    [MemberData(nameof(Quadrants))]
    public void StartAngleDirectionAndInversionPlaceTheFill(float start, bool clockwise, bool invert, float value, int filled)
    {
        var (scene, cam) = SceneWithCamera();
        var ring = Ring(scene, new Vector3(0, 0, 5), value);
        ring.StartAngle = start;
        ring.Clockwise = clockwise;
        ring.Invert = invert;
        var frame = fixture.Window.RenderFrame(scene);
        for (int q = 0; q < 4; q++)
        {
            // Samples the middle of each quadrant, at 45, 135, 225 and 315 degrees, as far as
            // possible from any seam between fill and background.
            Color p = At(frame, cam, OnBand(ring, q * 90f + 45f));
            // The value 4 names no quadrant and stands for a ring that is filled all the way
            // round.
            bool fill = filled == 4 || q == filled;
            Assert.True(fill ? IsRed(p) : IsBlue(p), $"quadrant {q} is {p}");
        }
    }

    [WindowFact]
    public void AWallHidesARingBehindItUnlessTheRingIsDrawnOnTop()
    {
        var (scene, cam) = SceneWithCamera();
        var wall = new SceneObject(scene, "wall");
        wall.Transform.Position = new Vector3(0, 0, 4);
        wall.Transform.LocalScale = new Vector3(20, 20, 0.1f);
        // Unlit keeps the wall plain white without any light in the scene, which the colour check
        // below counts on.
        wall.AddComponent<MeshRenderer>().Material = new Material(Color.White) { Unlit = true };
        // Two equal rings stand behind the wall at z 8 and differ in OnTop alone, while a third
        // stands before it at z 3. They are completely filled, so any point on a band should be
        // red where the ring is visible.
        var hidden = Ring(scene, new Vector3(-1.2f, 1.5f, 8), 1f, 0.6f);
        var onTop = Ring(scene, new Vector3(1.2f, 1.5f, 8), 1f, 0.6f);
        onTop.OnTop = true;
        var inFront = Ring(scene, new Vector3(0, -1f, 3), 1f, 0.4f);
        inFront.Facing = RingFacing.PlaneXY;
        var frame = fixture.Window.RenderFrame(scene);

        // High red and high green together mean the white wall: the ring's red has almost no
        // green, and its blue has almost no red.
        Color behind = At(frame, cam, OnBand(hidden, 90f));
        Assert.True(behind.R > 0.9f && behind.G > 0.9f, $"the hidden ring shows through the wall: {behind}");
        Assert.True(IsRed(At(frame, cam, OnBand(onTop, 90f))), $"the ring on top is {At(frame, cam, OnBand(onTop, 90f))}");
        Assert.True(IsRed(At(frame, cam, OnBand(inFront, 270f))), $"the ring before the wall is {At(frame, cam, OnBand(inFront, 270f))}");
        // The covered ring is counted as well, so this figure says how many rings were submitted,
        // not how many can be seen.
        Assert.Equal(3, fixture.Window.World.Rings);
    }
}

/// <summary>A theory that is skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Skip is set while the attribute is constructed, so the runner reports the theory as skipped
    /// with the reason. With no reason Skip stays null and the theory runs.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (WindowSupport.SkipReason is { } r) Skip = r;
    }
}
