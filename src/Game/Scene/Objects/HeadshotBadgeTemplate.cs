/*
 * Builds the badge's object tree in code and wires it to the RewardEffectV4 on the root. Build
 * nests a "Root" child under the badge's root, then puts the plate with its fill and label, and
 * beside the plate a second text line, inside that child through Child. The effect then receives
 * the nested root, the plate image, the text line, a rotation range and the scale steps. Only the
 * setup happens here; playing it is left to the effect.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The headshot badge: a red, white-rimmed plate reading "HEADSHOT" that pops in, holds and shrinks away. The
/// plate with its lettering is the badge's image; its spare text line is for worded rewards.
/// </summary>
public sealed class HeadshotBadgeTemplate : Template
{
    public const string k_Label = "HEADSHOT";

    public static readonly HeadshotBadgeTemplate Instance = new();

    public HeadshotBadgeTemplate() : base("HeadshotBadge") { }

    /// <summary>
    /// Build dereferences root.RectTransform without a null check, so it depends on this staying
    /// true.
    /// </summary>
    protected override bool UsesRectTransform => true;

    protected override void Build(SceneObject root)
    {
        var rect = root.RectTransform!;
        // Both anchors share one point, so SizeDelta is the real size, 440 by 120, whatever the
        // parent measures.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.68f);
        rect.SizeDelta = new Vector2(440f, 120f);
        var effect = root.AddComponent<RewardEffectV4>();

        var scaled = Child(root, "Root", new Vector2(440f, 120f));
        effect.m_Root = scaled.Transform;

        var plate = Child(scaled, "Image", new Vector2(430f, 112f));
        var rim = plate.AddComponent<Image>();
        rim.Sprite = ProceduralSprites.Get("panel");
        rim.Type = ImageType.Sliced;
        rim.Color = Color.White;
        // The fill is 16 units smaller than the plate both ways, so 8 units of white stay visible
        // on each side as the rim.
        var fill = Child(plate, "Fill", new Vector2(414f, 96f)).AddComponent<Image>();
        fill.Sprite = rim.Sprite;
        fill.Type = ImageType.Sliced;
        fill.Color = new Color(0.9f, 0.12f, 0.12f);
        var label = Child(plate, "Label", new Vector2(414f, 96f)).AddComponent<Text>();
        label.Content = k_Label;
        label.FontSize = 68f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.OutlineColor = new Color(0.35f, 0f, 0f);
        label.OutlineWidth = 3f;
        effect.m_Image = rim;

        var text = Child(scaled, "Text", new Vector2(440f, 100f)).AddComponent<Text>();
        text.FontSize = 60f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.OutlineWidth = 3f;
        effect.m_Text = text;

        effect.m_Rotation = new Extensions.RangeValue(3f, 8f);
        // The scale overshoots to 1.15 in 0.16 s and settles at 1 in 0.1 s; the last step's 0.55 s
        // delay is the hold before the 0.2 s shrink to zero, about 1.01 s in all.
        effect.m_ScaleAnimationArrayData = new ScaleAnimationArrayData
        {
            m_Steps =
            [
                new() { Scale = new Vector3(1.15f), Time = 0.16f, Ease = Ease.OutBack },
                new() { Scale = Vector3.One, Time = 0.1f, Ease = Ease.OutSine },
                new() { Scale = Vector3.Zero, Time = 0.2f, Ease = Ease.InBack, Delay = 0.55f },
            ],
        };
    }

    private static SceneObject Child(SceneObject i_Parent, string i_Name, Vector2 i_Size)
    {
        var o = new SceneObject(i_Parent.Scene, i_Name, i_Parent.Transform, rectTransform: true);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = i_Size;
        return o;
    }
}
