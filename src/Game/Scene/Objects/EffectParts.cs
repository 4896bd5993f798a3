using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>Small builders for the one-shot particle effects of the level objects.</summary>
internal static class EffectParts
{
    /// <summary>A child particle system firing one burst, not looping, in world space.</summary>
    public static ParticleSystem Burst(SceneObject i_Parent, string i_Name, int i_Count, Color i_Color, float i_Life, float i_Speed,
        float i_Size, float i_EndSize = 1f, float i_Gravity = 0f, float i_Cone = 180f, bool i_Additive = false, Vector3 i_Offset = default)
    {
        var o = i_Parent.CreateChild(i_Name, i_Offset);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Burst = i_Count;
        ps.MaxParticles = Math.Max(i_Count, 1);
        ps.MinLifetime = i_Life * 0.6f;
        ps.MaxLifetime = i_Life;
        ps.MinSpeed = i_Speed * 0.4f;
        ps.MaxSpeed = i_Speed;
        ps.MinSize = i_Size * 0.6f;
        ps.MaxSize = i_Size;
        ps.EndSizeFactor = i_EndSize;
        ps.StartColor = i_Color;
        ps.ColorOverLifetime = new ColorOverLife(Color.White, new Color(1f, 1f, 1f, 0f));
        ps.GravityModifier = i_Gravity;
        ps.ConeAngle = i_Cone;
        ps.Additive = i_Additive;
        return ps;
    }

    /// <summary>The object pointed up, so a cone emits upwards.</summary>
    public static ParticleSystem Upward(ParticleSystem i_System)
    {
        i_System.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        return i_System;
    }

    /// <summary>A loose piece: hidden until its owner frees it, then a dynamic body with a solid box.</summary>
    public static PhysicsBody Debris(SceneObject i_Parent, string i_Name, PrimitiveType i_Shape, Vector3 i_LocalPosition, Vector3 i_Size,
        Quaternion i_Rotation, Color i_Color, float i_Mass)
    {
        var o = i_Parent.CreateChild(i_Name, i_LocalPosition);
        o.Transform.LocalRotation = i_Rotation;
        o.Transform.LocalScale = i_Size;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = i_Shape;
        r.Material = new Material(i_Color);
        var body = o.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Kinematic;
        body.Mass = i_Mass;
        body.AngularDrag = 0.4f;
        // cylinders and cones stand on their base; the box around them is lifted to match
        var box = o.AddComponent<BoxCollider>();
        if (i_Shape is PrimitiveType.Cylinder or PrimitiveType.Cone) box.Center = new Vector3(0f, 0.5f, 0f);
        o.SetActive(false);
        return body;
    }

    /// <summary>A flat disc facing along z, centred on <paramref name="i_LocalPosition"/> (a cylinder stands on its base).</summary>
    public static MeshRenderer Disc(SceneObject i_Parent, string i_Name, Vector3 i_LocalPosition, float i_Diameter, float i_Thickness, Color i_Color)
    {
        var r = Shape(i_Parent, i_Name, PrimitiveType.Cylinder, i_LocalPosition + new Vector3(0f, 0f, -i_Thickness * 0.5f),
            new Vector3(i_Diameter, i_Thickness, i_Diameter), i_Color);
        r.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        return r;
    }

    public static MeshRenderer Shape(SceneObject i_Parent, string i_Name, PrimitiveType i_Shape, Vector3 i_LocalPosition, Vector3 i_Scale,
        Color i_Color, bool i_CastShadow = true)
    {
        var o = i_Parent.CreateChild(i_Name, i_LocalPosition);
        o.Transform.LocalScale = i_Scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = i_Shape;
        r.Material = new Material(i_Color);
        r.CastShadow = i_CastShadow;
        return r;
    }

    /// <summary>
    /// The solid collider of a target on its own child, tagged and layered as a target: it stops ragdolls and debris,
    /// is what the crosshair sees, and leaves the root's trigger to meet bullets.
    /// </summary>
    public static T TargetSolid<T>(SceneObject i_Root) where T : Collider, new()
    {
        ArgumentNullException.ThrowIfNull(i_Root);
        var solid = i_Root.CreateChild("Solid");
        solid.Tag = SceneNames.TagTarget;
        solid.Layer = SceneNames.LayerTarget;
        return solid.AddComponent<T>();
    }
}
