using System.Numerics;
using OmbrixSDKSlim;
using OmbrixSDKSlim.Debugging;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// The developer content: the frame-rate counter and the game-loop button panel that the configuration's developer
/// switches create at start, and the shortcuts manager. Nothing of it is created in a normal build.
/// </summary>
public static class DeveloperPanelsSetup
{
    /// <summary>Above the game's screens and the fade, below the ads test panel; the panel hangs from the right edge,
    /// clear of the menu's store and slot buttons on the left.</summary>
    public const int k_SortOrder = 5800;
    private static readonly Color k_DevColor = new(0.45f, 0.3f, 0.75f, 0.92f);
    private static readonly Color k_HideColor = new(0.55f, 0.2f, 0.22f, 0.92f);

    public static readonly (eGameLoopDebugType Type, string Label)[] k_Buttons =
    [
        (eGameLoopDebugType.Complete, "Complete"),
        (eGameLoopDebugType.FailedWithRevive, "Fail, revive"),
        (eGameLoopDebugType.Failed, "Fail"),
        (eGameLoopDebugType.PrevLevel, "Prev level"),
        (eGameLoopDebugType.NextLevel, "Next level"),
        (eGameLoopDebugType.ResetLevel, "Reset level"),
        (eGameLoopDebugType.ResetGame, "Reset game"),
        (eGameLoopDebugType.ToggleGDPR, "Consent"),
    ];

    /// <summary>Hands the templates to the developer settings and adds the shortcuts manager to the registry.</summary>
    public static void Install(GameConfig? i_Config, SceneObject i_Registry)
    {
        ArgumentNullException.ThrowIfNull(i_Registry);
        new SceneObject(i_Registry.Scene, nameof(ShortcutsManagerBase), i_Registry.Transform).AddComponent<ShortcutsManagerBase>();
        if (i_Config is null) return;
        i_Config.Debug.FPSCounterTemplate = new DelegateTemplate("FPSCounter", buildCounter);
        i_Config.Debug.GameLoopButtonsTemplate = new DelegateTemplate("GameLoopButtons", buildPanel);
    }

    private static SceneObject canvas(SceneObject i_Root)
    {
        // the template's root is a plain object; the canvas sits on a child with a rectangle
        var canvasObject = new SceneObject(i_Root.Scene, "Canvas", i_Root.Transform, rectTransform: true);
        canvasObject.AddComponent<Canvas>().SortOrder = k_SortOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ScreensSetup.k_ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<QX.Game.UI.DynamicCanvasScaler>().m_CanvasScaler = scaler;
        return canvasObject;
    }

    private static void buildCounter(SceneObject i_Root)
    {
        var canvasObject = canvas(i_Root);
        var toggle = button(canvasObject.Transform, "ToggleButton", "FPS", new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(130f, 80f), k_DevColor);
        var display = ScreenParts.Box(canvasObject.Transform, "FPSObject", 0f, new Vector2(220f, 80f));
        place(display.RectTransform!, new Vector2(0f, 0f), new Vector2(175f, 30f));
        ScreenParts.Panel(display, ScreenParts.k_PanelColor);
        var text = ScreenParts.Label(display.Transform, "Text", "-- FPS", 44f, Color.White, 0.5f, new Vector2(200f, 70f));
        // the banner sits at the bottom too
        toggle.SceneObject.AddComponent<QX.Game.UI.BannerClearance>();
        display.AddComponent<QX.Game.UI.BannerClearance>();
        var manager = i_Root.AddComponent<FPSManager>();
        manager.ToggleButton = toggle;
        manager.FPSObject = display;
        manager.FPSText = text;
    }

    private static void buildPanel(SceneObject i_Root)
    {
        var canvasObject = canvas(i_Root);
        var manager = i_Root.AddComponent<GameLoopDebugButtonManager>();
        var switchButton = button(canvasObject.Transform, "SwitchButtonsState", GameLoopDebugButtonManager.k_ShowText, new Vector2(1f, 0.66f), new Vector2(-120f, 0f), new Vector2(200f, 84f), k_DevColor);
        manager.SwitchButtonsState = switchButton;
        manager.SwitchButtonsStateText = switchButton.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        manager.HideButton = button(canvasObject.Transform, "HideButton", "X", new Vector2(1f, 0.66f), new Vector2(-24f, 0f), new Vector2(84f, 84f), k_HideColor);

        var column = new SceneObject(i_Root.Scene, "ButtonsParent", canvasObject.Transform, rectTransform: true);
        column.RectTransform!.Stretch();
        for (int i = 0; i < k_Buttons.Length; i++)
        {
            var (type, label) = k_Buttons[i];
            var b = button(column.Transform, type.ToString(), label, new Vector2(1f, 0.66f), new Vector2(-24f, -100f - i * 92f), new Vector2(296f, 80f), ScreenParts.k_ButtonColor);
            var debug = b.SceneObject.AddComponent<GameLoopDebugButton>();
            debug.m_Type = type;
            debug.m_Button = (ExtendedButton)b;
        }
        manager.ButtonsParent = column;
        column.SetActive(false);
    }

    private static void place(RectTransform i_Rect, Vector2 i_Anchor, Vector2 i_Offset)
    {
        i_Rect.AnchorMin = i_Rect.AnchorMax = i_Anchor;
        // the pivot sits on the side the element hangs from, so offsets are measured from that screen edge
        i_Rect.Pivot = new Vector2(i_Anchor.X, i_Anchor.Y > 0.5f ? 0.5f : 0f);
        i_Rect.AnchoredPosition = i_Offset;
    }

    private static Button button(Transform i_Parent, string i_Name, string i_Label, Vector2 i_Anchor, Vector2 i_Offset, Vector2 i_Size, Color i_Color)
    {
        var box = ScreenParts.Box(i_Parent, i_Name, 0f, i_Size);
        place(box.RectTransform!, i_Anchor, i_Offset);
        var image = ScreenParts.Panel(box, i_Color, "panel_small");
        image.RaycastTarget = true;
        var press = box.AddComponent<ExtendedButton>();
        press.TargetGraphic = image;
        ScreenParts.Label(box.Transform, "Label", i_Label, 40f, Color.White, 0.5f, i_Size - new Vector2(16f, 8f));
        return press;
    }
}
