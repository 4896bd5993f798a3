using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>The building blocks of the machine's screens: boxes placed by centre offset, pictures, buttons and labels.</summary>
internal static class SlotParts
{
    public static readonly Color k_Outline = new(0.12f, 0.04f, 0.16f, 0.9f);

    /// <summary>A box centred on an anchor point of its parent, moved by <paramref name="i_Offset"/>.</summary>
    public static SceneObject Box(Transform i_Parent, string i_Name, Vector2 i_Anchor, Vector2 i_Offset, Vector2 i_Size)
    {
        var o = new SceneObject(i_Parent.SceneObject.Scene, i_Name, i_Parent, rectTransform: true);
        var rect = o.RectTransform!;
        rect.SetAnchor(i_Anchor);
        rect.AnchoredPosition = i_Offset;
        rect.SizeDelta = i_Size;
        return o;
    }

    public static SceneObject Full(Transform i_Parent, string i_Name) => ScreenParts.Full(i_Parent, i_Name);

    public static SceneObject Centre(Transform i_Parent, string i_Name, Vector2 i_Offset, Vector2 i_Size) =>
        Box(i_Parent, i_Name, new Vector2(0.5f), i_Offset, i_Size);

    public static Image Picture(SceneObject i_Box, Sprite? i_Sprite, Color i_Color, bool i_Sliced = false)
    {
        var image = i_Box.AddComponent<Image>();
        image.Sprite = i_Sprite;
        image.Color = i_Color;
        image.Type = i_Sliced ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = false;
        return image;
    }

    public static Image Panel(SceneObject i_Box, Color i_Color, string i_Sprite = "panel") => ScreenParts.Panel(i_Box, i_Color, i_Sprite);

    /// <summary>A centred rounded panel with a rim of another colour around it.</summary>
    public static SceneObject RimmedPanel(Transform i_Parent, string i_Name, Vector2 i_Offset, Vector2 i_Size, Color i_Rim, Color i_Fill, float i_RimWidth)
    {
        var rim = Centre(i_Parent, i_Name, i_Offset, i_Size);
        Panel(rim, i_Rim);
        var fill = Centre(rim.Transform, "Fill", Vector2.Zero, i_Size - new Vector2(i_RimWidth * 2f));
        Panel(fill, i_Fill);
        return rim;
    }

    /// <summary>The screens' outlined label, centred on its parent moved by <paramref name="i_Offset"/>, in the machine's dark outline.</summary>
    public static Text Label(Transform i_Parent, string i_Name, string i_Content, float i_FontSize, Color i_Color, Vector2 i_Offset, Vector2 i_Size,
        float i_Outline = 4f)
    {
        var text = ScreenParts.Label(i_Parent, i_Name, i_Content, i_FontSize, i_Color, 0.5f, i_Size);
        text.RectTransform.AnchoredPosition = i_Offset;
        text.OutlineColor = k_Outline;
        text.OutlineWidth = i_Outline;
        return text;
    }

    /// <summary>A pill button: a darker lip under a bright face, with a shine along its top.</summary>
    public static (SceneObject Root, Image Face) PillButton(Transform i_Parent, string i_Name, Vector2 i_Anchor, Vector2 i_Offset, Vector2 i_Size,
        Color i_Face, Action? i_OnClick)
    {
        var root = Box(i_Parent, i_Name, i_Anchor, i_Offset, i_Size);
        var hit = root.AddComponent<Image>();
        hit.Sprite = ProceduralSprites.Get("panel");
        hit.Type = ImageType.Sliced;
        hit.Color = i_Face * new Color(0.62f, 0.62f, 0.62f, 1f);
        var face = Box(root.Transform, "Face", new Vector2(0.5f), new Vector2(0f, 8f), i_Size - new Vector2(0f, 16f));
        var faceImage = Panel(face, i_Face);
        var shine = Box(face.Transform, "Shine", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(i_Size.X - 60f, 18f));
        Panel(shine, Color.White.WithAlpha(0.28f), "panel_small");
        var button = root.AddComponent<Button>();
        button.TargetGraphic = hit;
        if (i_OnClick is not null) button.OnClick.AddListener(i_OnClick);
        return (root, faceImage);
    }

    /// <summary>Shows and hides by scale on real time, and pops in whenever it is switched on.</summary>
    public static MenuObject ScaleAnimation(SceneObject i_Object, float i_Time = 0.22f)
    {
        var menuObject = i_Object.AddComponent<MenuObject>();
        menuObject.m_ShowAnimationOnEnable = true;
        menuObject.m_ShowAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Scale, Time = i_Time, Ease = Ease.OutBack };
        menuObject.m_HideAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Scale, Time = i_Time * 0.8f, Ease = Ease.InBack };
        return menuObject;
    }

    /// <summary>Shows and hides by fading on real time.</summary>
    public static MenuObject FadeAnimation(SceneObject i_Object, float i_Time = 0.25f)
    {
        var menuObject = i_Object.AddComponent<MenuObject>();
        menuObject.m_ShowAnimationOnEnable = true;
        menuObject.m_ShowAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Fade, Time = i_Time };
        menuObject.m_HideAnimation = new MenuObject.AnimationData { Type = MenuObject.AnimationData.eType.Fade, Time = i_Time };
        return menuObject;
    }
}
