using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>A plain line across the screen, shown in place of a level when no level can be built.</summary>
public static class LevelNotice
{
    public const string k_Text = "The levels could not be loaded. Please reinstall the game.";

    private static SceneObject? s_Shown;

    static LevelNotice() => StaticState.Register(static () => s_Shown = null);

    public static bool IsShown => s_Shown is { IsDestroyed: false };

    public static void Show(Scene i_Scene)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        if (IsShown) return;
        var canvasObject = new SceneObject(i_Scene, "LevelNotice", rectTransform: true);
        // above the launch fade, which stays closed while no level comes, and the ad countdown; below the pause screen
        canvasObject.AddComponent<Canvas>().SortOrder = Math.Max(ScreensSetup.k_FadeSortOrder, AdsPreviewOverlay.k_SortOrder) + 1;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0f;
        var label = new SceneObject(i_Scene, "Text", canvasObject.Transform, rectTransform: true);
        var rect = label.RectTransform!;
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(960, 400);
        var text = label.AddComponent<Text>();
        text.Content = k_Text;
        text.FontSize = 64;
        text.WordWrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        text.OutlineWidth = 3f;
        text.RaycastTarget = false;
        s_Shown = canvasObject;
    }

    public static void Hide()
    {
        if (IsShown) s_Shown!.Destroy();
        s_Shown = null;
    }
}
