/*
 * Builds the win and fail screens as object trees under a given parent and returns the component
 * that drives each. BuildWin and BuildFail both start from frame, which gives them an outer
 * object, an inactive root inside it and a card inside the root. They fill the card first, because
 * the screen component added last to the outer object takes references to the finished pieces.
 * From then on the events listed in that component, not calls from here, open and close the
 * screen.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.UI;
using static QX.Game.UI.MenuScreenBaseV2;

namespace QX.Game.SceneContent;

/// <summary>
/// The win and fail screens: a dimmed backdrop that keeps taps from the level, and a rounded card that pops in
/// with the level's outcome and the one button that leads on.
/// </summary>
public static class EndScreens
{
    public const string k_WinTitle = "Level complete";
    public const string k_FailTitle = "Level failed";
    public const string k_ReviveTitle = "Continue?";
    public const string k_HostageDied = "The hostage died";
    public const string k_Claim = "Claim";
    /// <summary>The kill that ends the level stays in view for a moment before the screen comes.</summary>
    public const float k_DelayToOpen = 0.4f;

    /// <summary>
    /// Alpha 0.6 lets 40% of the level's own colour show through behind the card.
    /// </summary>
    private static readonly Color s_Backdrop = new(0.02f, 0.03f, 0.06f, 0.6f);
    private static readonly Color s_Win = new(0.3f, 0.85f, 0.4f);
    private static readonly Color s_Fail = new(1f, 0.38f, 0.32f);

    /// <summary>
    /// Opens on GameWin and closes on Restart. The claim button only calls the controller, so
    /// pressing it does not hide the screen directly.
    /// </summary>
    public static ScreenWin BuildWin(Transform i_Parent)
    {
        var (screenObject, root, card) = frame(i_Parent, nameof(ScreenWin));
        ScreenParts.Label(card.Transform, "Title", k_WinTitle, 96f, s_Win, 0.8f, new Vector2(760f, 130f));

        var reward = ScreenParts.Box(card.Transform, "Reward", 0.5f, new Vector2(420f, 130f));
        ScreenParts.Panel(reward, new Color(0f, 0f, 0f, 0.35f), "panel_small");
        var coin = ScreenParts.Box(reward.Transform, "Coin", 0.5f, new Vector2(96f, 96f));
        // Both anchors sit on the panel's left edge at mid-height, so the offset below counts from
        // that edge instead of the centre.
        coin.RectTransform!.AnchorMin = coin.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        coin.RectTransform.AnchoredPosition = new Vector2(82f, 0f);
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = ProceduralSprites.Get("coin");
        coinImage.RaycastTarget = false;
        var amount = ScreenParts.Label(reward.Transform, "Amount", "0", 84f, ScreenParts.k_AccentColor, 0.5f, new Vector2(260f, 110f));
        // With centred pivots the coin spans 34 to 130 of the panel's 420 units and this label 140
        // to 400, so the two do not overlap.
        amount.RectTransform.AnchoredPosition = new Vector2(60f, 0f);

        // Placed on the root, the controller is inactive along with the content until the root is
        // switched on.
        var controller = root.AddComponent<LevelCompleteController>();
        controller.m_RewardText = amount;
        var claim = button(card.Transform, "ButtonClaim", k_Claim, s_Win);
        claim.OnClick.AddListener(controller.ClaimSimpleDown);

        var screen = screenObject.AddComponent(new ScreenWin
        {
            m_ShowEvents = [eTypeEvent.GameWin],
            m_HideEvents = [eTypeEvent.Restart],
            m_Root = root,
            m_DelayToOpen = k_DelayToOpen,
            m_IsUseAnimationOpen = true,
            // stays switched on through resets; its own events open and close it
            HideOnReset = false,
        });
        return (ScreenWin)screen;
    }

    /// <summary>
    /// One screen serves two states, the revive offer and the final failure. Both titles occupy the
    /// same spot on the card, so only one may show at a time; m_Graphics ties each object to its
    /// state. Continue closes the screen as well as Restart, since a revive resumes the level.
    /// </summary>
    public static LevelFailScreen BuildFail(Transform i_Parent)
    {
        var (screenObject, root, card) = frame(i_Parent, nameof(LevelFailScreen));
        var failTitle = ScreenParts.Label(card.Transform, "TitleFail", k_FailTitle, 96f, s_Fail, 0.8f, new Vector2(760f, 130f));
        var reviveTitle = ScreenParts.Label(card.Transform, "TitleRevive", k_ReviveTitle, 96f, ScreenParts.k_AccentColor, 0.8f, new Vector2(760f, 130f));
        var hostage = ScreenParts.Label(card.Transform, "HostageDied", k_HostageDied, 56f, Color.White, 0.52f, new Vector2(760f, 90f));
        var revive = RevivePanel.Build(card.Transform);

        var restart = button(card.Transform, "ButtonRestart", LevelFailScreen.k_Restart, ScreenParts.k_ButtonColor);
        // the restart ends the level for good, then rebuilds it behind the fade
        restart.OnClick.AddListener(((ButtonRestart)restart.SceneObject.AddComponent(new ButtonRestart { m_SetLevelFail = true })).Down);

        // The restart label is looked up with true because frame has already switched the root
        // off, and a search of active objects alone would miss it.
        var screen = (LevelFailScreen)screenObject.AddComponent(new LevelFailScreen
        {
            m_ShowEvents = [eTypeEvent.GamePreOver, eTypeEvent.GameFail],
            m_HideEvents = [eTypeEvent.Restart, eTypeEvent.Continue],
            m_Root = root,
            m_DelayToOpen = k_DelayToOpen,
            m_IsUseAnimationOpen = true,
            HideOnReset = false,
            m_Graphics =
            [
                new LevelFailScreen.GraphicData { State = LevelFailScreen.eState.LevelFail, Object = failTitle.SceneObject },
                new LevelFailScreen.GraphicData { State = LevelFailScreen.eState.Revive, Object = reviveTitle.SceneObject },
                new LevelFailScreen.GraphicData { State = LevelFailScreen.eState.Revive, Object = revive.SceneObject },
            ],
            m_Restart = restart.SceneObject.GetComponentInChildren<Text>(true),
            m_HostageDied = hostage.SceneObject,
        });
        // The hostage line is in no m_Graphics entry, so the state does not select it; it starts
        // hidden and the screen reaches it through m_HostageDied.
        hostage.SceneObject.SetActive(false);
        return screen;
    }

    private static (SceneObject Screen, SceneObject Root, SceneObject Card) frame(Transform i_Parent, string i_Name)
    {
        var screenObject = ScreenParts.Full(i_Parent, i_Name);
        var root = ScreenParts.Full(screenObject.Transform, "Root");
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = s_Backdrop;
        var backdropFade = root.AddComponent<MenuObject>();
        backdropFade.m_ShowAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Fade, Time = 0.25f };

        var card = ScreenParts.Box(root.Transform, "Card", 0.5f, new Vector2(860f, 720f));
        ScreenParts.Panel(card, ScreenParts.k_PanelColor);
        var pop = card.AddComponent<MenuObject>();
        // Counted from the same start, the backdrop's fade ends at 0.25 and this pop at 0.05 +
        // 0.35 = 0.40, so the card settles last; OutBack overshoots full size slightly before
        // coming to rest.
        pop.m_ShowAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Scale, Time = 0.35f, Delay = 0.05f, Ease = Ease.OutBack };
        // Only the root is switched off. The outer object stays active, so the screen component
        // can answer its show events.
        root.SetActive(false);
        return (screenObject, root, card);
    }

    /// <summary>
    /// The height on the card is fixed at 0.17, so a second button made here for the same card
    /// would cover the first.
    /// </summary>
    private static Button button(Transform i_Parent, string i_Name, string i_Label, Color i_Color)
    {
        var box = ScreenParts.Box(i_Parent, i_Name, 0.17f, new Vector2(560f, 150f));
        box.AddComponent<BannerClearance>();
        var image = ScreenParts.Panel(box, i_Color);
        // The button receives presses through this image, so it has to be a raycast target.
        image.RaycastTarget = true;
        var b = box.AddComponent<Button>();
        b.TargetGraphic = image;
        ScreenParts.Label(box.Transform, "Label", i_Label, 72f, Color.White, 0.5f, new Vector2(500f, 120f));
        return b;
    }
}
