using System.Numerics;
using QX.Engine;
using QX.Game.UI;
using static QX.Game.UI.MenuScreenBaseV2;

namespace QX.Game.SceneContent;

/// <summary>
/// The in-game screen while a level runs: under the coin counter of the top screen, the level number, the world's
/// level map and the zone bar stacked at the top; the player's health at the bottom. The middle stays clear for the
/// crosshair, and nothing here takes the pointer, so every touch reaches the play field.
/// </summary>
public static class InGameScreen
{
    public const string k_LevelFormat = "Level {0}";

    /// <summary>Top edges of the stacked rows, in reference units below the top of the screen.</summary>
    public const float k_LevelTextTop = 168f;
    public const float k_MapTop = 250f;
    public const float k_ZoneBarTop = 372f;
    // clear of a standard banner strip (118 units) at the bottom of the screen
    public const float k_HealthBottom = 150f;

    public const float k_MapWidth = 840f;
    public const int k_MapMinSpace = 150;
    public const int k_MapMaxSpace = 30;
    /// <summary>Worlds of at least this many steps use the narrow margins.</summary>
    public const int k_MapMaxLevel = 5;

    private static readonly Color s_MapLine = new(1f, 1f, 1f, 0.35f);
    private static readonly Color s_HealthBack = new(0.05f, 0.06f, 0.1f, 0.75f);
    private static readonly Color s_Health = new(0.95f, 0.26f, 0.3f);

    public static ScreenGame Build(Transform i_Parent)
    {
        var screenObject = ScreenParts.Full(i_Parent, nameof(ScreenGame));
        var root = ScreenParts.Full(screenObject.Transform, "Root");
        var top = new Vector2(0.5f, 1f);

        var levelText = ScreenParts.Label(root.Transform, "LevelText", k_LevelFormat, 64f, Color.White);
        place(levelText.RectTransform, top, new Vector2(0f, -k_LevelTextTop), new Vector2(600f, 80f));
        levelText.SceneObject.AddComponent<LevelText>().m_TextFormat = k_LevelFormat;
        levelText.SceneObject.AddComponent<MenuObject>().m_ShowAnimation =
            new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Fade, Time = 0.25f };

        BuildMap(root.Transform, top);
        BuildZoneBar(root.Transform, top);
        BuildHealth(root.Transform);

        root.SetActive(false);
        var screen = screenObject.AddComponent(new ScreenGame
        {
            m_ShowEvents = [eTypeEvent.Start, eTypeEvent.Continue],
            // it stays under the revive offer, so a continue finds the zone bar as the player left it
            m_HideEvents = [eTypeEvent.GameOver, eTypeEvent.Restart],
            m_Root = root,
            m_IsUseAnimationOpen = true,
            // its own events open and close it; a reset closes it through Restart
            HideOnReset = false,
        });
        return (ScreenGame)screen;
    }

    private static void BuildMap(Transform i_Root, Vector2 i_Top)
    {
        var line = HudParts.Anchored(i_Root, "MapLine", i_Top, new Vector2(0f, -k_MapTop - MapLevelIconTemplate.k_Size * 0.5f + 4f), new Vector2(k_MapWidth - 120f, 8f));
        var lineImage = line.AddComponent<Image>();
        lineImage.Sprite = ProceduralSprites.Get("panel_small");
        lineImage.Type = ImageType.Sliced;
        lineImage.Color = s_MapLine;
        lineImage.RaycastTarget = false;

        var map = HudParts.Anchored(i_Root, "MiniMap", i_Top, new Vector2(0f, -k_MapTop), new Vector2(k_MapWidth, MapLevelIconTemplate.k_Size));
        var row = map.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = true;
        var miniMap = map.AddComponent<MiniMap>();
        miniMap.m_SpaceData = new MiniMap.SpaceData
        {
            HorizontalLayoutGroup = row,
            MinSpace = k_MapMinSpace,
            MaxSpace = k_MapMaxSpace,
            MaxLevel = k_MapMaxLevel,
        };
        miniMap.m_Templates.LevelIcon = MapLevelIconTemplate.Instance;
    }

    private static void BuildZoneBar(Transform i_Root, Vector2 i_Top)
    {
        var bar = HudParts.Anchored(i_Root, "ZoneBar", i_Top, new Vector2(0f, -k_ZoneBarTop), new Vector2(k_MapWidth, ZoneIconTemplate.k_Size + 8f));
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 18f;
        bar.AddComponent<LevelProgress>().ZoneIcon = ZoneIconTemplate.Instance;
    }

    private static void BuildHealth(Transform i_Root)
    {
        var bottom = new Vector2(0.5f, 0f);
        var frame = HudParts.Anchored(i_Root, "Health", bottom, new Vector2(0f, k_HealthBottom), new Vector2(560f, 64f));
        ScreenParts.Panel(frame, s_HealthBack, "panel_small");

        var heart = HudParts.Sprite(frame.Transform, "Heart", "heart", s_Health, 56f);
        place(heart.RectTransform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(56f));

        var fillBox = HudParts.Anchored(frame.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(88f, 0f), new Vector2(450f, 28f));
        var fill = fillBox.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.Color = s_Health;
        fill.RaycastTarget = false;
        frame.AddComponent<HealtBar>().m_Progression = fill;
    }

    private static void place(RectTransform i_Rect, Vector2 i_Anchor, Vector2 i_Offset, Vector2 i_Size)
    {
        i_Rect.SetAnchor(i_Anchor);
        i_Rect.Pivot = i_Anchor;
        i_Rect.AnchoredPosition = i_Offset;
        i_Rect.SizeDelta = i_Size;
    }
}
