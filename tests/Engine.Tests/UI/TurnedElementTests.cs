using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.UI;

/// <summary>Elements turned and scaled about their pivots: where their corners land and which points hit them.</summary>
public sealed class TurnedElementTests : IDisposable
{
    // one canvas unit is one pixel
    private readonly UITestScene _ui = new(reference: new(540, 960));
    private static readonly Vector2 Centre = new(270, 480);

    public void Dispose() => _ui.Dispose();

    private (RectTransform Rect, List<string> Clicks) Button(Vector2 size, Vector2 pivot, float angle, float scale)
    {
        var clicks = new List<string>();
        var img = _ui.AddImage<Image>("button", size: size);
        img.RectTransform.Pivot = pivot;
        img.RectTransform.LocalEulerAngles = new Vector3(0, 0, angle);
        img.RectTransform.LocalScale = new Vector3(scale, scale, 1f);
        img.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("click"));
        return (img.RectTransform, clicks);
    }

    [Theory]
    // a 200 × 40 bar turned a quarter stands upright: (0, 90) is on it, (90, 0) is not
    [InlineData(90f, 1f, 0f, 90f, true)]
    [InlineData(90f, 1f, 90f, 0f, false)]
    // turned 45°: the corner of its unturned box is off the bar, a point along the diagonal is on it
    [InlineData(45f, 1f, 60f, 60f, true)]
    [InlineData(45f, 1f, 95f, 15f, false)]
    // scaled up the bar reaches further; scaled down the ends are off it
    [InlineData(0f, 1.5f, 140f, 0f, true)]
    [InlineData(0f, 0.5f, 60f, 0f, false)]
    [InlineData(0f, 0.5f, 40f, 0f, true)]
    public void ATapHitsTheShapeAsDrawnNotItsUnturnedRectangle(float angle, float scale, float dx, float dy, bool hits)
    {
        var (_, clicks) = Button(new Vector2(200, 40), new Vector2(0.5f, 0.5f), angle, scale);
        _ui.Host.Launch();
        _ui.Host.Tap(Centre + new Vector2(dx, dy));
        Assert.Equal(hits ? ["click"] : [], clicks);
    }

    [Fact]
    public void TurningAndScalingHappenAboutThePivotAndCarryTheChildren()
    {
        // pivot at the left edge: turned a quarter anticlockwise the bar rises from the pivot
        var (bar, _) = Button(new Vector2(200, 40), new Vector2(0f, 0.5f), 90f, 2f);
        var child = _ui.Add("child", bar, anchor: new Vector2(1f, 0.5f), size: new Vector2(10, 10));
        _ui.Host.Launch();
        _ui.Host.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        bar.GetWorldCorners(c);
        // bottom-left, top-left, top-right, bottom-right of the unturned bar, each turned and doubled about the pivot
        Vector3[] expected = [new(270 + 40, 480, 0), new(270 - 40, 480, 0), new(270 - 40, 880, 0), new(270 + 40, 880, 0)];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, c[i].X, 2);
            Assert.Equal(expected[i].Y, c[i].Y, 2);
        }
        // the child sits at the bar's far end: 400 px above the pivot
        Assert.Equal(270f, child.Position.X, 2);
        Assert.Equal(880f, child.Position.Y, 2);
        Rect screen = bar.ScreenRect;
        Assert.Equal(new Rect(230, 480, 80, 400), new Rect(MathF.Round(screen.X), MathF.Round(screen.Y), MathF.Round(screen.Width), MathF.Round(screen.Height)));
    }

    [Fact]
    public void ALayoutPassKeepsAnElementsTurnAndScale()
    {
        var (bar, _) = Button(new Vector2(200, 40), new Vector2(0.5f, 0.5f), 30f, 0.75f);
        _ui.Host.Launch();
        _ui.Host.Step(3);
        Assert.Equal(30f, bar.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(0.75f, 0.75f, 1f), bar.LocalScale);
    }

    [Fact]
    public void AMaskClipsTheTapsOfItsChildren()
    {
        var panel = _ui.AddImage<Image>("panel", size: new Vector2(100, 100));
        panel.SceneObject.AddComponent<Mask>();
        var clicks = new List<string>();
        var inner = _ui.AddImage<Image>("inner", panel.Transform, size: new Vector2(300, 60));
        inner.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("inner"));
        _ui.Host.Launch();
        _ui.Host.Tap(Centre + new Vector2(120, 0));
        Assert.Empty(clicks);
        _ui.Host.Tap(Centre + new Vector2(40, 0));
        Assert.Equal(["inner"], clicks);
    }
}
