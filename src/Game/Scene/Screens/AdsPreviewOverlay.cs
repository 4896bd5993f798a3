using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The countdown shown over the game before an interstitial: a dimmed full-screen panel that takes every tap (so
/// nothing reaches the game while the ad is coming), a caption and the big count in the middle.
/// </summary>
public static class AdsPreviewOverlay
{
    /// <summary>Above the game's screens and the splash, below the pause screen.</summary>
    public const int k_SortOrder = 6000;
    public const string k_Caption = "Ad starting in";

    /// <summary>Builds the overlay under the ads manager's object and hands it to the manager.</summary>
    public static AdsInterstitialPreview Build(AdsManagerBase i_AdsManager)
    {
        ArgumentNullException.ThrowIfNull(i_AdsManager);
        var scene = i_AdsManager.Scene;
        var canvasObject = new SceneObject(scene, "AdsInterstitialPreview", i_AdsManager.Transform, rectTransform: true);
        canvasObject.AddComponent<Canvas>().SortOrder = k_SortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        var root = new SceneObject(scene, AdsInterstitialPreview.k_RootName, canvasObject.Transform, rectTransform: true);
        root.RectTransform!.Stretch();
        root.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 0.78f);

        ScreenParts.Label(root.Transform, "Caption", k_Caption, 72f, Color.White, 0.58f, new Vector2(1000f, 120f));
        ScreenParts.Label(root.Transform, AdsInterstitialPreview.k_CountName, "3", 260f, Color.White, 0.47f, new Vector2(1000f, 300f));
        root.SetActive(false);

        var preview = canvasObject.AddComponent<AdsInterstitialPreview>();
        i_AdsManager.AdsInterstitialPreview = preview;
        return preview;
    }
}
