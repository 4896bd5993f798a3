using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The cross-promotion window: a card with a promotion line, the advertised game's poster with a play badge (the
/// video surface, itself a button), a play button and a close button; and the downloader of the advertised video.
/// </summary>
public static class CrossPromoSetup
{
    /// <summary>Above the game's screens, below the fade and the ads' own overlays.</summary>
    public const int k_SortOrder = 400;
    /// <summary>The menu's full screens that the card must not sit on.</summary>
    public static readonly string[] k_CoveringScreens = [nameof(QX.Game.UI.ScreenStore)];
    public const string k_PlayText = "PLAY";
    private static readonly Color k_PanelColor = new(0.07f, 0.09f, 0.15f, 1f);

    public static readonly string[] k_PromoTexts =
    [
        "Try our <color=#FFC433>new</color> game!",
        "Love shooting? You'll love <color=#FFC433>this</color>!",
    ];

    public static AdConfiguration[] DefaultAdConfigs() =>
    [
        new AdConfiguration { Android = true, AndroidAppID = "com.qxstudio.rooftoprunner", VideoClip = CrossPromoPosters.k_Runner },
        new AdConfiguration { Android = true, AndroidAppID = "com.qxstudio.blockpop", VideoClip = CrossPromoPosters.k_Puzzle },
    ];

    /// <summary>Empty: the advertised video is fetched only where an address is configured.</summary>
    public const string k_VideoAdUrlBase64 = "";

    public static CrossPromoVid Build(Scene i_Scene, Transform? i_Parent = null, AdConfiguration[]? i_AdConfigs = null)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        PosterVideoPlayer.PosterLookup = CrossPromoPosters.Get;
        var canvasObject = new SceneObject(i_Scene, "CrossPromo", i_Parent, rectTransform: true);
        canvasObject.AddComponent<Canvas>().SortOrder = k_SortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ScreensSetup.k_ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        // scaled like the menu screens, so on a wide window the card still fits between their title and start button
        canvasObject.AddComponent<QX.Game.UI.DynamicCanvasScaler>().m_CanvasScaler = scaler;
        // the card belongs to the main menu: the screens opened from it cover it
        var hide = canvasObject.AddComponent<QX.Game.UI.HideWhileScreensOpen>();
        hide.m_Screens = k_CoveringScreens;
        hide.m_ScreenComponents = [typeof(QX.Game.UI.SlotMachineV2)];

        // switched off while built, so the window is created with every part in place
        var window = ScreenParts.Full(canvasObject.Transform, "CrossPromoVid");
        window.SetActive(false);
        // between the title and the start button, opaque so the title never shows through
        var panel = ScreenParts.Box(window.Transform, "Panel", 0.49f, new Vector2(740f, 860f));
        // the card takes the taps on it, so none falls through to the welcome screen's start area below
        ScreenParts.Panel(panel, k_PanelColor).RaycastTarget = true;
        var promo = ScreenParts.Label(panel.Transform, "Promotext", k_PromoTexts[0], 56f, Color.White, 0.9f, new Vector2(700f, 110f));
        promo.RichText = true;

        var video = ScreenParts.Box(panel.Transform, "Video", 0.5f, new Vector2(580f, 580f));
        var poster = video.AddComponent<Image>();
        poster.PreserveAspect = true;
        var surface = video.AddComponent<PosterVideoPlayer>();
        surface.Poster = poster;
        video.AddComponent<Button>().TargetGraphic = poster;
        var badge = ScreenParts.Box(video.Transform, "PlayBadge", 0.5f, new Vector2(170f, 170f));
        var badgeBack = badge.AddComponent<Image>();
        badgeBack.Sprite = ProceduralSprites.Get("circle");
        badgeBack.Color = new Color(0f, 0f, 0f, 0.55f);
        badgeBack.RaycastTarget = false;
        var badgeIcon = ScreenParts.Box(badge.Transform, "Icon", 0.5f, new Vector2(90f, 90f)).AddComponent<Image>();
        badgeIcon.Sprite = ProceduralSprites.Get("play");
        badgeIcon.RaycastTarget = false;
        badgeIcon.RectTransform.AnchoredPosition = new Vector2(8f, 0f);

        var play = ScreenParts.Box(panel.Transform, "PlayButton", 0.09f, new Vector2(420f, 120f));
        var playImage = ScreenParts.Panel(play, new Color(0.2f, 0.75f, 0.3f));
        playImage.RaycastTarget = true;
        var playButton = play.AddComponent<Button>();
        playButton.TargetGraphic = playImage;
        ScreenParts.Label(play.Transform, "Label", k_PlayText, 60f, Color.White, 0.5f, new Vector2(420f, 120f));

        var close = ScreenParts.Box(panel.Transform, "CloseButton", 1f, new Vector2(110f, 110f));
        close.RectTransform!.AnchorMin = close.RectTransform.AnchorMax = new Vector2(1f, 1f);
        close.RectTransform.AnchoredPosition = new Vector2(-20f, -20f);
        var closeImage = ScreenParts.Panel(close, new Color(0.85f, 0.25f, 0.2f));
        closeImage.RaycastTarget = true;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        ScreenParts.Label(close.Transform, "Label", "X", 60f, Color.White, 0.5f, new Vector2(110f, 110f));

        var player = video.AddComponent<VideoAdPlayer>();
        player.VideoPlayer = surface;
        player.VideoAdUrlBase64 = k_VideoAdUrlBase64;

        var cross = window.AddComponent<CrossPromoVid>();
        cross.m_PlayBtn = playButton;
        cross.m_CloseBtn = closeButton;
        cross.m_Parent = panel.RectTransform;
        cross.m_Promotext = promo;
        cross.m_VideoPlayer = surface;
        cross.m_PromoTexts = k_PromoTexts;
        cross.m_AdConfigs = i_AdConfigs ?? DefaultAdConfigs();
        window.SetActive(true);
        return cross;
    }
}
