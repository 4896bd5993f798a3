using System.Numerics;
using QX.Engine;
using QX.Game.UI;
using static QX.Game.SceneContent.SlotParts;

namespace QX.Game.SceneContent;

/// <summary>
/// The main menu's slot button: a little gold-rimmed machine with three symbols and "SPIN" under it, on the left
/// edge above the start pill, beneath the place of the store's button on the same edge. A red "FREE" badge bounces
/// on its corner while the free spin waits.
/// </summary>
public static class SlotMenuButton
{
    public static readonly Vector2 k_Size = new(220f, 250f);
    public const float k_Margin = 36f;
    /// <summary>Drawn at this scale, so it stands as wide as the store's button above it.</summary>
    public const float k_Scale = 0.78f;
    /// <summary>Height of the button's centre, as a fraction of the screen, on the left edge.</summary>
    public const float k_Height = 0.32f;

    public static SlotButtonMainMenu Build(Transform i_WelcomeRoot)
    {
        ArgumentNullException.ThrowIfNull(i_WelcomeRoot);
        var root = Box(i_WelcomeRoot, "ButtonSlotMachine", new Vector2(0f, k_Height), new Vector2(k_Margin + k_Size.X * k_Scale * 0.5f, 0f), k_Size);
        root.Transform.LocalScale = new Vector3(k_Scale, k_Scale, 1f);
        var hit = root.AddComponent<Image>();
        hit.Sprite = ProceduralSprites.Get("panel");
        hit.Type = ImageType.Sliced;
        hit.Color = SlotMachineSetup.k_Gold;
        var face = Centre(root.Transform, "Face", Vector2.Zero, k_Size - new Vector2(14f));
        Panel(face, SlotMachineSetup.k_Red);
        var window = Centre(face.Transform, "Window", new Vector2(0f, 26f), new Vector2(176f, 80f));
        Panel(window, Color.White, "panel_small");
        Sprite[] symbols = [SlotArt.Seven, SlotArt.Coins, SlotArt.Gem];
        for (int i = 0; i < symbols.Length; i++)
        {
            var symbol = Centre(window.Transform, "Symbol" + i, new Vector2((i - 1) * 56f, 0f), new Vector2(54f, 54f));
            Picture(symbol, symbols[i], Color.White);
        }
        Label(face.Transform, "Title", "SLOTS", 34f, SlotMachineSetup.k_Gold, new Vector2(0f, 88f), new Vector2(190f, 44f), 3f);
        Label(face.Transform, "Label", "SPIN", 50f, Color.White, new Vector2(0f, -64f), new Vector2(190f, 60f), 4f);

        var badge = Box(root.Transform, "Indicator", new Vector2(1f, 1f), new Vector2(-14f, -10f), new Vector2(120f, 56f));
        Panel(badge, new Color(0.95f, 0.16f, 0.2f));
        Label(badge.Transform, "Text", "FREE", 34f, Color.White, Vector2.Zero, new Vector2(108f, 46f), 3f);
        badge.AddComponent<WelcomeScreen.Pulse>().m_Scale = 1.12f;

        var button = root.AddComponent<Button>();
        button.TargetGraphic = hit;
        var slot = root.AddComponent<SlotButtonMainMenu>();
        slot.m_Indicator = badge;
        button.OnClick.AddListener(slot.Down);
        return slot;
    }
}
