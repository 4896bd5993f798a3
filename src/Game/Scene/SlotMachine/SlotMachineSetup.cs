/*
 * Creates the whole slot machine screen as scene objects and connects its parts. Build makes the
 * visual parts first, back to front, because later siblings lie over earlier ones, and each
 * private helper returns the object or component that the machine has to know. Only then can
 * SlotMachineV2 be created with all its references, after which the one-more controller, the host
 * on the screen and the buttons are pointed back at it. The menu's slot button receives the
 * finished screen last, and the screen is switched off. BuildManager stands apart and only adds
 * the free-spin timer to the registry.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.UI;
using static QX.Game.SceneContent.SlotParts;

namespace QX.Game.SceneContent;

/// <summary>
/// The slot machine's screen over the main menu: a red and gold cabinet with three reels behind glass, blinking
/// bulbs and a lever, the spin button and the one-more offer under it, and the three prize windows. It is laid out
/// on the reference canvas (1080 wide, 1920 tall) and stays centred on wider windows, where the canvas keeps its
/// height.
/// </summary>
public static class SlotMachineSetup
{
    public const string k_ScreenName = "SlotMachineScreen";
    public const string k_Title = "LUCKY SPIN";
    public const string k_Spin = "SPIN";
    public const string k_OneMore = "ONE MORE";
    public const string k_NoThanks = "No, thanks";
    public const string k_NextFree = "FREE SPIN IN";
    public const string k_Claim = "CLAIM";
    public const string k_Collect = "COLLECT";
    public const string k_YouWon = "YOU WON!";

    /// <summary>
    /// The bulbs, plate, legend, inner panel and lever take their places from this size. The reel
    /// window does not: it stays 796 by 514 from the reel sizes, and a smaller cabinet must still
    /// hold it.
    /// </summary>
    public static readonly Vector2 k_CabinetSize = new(880f, 980f);
    /// <summary>
    /// A share of the parent's height, counted from the bottom: on a canvas 1920 tall the cabinet's
    /// centre lies at about 1018.
    /// </summary>
    public const float k_CabinetHeight = 0.53f;
    /// <summary>
    /// The spin button and the one-more offer both use this height and so lie on the same spot; the
    /// free-spin timer is placed relative to it.
    /// </summary>
    public const float k_ButtonsHeight = 0.155f;
    public static readonly Vector2 k_ReelSize = new(236f, 470f);
    /// <summary>
    /// From centre to centre; with reels 236 wide it leaves a gap of 16.
    /// </summary>
    public const float k_ReelSpacing = 252f;

    public static readonly Color k_Backdrop = new(0.17f, 0.06f, 0.3f);
    public static readonly Color k_Red = new(0.86f, 0.13f, 0.22f);
    public static readonly Color k_RedDark = new(0.55f, 0.05f, 0.14f);
    public static readonly Color k_Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color k_Green = new(0.2f, 0.78f, 0.3f);
    public static readonly Color k_Orange = new(1f, 0.56f, 0.12f);
    public static readonly Color k_Blue = new(0.16f, 0.62f, 0.98f);

    /// <summary>The free-spin timer among the managers.</summary>
    public static SlotMachineManager BuildManager(SceneObject i_Registry)
    {
        ArgumentNullException.ThrowIfNull(i_Registry);
        // Does not look for an existing manager, so a second call would add a second one.
        return new SceneObject(i_Registry.Scene, nameof(SlotMachineManager), i_Registry.Transform).AddComponent<SlotMachineManager>();
    }

    /// <summary>
    /// Builds the machine's screen (switched off) under the screens and wires the main menu's slot button (built
    /// with the welcome screen, or here when it has none) to open and close it. Call after the menu and end
    /// screens, before the top screen, so the coin counter lies over the machine.
    /// </summary>
    public static SlotMachineV2 Build(Transform i_Screens)
    {
        ArgumentNullException.ThrowIfNull(i_Screens);
        // Checked before anything is created, so a wrong build order fails without leaving half a
        // machine in the scene.
        var welcome = i_Screens.SceneObject.GetComponentInChildren<Screen_Welcome>(true)
            ?? throw new InvalidOperationException("the slot machine opens from the welcome screen: build that first");
        var scene = i_Screens.SceneObject.Scene;
        // A static hook, replaced at each build. The lambda is static and captures nothing, so it
        // keeps no scene alive; coins are the answer for every kind but weapon and skin.
        SlotPrizeIcons.Placeholder = static kind => kind switch
        {
            SlotMachineV2.ePrize.Weapon => SlotArt.Gun,
            SlotMachineV2.ePrize.Skin => SlotArt.Skin,
            _ => SlotArt.Coins,
        };
        // One stage serves all three prize windows, so it has to exist before them.
        var stage = SlotPrizeStageSetup.Build(scene);

        var screen = new SceneObject(scene, k_ScreenName, i_Screens, rectTransform: true);
        screen.RectTransform!.Stretch();
        // opaque, and it takes every tap that no part of the machine takes
        screen.AddComponent<Image>().Color = k_Backdrop;
        // Larger than the reference canvas in both directions, so the rays run past its edges;
        // built before the title and the machine, it stays behind them.
        var glow = Centre(screen.Transform, "Glow", new Vector2(0f, 160f), new Vector2(2200f, 2200f));
        Picture(glow, SlotArt.Sunburst, new Color(0.62f, 0.3f, 0.95f, 0.55f));
        var title = Label(screen.Transform, "Title", k_Title, 110f, k_Gold, Vector2.Zero, new Vector2(900f, 140f), 6f).RectTransform;
        // The label comes back anchored for the centre. Its position is set again after the anchor
        // moves to the top edge, at the same -310 as the close button, which puts both on one row.
        title.SetAnchor(new Vector2(0.5f, 1f));
        title.AnchoredPosition = new Vector2(0f, -310f);

        var machineObject = new SceneObject(scene, nameof(SlotMachineV2), screen.Transform, rectTransform: true);
        // Fills the screen, so the height shares used by the parts inside are shares of the whole
        // screen.
        machineObject.RectTransform!.Stretch();
        var host = screen.AddComponent<SlotMachineExtraControllerMainMenu>();

        var cabinet = buildCabinet(machineObject.Transform, out var prize, out var lever);
        // The spin wrapper goes to the machine as m_StopButton; it is the object to show and hide,
        // while the clickable button is its child.
        var stop = buildSpinButton(machineObject.Transform);
        var (oneMoreObject, oneMore) = buildOneMore(machineObject.Transform);
        var noThanks = buildNoThanks(machineObject.Transform);
        var timer = buildTimer(machineObject.Transform);

        // under the prize windows: a prize is closed by its own button
        var close = buildCloseButton(machineObject.Transform);
        var coinsWindow = SlotPrizeWindows.BuildCoins(machineObject.Transform, stage);
        var skinWindow = SlotPrizeWindows.BuildSkin(machineObject.Transform, stage);
        var gunWindow = SlotPrizeWindows.BuildWeapon(machineObject.Transform, stage);

        // The fields are filled before the component is attached, so they are in place whatever
        // runs on attaching. The five symbols map to three kinds of prize: gem and seven are coin
        // prizes as well and share the coins window.
        var machine = (SlotMachineV2)machineObject.AddComponent(new SlotMachineV2
        {
            m_MachineContainer = cabinet,
            m_StopButton = stop,
            m_OneMoreButton = oneMoreObject,
            m_NoThanks = noThanks,
            m_Title = prize,
            m_SlotPrizeWindowCoins = coinsWindow,
            m_HandAnimator = lever,
            m_SlotMachineExtraController = host,
            m_OneMoreController = oneMore,
            m_Prizes =
            [
                new() { Prize = SlotMachineV2.ePrize.Coin, Name = "Coins", Icon = SlotArt.Coins, SlotPrizeWindow = coinsWindow },
                new() { Prize = SlotMachineV2.ePrize.Weapon, Name = "Gun", Icon = SlotArt.Gun, SlotPrizeWindow = gunWindow },
                new() { Prize = SlotMachineV2.ePrize.Skin, Name = "Skin", Icon = SlotArt.Skin, SlotPrizeWindow = skinWindow },
                new() { Prize = SlotMachineV2.ePrize.Coin, Name = "Gem", Icon = SlotArt.Gem, SlotPrizeWindow = coinsWindow },
                new() { Prize = SlotMachineV2.ePrize.Coin, Name = "Seven", Icon = SlotArt.Seven, SlotPrizeWindow = coinsWindow },
            ],
        });
        // The machine and this controller refer to each other; the controller had to be built
        // first, so its side of the link is closed here.
        oneMore.m_SlotMachine = machine;
        // Found by the name given in buildSpinButton: renaming it there breaks this lookup. The
        // wrapper itself carries no button, which is why the child is needed.
        wire(stop.Transform.FindDeep("ButtonSpin")!.SceneObject, machine.StopDown);
        // The lever's knob is a second spin button with the same handler, so a change to StopDown
        // affects both.
        wire(lever.m_Knob!.SceneObject, machine.StopDown);
        wire(noThanks, machine.NoThanksDown);
        // Leaving by the corner button runs the same path as declining the offer.
        wire(close, machine.NoThanksDown);
        // Each window needs a descendant named Claim that carries a button; the handler is bound
        // to that window's own CloseDown.
        foreach (var window in new SlotPrizeWindowBase[] { coinsWindow, skinWindow, gunWindow })
            wire(window.SceneObject.Transform.FindDeep("Claim")!.SceneObject, window.CloseDown);
        // Only the coins offer gets its listener here; the video button is handed to the
        // controller as m_OneMoreRV.
        var coinsButton = oneMore.m_OneMoreCoins!;
        wire(coinsButton, machine.OneMoreDownCoins);

        // The host was attached before the machine and the timer existed, so it receives them only
        // now.
        host.m_SlotMachine = machine;
        host.m_OneMoreController = oneMore;
        host.m_TimerText = timer;

        // The slot button is a sibling of the welcome screen's object, not a child, so the search
        // starts one level up. A welcome screen without a parent is searched itself, and a missing
        // button is built in the same place.
        var welcomeRoot = welcome.Transform.Parent ?? welcome.Transform;
        var button = welcomeRoot.SceneObject.GetComponentInChildren<SlotButtonMainMenu>(true) ?? SlotMenuButton.Build(welcomeRoot);
        // The button switches the whole screen, backdrop included, not just the machine inside it.
        button.m_Objects = [screen];
        host.m_ButtonOnOff = button;
        // The last step, after every lookup and link is done; from here on the machine is closed
        // until the menu button opens it.
        screen.SetActive(false);
        return machine;
    }

    /// <summary>
    /// Throws with the object's name when there is no button, so a renamed or changed part shows up
    /// while building and not as a dead button at the first tap.
    /// </summary>
    private static void wire(SceneObject i_Object, Action i_Action)
    {
        var button = i_Object.GetComponent<Button>() ?? throw new InvalidOperationException($"'{i_Object.Name}' has no button");
        button.OnClick.AddListener(i_Action);
    }

    // ---- the cabinet -----------------------------------------------------------------------------

    private static SceneObject buildCabinet(Transform i_Parent, out Text o_Title, out SlotLeverHand o_Lever)
    {
        // Everything of the cabinet, lever and bulbs included, hangs under this one object, so the
        // scale animation moves it as one piece.
        var container = Box(i_Parent, "Container", new Vector2(0.5f, k_CabinetHeight), Vector2.Zero, k_CabinetSize);
        ScaleAnimation(container, 0.3f);

        // Built before the cabinet so that the cabinet covers the inner part of its socket: the
        // socket spans 415 to 485 from the centre and the cabinet's edge is at 440, so the lever
        // seems to come out of the side.
        o_Lever = buildLever(container.Transform);

        var rim = RimmedPanel(container.Transform, "Cabinet", Vector2.Zero, k_CabinetSize, k_Gold, k_Red, 18f);
        // Comes to 790 by 730, moved down by 70. Its top edge is then at 295, just under the prize
        // plate, which begins at 305.
        var inner = Centre(rim.Transform, "Inner", new Vector2(0f, -70f), new Vector2(k_CabinetSize.X - 90f, k_CabinetSize.Y - 250f));
        Panel(inner, k_RedDark);

        // After the rim, so the bulbs lie on top of it.
        buildLights(container.Transform);

        // the prize plate at the top
        var plate = RimmedPanel(container.Transform, "Plate", new Vector2(0f, k_CabinetSize.Y * 0.5f - 110f), new Vector2(640f, 150f), k_Gold, new Color(0.1f, 0.03f, 0.14f), 8f);
        Label(plate.Transform, "Win", "WIN", 52f, Color.White, new Vector2(-200f, 0f), new Vector2(160f, 90f));
        var coin = Centre(plate.Transform, "Coin", new Vector2(-80f, 0f), new Vector2(92f, 92f));
        Picture(coin, ProceduralSprites.Get("coin"), Color.White);
        // This number is what the machine receives as m_Title; the heading above the cabinet is a
        // separate label.
        o_Title = Label(plate.Transform, "Amount", "0", 86f, k_Gold, new Vector2(110f, 0f), new Vector2(260f, 120f), 5f);

        // the reels behind the glass: a mask keeps the strips inside the window
        var window = RimmedPanel(container.Transform, "ReelWindow", new Vector2(0f, 10f), new Vector2(k_ReelSpacing * 3f + 40f, k_ReelSize.Y + 44f), k_Gold, new Color(0.08f, 0.02f, 0.1f), 10f);
        // Only the reels are children of the glass and get clipped by its mask. The payline and
        // arrows belong to the window and come later, so they lie over the reels uncut.
        var glass = Centre(window.Transform, "Glass", Vector2.Zero, new Vector2(k_ReelSpacing * 3f + 10f, k_ReelSize.Y));
        glass.AddComponent<Image>().Color = new Color(0.08f, 0.02f, 0.1f);
        glass.GetComponent<Image>()!.RaycastTarget = false;
        glass.AddComponent<Mask>();
        // Indices 0, 1 and 2 land at -252, 0 and 252, the middle reel on the centre.
        for (int i = 0; i < 3; i++) buildReel(glass.Transform, i, (i - 1) * k_ReelSpacing);
        // the payline across the middle, and the shade of the drum's turn at the top and bottom
        var line = Centre(window.Transform, "Payline", Vector2.Zero, new Vector2(k_ReelSpacing * 3f + 30f, 8f));
        Panel(line, k_Gold.WithAlpha(0.85f), "panel_small");
        // Runs for -1 and 1 and puts the arrows at 412 to either side of the centre.
        for (int side = -1; side <= 1; side += 2)
        {
            var arrow = Centre(window.Transform, side < 0 ? "ArrowLeft" : "ArrowRight", new Vector2(side * (k_ReelSpacing * 1.5f + 34f), 0f), new Vector2(60f, 60f));
            Picture(arrow, ProceduralSprites.Get("arrow"), k_Gold);
            // The negative x scale mirrors the picture, so one sprite serves both sides.
            if (side > 0) arrow.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        // what three in a row win
        var legend = Centre(container.Transform, "Legend", new Vector2(0f, -k_CabinetSize.Y * 0.5f + 120f), new Vector2(760f, 110f));
        Panel(legend, new Color(0.1f, 0.03f, 0.14f, 0.8f));
        (Sprite Icon, string Text)[] rows = [(SlotArt.Coins, "COINS"), (SlotArt.Gun, "GUNS"), (SlotArt.Skin, "SKINS")];
        for (int i = 0; i < rows.Length; i++)
        {
            // Columns at -250, 0 and 250. Icon and text together reach from 104 left to 114 right
            // of a column, which fits the step of 250; centring on index 1 works for exactly three
            // rows.
            float x = (i - 1) * 250f;
            var icon = Centre(legend.Transform, "Icon" + i, new Vector2(x - 62f, 0f), new Vector2(84f, 84f));
            Picture(icon, rows[i].Icon, Color.White);
            Label(legend.Transform, "Text" + i, "x3 " + rows[i].Text, 34f, Color.White, new Vector2(x + 44f, 0f), new Vector2(140f, 60f), 3f);
        }
        return container;
    }

    private static void buildReel(Transform i_Glass, int i_Index, float i_X)
    {
        var reel = Centre(i_Glass, "Reel" + i_Index, new Vector2(i_X, 0f), k_ReelSize);
        Picture(reel, SlotArt.Reel, Color.White);
        // Starts empty: the symbols come from the template set on the line below, not from this
        // method.
        var icons = Centre(reel.Transform, "Icons", Vector2.Zero, k_ReelSize);
        // A marker without a picture; only its position counts, as the line's start.
        var start = Centre(reel.Transform, "Start", Vector2.Zero, Vector2.One);
        var line = reel.AddComponent<SlotLine>();
        line.m_Index = i_Index;
        // 12 more than the symbol size of 168, so a larger symbol needs a new value here.
        line.m_DeltaPosition = 180f;
        // a little bend away from the middle reel, so the strips read as drums
        start.RectTransform!.AnchoredPosition = new Vector2(i_Index switch { 0 => -10f, 2 => 10f, _ => 0f }, line.TurnLength * 0.5f);
        line.m_PositionStart = start.RectTransform;
        line.m_Icons = icons.RectTransform;
        line.m_IconTemplate = SlotIconTemplate.Instance;
        // Half the reel's height is 235, so the finish of 330 lies beyond the visible window.
        line.m_Scale = new SlotLine.ScaleData { m_IsWork = true, m_Scale = 0.55f, m_PositionScaleStart = 40f, m_PositionScaleFinish = 330f };
        line.m_Window = new Vector2(150f, 300f);
    }

    private static void buildLights(Transform i_Container)
    {
        var lights = Full(i_Container, "Lights");
        // These count gaps, not bulbs: 7 across makes 8 bulbs in each of the top and bottom rows,
        // 8 down adds 7 on each side between the corners, 30 in all.
        const int across = 7, down = 8;
        // Drawn in by 9, half of the rim's 18, so the bulbs sit in the middle of the gold border,
        // at 431 and 481 from the centre.
        var half = k_CabinetSize * 0.5f - new Vector2(9f);
        void bulb(Vector2 i_At, int i_N)
        {
            var box = Centre(lights.Transform, "Bulb" + i_N, i_At, new Vector2(40f, 40f));
            Picture(box, ProceduralSprites.Get("circle"), new Color(0.6f, 0.35f, 0.1f));
            var glowBox = Centre(box.Transform, "Glow", Vector2.Zero, new Vector2(64f, 64f));
            var glowImage = Picture(glowBox, ProceduralSprites.Get("soft_circle"), new Color(1f, 0.95f, 0.6f));
            var lit = Centre(box.Transform, "Lit", Vector2.Zero, new Vector2(30f, 30f));
            var litImage = Picture(lit, ProceduralSprites.Get("circle"), new Color(1f, 0.97f, 0.75f));
            // The light gets only the lit disc and the glow; the dark base beneath is left out, so
            // a bulb still shows while those are dimmed.
            var light = box.AddComponent<SlotLight>();
            light.m_Image = litImage;
            light.m_Glow = glowImage;
        }
        int n = 0;
        for (int i = 0; i <= across; i++)
        {
            // The cast matters: whole-number division would give 0 for every bulb but the last.
            // The steps are about 123 here and 120 on the sides, so the spacing looks even.
            float x = MathX.Lerp(-half.X, half.X, i / (float)across);
            bulb(new Vector2(x, half.Y), n++);
            bulb(new Vector2(x, -half.Y), n++);
        }
        // Leaves out both ends, since the rows above already put bulbs in the corners.
        for (int i = 1; i < down; i++)
        {
            float y = MathX.Lerp(-half.Y, half.Y, i / (float)down);
            bulb(new Vector2(-half.X, y), n++);
            bulb(new Vector2(half.X, y), n++);
        }
    }

    private static SlotLeverHand buildLever(Transform i_Container)
    {
        var lever = Centre(i_Container, "Lever", new Vector2(k_CabinetSize.X * 0.5f + 30f, 60f), new Vector2(80f, 420f));
        var socket = Centre(lever.Transform, "Socket", new Vector2(-20f, -40f), new Vector2(70f, 120f));
        Panel(socket, new Color(0.45f, 0.45f, 0.5f));
        var rod = Centre(lever.Transform, "Rod", new Vector2(0f, 60f), new Vector2(24f, 300f));
        Panel(rod, new Color(0.82f, 0.84f, 0.9f), "panel_small");
        // The rod is 300 tall around 60, so its upper end is at 210, where the knob's centre sits.
        var knob = Centre(lever.Transform, "Knob", new Vector2(0f, 210f), new Vector2(110f, 110f));
        var knobImage = Picture(knob, ProceduralSprites.Get("circle"), k_Red);
        // The knob is the part of the lever that takes the tap, so it must be a raycast target for
        // its button to work.
        knobImage.RaycastTarget = true;
        knob.AddComponent<Button>().TargetGraphic = knobImage;
        var shine = Centre(knob.Transform, "Shine", new Vector2(-18f, 20f), new Vector2(34f, 34f));
        Picture(shine, ProceduralSprites.Get("circle"), Color.White.WithAlpha(0.6f));
        var hand = lever.AddComponent<SlotLeverHand>();
        hand.m_Knob = knob.RectTransform;
        // Less than the knob's height of 210, so a full pull straight down ends at 10, still over
        // the socket.
        hand.m_PullDistance = 200f;
        return hand;
    }

    // ---- the buttons under the cabinet -------------------------------------------------------------

    private static SceneObject buildSpinButton(Transform i_Parent)
    {
        // the wrapper shows and hides; the button inside breathes
        var wrapper = Box(i_Parent, "Spin", new Vector2(0.5f, k_ButtonsHeight), Vector2.Zero, new Vector2(600f, 180f));
        ScaleAnimation(wrapper);
        var (root, face) = PillButton(wrapper.Transform, "ButtonSpin", new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 180f), k_Green, null);
        Label(face.Transform, "Label", k_Spin, 96f, Color.White, new Vector2(0f, 2f), new Vector2(420f, 130f), 5f);
        var tag = Centre(root.Transform, "Free", new Vector2(250f, 80f), new Vector2(170f, 70f));
        Panel(tag, k_Gold);
        Label(tag.Transform, "Text", "FREE", 40f, Color.White, Vector2.Zero, new Vector2(150f, 60f), 3f);
        // Pulse sets its object's scale to one when it starts and keeps animating it, so on the
        // wrapper it would overwrite the scale animation that shows the button.
        root.AddComponent<WelcomeScreen.Pulse>().m_Scale = 1.05f;
        return wrapper;
    }

    private static (SceneObject Root, OneMoreController Controller) buildOneMore(Transform i_Parent)
    {
        // Both offers are built on the same spot inside this root, and the controller is given
        // both.
        var root = Box(i_Parent, "OneMore", new Vector2(0.5f, k_ButtonsHeight), Vector2.Zero, new Vector2(640f, 220f));
        ScaleAnimation(root);

        // the video offer, through the rewarded-video button
        var rv = Centre(root.Transform, "ButtonRV", new Vector2(0f, 20f), new Vector2(640f, 180f));
        var rvHit = rv.AddComponent<Image>();
        rvHit.Sprite = ProceduralSprites.Get("panel");
        rvHit.Type = ImageType.Sliced;
        // The same blue at 62 percent makes the button's lower edge. The face is 16 lower in
        // height and moved up by 8, so the tops meet and 16 units of the dark edge show below.
        rvHit.Color = k_Blue * new Color(0.62f, 0.62f, 0.62f, 1f);
        var rvFace = Centre(rv.Transform, "Face", new Vector2(0f, 8f), new Vector2(640f, 164f));
        Panel(rvFace, k_Blue);
        var video = Centre(rvFace.Transform, "Video", new Vector2(-220f, 0f), new Vector2(100f, 100f));
        Picture(video, SlotArt.Video, Color.White);
        Label(rvFace.Transform, "Label", k_OneMore, 76f, Color.White, new Vector2(50f, 0f), new Vector2(420f, 120f), 5f);
        // Put together by hand instead of with PillButton, because this offer needs the
        // rewarded-video button component on its root.
        var rvButton = rv.AddComponent<ExtendedButton_RV>();
        rvButton.TargetGraphic = rvHit;
        rvButton.SetRefs();
        countdown(rv, OneMoreController.eType.RV);

        // the coins offer
        var (coins, coinsFace) = PillButton(root.Transform, "ButtonCoins", new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(640f, 180f), k_Orange, null);
        Label(coinsFace.Transform, "Label", k_OneMore, 64f, Color.White, new Vector2(-110f, 0f), new Vector2(360f, 110f), 5f);
        var price = Centre(coinsFace.Transform, "Price", new Vector2(190f, 0f), new Vector2(230f, 100f));
        Panel(price, new Color(0f, 0f, 0f, 0.25f));
        var coin = Centre(price.Transform, "Coin", new Vector2(-70f, 0f), new Vector2(64f, 64f));
        Picture(coin, ProceduralSprites.Get("coin"), Color.White);
        var cost = Label(price.Transform, "Cost", "$100", 52f, Color.White, new Vector2(30f, 0f), new Vector2(150f, 80f), 4f);
        // Each offer carries its own countdown, told apart by the type passed here.
        countdown(coins, OneMoreController.eType.Coins);

        var controller = root.AddComponent<OneMoreController>();
        controller.m_OneMoreRV = rvButton;
        controller.m_OneMoreCoins = coins;
        controller.m_Coins = cost;
        return (root, controller);
    }

    /// <summary>The bar under an offer that runs out over the offer's time.</summary>
    private static OneMoreRV countdown(SceneObject i_Button, OneMoreController.eType i_Type)
    {
        // Anchored to the button's bottom edge and 30 below it, so it follows the button's size.
        var track = Box(i_Button.Transform, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(520f, 22f));
        Panel(track, new Color(0f, 0f, 0f, 0.45f), "panel_small");
        var fill = Centre(track.Transform, "Fill", Vector2.Zero, new Vector2(508f, 12f));
        var fillImage = Picture(fill, ProceduralSprites.Get("panel_small"), k_Gold);
        // A filled image can be cut by amount; with the origin on the left, a falling amount
        // shortens the bar from its right end.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = FillOrigin.Left;
        var timer = i_Button.AddComponent<OneMoreRV>();
        timer.m_Root = i_Button.Transform;
        timer.m_Progress = fillImage;
        timer.m_Type = i_Type;
        return timer;
    }

    private static SceneObject buildNoThanks(Transform i_Parent)
    {
        var root = Box(i_Parent, "NoThanks", new Vector2(0.5f, 0.06f), Vector2.Zero, new Vector2(420f, 100f));
        // Fully transparent, it only widens the area that takes the tap from the letters to the
        // whole 420 by 100 box. The button has no target graphic, as there is nothing visible to
        // tint.
        var hit = root.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        root.AddComponent<Button>().TargetGraphic = null;
        Label(root.Transform, "Label", k_NoThanks, 50f, new Color(0.85f, 0.8f, 0.95f), Vector2.Zero, new Vector2(400f, 80f), 3f);
        FadeAnimation(root);
        return root;
    }

    private static HoursMinutesTime buildTimer(Transform i_Parent)
    {
        // On a canvas 1920 tall the centre is at about 470, so the plate fills 428 to 512: between
        // the spin button, whose top is at 388, and the cabinet, whose bottom is at 528. Changing
        // either height share needs this sum again.
        var root = Box(i_Parent, "Timer", new Vector2(0.5f, k_ButtonsHeight + 0.09f), Vector2.Zero, new Vector2(560f, 84f));
        Panel(root, new Color(0.05f, 0.01f, 0.08f, 0.75f));
        Label(root.Transform, "Caption", k_NextFree, 36f, new Color(0.85f, 0.8f, 0.95f), new Vector2(-100f, 0f), new Vector2(280f, 60f), 3f);
        var text = Label(root.Transform, "Time", "05m:00s", 48f, k_Gold, new Vector2(150f, 0f), new Vector2(220f, 70f), 4f);
        var timer = root.AddComponent<HoursMinutesTime>();
        timer.m_Text = text;
        return timer;
    }

    private static SceneObject buildCloseButton(Transform i_Screen)
    {
        // Anchored to the top left corner, so it stays at the window's edge when a wider window
        // leaves the cabinet centred.
        var root = Box(i_Screen, "ButtonClose", new Vector2(0f, 1f), new Vector2(90f, -310f), new Vector2(110f, 110f));
        var image = root.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Get("circle");
        image.Color = new Color(0.05f, 0.01f, 0.08f, 0.8f);
        root.AddComponent<Button>().TargetGraphic = image;
        var cross = Centre(root.Transform, "Cross", Vector2.Zero, new Vector2(56f, 56f));
        Picture(cross, ProceduralSprites.Get("cross"), Color.White);
        return root;
    }
}
