/*
 * Builds one canvas under the ads manager that holds a hidden-corner tap area, a test panel and
 * two full-screen placeholder ads. Build adds them in drawing order, tap area, then panel, then ad
 * screens, because later siblings lie on top and take the pointer first. BuildPanel wires a column
 * of buttons to the AdsDebugButtons methods, while the local helpers screen and button make the
 * shared pieces. AdsScreensDummy goes on last, and Build returns it together with the panel.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The test ad content: the placeholder interstitial and rewarded-video screens of dummy ads, and the hidden test
/// panel with its tap area in the top-right corner.
/// </summary>
public static class TestAdsSetup
{
    /// <summary>Above the fade, below the interstitial countdown and the notices.</summary>
    public const int k_SortOrder = 5900;
    public const string k_InterstitialTitle = "Test interstitial";
    public const string k_RewardVideoTitle = "Test rewarded video";
    public const string k_ForceDummyAdsFormat = "Dummy ads: {0}";
    private static readonly Color k_ScreenColor = new(0.05f, 0.05f, 0.08f, 0.96f);

    public static (AdsScreensDummy Screens, AdsDebugButtons Panel) Build(AdsManagerBase i_AdsManager)
    {
        ArgumentNullException.ThrowIfNull(i_AdsManager);
        var scene = i_AdsManager.Scene;
        var canvasObject = new SceneObject(scene, "TestAds", i_AdsManager.Transform, rectTransform: true);
        canvasObject.AddComponent<Canvas>().SortOrder = k_SortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        // built before the panel, so the open panel lies over its own tap area
        var tapArea = ScreenParts.Box(canvasObject.Transform, "TestSuiteTapArea", 1f, new Vector2(160f, 160f));
        // Both anchors and the pivot sit at the top-right corner, so the 160 by 160 square extends
        // left and down from it. With a centred pivot just an 80 by 80 quarter would be on screen.
        tapArea.RectTransform!.AnchorMin = tapArea.RectTransform.AnchorMax = new Vector2(1f, 1f);
        tapArea.RectTransform.Pivot = new Vector2(1f, 1f);
        var areaImage = tapArea.AddComponent<Image>();
        areaImage.Color = new Color(0f, 0f, 0f, 0f);
        // The transparent image lets the pointer through at first, so the button below gets no
        // taps from it while this stays false. AdsDebugTapArea holds the same image as its Area.
        areaImage.RaycastTarget = false;
        tapArea.AddComponent<AdsDebugTapArea>().Area = areaImage;
        var panel = BuildPanel(canvasObject.Transform);
        // The click needs the panel instance, so this listener can be added only after BuildPanel
        // has returned.
        tapArea.AddComponent<Button>().OnClick.AddListener(panel.TryOpenTestSuiteClicked);

        // built after the panel, so an ad opened from it is drawn over it and takes the taps
        var interstitial = screen(canvasObject.Transform, AdsScreensDummy.k_InterstitialScreenName, k_InterstitialTitle);
        button(interstitial.Transform, AdsScreensDummy.k_CloseButtonName, "Close", 0.25f, ScreenParts.k_ButtonColor);
        var rewarded = screen(canvasObject.Transform, AdsScreensDummy.k_RewardVideoScreenName, k_RewardVideoTitle);
        // Both ad screens use the same close button name, so a lookup has to start from its own
        // screen. Here the close stands for a video watched to the end.
        button(rewarded.Transform, AdsScreensDummy.k_CloseButtonName, "Watched: reward", 0.32f, new Color(0.2f, 0.7f, 0.3f));
        button(rewarded.Transform, AdsScreensDummy.k_FailButtonName, "Fail to show", 0.18f, new Color(0.85f, 0.25f, 0.2f));

        // the screens find their parts by name when created
        var dummy = canvasObject.AddComponent<AdsScreensDummy>();
        return (dummy, panel);
    }

    /// <summary>
    /// Leaves the panel's root active, unlike the ad screens, which are switched off as they are
    /// made.
    /// </summary>
    private static AdsDebugButtons BuildPanel(Transform i_Parent)
    {
        var root = ScreenParts.Full(i_Parent, "AdsDebugButtons");
        root.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.08f, 0.9f);
        ScreenParts.Label(root.Transform, "Title", "Ads test panel", 64f, ScreenParts.k_AccentColor, 0.93f, new Vector2(1000f, 100f));
        // Shows the raw format, "{0}" included, until it is written over; the panel gets both the
        // label and the format for that.
        var label = ScreenParts.Label(root.Transform, "ForceDummyAdsLabel", k_ForceDummyAdsFormat, 44f, Color.White, 0.86f, new Vector2(1000f, 70f));

        var panel = root.AddComponent<AdsDebugButtons>();
        panel.ForceDummyAds = label;
        panel.m_ForceDummyAdsFormat = k_ForceDummyAdsFormat;
        (string Text, Action Press)[] rows =
        [
            ("Mediation debugger", panel.ShowMediationDebugPanel),
            ("Toggle dummy ads", () => panel.ToggleForceDummyAds(label)),
            ("Show banner", panel.TestShowBanner),
            ("Fail banner", panel.TestFailBanner),
            ("Hide banner", panel.TestHideBanner),
            ("Destroy banner", panel.TestDestroyBanner),
            ("Load interstitial", panel.TestLoadInterstitial),
            ("Show interstitial", panel.TestShowInterstitial),
            ("Fail interstitial", panel.TestFailInterstitial),
            ("Show rewarded video", panel.TestShowRewardVideo),
            ("Fail rewarded video", panel.TestFailShowRewardVideo),
            ("Close", panel.Close),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            // Twelve rows run from 0.79 down to 0.79 - 11 * 0.062 = 0.108. One step is about 119
            // units of the 1920 reference height, which leaves some 23 between buttons 96 high;
            // another row or a taller button has to fit that.
            float height = 0.79f - i * 0.062f;
            button(root.Transform, rows[i].Text, rows[i].Text, height, ScreenParts.k_ButtonColor, new Vector2(760f, 96f)).OnClick.AddListener(rows[i].Press);
        }
        return panel;
    }

    private static SceneObject screen(Transform i_Parent, string i_Name, string i_Title)
    {
        var root = ScreenParts.Full(i_Parent, i_Name);
        root.AddComponent<Image>().Color = k_ScreenColor;
        ScreenParts.Label(root.Transform, "Title", i_Title, 80f, Color.White, 0.6f, new Vector2(1000f, 140f));
        // Hidden from the start; the caller still adds buttons to the returned object while it is
        // off.
        root.SetActive(false);
        return root;
    }

    private static Button button(Transform i_Parent, string i_Name, string i_Text, float i_Height, Color i_Color, Vector2? i_Size = null)
    {
        var box = ScreenParts.Box(i_Parent, i_Name, i_Height, i_Size ?? new Vector2(640f, 140f));
        var image = ScreenParts.Panel(box, i_Color);
        // a panel's picture lets the pointer through; a button's must take it
        image.RaycastTarget = true;
        var press = box.AddComponent<Button>();
        press.TargetGraphic = image;
        // Takes the size from the box, so the caption fits both the default and the panel's
        // smaller row height.
        ScreenParts.Label(box.Transform, "Label", i_Text, 48f, Color.White, 0.5f, box.RectTransform!.SizeDelta);
        return press;
    }
}
