using System.Numerics;
using OmbrixSDKSlim;
using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// The consent screen on a canvas of its own above every game canvas (the pause screen alone lies higher), since
/// it must cover the whole game until the player accepts: an almost opaque backdrop that takes every tap, and a
/// card with a shield, the title, the two policy links, the agreement line and "Accept". The screen registry learns
/// it by name, and the ads adapter's consent question reads the configuration's consent switch.
/// </summary>
public static class ConsentScreenSetup
{
    public const int k_SortOrder = 8000;

    private static readonly Color s_Backdrop = new(0.02f, 0.03f, 0.06f, 0.92f);
    // lighter than the backdrop and opaque, so the card stands out from the dimmed game
    private static readonly Color s_Card = new(0.12f, 0.15f, 0.25f);
    private static readonly Color s_Accept = new(0.3f, 0.85f, 0.4f);
    private static readonly Color s_Link = new(0.55f, 0.8f, 1f);
    private static readonly Color s_LinkPill = new(0.55f, 0.8f, 1f, 0.14f);
    private static Sprite? s_Shield;

    public static Screen_GDPR Build(Scene i_Scene, MenuScreensRefs i_Screens)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        ArgumentNullException.ThrowIfNull(i_Screens);
        MAXMediation.IsGDPRRequired = static () => GDPRData.Current.IsGDPRRequired;

        var canvasObject = ScreensSetup.NewCanvas(i_Scene, nameof(Screen_GDPR), k_SortOrder);
        var group = canvasObject.AddComponent<CanvasGroup>();
        var backdrop = ScreenParts.Full(canvasObject.Transform, "Backdrop");
        backdrop.AddComponent<Image>().Color = s_Backdrop;

        var card = ScreenParts.Box(canvasObject.Transform, "Card", 0.5f, new Vector2(900f, 1000f));
        ScreenParts.Panel(card, s_Card);
        var shield = ScreenParts.Box(card.Transform, "Shield", 0.85f, new Vector2(210f, 210f));
        var shieldImage = shield.AddComponent<Image>();
        shieldImage.Sprite = s_Shield ??= paintShield();
        shieldImage.RaycastTarget = false;

        var text = GDPRData.Current.Text;
        var title = ScreenParts.Label(card.Transform, "Title", text.TitleText, 80f, Color.White, 0.66f, new Vector2(820f, 130f));
        var (privacyButton, privacyText) = link(card.Transform, "PrivacyPolicy", text.PrivacyPolicyLinkText, 0.5f);
        var (termsButton, termsText) = link(card.Transform, "TermsOfService", text.TermsOfServiceLinkText, 0.38f);
        var agree = ScreenParts.Label(card.Transform, "AgreeCondition", text.AgreeConditionText, 46f, new Color(0.86f, 0.9f, 1f), 0.245f, new Vector2(820f, 80f));

        var acceptBox = ScreenParts.Box(card.Transform, "AcceptButton", 0.11f, new Vector2(600f, 160f));
        var acceptImage = ScreenParts.Panel(acceptBox, s_Accept);
        var accept = RateUsPopupSetup.TappableButton(acceptBox, acceptImage);
        var acceptText = ScreenParts.Label(acceptBox.Transform, "Accept", text.AcceptButtonText, 76f, Color.White, 0.5f, new Vector2(540f, 120f));

        var screen = (Screen_GDPR)canvasObject.AddComponent(new Screen_GDPR
        {
            m_TermsOfServiceButton = termsButton,
            m_PrivacyPolicyButton = privacyButton,
            m_AcceptButton = accept,
            m_CanvasGroup = group,
            m_TitleText = title,
            m_TermsOfServiceLinkText = termsText,
            m_PrivacyPolicyLinkText = privacyText,
            m_AgreeConditionText = agree,
            m_AcceptButtonText = acceptText,
        });
        canvasObject.SetActive(false);
        // a canvas of its own cannot sit under the registry's canvas, so it is registered by name here
        i_Screens.AddScreen(Screen_GDPR.k_MenuName, screen);
        return screen;
    }

    private static (Button Button, Text Text) link(Transform i_Card, string i_Name, string i_Label, float i_Height)
    {
        var box = ScreenParts.Box(i_Card, i_Name + "Button", i_Height, new Vector2(640f, 112f));
        var image = ScreenParts.Panel(box, s_LinkPill);
        var b = RateUsPopupSetup.TappableButton(box, image);
        var label = ScreenParts.Label(box.Transform, i_Name, i_Label, 56f, s_Link, 0.52f, new Vector2(520f, 90f));
        var arrow = ScreenParts.Box(box.Transform, "Arrow", 0.5f, new Vector2(44f, 44f));
        arrow.RectTransform!.AnchorMin = arrow.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        arrow.RectTransform.AnchoredPosition = new Vector2(-46f, 0f);
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Sprite = ProceduralSprites.Get("arrow");
        arrowImage.Color = s_Link;
        arrowImage.RaycastTarget = false;
        return (b, label);
    }

    /// <summary>A blue shield with a white tick.</summary>
    private static Sprite paintShield()
    {
        const int size = 160;
        Vector2[] outline =
        [
            new(80f, 154f), new(144f, 130f), new(142f, 80f), new(128f, 46f), new(106f, 22f), new(80f, 6f),
            new(54f, 22f), new(32f, 46f), new(18f, 80f), new(16f, 130f),
        ];
        var c = new SpritePainter(size, size);
        c.Fill(SpritePainter.Polygon(outline), new Color(0.1f, 0.38f, 0.75f));
        var inner = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++) inner[i] = new Vector2(80f, 82f) + (outline[i] - new Vector2(80f, 82f)) * 0.84f;
        c.Fill(SpritePainter.Polygon(inner), ScreenParts.k_ButtonColor);
        c.Fill(SpritePainter.Segment(new Vector2(52f, 84f), new Vector2(72f, 62f), 16f), Color.White);
        c.Fill(SpritePainter.Segment(new Vector2(72f, 62f), new Vector2(110f, 106f), 16f), Color.White);
        return c.ToSprite("consent_shield");
    }
}
