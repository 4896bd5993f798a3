/*
 * Checks that AutoplayButtons.TryFind keeps up with canvases and buttons that are added, hidden,
 * shown or destroyed between calls. Each test launches a host, builds a small interface from the
 * helpers below and searches after every change, stepping a frame between the change and the
 * search. The repeated searches on one scene are the point: a result remembered from an earlier
 * look must not hide a later object or outlive an old one.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Autoplay;

/// <summary>
/// The bot's button search walks only the branches that hold the interface: what it finds must still follow the
/// scene as it changes (canvases made later, canvases under objects that are no canvas, an ad view shown again).
/// </summary>
public sealed class AutoplayButtonsSearchTests
{
    [Fact]
    public void AButtonOnACanvasMadeAfterTheFirstLookIsFoundAlsoUnderATopObjectThatIsNoCanvas()
    {
        using var host = Launched();
        var scene = host.Scene;
        // Searching before any canvas exists gives the search the chance to remember an empty
        // scene, which the next look must not rely on.
        Assert.False(AutoplayButtons.TryFind(scene, out _, out _));

        // the ads' canvases hang under the managers' object, which is no canvas itself
        var managers = new SceneObject(scene, "Managers");
        var restart = MakeButton(scene, "ButtonRestart", MakeCanvas(scene, "Late", managers.Transform).Transform);
        host.Step();
        Assert.True(AutoplayButtons.TryFind(scene, out var found, out var at));
        Assert.Same(restart, found);
        // The returned point is the middle of the button's screen rectangle, the place to press.
        Assert.Equal(Centre(restart), at);

        // a top canvas made later, holding a button chosen before the restart
        var claim = MakeButton(scene, "ButtonClaim", MakeCanvas(scene, "Later").Transform, new Vector2(0f, 300f));
        host.Step();
        Assert.True(AutoplayButtons.TryFind(scene, out found, out _));
        Assert.Same(claim, found);

        // With the preferred button inactive the search must fall back to the restart, which has
        // stayed active all along.
        claim.SceneObject.SetActive(false);
        host.Step();
        Assert.True(AutoplayButtons.TryFind(scene, out found, out _));
        Assert.Same(restart, found);
    }

    [Fact]
    public void TheFullScreenAdsCloseIsChosenOnEveryShowOnlyWhileItShowsAndOnANewViewToo()
    {
        using var host = Launched();
        var scene = host.Scene;
        var managers = new SceneObject(scene, "Managers");
        var canvas = MakeCanvas(scene, "AdCanvas", managers.Transform);
        // The restart sits 300 below the centre and the ad view 300 above it, so the two never
        // overlap and the choice between them rests on whether the view shows.
        var restart = MakeButton(scene, "ButtonRestart", MakeCanvas(scene, "Screens").Transform, new Vector2(0f, -300f));
        var (view, close) = MakeAdView(scene, canvas.Transform);
        view.SetActive(false);
        host.Step();

        // The second round shows the same view again, which catches a search that notices it only
        // the first time.
        for (int show = 0; show < 2; show++)
        {
            view.SetActive(true);
            host.Step();
            Assert.True(AutoplayButtons.TryFind(scene, out var found, out _));
            Assert.Same(close, found);
            view.SetActive(false);
            host.Step();
            Assert.True(AutoplayButtons.TryFind(scene, out found, out _));
            Assert.Same(restart, found);
        }

        // the view made again (a scene rebuilt): the new one's close
        view.Destroy();
        // The old view gets a frame to go before its successor is made under the same canvas and
        // name.
        host.Step();
        (view, close) = MakeAdView(scene, canvas.Transform);
        host.Step();
        Assert.True(AutoplayButtons.TryFind(scene, out var again, out _));
        // Both close buttons carry the same name, so only the identity check tells the new one
        // from the destroyed one.
        Assert.Same(close, again);
    }

    private static GameHost Launched()
    {
        var host = new GameHost();
        host.Launch();
        host.Step();
        return host;
    }

    private static SceneObject MakeCanvas(Scene i_Scene, string i_Name, Transform? i_Parent = null)
    {
        var canvas = new SceneObject(i_Scene, i_Name, i_Parent, rectTransform: true);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private static Button MakeButton(Scene i_Scene, string i_Name, Transform i_Parent, Vector2 i_Offset = default)
    {
        var o = new SceneObject(i_Scene, i_Name, i_Parent, rectTransform: true);
        // A button needs an area for its centre to mean anything; the offset moves it from its
        // anchor and defaults to none.
        o.RectTransform!.SizeDelta = new Vector2(200f, 100f);
        o.RectTransform.AnchoredPosition = i_Offset;
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    private static (SceneObject View, Button Close) MakeAdView(Scene i_Scene, Transform i_Canvas)
    {
        // The names come from the constants of AutoplayButtons, so the view built here stays in
        // step with what the search looks for.
        var view = new SceneObject(i_Scene, AutoplayButtons.k_FullScreenAd, i_Canvas, rectTransform: true);
        view.RectTransform!.SizeDelta = new Vector2(50f, 50f);
        view.RectTransform.AnchoredPosition = new Vector2(0f, 300f);
        return (view, MakeButton(i_Scene, AutoplayButtons.k_FullScreenAdClose, view.Transform));
    }

    private static Vector2 Centre(Button i_Button)
    {
        // Half the size is added to the rectangle's corner: X 100 with width 200 gives 200.
        Rect r = i_Button.SceneObject.RectTransform!.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }
}
