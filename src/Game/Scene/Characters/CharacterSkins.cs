/*
 * Supplies the skin templates that characters are dressed from, and registers them with the
 * development configuration. The first read of Templates runs Make, which pairs each set of body
 * proportions with the looks built for it and keeps the result for later reads. The look builders
 * turn colours and body-relative offsets into accessories through the helpers at the bottom.
 * Install copies the templates into GameConfigDev, where CharacterDressing.Dress searches first;
 * without a match there it searches Templates directly, so opponents can be dressed even if
 * Install has not run. Look names are the keys in both searches.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// The character skins: five bodies (regular, slim, heavy, hero, boss), each dressed in several looks. The player's
/// looks are the ones the skin catalogue sells; the opponents wear the looks named here.
/// </summary>
public static class CharacterSkins
{
    // the looks the opponents wear
    public const string k_ShooterEnemy = "Enemy";
    /// <summary>
    /// BossTemplate lists this look and k_BossBrute as its default skins. The value must match a
    /// look name in BossLooks, because Dress returns null and builds nothing for a name that no
    /// template holds.
    /// </summary>
    public const string k_Boss = "Boss";
    public const string k_BossBrute = "BossBrute";
    /// <summary>
    /// AxeManTemplate dresses its character with this name, which leads to the heavy body because
    /// the look is listed in HeavyLooks.
    /// </summary>
    public const string k_AxeMan = "Axeman";
    /// <summary>
    /// The value differs from the constant's name: "Kidnapper" is what lookups by look name have to
    /// use.
    /// </summary>
    public const string k_HostageTaker = "Kidnapper";
    public const string k_Hostage = "Hostage";

    /// <summary>The opponents' looks, in the order the opponents' sheet shows them.</summary>
    public static IReadOnlyList<string> OpponentLooks { get; } = [k_ShooterEnemy, k_HostageTaker, k_AxeMan, k_Boss, k_BossBrute, k_Hostage];

    /// <summary>
    /// Stays null until Templates is first read. The delay matters because static initialisers run
    /// in textual order: filling this field here would call Make before the proportions and colours
    /// below are assigned, and the template constructor throws on null proportions.
    /// </summary>
    private static SkinTemplate[]? s_Templates;

    /// <summary>Every character skin template (made once; they hold no scene state).</summary>
    public static IReadOnlyList<SkinTemplate> Templates => s_Templates ??= Make();

    /// <summary>Hands the templates to the development configuration, where the skin catalogue finds them by look name.</summary>
    public static void Install()
    {
        var dev = GameConfigDev.Instance;
        // An existing configuration is kept and only its character skin list is replaced. A new
        // one is made just when there is none.
        if (dev is null)
        {
            dev = new GameConfigDev();
            // The new configuration has to be published, since Dress reads it through
            // GameConfigDev.Instance and would otherwise not see the skins assigned below.
            GameConfigDev.SetInstance(dev);
        }
        // The spread makes a new collection around the same template objects, so calling Install
        // again replaces the list without rebuilding any template.
        dev.SkinsCharacterDev.m_Skins = [.. Templates];
    }

    // ---- bodies --------------------------------------------------------------------------------

    private static readonly HumanoidProportions s_Regular = new();

    /// <summary>
    /// Lengths are in metres. Members left out, such as HeadSize and SpineLength here, keep the
    /// defaults of HumanoidProportions, so changing those defaults also changes this body.
    /// </summary>
    private static readonly HumanoidProportions s_Slim = new()
    {
        ShinLength = 0.46f, ThighLength = 0.46f, ChestLength = 0.31f, TorsoWidth = 0.33f, TorsoDepth = 0.19f,
        ShoulderHalfWidth = 0.21f, UpperArmLength = 0.3f, LowerArmLength = 0.27f, ArmThickness = 0.085f, LegThickness = 0.12f, HipHalfWidth = 0.09f,
    };

    /// <summary>
    /// The axe man wears this body, yet AxeManTemplate gives him the default hit capsule, 1.8 high
    /// with radius 0.35. Resizing the body here does not resize what bullets hit.
    /// </summary>
    private static readonly HumanoidProportions s_Heavy = new()
    {
        ShinLength = 0.38f, ThighLength = 0.4f, ChestLength = 0.32f, TorsoWidth = 0.5f, TorsoDepth = 0.32f, ShoulderHalfWidth = 0.29f,
        ArmThickness = 0.13f, LegThickness = 0.17f, HipHalfWidth = 0.12f, HeadSize = 0.32f, HandSize = 0.1f,
    };

    private static readonly HumanoidProportions s_Hero = new()
    {
        ShinLength = 0.45f, ThighLength = 0.45f, ChestLength = 0.34f, TorsoWidth = 0.46f, TorsoDepth = 0.25f, ShoulderHalfWidth = 0.3f,
        UpperArmLength = 0.3f, LowerArmLength = 0.26f, ArmThickness = 0.12f, LegThickness = 0.15f, HipHalfWidth = 0.11f, HeadSize = 0.28f,
    };

    /// <summary>
    /// The template's Height adds 0.06 + 0.18 + 0.4 + 0.1 + 0.36 = 1.10 m to the hips height for
    /// this body. BossTemplate sets its capsule separately, at 2.2 high and 0.5 in radius, so a
    /// change of size here needs a matching change there.
    /// </summary>
    private static readonly HumanoidProportions s_Boss = new()
    {
        AnkleHeight = 0.1f, ShinLength = 0.5f, ThighLength = 0.52f, HipHalfWidth = 0.14f, SpineLength = 0.18f, ChestLength = 0.4f,
        NeckLength = 0.1f, HeadSize = 0.36f, TorsoWidth = 0.62f, TorsoDepth = 0.38f, ShoulderHalfWidth = 0.37f, UpperArmLength = 0.35f,
        LowerArmLength = 0.31f, HandSize = 0.12f, ArmThickness = 0.16f, LegThickness = 0.21f, FootLength = 0.32f,
    };

    /// <summary>
    /// Each look builder must get the same proportions as its template. Accessory sizes are worked
    /// out from them at this point, and although the template later puts its own proportions on the
    /// look, that does not rescale accessories already made. Look names should stay unique across
    /// the templates, because the fallback search in Dress takes the first template that has the
    /// name.
    /// </summary>
    private static SkinTemplate[] Make() =>
    [
        new CharacterSkinTemplate("SkinRegular", s_Regular, RegularLooks(s_Regular)),
        new CharacterSkinTemplate("SkinSlim", s_Slim, SlimLooks(s_Slim)),
        new CharacterSkinTemplate("SkinHeavy", s_Heavy, HeavyLooks(s_Heavy)),
        new CharacterSkinTemplate("SkinHero", s_Hero, HeroLooks(s_Hero)),
        new CharacterSkinTemplate("SkinBoss", s_Boss, BossLooks(s_Boss)),
    ];

    // ---- looks ---------------------------------------------------------------------------------

    private static Color C(string i_Hex) => Color.ParseHex(i_Hex);

    private static readonly Color s_SkinLight = C("#F5C7A0"), s_SkinTan = C("#D9A066"), s_SkinDark = C("#8D5A3B"), s_SkinOlive = C("#C99A6E");

    /// <summary>
    /// The order counts: the first look is dressed whenever this skin is built, and the others are
    /// added when first shown. None of these looks sets SideColor, so the parts drawn in the shirt
    /// colour are the ones tinted by side.
    /// </summary>
    private static CharacterLook[] RegularLooks(HumanoidProportions p) =>
    [
        new("Rookie", new HumanoidLook
        {
            Skin = s_SkinLight, Shirt = C("#3D7BE0"), Pants = C("#2E3A55"), Shoes = C("#E8E8E8"),
            Accessories = [new(AccessoryKind.Hair, C("#6B4226"))],
        }) { IconBackground = C("#4C8DF0") },
        new("Cowboy", new HumanoidLook
        {
            Skin = s_SkinTan, Shirt = C("#C8462E"), Pants = C("#3B5B8C"), Shoes = C("#5B3A1E"),
            Accessories = [new(AccessoryKind.Hat, C("#8B5A2B")), Head(p, C("#4A2E1A"), new(0, 0.3f, 0.47f), new(0.42f, 0.07f, 0.05f))],
        }) { IconBackground = C("#E0A050") },
        new("Ninja", new HumanoidLook
        {
            Skin = s_SkinLight, Shirt = C("#26262B"), Pants = C("#1B1B1F"), Shoes = C("#111111"), Gloves = C("#1B1B1F"),
            Accessories = [new(AccessoryKind.Helmet, C("#1B1B1F")), new(AccessoryKind.Mask, C("#1B1B1F")), Head(p, C("#D62828"), new(0, 0.72f, 0), new(1.08f, 0.1f, 1.08f))],
        }) { IconBackground = C("#7A2E8F") },
        new(k_ShooterEnemy, new HumanoidLook
        {
            Skin = s_SkinTan, Shirt = C("#C0392B"), Pants = C("#2B2B30"), Shoes = C("#18181A"), Gloves = C("#2B2B30"),
            Accessories = [new(AccessoryKind.Helmet, C("#33363D")), new(AccessoryKind.Mask, C("#33363D"))],
        }) { IconBackground = C("#B03A3A") },
        new(k_HostageTaker, new HumanoidLook
        {
            Skin = s_SkinOlive, Shirt = C("#8E3B2F"), Pants = C("#3A3226"), Shoes = C("#201A14"),
            Accessories = [new(AccessoryKind.Hat, C("#1E1E1E")), new(AccessoryKind.Mask, C("#7D7D7D"))],
        }) { IconBackground = C("#6E4A3A") },
        new(k_Hostage, new HumanoidLook
        {
            Skin = s_SkinLight, Shirt = C("#F0F0F0"), Pants = C("#B8A27A"), Shoes = C("#6A4B2E"),
            Accessories = [new(AccessoryKind.Hair, C("#E3C068"))],
        }) { IconBackground = C("#E8C547") },
    ];

    /// <summary>
    /// Chest pieces are layered by depth. On the Agent the light panel is centred at 0.51 and 0.04
    /// thick, so its front is at 0.53 of the torso depth; the red strip at 0.53 reaches 0.55. With
    /// a depth of 0.19 m the strip stands about 4 mm proud, which keeps the two faces from
    /// coinciding.
    /// </summary>
    private static CharacterLook[] SlimLooks(HumanoidProportions p) =>
    [
        new("Agent", new HumanoidLook
        {
            Skin = s_SkinLight, Shirt = C("#1E1E24"), Pants = C("#1E1E24"), Shoes = C("#0E0E10"),
            Accessories =
            [
                new(AccessoryKind.Hair, C("#1A1A1A")),
                Head(p, C("#0A0A0C"), new(0, 0.56f, 0.47f), new(0.86f, 0.13f, 0.06f)),
                Chest(p, C("#F4F4F4"), new(0, 0.82f, 0.51f), new(0.3f, 0.3f, 0.04f)),
                Chest(p, C("#B81D24"), new(0, 0.55f, 0.53f), new(0.08f, 0.7f, 0.04f)),
            ],
        }) { IconBackground = C("#3B3F4A") },
        new("Punk", new HumanoidLook
        {
            Skin = s_SkinLight, Shirt = C("#2D2D2D"), Pants = C("#3C3C46"), Shoes = C("#C0392B"),
            Accessories = [Head(p, C("#FF3EA5"), new(0, 1.0f, -0.05f), new(0.2f, 0.5f, 0.9f))],
        }) { IconBackground = C("#FF7AC3") },
        new("Scout", new HumanoidLook
        {
            Skin = s_SkinDark, Shirt = C("#4F7D3A"), Pants = C("#B59A6A"), Shoes = C("#5E4A30"),
            Accessories = [new(AccessoryKind.Cap, C("#2F5E2A")), new(AccessoryKind.Backpack, C("#7A5A2E"))],
        }) { IconBackground = C("#6DAA4E") },
    ];

    /// <summary>
    /// An axe man's skin is first built as the Biker, the first entry, and SetSkinName then
    /// switches it to the Axeman look.
    /// </summary>
    private static CharacterLook[] HeavyLooks(HumanoidProportions p) =>
    [
        new("Biker", new HumanoidLook
        {
            Skin = s_SkinTan, Shirt = C("#2A2A30"), Pants = C("#23252B"), Shoes = C("#111111"), Gloves = C("#111111"),
            Accessories = [new(AccessoryKind.Helmet, C("#D9D9D9")), new(AccessoryKind.Beard, C("#4A3020"))],
        }) { IconBackground = C("#5E6470") },
        new("Lumberjack", new HumanoidLook
        {
            Skin = s_SkinLight, Shirt = C("#C0392B"), Pants = C("#3B4A6B"), Shoes = C("#5B3A1E"),
            Accessories = [new(AccessoryKind.Helmet, C("#E2A23B")), new(AccessoryKind.Beard, C("#B5651D"))],
        }) { IconBackground = C("#A8552E") },
        new(k_AxeMan, new HumanoidLook
        {
            Skin = s_SkinOlive, Shirt = C("#7A2E22"), Pants = C("#4A3B2A"), Shoes = C("#2A2016"), Gloves = C("#4A3B2A"),
            Accessories =
            [
                new(AccessoryKind.Helmet, C("#6B6F75")), new(AccessoryKind.Beard, C("#1E1A16")),
                Horn(p, -1f), Horn(p, 1f),
            ],
        }) { IconBackground = C("#8A4A3A") },
    ];

    private static CharacterLook[] HeroLooks(HumanoidProportions p)
    {
        // Shared by two garments of the same hero. Tinting picks parts by exact colour, so with
        // the default SideColor, the shirt, both garments would change with the side.
        var bolt = C("#2456C8");
        var owl = C("#2B2D33");
        var jade = C("#1F9E5A");
        // SideColor is set to the belt colour so that the costume keeps its own colours and the
        // belt shows the side. An accessory given exactly that colour would be tinted too. Cape
        // and EyeMask beside it are only for the store icon and do not add parts to the model, so
        // they must be kept in step with the accessories by hand.
        return
        [
            new("CaptainBolt", new HumanoidLook
            {
                Skin = s_SkinLight, Shirt = bolt, Pants = bolt, Shoes = C("#D62828"), Gloves = C("#D62828"),
                Accessories = [new(AccessoryKind.Hair, C("#3A2A1A")), EyeMask(p, C("#D62828")), Cape(p, C("#D62828")), Belt(p), Emblem(p, C("#FFD23F"))],
            }) { SideColor = s_Belt, Cape = C("#D62828"), EyeMask = C("#D62828"), IconBackground = C("#F2C94C") },
            new("NightOwl", new HumanoidLook
            {
                Skin = s_SkinLight, Shirt = owl, Pants = owl, Shoes = C("#121214"), Gloves = C("#121214"),
                Accessories = [new(AccessoryKind.Helmet, C("#15151A")), Ear(p, -1f), Ear(p, 1f), Cape(p, C("#15151A")), Belt(p), Emblem(p, C("#C9CED6"))],
            }) { SideColor = s_Belt, Cape = C("#15151A"), EyeMask = C("#15151A"), IconBackground = C("#4A5A8A") },
            new("JadeFist", new HumanoidLook
            {
                Skin = s_SkinDark, Shirt = jade, Pants = C("#16161A"), Shoes = jade, Gloves = C("#F4F4F4"),
                Accessories = [new(AccessoryKind.Hair, C("#111111")), EyeMask(p, C("#111111")), Cape(p, C("#6A2C91")), Belt(p), Emblem(p, C("#F4F4F4"))],
            }) { SideColor = s_Belt, Cape = C("#6A2C91"), EyeMask = C("#111111"), IconBackground = C("#2EC27E") },
        ];
    }

    /// <summary>
    /// ScaleUI of 0.8 shrinks these large bodies in previews, where other looks use 1. SideColor is
    /// left at the shirt colour.
    /// </summary>
    private static CharacterLook[] BossLooks(HumanoidProportions p) =>
    [
        new(k_Boss, new HumanoidLook
        {
            Skin = s_SkinTan, Shirt = C("#9E2A2A"), Pants = C("#2B2B2B"), Shoes = C("#111111"), Gloves = C("#111111"),
            Accessories = [new(AccessoryKind.Cap, C("#1E1E1E")), new(AccessoryKind.Beard, C("#8A8A8A")), Head(p, C("#0A0A0C"), new(0, 0.56f, 0.47f), new(0.86f, 0.13f, 0.06f))],
        }) { ScaleUI = 0.8f, IconBackground = C("#7A1F1F") },
        new(k_BossBrute, new HumanoidLook
        {
            Skin = s_SkinOlive, Shirt = C("#6E3B2A"), Pants = C("#3A3A2A"), Shoes = C("#1E1A16"), Gloves = C("#3A3A2A"),
            Accessories = [new(AccessoryKind.Helmet, C("#4A4F57")), new(AccessoryKind.Mask, C("#4A4F57")), Horn(p, -1f), Horn(p, 1f)],
        }) { ScaleUI = 0.8f, IconBackground = C("#5A3A2A") },
    ];

    // ---- accessory helpers (sizes in head or chest units, so they fit every body) ----------------

    /// <summary>The hero belt; it carries the side's colour in play.</summary>
    private static readonly Color s_Belt = C("#F2B705");

    /// <summary>
    /// Position and size are fractions of HeadSize, measured from the head bone. For the heavy
    /// body, with a head of 0.32 m, a height of 0.8 becomes 0.256 m.
    /// </summary>
    private static HumanoidAccessory Head(HumanoidProportions p, Color i_Color, Vector3 i_At, Vector3 i_Size, PrimitiveType i_Shape = PrimitiveType.Box) =>
        new(AccessoryKind.Custom, i_Color) { Bone = HumanBone.Head, Primitive = i_Shape, LocalPosition = i_At * p.HeadSize, Size = i_Size * p.HeadSize };

    /// <summary>
    /// Each axis scales by its own torso measure: X by width, Y by chest length, Z by depth. A Z of
    /// 0.5 is therefore the front of the torso, and pieces sit slightly beyond it to stay visible.
    /// </summary>
    private static HumanoidAccessory Chest(HumanoidProportions p, Color i_Color, Vector3 i_At, Vector3 i_Size) =>
        new(AccessoryKind.Custom, i_Color)
        {
            Bone = HumanBone.Chest,
            LocalPosition = new Vector3(i_At.X * p.TorsoWidth, i_At.Y * p.ChestLength, i_At.Z * p.TorsoDepth),
            Size = new Vector3(i_Size.X * p.TorsoWidth, i_Size.Y * p.ChestLength, i_Size.Z * p.TorsoDepth),
        };

    private static HumanoidAccessory EyeMask(HumanoidProportions p, Color i_Color) => Head(p, i_Color, new(0, 0.56f, 0.45f), new(0.94f, 0.2f, 0.04f));

    /// <summary>
    /// On the hero body this gives a plate about 0.138 by 0.102 m, 0.204 m above the chest bone.
    /// Its depth runs from 0.49 to 0.55 of the torso depth, so the back is sunk into the chest and
    /// leaves no gap.
    /// </summary>
    private static HumanoidAccessory Emblem(HumanoidProportions p, Color i_Color) => Chest(p, i_Color, new(0, 0.6f, 0.52f), new(0.3f, 0.3f, 0.06f));

    /// <summary>
    /// i_Side is -1 or 1 and flips both the offset and the tilt, so a pair comes out mirrored: side
    /// 1 sits at +0.48 with a tilt of -55 degrees, side -1 at -0.48 with +55.
    /// </summary>
    private static HumanoidAccessory Horn(HumanoidProportions p, float i_Side) =>
        Head(p, C("#EDE3C8"), new(i_Side * 0.48f, 0.8f, 0f), new(0.16f, 0.42f, 0.16f), PrimitiveType.Cone) with { LocalEuler = new Vector3(0, 0, -i_Side * 55f) };

    private static HumanoidAccessory Ear(HumanoidProportions p, float i_Side) =>
        Head(p, C("#15151A"), new(i_Side * 0.3f, 0.98f, 0f), new(0.16f, 0.34f, 0.16f), PrimitiveType.Cone);

    /// <summary>
    /// Only width and depth follow the body; the height of 0.06 m and the 0.08 m offset are fixed.
    /// The depth factor of 1.02 lets the belt stand out at front and back: 0.255 m against a hero
    /// torso of 0.25 m.
    /// </summary>
    private static HumanoidAccessory Belt(HumanoidProportions p) =>
        new(AccessoryKind.Custom, s_Belt) { Bone = HumanBone.Hips, LocalPosition = new Vector3(0, 0.08f, 0), Size = new Vector3(p.TorsoWidth * 0.97f, 0.06f, p.TorsoDepth * 1.02f) };

    /// <summary>A cape from the shoulders to the backs of the knees.</summary>
    private static HumanoidAccessory Cape(HumanoidProportions p, Color i_Color)
    {
        // Chest, spine, a fixed 0.06 m and 70% of the thigh. For the hero body that is 0.34 + 0.06
        // + 0.315 = 0.715 m plus the default spine length.
        float length = p.ChestLength + p.SpineLength + 0.06f + p.ThighLength * 0.7f;
        float top = p.ChestLength * 0.95f;
        // The box is placed by its centre, so half the length is taken off the top edge. Behind
        // the back it sits at half the torso depth plus 0.035 m, which is 0.16 m for the hero;
        // half its 0.025 m thickness still leaves 0.0225 m of clearance before the tilt.
        return new(AccessoryKind.Custom, i_Color)
        {
            Bone = HumanBone.Chest,
            LocalPosition = new Vector3(0, top - length * 0.5f, -(p.TorsoDepth * 0.5f + 0.035f)),
            LocalEuler = new Vector3(-6f, 0, 0),
            Size = new Vector3(p.TorsoWidth * 1.1f, length, 0.025f),
        };
    }
}
