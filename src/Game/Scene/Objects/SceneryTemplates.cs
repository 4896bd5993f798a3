using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

public enum SceneryKind { Tree, Pine, Rock, Crate, Fence, Building, Lamp }

/// <summary>
/// One low-poly piece of a scenery template: a primitive mesh given by the centre and size of its bounds, in the
/// piece's own frame (y up from its foot). Solid parts get a static box collider and block shots and sight.
/// </summary>
public readonly record struct SceneryPart(PrimitiveType Shape, Vector3 Centre, Vector3 Size, Color Color, bool Solid, float TurnY = 0f, bool Main = false);

/// <summary>
/// The scenery level files place around the play field: trees, pines, rocks, crates, fences, buildings and lamps
/// built from the engine's primitive meshes. The solid boxes are shared with the content check, so what blocks a
/// sight line there is exactly what stops a bullet in the game.
/// </summary>
public static class SceneryTemplates
{
    private static readonly Color s_Bark = new(0.45f, 0.3f, 0.18f);
    private static readonly Color s_Leaves = new(0.27f, 0.56f, 0.25f);
    private static readonly Color s_Pine = new(0.18f, 0.42f, 0.27f);
    private static readonly Color s_Stone = new(0.55f, 0.55f, 0.57f);
    private static readonly Color s_Wood = new(0.7f, 0.5f, 0.28f);
    private static readonly Color s_Plank = new(0.58f, 0.43f, 0.27f);
    private static readonly Color s_Plaster = new(0.86f, 0.8f, 0.7f);
    private static readonly Color s_Roof = new(0.65f, 0.3f, 0.24f);
    private static readonly Color s_Window = new(0.3f, 0.38f, 0.5f);
    private static readonly Color s_Iron = new(0.25f, 0.26f, 0.3f);
    private static readonly Color s_Glow = new(1f, 0.9f, 0.6f);

    private static readonly Dictionary<SceneryKind, SceneryPart[]> s_Parts = new()
    {
        [SceneryKind.Tree] =
        [
            new(PrimitiveType.Sphere, new(0f, 2.3f, 0f), new(1.9f, 1.7f, 1.9f), s_Leaves, false, Main: true),
            new(PrimitiveType.Sphere, new(0.5f, 2.9f, 0.2f), new(1.1f, 1f, 1.1f), s_Leaves, false),
            new(PrimitiveType.Cylinder, new(0f, 0.8f, 0f), new(0.3f, 1.6f, 0.3f), s_Bark, true),
        ],
        [SceneryKind.Pine] =
        [
            new(PrimitiveType.Cone, new(0f, 2.4f, 0f), new(1.8f, 2.6f, 1.8f), s_Pine, false, Main: true),
            new(PrimitiveType.Cone, new(0f, 3.5f, 0f), new(1.2f, 1.8f, 1.2f), s_Pine, false),
            new(PrimitiveType.Cylinder, new(0f, 0.6f, 0f), new(0.3f, 1.2f, 0.3f), s_Bark, true),
        ],
        [SceneryKind.Rock] =
        [
            new(PrimitiveType.Box, new(0f, 0.4f, 0f), new(1.3f, 0.8f, 1f), s_Stone, true, 20f, Main: true),
            new(PrimitiveType.Box, new(0.45f, 0.25f, 0.35f), new(0.6f, 0.5f, 0.6f), s_Stone, true, -35f),
        ],
        [SceneryKind.Crate] =
        [
            new(PrimitiveType.Box, new(0f, 0.45f, 0f), new(0.9f, 0.9f, 0.9f), s_Wood, true, Main: true),
            new(PrimitiveType.Box, new(0f, 0.45f, 0f), new(0.95f, 0.12f, 0.95f), s_Plank, false),
        ],
        [SceneryKind.Fence] =
        [
            new(PrimitiveType.Box, new(0f, 0.75f, 0f), new(3f, 0.14f, 0.08f), s_Plank, true, Main: true),
            new(PrimitiveType.Box, new(0f, 0.4f, 0f), new(3f, 0.14f, 0.08f), s_Plank, true),
            new(PrimitiveType.Box, new(-1.4f, 0.5f, 0f), new(0.14f, 1f, 0.14f), s_Plank, true),
            new(PrimitiveType.Box, new(1.4f, 0.5f, 0f), new(0.14f, 1f, 0.14f), s_Plank, true),
        ],
        [SceneryKind.Building] =
        [
            new(PrimitiveType.Box, new(0f, 1.75f, 0f), new(4f, 3.5f, 4f), s_Plaster, true, Main: true),
            new(PrimitiveType.Box, new(0f, 3.7f, 0f), new(4.3f, 0.4f, 4.3f), s_Roof, false),
            new(PrimitiveType.Box, new(-1f, 2.1f, -2.01f), new(0.8f, 0.8f, 0.04f), s_Window, false),
            new(PrimitiveType.Box, new(1f, 2.1f, -2.01f), new(0.8f, 0.8f, 0.04f), s_Window, false),
            new(PrimitiveType.Box, new(0f, 0.8f, -2.01f), new(0.9f, 1.6f, 0.04f), s_Plank, false),
        ],
        [SceneryKind.Lamp] =
        [
            new(PrimitiveType.Cylinder, new(0f, 1.4f, 0f), new(0.12f, 2.8f, 0.12f), s_Iron, true, Main: true),
            new(PrimitiveType.Sphere, new(0f, 2.9f, 0f), new(0.35f, 0.35f, 0.35f), s_Glow, false),
        ],
    };

    public static IReadOnlyList<SceneryPart> Parts(SceneryKind i_Kind) => s_Parts[i_Kind];

    /// <summary>A solid box of a placed piece in level space: centre, rotation and half extents.</summary>
    public readonly record struct SolidBox(Vector3 Centre, Quaternion Rotation, Vector3 HalfSize);

    /// <summary>The solid boxes of <paramref name="i_Spec"/> as placed in its level.</summary>
    public static IEnumerable<SolidBox> SolidBoxes(ScenerySpec i_Spec)
    {
        ArgumentNullException.ThrowIfNull(i_Spec);
        if (!LevelFileChecker.TryParseKind<SceneryKind>(i_Spec.Kind, out var kind)) yield break;
        var rotation = Rotation.Euler(i_Spec.Rotation);
        var at = i_Spec.Position ?? Vector3.Zero;
        foreach (var part in s_Parts[kind])
        {
            if (!part.Solid) continue;
            var turn = rotation * Rotation.Euler(new Vector3(0f, part.TurnY, 0f));
            yield return new SolidBox(at + Vector3.Transform(part.Centre * i_Spec.Scale, rotation), turn, part.Size * i_Spec.Scale * 0.5f);
        }
    }

    /// <summary>Builds the piece under <paramref name="i_Parent"/>; the caller has placed, turned and scaled the root.</summary>
    public static void Build(SceneObject i_Root, ScenerySpec i_Spec)
    {
        ArgumentNullException.ThrowIfNull(i_Root);
        ArgumentNullException.ThrowIfNull(i_Spec);
        if (!LevelFileChecker.TryParseKind<SceneryKind>(i_Spec.Kind, out var kind)) return;
        var parts = s_Parts[kind];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var turn = Rotation.Euler(new Vector3(0f, part.TurnY, 0f));
            // cylinders and cones stand on their position, the other meshes are centred on it
            bool standing = part.Shape is PrimitiveType.Cylinder or PrimitiveType.Cone;
            var mesh = i_Root.CreateChild(kind + " " + i, standing ? part.Centre - new Vector3(0f, part.Size.Y * 0.5f, 0f) : part.Centre);
            mesh.Transform.LocalRotation = turn;
            mesh.Transform.LocalScale = part.Size;
            var renderer = mesh.AddComponent<MeshRenderer>();
            renderer.Primitive = part.Shape;
            renderer.Material = new Material(part.Main && i_Spec.Color is { } colour ? colour : part.Color);
            if (!part.Solid) continue;
            var solid = part.Shape == PrimitiveType.Box ? mesh : i_Root.CreateChild(kind + " solid " + i, part.Centre);
            if (!ReferenceEquals(solid, mesh))
            {
                solid.Transform.LocalRotation = turn;
                solid.Transform.LocalScale = part.Size;
            }
            // like cover: it stops bullets and blocks the opponents' aim
            solid.Tag = SceneNames.TagGround;
            solid.Layer = SceneNames.LayerGround;
            solid.AddComponent<BoxCollider>();
        }
    }
}
