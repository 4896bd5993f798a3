/*
 * Holds the guns as tables of primitive parts and turns a table into either a 3D model or a flat
 * icon. Build makes one scene object per part, adds the muzzle point and returns the WeaponSkin
 * that ties them together. Icon looks the model up by name, projects the same parts on to the side
 * plane and caches the painted sprite. Because both paths read the same parts, a change in the
 * table alters model and icon together, while a change to how BuildPart places a part needs its
 * match in SideView.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// The five gun models, low-poly from primitives, each with its muzzle point and a store icon painted from the same
/// parts seen from the side. A model's origin is where the hand holds it; its barrel points along +Z, its top is +Y.
/// </summary>
internal static class GunModels
{
    public const string k_Pistol = "Pistol";
    public const string k_Revolver = "Revolver";
    public const string k_Uzi = "Uzi";
    public const string k_Rifle = "Rifle";
    public const string k_Blaster = "Blaster";

    /// <summary>One primitive of a model. Cylinders lie along the barrel; tilt leans the part about the sideways axis, degrees.</summary>
    internal readonly record struct GunPart(PrimitiveType Shape, Vector3 Center, Vector3 Size, Color Color, float Tilt = 0f, bool Glow = false);

    /// <summary>
    /// Muzzle is in the model's own space and sits at the front end of the foremost part or up to
    /// about 0.006 beyond it, so it has to move when a barrel's length changes.
    /// </summary>
    internal sealed record GunModel(string Name, WeaponSkin.eTypeSkin Type, Vector3 Muzzle, GunPart[] Parts);

    /// <summary>
    /// These colours must stay above the table: static initialisers run in the order they are
    /// written, and a colour declared below it would still be all zeros when the table reads it.
    /// </summary>
    private static readonly Color s_Black = new(0.1f, 0.1f, 0.11f);
    private static readonly Color s_Dark = new(0.2f, 0.21f, 0.23f);
    private static readonly Color s_Steel = new(0.62f, 0.64f, 0.68f);
    private static readonly Color s_Wood = new(0.55f, 0.33f, 0.16f);
    private static readonly Color s_Olive = new(0.27f, 0.32f, 0.2f);
    private static readonly Color s_White = new(0.92f, 0.93f, 0.96f);
    private static readonly Color s_Cyan = new(0.12f, 0.6f, 0.78f);
    private static readonly Color s_Glow = new(0.45f, 1f, 1f);

    /// <summary>
    /// The arguments run height, then distance along the barrel, then width, height and length; x
    /// is fixed at 0, on the centre plane.
    /// </summary>
    private static GunPart Box(float y, float z, float w, float h, float l, Color c, float tilt = 0f) => new(PrimitiveType.Box, new(0f, y, z), new(w, h, l), c, tilt);
    /// <summary>
    /// Takes no tilt, because BuildPart gives a cylinder a fixed rotation and does not read its
    /// tilt.
    /// </summary>
    private static GunPart Tube(float y, float z, float d, float l, Color c, bool glow = false) => new(PrimitiveType.Cylinder, new(0f, y, z), new(d, d, l), c, 0f, glow);
    /// <summary>
    /// Takes x as well, for parts that come in pairs such as the blaster's side lights at -0.04 and
    /// 0.04.
    /// </summary>
    private static GunPart Ball(float x, float y, float z, float d, Color c, bool glow = false) => new(PrimitiveType.Sphere, new(x, y, z), new(d), c, 0f, glow);

    /// <summary>
    /// The order of parts within a model matters to the icon, where a later part is painted over an
    /// earlier one.
    /// </summary>
    public static readonly GunModel[] All =
    [
        new(k_Pistol, WeaponSkin.eTypeSkin.Pistol, new(0f, 0.045f, 0.18f),
        [
            Box(-0.05f, -0.005f, 0.04f, 0.11f, 0.05f, s_Black, -15f),
            Box(0.012f, 0.05f, 0.04f, 0.025f, 0.15f, s_Dark),
            Box(-0.014f, 0.045f, 0.012f, 0.03f, 0.05f, s_Dark),
            Box(0.045f, 0.07f, 0.046f, 0.05f, 0.21f, new Color(0.3f, 0.31f, 0.34f)),
            Box(0.075f, 0.16f, 0.01f, 0.014f, 0.016f, s_Black),
        ]),
        new(k_Revolver, WeaponSkin.eTypeSkin.Pistol, new(0f, 0.05f, 0.215f),
        [
            Box(-0.045f, -0.04f, 0.035f, 0.1f, 0.045f, s_Wood, -25f),
            Box(0.035f, -0.025f, 0.035f, 0.06f, 0.05f, s_Steel),
            Tube(0.04f, 0.015f, 0.075f, 0.06f, new Color(0.5f, 0.52f, 0.56f)),
            Tube(0.05f, 0.12f, 0.03f, 0.18f, s_Steel),
            Box(0.068f, 0.12f, 0.012f, 0.012f, 0.18f, new Color(0.45f, 0.47f, 0.5f)),
            Box(0.075f, -0.048f, 0.012f, 0.026f, 0.016f, s_Dark),
        ]),
        new(k_Uzi, WeaponSkin.eTypeSkin.Pistol, new(0f, 0.04f, 0.235f),
        [
            Box(-0.075f, 0.03f, 0.035f, 0.17f, 0.045f, s_Dark, -5f),
            Box(0.045f, 0.06f, 0.056f, 0.07f, 0.24f, s_Black),
            Tube(0.04f, 0.205f, 0.026f, 0.05f, s_Steel),
            Ball(0f, 0.085f, 0.11f, 0.022f, s_Steel),
            Box(0.03f, -0.1f, 0.02f, 0.02f, 0.09f, s_Steel),
            Box(0.005f, -0.14f, 0.02f, 0.06f, 0.02f, s_Steel),
        ]),
        new(k_Rifle, WeaponSkin.eTypeSkin.Rifle, new(0f, 0.05f, 0.5f),
        [
            Box(0.015f, -0.15f, 0.04f, 0.09f, 0.2f, s_Wood, 6f),
            Box(-0.04f, 0f, 0.032f, 0.08f, 0.04f, s_Black, -15f),
            Box(-0.05f, 0.1f, 0.03f, 0.1f, 0.05f, s_Black, 12f),
            Box(0.04f, 0.1f, 0.05f, 0.07f, 0.3f, s_Olive),
            Box(0.035f, 0.3f, 0.046f, 0.045f, 0.16f, s_Wood),
            Tube(0.05f, 0.37f, 0.024f, 0.26f, s_Black),
            Box(0.085f, 0.06f, 0.014f, 0.02f, 0.014f, s_Black),
            Box(0.085f, 0.14f, 0.014f, 0.02f, 0.014f, s_Black),
            Tube(0.105f, 0.1f, 0.036f, 0.17f, s_Black),
            Tube(0.105f, 0.19f, 0.03f, 0.01f, s_Glow, glow: true),
        ]),
        new(k_Blaster, WeaponSkin.eTypeSkin.Rifle, new(0f, 0.05f, 0.345f),
        [
            Box(-0.045f, 0f, 0.04f, 0.1f, 0.05f, s_Dark, -15f),
            Box(0.03f, -0.07f, 0.05f, 0.05f, 0.08f, s_Cyan),
            Box(0.045f, 0.08f, 0.07f, 0.08f, 0.22f, s_White),
            Box(0.1f, 0.06f, 0.012f, 0.04f, 0.12f, s_Cyan, -8f),
            Tube(0.05f, 0.24f, 0.05f, 0.12f, s_Cyan),
            Ball(0.04f, 0.045f, 0.14f, 0.03f, s_Glow, glow: true),
            Ball(-0.04f, 0.045f, 0.14f, 0.03f, s_Glow, glow: true),
            Ball(0f, 0.05f, 0.31f, 0.058f, s_Glow, glow: true),
        ]),
    ];

    /// <summary>
    /// Has to follow the table, which must already be filled when this initialiser runs.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [.. All.Select(m => m.Name)];

    /// <summary>
    /// The match is exact, including case, and an unknown name gives null.
    /// </summary>
    public static GunModel? Find(string i_Name) => Array.Find(All, m => m.Name == i_Name);

    /// <summary>Builds the model under <paramref name="i_Parent"/> as a gun skin; its renderers go into <paramref name="i_Renderers"/> when given.</summary>
    public static WeaponSkin Build(SceneObject i_Parent, GunModel i_Model)
    {
        var root = i_Parent.CreateChild(i_Model.Name);
        foreach (var part in i_Model.Parts) BuildPart(root, part);
        var muzzle = root.CreateChild("Muzzle", i_Model.Muzzle);
        var skin = root.AddComponent<WeaponSkin>();
        skin.m_TypeSkin = i_Model.Type;
        skin.m_BulletCreatePosition = muzzle.Transform;
        // The skin keeps a function rather than a sprite, so building a model paints no icon.
        skin.m_IconPainter = () => SkinIcons.Gun(i_Model.Name);
        return skin;
    }

    private static void BuildPart(SceneObject i_Root, GunPart i_Part)
    {
        var o = i_Root.CreateChild(i_Part.Shape.ToString());
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Primitive = i_Part.Shape;
        // A glowing part is unlit and emits its own colour, so scene lighting does not shade it.
        renderer.Material = i_Part.Glow ? new Material(i_Part.Color) { Unlit = true, Emission = i_Part.Color } : new Material(i_Part.Color);
        renderer.CastShadow = false;
        if (i_Part.Shape == PrimitiveType.Cylinder)
        {
            // the cylinder stands on its base along +Y: laid down it runs along +Z from its base
            o.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            // Center is the middle of the part, so the base goes back by half the length: the
            // revolver's barrel, centred at z = 0.12 and 0.18 long, starts at 0.03 and ends at
            // 0.21.
            o.Transform.LocalPosition = i_Part.Center - new Vector3(0f, 0f, i_Part.Size.Z * 0.5f);
            // Length goes into the Y scale, since the cylinder's own Y axis is the one turned
            // along the barrel.
            o.Transform.LocalScale = new Vector3(i_Part.Size.X, i_Part.Size.Z, i_Part.Size.Y);
            return;
        }
        o.Transform.LocalPosition = i_Part.Center;
        o.Transform.LocalRotation = Rotation.Euler(i_Part.Tilt, 0f, 0f);
        o.Transform.LocalScale = i_Part.Size;
    }

    // ---- store icons ---------------------------------------------------------------------------

    private const int k_IconWidth = 256;
    private const int k_IconHeight = 128;
    /// <summary>
    /// Kept free on all four sides, leaving 228 by 100 pixels for the gun. It must stay larger than
    /// the outline, which is drawn outside the fitted shape.
    /// </summary>
    private const float k_IconMargin = 14f;
    private const float k_Outline = 3f;
    private static readonly Dictionary<string, Sprite> s_Icons = [];

    /// <summary>The model seen from its right side, barrel to the right; painted the first time it is asked for.</summary>
    public static Sprite? Icon(string i_Name)
    {
        if (s_Icons.TryGetValue(i_Name, out var icon)) return icon;
        var model = Find(i_Name);
        // An unknown name is not cached, so it is looked up again on the next call.
        if (model is null) return null;
        icon = PaintIcon(model);
        s_Icons[i_Name] = icon;
        return icon;
    }

    private static Sprite PaintIcon(GunModel i_Model)
    {
        var shapes = i_Model.Parts.Select(p => (Outline: SideView(p), p.Color, p.Glow)).ToArray();
        // fit the side view into the picture: gun z runs along x, gun y along y
        var min = new Vector2(float.MaxValue);
        // The bounds start inside out so that the first point replaces both. This relies on a
        // model having at least one part.
        var max = new Vector2(float.MinValue);
        foreach (var (outline, _, _) in shapes)
            foreach (var q in outline) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        var size = max - min;
        // The tighter direction decides, which keeps the proportions. The rifle, about 0.754 long
        // and 0.227 high, allows 302 by width and 440 by height, so 302 is used. Icons therefore
        // do not share one scale, and a pistol looks larger beside a rifle than it is.
        float scale = MathF.Min((k_IconWidth - 2 * k_IconMargin) / size.X, (k_IconHeight - 2 * k_IconMargin) / size.Y);
        // Moves the middle of the bounds to the middle of the picture, at (128, 64).
        var offset = new Vector2(k_IconWidth, k_IconHeight) * 0.5f - (min + max) * 0.5f * scale;
        var painter = new SpritePainter(k_IconWidth, k_IconHeight);
        var polygons = shapes.Select(s => SpritePainter.Polygon([.. s.Outline.Select(q => q * scale + offset)])).ToArray();
        var ink = new Color(0.08f, 0.08f, 0.1f);
        // Subtracting from the distance grows the shape by 3 pixels. The ink for the whole gun
        // goes down before any colour, so it shows around the silhouette and not as lines across
        // neighbouring parts.
        foreach (var poly in polygons) painter.Fill(q => poly(q) - k_Outline, ink);
        for (int i = 0; i < polygons.Length; i++)
        {
            var poly = polygons[i];
            painter.Fill(poly, shapes[i].Color);
            // a light band along the top of each part gives it some volume
            var light = Color.Lerp(shapes[i].Color, Color.White, shapes[i].Glow ? 0.6f : 0.35f);
            float top = shapes[i].Outline.Max(q => q.Y) * scale + offset.Y;
            // The second term is negative only above top - 4, so the maximum keeps the part's
            // upper 4 pixels. The top is the highest corner, so on a tilted part the light gathers
            // at that corner instead of running along the edge.
            painter.Fill(q => MathF.Max(poly(q), q.Y - top + 4f <= 0f ? 1f : -1f), light);
        }
        return painter.ToSprite("gun_" + i_Model.Name);
    }

    /// <summary>The part's outline seen from the side (gun z, gun y), as a polygon.</summary>
    private static Vector2[] SideView(GunPart i_Part)
    {
        // The sideways x is dropped, so parts that differ only in x, like the blaster's two side
        // lights, land on the same spot.
        var c = new Vector2(i_Part.Center.Z, i_Part.Center.Y);
        if (i_Part.Shape == PrimitiveType.Sphere)
        {
            var pts = new Vector2[16];
            for (int i = 0; i < pts.Length; i++)
            {
                float a = i * MathF.Tau / pts.Length;
                pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i_Part.Size.Y * 0.5f);
            }
            return pts;
        }
        var half = new Vector2(i_Part.Size.Z, i_Part.Size.Y) * 0.5f;
        // a positive tilt turns the front of the part downwards
        float t = -i_Part.Tilt * MathF.PI / 180f;
        // Cosine and sine are taken once for the four corners. With a tilt of 90 they are 0 and
        // -1, and Turn sends the front point (1, 0) to (0, -1), straight down, as the model's
        // rotation does.
        var rot = new Vector2(MathF.Cos(t), MathF.Sin(t));
        Vector2 Turn(Vector2 v) => new(v.X * rot.X - v.Y * rot.Y, v.X * rot.Y + v.Y * rot.X);
        // The corners go round the rectangle in order; swapping two neighbours would make the
        // outline cross itself.
        return [c + Turn(new(-half.X, -half.Y)), c + Turn(new(half.X, -half.Y)), c + Turn(new(half.X, half.Y)), c + Turn(new(-half.X, half.Y))];
    }
}
