/*
 * Checks the banner height worked out from screen density and height, then the helper and the
 * backing strip that follow a real show and hide. The height cases need no scene, but they change
 * the static ScreenDpi and so put 160 back in a finally block. The layout test adds its canvas and
 * strip through the stage's configure step, which puts them in the scene before launch.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Ads;

public sealed class BannerLayoutTests
{
    /// <summary>
    /// The height is chosen in points (pixels × 160 / dpi) and turned back into pixels. 1600 pixels
    /// at 320 dpi are 800 points, above 720, so 90 points become 180 pixels; 1080 at 240 dpi are
    /// exactly 720 points, so 50 points become 75 pixels.
    /// </summary>
    [Theory]
    [InlineData(160f, 960f, 90)]
    [InlineData(160f, 720f, 50)] // not taller than 720 points
    [InlineData(160f, 401f, 50)]
    [InlineData(160f, 400f, 32)]
    [InlineData(320f, 1600f, 180)]
    [InlineData(320f, 1400f, 100)]
    [InlineData(240f, 1080f, 75)]
    public void TheBannerHeightFollowsTheScreensHeightInPoints(float i_Dpi, float i_ScreenHeight, int i_Expected)
    {
        try
        {
            BannerHelpManager.ScreenDpi = i_Dpi;
            Assert.Equal(i_Expected, BannerHelpManager.GetBannerHeightPixels(i_ScreenHeight));
        }
        finally { BannerHelpManager.ScreenDpi = 160f; }
    }

    [Fact]
    public void TheHelperAndTheBackingStripFollowTheBannerShownAndHidden()
    {
        AdsBannerBgPanel? panel = null;
        RectTransform? canvasRect = null;
        using var stage = new AdsStage(i_Remote: p => p.SetInt("IsBannerEnabled", 1), i_Configure: ads =>
        {
            var scene = ads.Scene;
            new SceneObject(scene, nameof(BannerHelpManager)).AddComponent<BannerHelpManager>();
            var canvas = new SceneObject(scene, "Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            canvasRect = canvas.RectTransform;
            var strip = new SceneObject(scene, "BannerStrip", canvas.Transform, rectTransform: true);
            strip.RectTransform!.SizeDelta = new Vector2(300f, 10f);
            strip.AddComponent<Image>();
            panel = strip.AddComponent<AdsBannerBgPanel>();
        });
        var heard = new List<bool>();
        AdsBannerBgPanel.StateUpdatedListeners += p => heard.Add(p.IsBannerShown);
        var helper = BannerHelpManager.Instance;
        Assert.False(panel!.m_Image!.Enabled);
        Assert.Equal(0f, helper.GetBannerSize(canvasRect!));

        stage.Started();
        Assert.True(helper.IsBannerShown);
        Assert.True(panel.m_Image.Enabled);
        // Only the strip's height changes, from 10 to 90; its width of 300 is kept.
        Assert.Equal(new Vector2(300f, 90f), panel.SceneObject.RectTransform!.SizeDelta);
        Assert.Equal(180f, helper.GetBannerSize(canvasRect!)); // 90 pixels on a canvas drawn at half scale
        Assert.Equal(90f, panel.GetHeight());

        stage.Ads.HideBanner();
        // The test raises the network's hidden callback itself, and the helper and strip are
        // checked only after it.
        stage.Net.LastBanner!.OnHidden();
        Assert.False(helper.IsBannerShown);
        Assert.False(panel.m_Image.Enabled);
        Assert.Equal([true, false], heard);
    }
}
