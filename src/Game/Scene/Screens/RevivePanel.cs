using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The revive offer inside the fail screen's card: the time bar under the title and, above the screen's restart
/// button, the revive button with a video badge or its coin price.
/// </summary>
public static class RevivePanel
{
    public const string k_ReviveLabel = "Revive";

    private static readonly Color s_BarBack = new(0f, 0f, 0f, 0.45f);
    private static readonly Color s_BarFill = new(1f, 0.77f, 0.2f);
    private static readonly Color s_ReviveColor = new(0.3f, 0.8f, 0.35f);

    /// <summary>A panel over the whole card (its heights are fractions of the card's) that the caller shows in the revive state.</summary>
    public static ReviveController Build(Transform i_Card)
    {
        var panel = ScreenParts.Full(i_Card, "Revive");
        var controller = panel.AddComponent<ReviveController>();

        var bar = ScreenParts.Box(panel.Transform, "TimeBar", 0.645f, new Vector2(640f, 44f));
        ScreenParts.Panel(bar, s_BarBack, "panel_small");
        var fill = ScreenParts.Full(bar.Transform, "Fill");
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = ProceduralSprites.Get("panel_small");
        fillImage.Color = s_BarFill;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = FillOrigin.Left;
        fillImage.RaycastTarget = false;

        var buttons = ScreenParts.Box(panel.Transform, "Buttons", 0.43f, new Vector2(560f, 140f));
        var image = ScreenParts.Panel(buttons, s_ReviveColor);
        image.RaycastTarget = true;
        var button = buttons.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(controller.ReviveDown);

        var graphicRV = ScreenParts.Full(buttons.Transform, "GraphicRV");
        icon(graphicRV.Transform, "play");
        label(graphicRV.Transform, "Label", k_ReviveLabel);
        var graphicCoins = ScreenParts.Full(buttons.Transform, "GraphicCoins");
        icon(graphicCoins.Transform, "coin");
        var cost = label(graphicCoins.Transform, "Cost", "$0");

        // the panel pops in with every opening and shrinks away when its time runs out
        var self = panel.AddComponent<MenuObject>();
        self.m_ShowAnimationOnEnable = true;
        self.m_ShowAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Scale, Time = 0.25f, Delay = 0.1f, Ease = Ease.OutBack };
        self.m_HideAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Scale, Time = 0.25f, Ease = Ease.InBack };

        controller.m_Progress = fillImage;
        controller.m_Buttons = buttons;
        controller.m_MenuObjectSelf = self;
        controller.m_Cost = cost;
        controller.m_GraphicRV = graphicRV;
        controller.m_GraphicCoins = graphicCoins;
        buttons.SetActive(false);
        return controller;
    }

    private static void icon(Transform i_Parent, string i_Sprite)
    {
        var box = ScreenParts.Box(i_Parent, "Icon", 0.5f, new Vector2(96f, 96f));
        box.RectTransform!.AnchorMin = box.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        box.RectTransform.AnchoredPosition = new Vector2(86f, 0f);
        var image = box.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Get(i_Sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    }

    private static Text label(Transform i_Parent, string i_Name, string i_Content)
    {
        // beside the icon, so a long price shrinks instead of running under it
        var text = ScreenParts.Label(i_Parent, i_Name, i_Content, 72f, Color.White, 0.5f, new Vector2(380f, 120f));
        text.RectTransform.AnchoredPosition = new Vector2(55f, 0f);
        return text;
    }
}
