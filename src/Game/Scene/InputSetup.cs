using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The scene's input: the developer keys' manager under the registry, and a canvas beneath every screen with the
/// invisible full-screen touch area and, above it, the view-change button in the top corner.
/// </summary>
public static class InputSetup
{
    /// <summary>Below every screen, so their buttons take presses before the touch area does.</summary>
    public const int k_SortOrder = -100;
    public static readonly Vector2 k_ReferenceResolution = new(1080, 1920);
    public const float k_ViewButtonSize = 132f;
    public const float k_ViewButtonMargin = 40f;

    public static SceneObject Build(Scene i_Scene, SceneObject i_Registry)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        ArgumentNullException.ThrowIfNull(i_Registry);
        new SceneObject(i_Scene, nameof(InputManager), i_Registry.Transform).AddComponent<InputManager>();

        var canvasObject = new SceneObject(i_Scene, "InputCanvas", null, rectTransform: true);
        canvasObject.AddComponent<Canvas>().SortOrder = k_SortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = k_ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        // the same match rule as the screens, so the view button keeps its size beside the HUD on wide windows
        canvasObject.AddComponent<QX.Game.UI.DynamicCanvasScaler>().m_CanvasScaler = scaler;

        var area = new SceneObject(i_Scene, "TouchArea", canvasObject.Transform, rectTransform: true);
        area.RectTransform!.Stretch();
        // takes the pointer without drawing anything
        area.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        area.AddComponent<ButtonInputSimple>();

        BuildViewButton(i_Scene, canvasObject.Transform);
        return canvasObject;
    }

    private static void BuildViewButton(Scene i_Scene, Transform i_Parent)
    {
        var buttonObject = new SceneObject(i_Scene, "ButtonViewChange", i_Parent, rectTransform: true);
        var rect = buttonObject.RectTransform!;
        rect.SetAnchor(new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(k_ViewButtonMargin, -k_ViewButtonMargin);
        rect.SizeDelta = new Vector2(k_ViewButtonSize);
        var background = buttonObject.AddComponent<Image>();
        background.Sprite = ProceduralSprites.Get("circle");
        background.Color = new Color(0.08f, 0.1f, 0.16f, 0.55f);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = background;

        var icon = new SceneObject(i_Scene, "Icon", buttonObject.Transform, rectTransform: true);
        icon.RectTransform!.Stretch();
        icon.RectTransform.SizeDelta = new Vector2(-28f);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = ViewChangeIcon.Sprite;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;

        var view = buttonObject.AddComponent<ButtonViewChange>();
        view.m_Button = button;
        button.OnClick.AddListener(view.Down);
    }
}
