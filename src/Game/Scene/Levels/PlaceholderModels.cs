using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>Stand-in models built from primitives until the real character and object models arrive.</summary>
internal static class PlaceholderModels
{
    public static MeshRenderer Shape(SceneObject i_Parent, string i_Name, PrimitiveType i_Shape, Vector3 i_LocalPosition, Vector3 i_Scale, Color i_Color)
    {
        var o = i_Parent.CreateChild(i_Name, i_LocalPosition);
        o.Transform.LocalScale = i_Scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = i_Shape;
        r.Material = new Material(i_Color);
        return r;
    }

    /// <summary>A capsule body and a head sphere, about 1.8 units tall, standing on the object's origin.</summary>
    public static void Humanoid(SceneObject i_Character, Color i_Color)
    {
        Shape(i_Character, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(0.6f, 0.75f, 0.6f), i_Color);
        Shape(i_Character, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.65f, 0f), new Vector3(0.4f, 0.4f, 0.4f), i_Color);
        // marks the front, so placement mistakes show
        Shape(i_Character, "Nose", PrimitiveType.Box, new Vector3(0f, 1.65f, 0.22f), new Vector3(0.1f, 0.1f, 0.12f), (i_Color * 0.7f) with { A = 1f });
    }
}
