using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The welcome screen: the game's title over the level, and a pulsing "Tap to start" pill. The whole screen is the
/// start button, so the tap that starts the level is the screen's and never reaches the touch area below it.
/// </summary>
public static class WelcomeScreen
{
    public const string k_Title = "QX SHOOTER";
    public const string k_Subtitle = "One finger. Every shot counts.";
    public const string k_TapToStart = "Tap to start";

    public static Screen_Welcome Build(Transform i_Parent)
    {
        var screenObject = ScreenParts.Full(i_Parent, nameof(Screen_Welcome));
        // the whole screen takes the tap; it draws nothing itself
        var hit = screenObject.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var button = screenObject.AddComponent<Button>();
        button.TargetGraphic = null;

        var titlePanel = ScreenParts.Box(screenObject.Transform, "TitlePanel", 0.82f, new Vector2(900f, 300f));
        ScreenParts.Panel(titlePanel, ScreenParts.k_PanelColor);
        ScreenParts.Label(titlePanel.Transform, "Title", k_Title, 128f, Color.White, 0.6f, new Vector2(840f, 150f)).OutlineWidth = 4f;
        ScreenParts.Label(titlePanel.Transform, "Subtitle", k_Subtitle, 46f, ScreenParts.k_AccentColor, 0.22f, new Vector2(820f, 70f));

        var pill = ScreenParts.Box(screenObject.Transform, "TapToStart", 0.12f, new Vector2(640f, 150f));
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

        protected override void OnEnable()
        {
            base.OnEnable();
            m_Tween?.Kill();
            Transform.LocalScale = Vector3.One;
            m_Tween = Transform.TweenScale(m_Scale, m_Time).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            m_Tween?.Kill();
            m_Tween = null;
        }
    }
}
