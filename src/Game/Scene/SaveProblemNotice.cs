using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// One plain-words line along the bottom edge of the screen while the player's progress is not reaching the disk
/// (a save that keeps failing, or a preference file that cannot be read). It builds its own canvas, drawn over
/// every other, follows the store's status event and costs nothing per frame.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const int k_SortOrder = 5000;
    private const float k_StripHeight = 84f;
    private const float k_FontSize = 34f;

    private IPreferenceSaveStatus? m_Status;
    private SceneObject? m_Canvas;
    private Text? m_Label;

    /// <summary>The line shown now; null while progress is being saved.</summary>
    public string? ShownText => m_Canvas is { ActiveSelf: true } ? m_Label?.Content : null;

    protected override void Awake()
    {
        m_Canvas = new SceneObject(Scene, "SaveProblemCanvas", Transform, rectTransform: true);
        var canvas = m_Canvas.AddComponent<Canvas>();
        canvas.SortOrder = k_SortOrder;
        var scaler = m_Canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        var strip = new SceneObject(Scene, "Strip", m_Canvas.Transform, rectTransform: true);
        var rect = strip.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, k_StripHeight);
        var backdrop = strip.AddComponent<Image>();
        backdrop.Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        backdrop.RaycastTarget = false;

        var label = new SceneObject(Scene, "Label", strip.Transform, rectTransform: true);
        label.RectTransform!.Stretch();
        label.RectTransform.SizeDelta = new Vector2(-48f, -12f);
        m_Label = label.AddComponent<Text>();
        m_Label.FontSize = k_FontSize;
        m_Label.AutoShrink = true;
        m_Label.MinFontSize = 18f;
        m_Label.RichText = false;
        m_Label.Color = new Color(1f, 0.86f, 0.45f);
        m_Label.RaycastTarget = false;
        m_Canvas.SetActive(false);
    }

    protected override void OnEnable()
    {
        m_Status = Scene.Preferences as IPreferenceSaveStatus;
        if (m_Status is not null) m_Status.SaveStatusChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (m_Status is not null) m_Status.SaveStatusChanged -= Refresh;
        m_Status = null;
    }

    private void Refresh()
    {
        if (m_Canvas is null || m_Label is null) return;
        string? problem = m_Status?.SaveProblem;
        if (problem is not null) m_Label.Content = problem;
        m_Canvas.SetActive(problem is not null);
    }
}
