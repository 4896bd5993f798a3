/*
 * Checks that BannerClearance lifts a bottom button above the banner only when the two would
 * overlap, and lets it down once they no longer do. Each test places buttons on a HudWorld canvas,
 * feeds a banner rectangle through the static BannerLayout.ScreenRect delegate and steps a few
 * frames before reading positions.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

/// <summary>Bottom buttons step out of the banner's way while it is shown, and only when it would cover them.</summary>
public sealed class BannerClearanceTests : IDisposable
{
    private readonly HudWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private RectTransform button(float i_CentreX, float i_Bottom)
    {
        var rect = new SceneObject(m_World.Scene, "Button", m_World.Canvas, rectTransform: true).RectTransform!;
        // With the anchor in the bottom left corner and the pivot at the bottom centre, the
        // anchored position is directly the button's middle and lower edge.
        rect.SetAnchor(new Vector2(0f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(200f, 80f);
        rect.AnchoredPosition = new Vector2(i_CentreX, i_Bottom);
        rect.SceneObject.AddComponent<BannerClearance>().m_MarginPixels = 8f;
        return rect;
    }

    [Fact]
    public void AButtonTheBannerWouldCoverRisesAboveItAndReturnsWhenTheBannerGoes()
    {
        m_World.Scene.Input.ScreenSize = new Vector2(1000, 1000);
        var covered = button(500f, 20f);
        var beside = button(60f, 20f);
        var above = button(500f, 300f);
        m_World.Host.Step(2);
        // Resting heights are taken before the banner appears, to compare against later.
        float coveredRest = covered.ScreenRect.Y, besideRest = beside.ScreenRect.Y, aboveRest = above.ScreenRect.Y;

        Rect? banner = new Rect(250f, 0f, 500f, 90f);
        // The lambda captures the local variable, so setting banner to null later hides it without
        // assigning the delegate again.
        BannerLayout.ScreenRect = () => banner;
        m_World.Host.Step(3);
        // 90 for the banner's top plus the margin of 8.
        Assert.Equal(98f, covered.ScreenRect.Y, 1);  // banner top + margin
        Assert.Equal(besideRest, beside.ScreenRect.Y, 1); // left of the banner: stays
        Assert.Equal(aboveRest, above.ScreenRect.Y, 1);   // already clear: stays

        banner = null;
        m_World.Host.Step(3);
        Assert.Equal(coveredRest, covered.ScreenRect.Y, 1);
    }

    [Fact]
    public void ALiftedButtonFollowsItsScreenWhenItsOwnPlaceChanges()
    {
        m_World.Scene.Input.ScreenSize = new Vector2(1000, 1000);
        var covered = button(500f, 20f);
        BannerLayout.ScreenRect = static () => new Rect(250f, 0f, 500f, 90f);
        m_World.Host.Step(3);
        Assert.Equal(98f, covered.ScreenRect.Y, 1);

        // the screen moves the button sideways out of the banner's way: it settles back down
        covered.AnchoredPosition = new Vector2(100f, covered.AnchoredPosition.Y);
        // The Y written back was read while lifted, so the move itself does not lower the button;
        // the drop has to come from BannerClearance. Centred on 100 and 200 wide, it now ends left
        // of the banner's edge at 250.
        m_World.Host.Step(3);
        Assert.Equal(100f, covered.AnchoredPosition.X, 1);
        Assert.True(covered.ScreenRect.Y < 98f, $"the button stayed raised at {covered.ScreenRect.Y}");
    }
}
