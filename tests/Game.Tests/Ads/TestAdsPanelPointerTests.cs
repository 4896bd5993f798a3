/*
 * Opens and closes the hidden ads test panel with pointer taps at screen positions in a launched
 * game, so that layout and hit testing are covered as well as the handlers. The test switches the
 * panel on, taps the corner area five times, and then taps the panel's Close button.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Ads;

/// <summary>The hidden ads test panel driven by the pointer alone, as a person opens and uses it.</summary>
public sealed class TestAdsPanelPointerTests
{
    [Fact]
    public void QuickTapsInTheCornerOpenThePanelAndItsCloseButtonTakesAClick()
    {
        AdsDebugButtons.IsTestSuiteEnabledOverride = static () => true;
        using var f = new FrameHost(beforeLaunch: s => s.Preferences.SetInt("GameLaunchCount", 0));
        f.Host.RunFor(3f);
        // The panel is closed at this point, so the search has to include inactive objects.
        var panel = f.Scene.FindObjectOfType<AdsDebugButtons>(includeInactive: true)!;
        var area = f.Scene.Find("TestSuiteTapArea")!.RectTransform!.ScreenRect.Center;
        for (int i = 0; i < 5; i++)
        {
            f.Host.Tap(area);
            f.Host.Step(3);
        }
        Assert.True(panel.IsOpen, "five quick taps in the corner did not open the panel");

        var close = panel.Transform.Find("Close")!.SceneObject.RectTransform!.ScreenRect.Center;
        var hit = f.Scene.UI.Raycast(close);
        // The raycast is checked before the tap, so that a covered button is reported by the name
        // of what lies over it. A hit on the panel's own background does not count.
        Assert.True(hit is not null && hit.Name != panel.SceneObject.Name && hit.Transform.IsChildOf(panel.Transform), $"the click lands on {hit?.Name} under {hit?.Transform.Parent?.Name}");
        f.Host.Tap(close);
        f.Host.Step(2);
        Assert.False(panel.IsOpen, "the panel's Close took no click");
    }
}
