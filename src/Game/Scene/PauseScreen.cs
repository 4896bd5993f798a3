using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The pause screen of the desktop edition: Esc pauses and resumes, and while the game stands still (Esc, or the
/// window losing focus) a plain dimmed screen says so over everything else; a click on it resumes. It keeps the
/// click that ends the pause to itself, so that click never reaches the game below.
/// </summary>
public sealed class PauseScreen : Component
{
    public const int k_SortOrder = 9000;
    public const string k_Title = "Paused";
    public const string k_Hint = "Press Esc or click to resume";

    private SceneObject? m_Canvas;

    /// <summary>True while the pause screen is up.</summary>
    public bool IsShown => m_Canvas is { ActiveSelf: true };

    protected override void Awake()
    {
        m_Canvas = new SceneObject(Scene, "PauseCanvas", Transform, rectTransform: true);
        m_Canvas.AddComponent<Canvas>().SortOrder = k_SortOrder;
        var scaler = m_Canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        var backdrop = new SceneObject(Scene, "Backdrop", m_Canvas.Transform, rectTransform: true);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.07f, 0.72f);
        backdrop.AddComponent<ResumeOnClick>();

        addLine(backdrop, "Title", k_Title, 0.545f, 150f, 128f, Color.White);
        addLine(backdrop, "Hint", k_Hint, 0.475f, 80f, 56f, new Color(0.86f, 0.9f, 1f));
        m_Canvas.SetActive(false);
    }

    private void addLine(SceneObject i_Parent, string i_Name, string i_Content, float i_Height, float i_BoxHeight, float i_FontSize, Color i_Color)
    {
        var line = new SceneObject(Scene, i_Name, i_Parent.Transform, rectTransform: true);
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
        text.Color = i_Color;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        text.OutlineWidth = 2f;
        text.RaycastTarget = false;
    }

    protected override void Update()
    {
        if (GameManager.IsInstanceNull) return;
        var game = GameManager.Instance;
        if (Scene.Input.GetKeyDown(Key.Escape)) game.TogglePlayerPause();
        // shown and hidden here, after this frame's pointer went to the interface: the click that brings the window
        // back lands on this screen, not on the game
        if (m_Canvas is not null && m_Canvas.ActiveSelf != game.IsPauseHeld) m_Canvas.SetActive(game.IsPauseHeld);
    }

    private sealed class ResumeOnClick : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData)
        {
            if (!GameManager.IsInstanceNull) GameManager.Instance.ResumeFromPause();
        }
    }
}
