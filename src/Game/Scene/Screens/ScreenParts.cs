using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>The building blocks the screens are laid out with: anchored boxes, rounded panels and outlined labels.</summary>
internal static class ScreenParts
{
    public static readonly Color k_PanelColor = new(0.07f, 0.09f, 0.15f, 0.82f);
    public static readonly Color k_AccentColor = new(1f, 0.77f, 0.2f);
    public static readonly Color k_ButtonColor = new(0.16f, 0.62f, 0.98f);

    /// <summary>A box of the given size whose centre sits at a fraction of its parent's height, centred across.</summary>
    public static SceneObject Box(Transform i_Parent, string i_Name, float i_Height, Vector2 i_Size)
    {
        var box = new SceneObject(i_Parent.SceneObject.Scene, i_Name, i_Parent, rectTransform: true);
        var rect = box.RectTransform!;
        rect.SetAnchor(new Vector2(0.5f, i_Height));
        rect.SizeDelta = i_Size;
        return box;
    }

    public static SceneObject Full(Transform i_Parent, string i_Name)
    {
        var full = new SceneObject(i_Parent.SceneObject.Scene, i_Name, i_Parent, rectTransform: true);
        full.RectTransform!.Stretch();
        return full;
    }

    public static Image Panel(SceneObject i_Box, Color i_Color, string i_Sprite = "panel")
    {
        var image = i_Box.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Get(i_Sprite);
        image.Type = ImageType.Sliced;
        image.Color = i_Color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform i_Parent, string i_Name, string i_Content, float i_FontSize, Color i_Color,
        float i_Height = 0.5f, Vector2? i_Size = null)
    {
        var box = i_Size is { } size ? Box(i_Parent, i_Name, i_Height, size) : Full(i_Parent, i_Name);
        return OutlinedText(box, i_Content, i_FontSize, i_Color);
    }

    /// <summary>The game's type on <paramref name="i_Box"/>: centred, shrinking to fit, outlined, letting taps through.</summary>
    public static Text OutlinedText(SceneObject i_Box, string i_Content, float i_FontSize, Color i_Color, float i_MinFontSize = 16f, float i_OutlineAlpha = 0.85f)
    {
        ArgumentNullException.ThrowIfNull(i_Box);
        var text = i_Box.AddComponent<Text>();
        text.Content = i_Content;
        text.FontSize = i_FontSize;
        text.AutoShrink = true;
        text.MinFontSize = i_MinFontSize;
        text.RichText = false;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = i_Color;
        // a heavy outline gives the bold look of the game's type
        text.OutlineColor = new Color(0f, 0f, 0f, i_OutlineAlpha);
        text.OutlineWidth = 3f;
        text.RaycastTarget = false;
        return text;
    }
}
