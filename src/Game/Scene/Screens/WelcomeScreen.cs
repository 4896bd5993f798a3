using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The welcome screen: the game's title over the level, a pulsing "Tap to start" pill and the settings gear in the
/// bottom corner. The screen below the top strip is the start button, so the tap that starts the level is the
/// screen's and never reaches the touch area below it; the strip stays free for the buttons of the top corners. An
/// event-driven frame around it shows it at every reset and takes it away whenever the level starts, by this tap
/// or any other way.
/// </summary>
public static class WelcomeScreen
{
    public const string k_Title = "QX SHOOTER";
    public const string k_Subtitle = "One finger. Every shot counts.";
    public const string k_TapToStart = "Tap to start";

    /// <summary>Reference units at the top that the start button leaves to the corner buttons beneath it.</summary>
    public const float k_TopStrip = 240f;

    /// <summary>The gear sits in the bottom corner, under the height of the start pill, so neither covers the other on narrow screens.</summary>
    public const float k_GearSize = 120f;
    public const float k_GearMargin = 28f;

    public static Screen_Welcome Build(Transform i_Parent)
    {
        var frame = ScreenParts.Full(i_Parent, nameof(ScreenWelcome));
        var root = ScreenParts.Full(frame.Transform, "Root");
        frame.AddComponent(new ScreenWelcome
        {
            m_ShowEvents = [MenuScreenBaseV2.eTypeEvent.Restart],
            m_HideEvents = [MenuScreenBaseV2.eTypeEvent.Start],
            m_Root = root,
            HideOnReset = false,
        });

        var screenObject = ScreenParts.Full(root.Transform, nameof(Screen_Welcome));
        // shorter from the top only: the pivot on the bottom edge keeps the bottom in place
        screenObject.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        screenObject.RectTransform.SizeDelta = new Vector2(0f, -k_TopStrip);
        // everything below the top strip takes the tap; it draws nothing itself
        var hit = screenObject.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var button = screenObject.AddComponent<Button>();
        button.TargetGraphic = null;

        var titlePanel = ScreenParts.Box(root.Transform, "TitlePanel", 0.82f, new Vector2(900f, 300f));
        ScreenParts.Panel(titlePanel, ScreenParts.k_PanelColor);
        ScreenParts.Label(titlePanel.Transform, "Title", k_Title, 128f, Color.White, 0.6f, new Vector2(840f, 150f)).OutlineWidth = 4f;
        ScreenParts.Label(titlePanel.Transform, "Subtitle", k_Subtitle, 46f, ScreenParts.k_AccentColor, 0.22f, new Vector2(820f, 70f));

        var pill = ScreenParts.Box(root.Transform, "TapToStart", 0.12f, new Vector2(640f, 150f));
        pill.AddComponent<BannerClearance>();
        ScreenParts.Panel(pill, ScreenParts.k_ButtonColor);
        var icon = ScreenParts.Box(pill.Transform, "Icon", 0.5f, new Vector2(76f, 76f));
        icon.RectTransform!.AnchorMin = icon.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(92f, 0f);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = ProceduralSprites.Get("play");
        iconImage.RaycastTarget = false;
        var label = ScreenParts.Label(pill.Transform, "Label", k_TapToStart, 68f, Color.White, 0.5f, new Vector2(460f, 120f));
        label.RectTransform.AnchoredPosition = new Vector2(40f, 0f);
        pill.AddComponent<Pulse>();

        SlotMenuButton.Build(root.Transform);
        // above the start button, so its taps open the settings instead of starting the level
        var gear = ScreenParts.Box(root.Transform, "ButtonSettings", 0f, new Vector2(k_GearSize));
        gear.RectTransform!.AnchorMin = gear.RectTransform.AnchorMax = new Vector2(1f, 0f);
        gear.RectTransform.Pivot = new Vector2(1f, 0f);
        gear.RectTransform.AnchoredPosition = new Vector2(-k_GearMargin, k_GearMargin);
        var gearImage = gear.AddComponent<Image>();
        gearImage.Sprite = SettingsIcons.Gear;
        gear.AddComponent<Button>().TargetGraphic = gearImage;
        StoreMenuButton.Build(root.Transform);
        // built last, so the open panel lies over everything of the screen, the gear too
        SettingsPanel.OnOffButton(gear, SettingsPanel.Build(root.Transform));

        var screen = screenObject.AddComponent<Screen_Welcome>();
        screen.TapToStart = button;
        // shown again at every reset: each level begins with this screen
        screen.HideOnReset = false;
        return screen;
    }

    /// <summary>A slow breathing of the element's scale while it is on, on real time.</summary>
    public sealed class Pulse : Component
    {
        public float m_Scale = 1.06f;
        public float m_Time = 0.7f;
        private Tween? m_Tween;
        private readonly Action m_Killed;

        // the breathing is reused once killed: its handle is dropped by its kill, so a reset's kill is seen as a stop
        public Pulse() => m_Killed = killed;

        protected override void OnEnable()
        {
            base.OnEnable();
            start();
        }

        // a reset stops every tween, this one too, while the screen may stay up
        protected override void Update()
        {
            if (m_Tween is not { IsActive: true }) start();
        }

        private void start()
        {
            m_Tween?.Kill();
            Transform.LocalScale = Vector3.One;
            m_Tween = Transform.TweenScale(m_Scale, m_Time).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime()
                .SetRecyclable().OnKill(m_Killed);
        }

        private void killed()
        {
            if (m_Tween is { IsActive: false }) m_Tween = null;
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            m_Tween?.Kill();
            m_Tween = null;
        }
    }
}
