/*
 * Assembles the demo's canvas and its widgets in code, with a shared helper placing each rectangle
 * and a second one adding text on top of it. Build creates the canvas first and hangs the panel,
 * coin counter, timer, crosshair and button from its transform. Two things change afterwards: the
 * button's listener rewrites its label on a tap, and RadialTimer moves the ring's fill on each
 * update.
 */
using System.Globalization;
using System.Numerics;
using QX.Engine;

namespace QX.Desktop;

/// <summary>The demo's interface: a title panel, a coin counter, a radial timer and a button that counts taps.</summary>
internal static class DemoInterface
{
    public static void Build(Scene scene)
    {
        var canvasObj = new SceneObject(scene, "Canvas", rectTransform: true);
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        // Positions and sizes below are chosen against this 1080 by 1920 reference. The 960 wide
        // title panel, for example, leaves 60 on either side.
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0f;
        var root = canvasObj.Transform;

        // title panel across the top
        var panel = Element(scene, "Panel", root, new(0.5f, 1f), new(0, -40), new(960, 250), new(0.5f, 1f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = ProceduralSprites.Get("panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = new Color(0.1f, 0.12f, 0.2f, 0.85f);
        // Offsets count down from the panel's top edge. The title covers 30 to 140 and the
        // subtitle 150 to 220, so both fit the panel's height of 250; a larger title box would run
        // into the subtitle.
        var title = Label(scene, "Title", panel.Transform, "QX SHOOTER", 84, Color.White, new(0, -30), new(900, 110));
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0, 0, 0, 0.8f);
        Label(scene, "Subtitle", panel.Transform, "<color=#FFD23F>Level 1</color>  ·  <size=40>tap the button</size>", 46,
            new Color(0.85f, 0.9f, 1f), new(0, -150), new(900, 70));

        // coin counter, laid out by a horizontal group
        var coins = Element(scene, "Coins", root, new(1f, 1f), new(-40, -320), new(300, 100), new(1f, 1f));
        var coinsBack = coins.AddComponent<Image>();
        coinsBack.Sprite = ProceduralSprites.Get("panel_small");
        coinsBack.Type = ImageType.Sliced;
        coinsBack.Color = new Color(0, 0, 0, 0.45f);
        // The group positions the icon and the amount, so both are created at zero. Padding, icon,
        // spacing and text add up to 16 + 80 + 12 + 170 + 16 = 294, just inside the 300 wide box.
        // A wider text box needs a wider counter.
        var row = coins.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(16, 16, 10, 10);
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var coinIcon = Element(scene, "Coin", coins.Transform, new(0, 1), Vector2.Zero, new(80, 80), new(0.5f, 0.5f)).AddComponent<Image>();
        coinIcon.Sprite = ProceduralSprites.Get("coin");
        var amount = Label(scene, "Amount", coins.Transform, "1250", 60, new Color(1f, 0.86f, 0.3f), Vector2.Zero, new(170, 80));
        amount.Alignment = TextAnchor.MiddleLeft;

        // a radial timer around a star
        var timer = Element(scene, "Timer", root, new(0f, 1f), new(40, -320), new(150, 150), new(0f, 1f));
        var back = timer.AddComponent<Image>();
        back.Sprite = ProceduralSprites.Get("circle");
        back.Color = new Color(0, 0, 0, 0.45f);
        var fill = Element(scene, "Fill", timer.Transform, new(0.5f, 0.5f), Vector2.Zero, new(150, 150), new(0.5f, 0.5f)).AddComponent<Image>();
        fill.Sprite = ProceduralSprites.Get("ring");
        fill.Color = new Color(0.3f, 0.9f, 0.45f);
        // The filled type is what makes FillAmount, driven by RadialTimer, control how much of the
        // ring shows.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        var star = Element(scene, "Star", timer.Transform, new(0.5f, 0.5f), Vector2.Zero, new(80, 80), new(0.5f, 0.5f)).AddComponent<Image>();
        star.Sprite = ProceduralSprites.Get("star");
        star.Color = new Color(1f, 0.85f, 0.25f);
        // The timer component sits on the parent but drives the child ring, so the image has to be
        // handed to it here.
        timer.AddComponent<RadialTimer>().Fill = fill;

        // the crosshair in the middle
        var cross = Element(scene, "Crosshair", root, new(0.5f, 0.5f), new(0, 120), new(110, 110), new(0.5f, 0.5f)).AddComponent<Image>();
        cross.Sprite = ProceduralSprites.Get("crosshair");
        cross.Color = new Color(1f, 1f, 1f, 0.9f);
        // The crosshair is only decoration and must not catch taps meant for something beneath it.
        cross.RaycastTarget = false;

        // the button
        var buttonObj = Element(scene, "Button", root, new(0.5f, 0f), new(0, 140), new(560, 150), new(0.5f, 0f));
        var buttonImage = buttonObj.AddComponent<Image>();
        buttonImage.Sprite = ProceduralSprites.Get("panel");
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = new Color(1f, 0.55f, 0.1f);
        // The button has to be added before its label is created, because Label looks for it on
        // the parent to decide on centring.
        var button = buttonObj.AddComponent<Button>();
        button.Colors = new ColorBlock(Color.White, new Color(1.1f, 1.1f, 1.1f), new Color(0.7f, 0.7f, 0.7f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
        var label = Label(scene, "Label", buttonObj.Transform, "TAP ME", 64, Color.White, Vector2.Zero, new(520, 130));
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0.4f, 0.15f, 0f, 0.8f);
        // The listener captures this variable, so the count lives as long as the listener and
        // starts at zero for each canvas built. It is raised before formatting, so the first tap
        // shows "TAPPED 1".
        int taps = 0;
        button.OnClick.AddListener(() => label.Content = string.Create(CultureInfo.InvariantCulture, $"TAPPED {++taps}"));
    }

    /// <summary>
    /// The anchor is a single point, and the position is the offset of the pivot from it. Most
    /// callers pass the same value for both, so an element at (1, 1) with offset (-40, -320) keeps
    /// its top right corner 40 in from the right and 320 down.
    /// </summary>
    private static SceneObject Element(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = new SceneObject(scene, name, parent, rectTransform: true);
        // Cannot be null here, since the object was just created with a rect transform.
        var rt = o.RectTransform!;
        rt.SetAnchor(anchor);
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// Text hangs from the top centre of its parent by default, so a negative y moves it down.
    /// </summary>
    private static Text Label(Scene scene, string name, Transform parent, string content, float size, Color color, Vector2 position, Vector2 box)
    {
        var o = Element(scene, name, parent, new(0.5f, 1f), position, box, new(0.5f, 1f));
        // On a button, the anchor and pivot move to the middle, so a zero position centres the
        // text. Only the direct parent is checked; text nested deeper keeps the top anchor.
        if (parent.SceneObject.GetComponent<Button>() is not null)
        {
            o.RectTransform!.SetAnchor(new(0.5f, 0.5f));
            o.RectTransform.Pivot = new(0.5f, 0.5f);
        }
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        // Taps on the text pass through to what lies behind it, such as the button's own image.
        t.RaycastTarget = false;
        return t;
    }
}

/// <summary>Runs a radial fill round and round.</summary>
internal sealed class RadialTimer : Component
{
    public Image? Fill { get; set; }

    protected override void Update()
    {
        // The remainder runs from 0 to 1 every four seconds, so the fill grows from 0.15 to just
        // under 1 and then jumps back. At 6 seconds, 1.5 leaves 0.5, giving 0.15 + 0.425 = 0.575.
        if (Fill is not null) Fill.FillAmount = 0.15f + (Time.TimeF * 0.25f % 1f) * 0.85f;
    }
}
