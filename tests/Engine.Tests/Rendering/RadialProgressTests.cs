/*
 * Drives a RadialProgress through its material and checks that tweened values reach the ring's
 * Fill, Color and ShownFill. Frames last 0.1 s, so a linear 0.2 s tween is halfway after one step.
 */
using QX.Engine;

namespace QX.Engine.Tests.Rendering;

public sealed class RadialProgressTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { FrameTime = 0.1f });
    public void Dispose() => _host.Dispose();

    [Fact]
    public void MaterialTweensOfProgressAndColourDriveTheRing()
    {
        var ring = new SceneObject(_host.Scene, "health ring").AddComponent<RadialProgress>();
        ring.Invert = true; // the value counts the health lost
        ring.Color = Color.Green;
        _host.Launch();
        Assert.Equal(1f, ring.ShownFill);

        ring.Material.TweenFloat(RadialProgress.ProgressProperty, 0.75f, 0.2f).SetEase(Ease.Linear);
        ring.Material.TweenColor(Color.Red, 0.2f).SetEase(Ease.Linear);
        _host.Step();
        Assert.Equal(0.375f, ring.Fill, 4);
        Assert.Equal(0.5f, ring.Color.R, 4);
        _host.Step();
        // Invert shows 1 − Fill: 1 − 0.75 = 0.25.
        Assert.Equal(0.25f, ring.ShownFill, 4);
        Assert.Equal(Color.Red, ring.Material.Color);

        // Fill is held to 0..1 whether the value comes through the material or the property.
        ring.Material.SetFloat(RadialProgress.ProgressProperty, -3f);
        Assert.Equal(0f, ring.Fill);
        ring.Fill = 7f;
        Assert.Equal(1f, ring.Fill);
    }
}
