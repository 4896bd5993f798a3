using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>Layout helpers of the store: elements anchored in fractions of their parent, pictures and labels.</summary>
internal static class StoreParts
{
    /// <summary>An element spanning the given fractions of its parent, optionally inset by reference units.</summary>
    public static SceneObject Stretch(Transform i_Parent, string i_Name, Vector2 i_Min, Vector2 i_Max, float i_Inset = 0f)
    {
        var box = new SceneObject(i_Parent.SceneObject.Scene, i_Name, i_Parent, rectTransform: true);
        Place(box.RectTransform!, i_Min, i_Max, new Vector2(i_Inset), new Vector2(-i_Inset));
        return box;
    }

    /// <summary>Spans the anchors with the given offsets of the lower-left and upper-right corners.</summary>
    public static void Place(RectTransform i_Rect, Vector2 i_AnchorMin, Vector2 i_AnchorMax, Vector2 i_OffsetMin, Vector2 i_OffsetMax)
    {
        i_Rect.AnchorMin = i_AnchorMin;
        i_Rect.AnchorMax = i_AnchorMax;
        i_Rect.Pivot = new Vector2(0.5f);
        i_Rect.SizeDelta = i_OffsetMax - i_OffsetMin;
        i_Rect.AnchoredPosition = (i_OffsetMin + i_OffsetMax) * 0.5f;
    }

    public static Image Picture(SceneObject i_Box, Sprite? i_Sprite, Color i_Color)
    {
        var image = i_Box.AddComponent<Image>();
        image.Sprite = i_Sprite;
        image.Color = i_Color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A small square picture at the left end of a strip.</summary>
    public static Image Icon(Transform i_Strip, string i_Name, Sprite i_Sprite, Color i_Color)
    {
        var box = Stretch(i_Strip, i_Name, new Vector2(0.04f, 0.14f), new Vector2(0.3f, 0.86f));
        return Picture(box, i_Sprite, i_Color);
    }

    /// <summary>The text of a strip, right of its icon.</summary>
    public static Text StripLabel(Transform i_Strip, string i_Name, string i_Content, Color i_Color) =>
        Label(i_Strip, i_Name, i_Content, i_Color, new Vector2(0.3f, 0.05f), new Vector2(0.97f, 0.95f));

    public static Text Label(Transform i_Parent, string i_Name, string i_Content, Color i_Color, Vector2 i_Min, Vector2 i_Max, float i_FontSize = 48f)
    {
        // the grid's small cells shrink their type further, under a lighter outline
        var box = Stretch(i_Parent, i_Name, i_Min, i_Max);
        return ScreenParts.OutlinedText(box, i_Content, i_FontSize, i_Color, i_MinFontSize: 14f, i_OutlineAlpha: 0.8f);
    }
}
