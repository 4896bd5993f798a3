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

        addLine(root, "Caption", k_Caption, 0.58f, 120f, 72f);
        addLine(root, AdsInterstitialPreview.k_CountName, "3", 0.47f, 300f, 260f);
        root.SetActive(false);

        var preview = canvasObject.AddComponent<AdsInterstitialPreview>();
        i_AdsManager.AdsInterstitialPreview = preview;
        return preview;
    }

    private static void addLine(SceneObject i_Parent, string i_Name, string i_Content, float i_Height, float i_BoxHeight, float i_FontSize)
    {
        var line = new SceneObject(i_Parent.Scene, i_Name, i_Parent.Transform, rectTransform: true);
        var rect = line.RectTransform!;
        rect.AnchorMin = new Vector2(0f, i_Height);
        rect.AnchorMax = new Vector2(1f, i_Height);
        rect.SizeDelta = new Vector2(-80f, i_BoxHeight);
        var text = line.AddComponent<Text>();
        text.Content = i_Content;
        text.FontSize = i_FontSize;
        text.AutoShrink = true;
        text.MinFontSize = 14f;
        text.RichText = false;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        text.OutlineWidth = 3f;
        text.RaycastTarget = false;
    }
}
