/*
 * Covers text layout (wrapping, markup, alignment, shrinking to fit) and images (fill shapes,
 * native size, procedural sprites). The layout tests mostly go through Lay, which builds a
 * TextLayout with a fixed-width measurer so that expected breaks and positions can be worked out
 * by hand. The shrinking tests use the approximate measurer instead, because there the width has
 * to change with the font size. Fill shapes are checked in unit coordinates, from 0 to 1 across
 * the image.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.UI;

public sealed class TextAndImageTests
{
    /// <summary>Every character is 10 units wide at any size: easy arithmetic.</summary>
    private sealed class Mono : ITextMeasurer
    {
        /// <summary>
        /// Ignores the font size, so shrinking text would never make it narrower with this
        /// measurer.
        /// </summary>
        public float Advance(char c, float fontSize) => 10f;
    }

    private static TextLayout Lay(string text, float width, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft, bool rich = true)
    {
        var l = new TextLayout();
        l.Build(text, new Rect(0, 0, width, 200), 20f, Color.White, align, wrap, rich, new Mono());
        return l;
    }

    /// <summary>
    /// A run is a start and length into the layout's character list; this cuts the text of each run
    /// back out.
    /// </summary>
    private static string[] RunTexts(TextLayout l) =>
        [.. l.Runs.Select(r => new string([.. l.Characters.Skip(r.Start).Take(r.Length)]))];

    [Fact]
    public void WrapsAtSpacesAndBreaksLongWords()
    {
        // "one two" takes 70 of the 75 units and adding " three" would need 130, so the line
        // breaks there and the space at the break belongs to no run.
        var l = Lay("one two three", 75);
        Assert.Equal(["one two", "three"], RunTexts(l));
        // Four characters take 40 of 45 units and a fifth would need 50, so ten letters split 4,
        // 4, 2.
        var w = Lay("abcdefghij", 45);
        Assert.Equal(["abcd", "efgh", "ij"], RunTexts(w));
        Assert.Equal(1, Lay("one two three", 75, wrap: false).LineCount);
    }

    [Fact]
    public void MarkupMakesColouredAndSizedRunsAndUnknownTagsStay()
    {
        // Gives four runs: "a", red "b", "c" at size 40, and "<wave>" kept as text. The last is
        // back at size 20, which shows that the closing tag restores the size.
        var l = Lay("a<color=#FF0000>b</color><size=40>c</size><wave>", 500, wrap: false);
        Assert.Equal("abc<wave>", l.PlainText);
        Assert.Equal(4, l.Runs.Count);
        Assert.Equal(Color.Red, l.Runs[1].Color);
        Assert.Equal(40f, l.Runs[2].FontSize);
        Assert.Equal(20f, l.Runs[3].FontSize);
        Assert.Equal("<b>x</b>", Lay("<b>x</b>", 500, rich: false).PlainText);
    }

    [Fact]
    public void AlignsLinesInTheRectangle()
    {
        var l = new TextLayout();
        l.Build("ab", new Rect(0, 0, 100, 100), 20f, Color.White, TextAnchor.MiddleCenter, true, true, new Mono());
        Assert.Equal(40f, l.Runs[0].Position.X, 3); // (100 - 20) / 2
        Assert.Equal(60f, l.Runs[0].Position.Y, 3); // a centred 24-unit line has its top at 62; the 20-unit cell sits 2 below
        var r = new TextLayout();
        r.Build("ab", new Rect(0, 0, 100, 100), 20f, Color.White, TextAnchor.LowerRight, true, true, new Mono());
        // Two characters are 20 wide, so right alignment starts them at 100 - 20 = 80.
        Assert.Equal(80f, r.Runs[0].Position.X, 3);
    }

    [Fact]
    public void ShrinkToFitStopsAtTheMinimum()
    {
        var l = new TextLayout();
        l.BuildToFit("a long line of text", new Rect(0, 0, 100, 30), 40f, 10f, Color.White, TextAnchor.UpperLeft, false, true, ApproximateTextMeasurer.Instance);
        // Either ending is valid: the text fits the width, or the size has reached the minimum of
        // 10. The next check rules out a layout that never shrank.
        Assert.True(l.Extent.X <= 100f || l.FontSize == 10f);
        Assert.True(l.FontSize < 40f);
    }

    [Theory]
    [InlineData(float.NaN, 12f, 10f)]
    [InlineData(float.PositiveInfinity, 12f, 10f)]
    [InlineData(20f, -5f, -10f)] // a negative rectangle never fits, and the size floors at 0 above the minimum
    public void ShrinkToFitEndsForAnyFontSizeAndMinimum(float size, float min, float rectWidth)
    {
        var l = new TextLayout();
        // Runs on a background thread so that an endless loop fails the test after five seconds
        // and cannot keep the process alive.
        var worker = new Thread(() => l.BuildToFit("abc", new Rect(0, 0, rectWidth, 10), size, min, Color.White,
            TextAnchor.UpperLeft, true, true, ApproximateTextMeasurer.Instance)) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(5000), "shrinking to fit did not end");
    }

    [Theory]
    [InlineData("<size=NaN>")]
    [InlineData("<size=Infinity>")]
    [InlineData("<size=-3>")]
    public void SizeTagsThatAreNotAPositiveNumberStayAsText(string tag)
    {
        // NaN, Infinity and -3 can each be read as a float, so a successful parse is not enough to
        // accept a size; a refused tag stays in the text and changes no run.
        var l = Lay("a" + tag + "b", 500, wrap: false);
        Assert.Equal("a" + tag + "b", l.PlainText);
        Assert.All(l.Runs, r => Assert.Equal(20f, r.FontSize));
    }

    /// <summary>
    /// The count is the centre, the start, each corner passed and the end. Half a turn from the
    /// bottom passes two corners, giving 5; a full turn passes four and ends where it started,
    /// giving 7.
    /// </summary>
    [Theory]
    [InlineData(0f, FillOrigin.Top, true, 0)]
    [InlineData(0.25f, FillOrigin.Top, true, 4)]  // centre, top, top-right corner, right
    [InlineData(0.5f, FillOrigin.Bottom, false, 5)]
    [InlineData(1f, FillOrigin.Right, true, 7)]
    public void RadialFillPolygonFollowsTheRim(float amount, FillOrigin origin, bool clockwise, int count)
    {
        // Eight slots hold the largest case here, the seven points of a full turn.
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = Image.RadialFill(amount, origin, clockwise, pts);
        Assert.Equal(count, n);
        if (n == 0) return;
        Assert.Equal(new Vector2(0.5f, 0.5f), pts[0]);
        for (int i = 1; i < n; i++)
        {
            Vector2 p = pts[i];
            bool onRim = MathF.Abs(p.X) < 1e-4f || MathF.Abs(p.X - 1) < 1e-4f || MathF.Abs(p.Y) < 1e-4f || MathF.Abs(p.Y - 1) < 1e-4f;
            Assert.True(onRim, $"point {i} {p} is not on the rim");
        }
        if (amount == 0.25f && clockwise)
        {
            Assert.True(Vector2.Distance(new Vector2(0.5f, 1f), pts[1]) < 1e-4f);
            Assert.True(Vector2.Distance(new Vector2(1f, 1f), pts[2]) < 1e-4f);
            Assert.Equal(1f, pts[3].X, 4);
            Assert.Equal(0.5f, pts[3].Y, 4);
        }
    }

    [Fact]
    public void LinearFillsShowThePartFromTheOrigin()
    {
        using var ui = new UITestScene();
        var img = ui.AddImage<Image>("bar");
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = FillOrigin.Right;
        // Amounts above 1 are clamped when set, so 1.7 reads back as 1.
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = 0.25f;
        // A quarter filled from the right starts at 1 - 0.25 = 0.75; from the bottom, further
        // down, it starts at 0.
        Assert.Equal(new Rect(0.75f, 0, 0.25f, 1), img.LinearFillRect());
        img.FillMethod = FillMethod.Vertical;
        img.FillOrigin = FillOrigin.Bottom;
        Assert.Equal(new Rect(0, 0, 1, 0.25f), img.LinearFillRect());
    }

    [Fact]
    public void NativeSizeTakesTheSpritePixels()
    {
        using var ui = new UITestScene();
        var img = ui.AddImage<Image>("icon", size: new(10, 10));
        img.Sprite = ProceduralSprites.Get("coin");
        img.SetNativeSize();
        ui.Host.Step();
        // Size is in canvas units: the default scene scales by 540 / 1080 = 0.5, so a size in
        // screen pixels would read 64.
        Assert.Equal(new Vector2(128, 128), img.RectTransform.Size);
    }

    [Fact]
    public void ProceduralSpritesAreAntiAliasedShapes()
    {
        var circle = ProceduralSprites.Get("circle");
        Assert.Equal(1f, circle.GetPixel(64, 64).A);
        Assert.Equal(0f, circle.GetPixel(0, 0).A);
        // the edge has partial coverage
        int partial = 0;
        // Scans the whole sprite for alpha strictly between clear and solid; a hard-edged circle
        // would have no such pixels.
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                if (circle.GetPixel(x, y).A is > 0.05f and < 0.95f) partial++;
        Assert.True(partial > 50, $"{partial} edge pixels with partial coverage");
        var panel = ProceduralSprites.Get("panel");
        Assert.NotEqual(System.Numerics.Vector4.Zero, panel.Border);
        Assert.Throws<ArgumentException>(() => ProceduralSprites.Get("nope"));
    }
}
