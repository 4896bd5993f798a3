/*
 * Draws two copies of one rewarded-video button in the same scene and compares their colours in
 * the rendered frame. The helper builds each copy from scene objects; the test then calls Setup on
 * the first while the ads manager reports no video, and on the second after the flag is flipped.
 * It checks the Interactable flags, renders a run of frames through the window fixture and reads
 * the same spot on both panels. The scene is destroyed at the end even when an assertion fails.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Engine.Desktop;

namespace QX.Desktop.Tests;

/// <summary>
/// A rewarded-video button in its two looks, drawn in the real window: with no video (dimmed, not interactable)
/// above one with a video ready. With $QX_SHOTS naming a folder the picture is saved there, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RewardedVideoButtonLookTests(WindowFixture fixture)
{
    private sealed class ReadyAdsManager : AdsManager
    {
        /// <summary>
        /// Starts false and is flipped between the two Setup calls, which is what gives the buttons
        /// different states.
        /// </summary>
        public bool Loaded;
        public override bool IsRewardVideoLoaded => Loaded;
    }

    private static readonly Color Green = new(0.2f, 0.75f, 0.3f);

    private static ExtendedButton_RV Button(Scene scene, Transform canvas, float y)
    {
        var o = new SceneObject(scene, "ButtonRV", canvas, rectTransform: true);
        o.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f));
        o.RectTransform.AnchoredPosition = new Vector2(0, y);
        o.RectTransform.SizeDelta = new Vector2(360, 130);
        o.AddComponent<Image>().Sprite = ProceduralSprites.Get("panel");
        o.GetComponent<Image>()!.Color = Green;
        o.AddComponent<CanvasGroup>();
        var icon = new SceneObject(scene, "Play", o.Transform, rectTransform: true);
        icon.RectTransform!.SetAnchor(new Vector2(0f, 0.5f));
        icon.RectTransform.AnchoredPosition = new Vector2(70, 0);
        icon.RectTransform.SizeDelta = new Vector2(80, 80);
        icon.AddComponent<Image>().Sprite = ProceduralSprites.Get("play");
        var label = new SceneObject(scene, "Label", o.Transform, rectTransform: true);
        label.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f));
        label.RectTransform.AnchoredPosition = new Vector2(40, 0);
        label.RectTransform.SizeDelta = new Vector2(240, 110);
        var text = label.AddComponent<Text>();
        text.Content = "REVIVE";
        text.FontSize = 56;
        text.Alignment = TextAnchor.MiddleCenter;
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0.05f, 0.3f, 0.1f);
        // The button component and SetRefs come last, once the image, the canvas group, the icon
        // and the label are in place.
        var button = o.AddComponent<ExtendedButton_RV>();
        button.SetRefs();
        return button;
    }

    [WindowFact]
    public void TheUnavailableLookIsDimAndTheAvailableOneIsFull()
    {
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        Scene.Active = scene;
        // An empty variable counts as unset. The picture then goes to the temporary folder under a
        // fresh GUID, so two runs can't share a file.
        string? shots = Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } s ? s : null;
        string path = Path.Combine(shots ?? Path.GetTempPath(), shots is null ? $"qx-rvbutton-{Guid.NewGuid():N}.png" : "rv-button-looks.png");
        try
        {
            new SceneObject(scene, "cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().ClearColor = new Color(0.15f, 0.15f, 0.2f);
            var canvasObject = new SceneObject(scene, "Canvas", rectTransform: true);
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
            var ads = new SceneObject(scene, "Ads").AddComponent<ReadyAdsManager>();
            var none = Button(scene, canvasObject.Transform, 150);
            var ready = Button(scene, canvasObject.Transform, -150);
            scene.Launch();
            none.Setup(null, null, null, "RV_Revive");
            // Both buttons are checked after this flip, so the first must keep the state it got
            // from Setup although a video is now ready.
            ads.Loaded = true;
            ready.Setup(null, null, null, "RV_Revive");
            Assert.False(none.Interactable);
            Assert.True(ready.Interactable);

            FramePixels frame = fixture.Window.RenderFrame(scene);
            for (int i = 0; i < 20; i++) frame = fixture.Window.RenderFrame(scene, savePath: i == 19 ? path : null);
            Assert.True(new FileInfo(path).Length > 5_000);
            // the panel's green, left of the label: full on the ready button, dimmed on the other
            Color dim = frame.GetPixel(270 + 165, 480 - 150), full = frame.GetPixel(270 + 165, 480 + 150);
            // With one canvas unit to a pixel in a 540 by 960 frame, x 435 is 165 right of the
            // centre: past the label's edge at 40 + 120 = 160 and inside the panel's at 180. The
            // undimmed panel has green 0.75 and red 0.2, which clears both limits.
            Assert.True(full.G > 0.65f && full.R < 0.3f, $"ready button pixel is {full}");
            Assert.True(dim.G < full.G - 0.15f, $"unavailable button pixel {dim} is not dimmer than {full}");
        }
        finally
        {
            // A picture in the QX_SHOTS folder is kept; File.Delete accepts a file that was never
            // written, so an early failure isn't masked here.
            if (shots is null) File.Delete(path);
            scene.DestroyAll();
        }
    }
}
