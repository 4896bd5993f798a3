/*
 * Builds a spiked ball whose parts are all sized from Radius. The visible ball and spikes hang
 * under a spinning "Model" child, while the colliders sit outside it: a trigger on the root and a
 * solid sphere on a child of its own. Build works out the spike directions first, then places a
 * cone along each and turns it with FromUp. The SpikeBall component is handed the solid sphere as
 * its main collider.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>A slowly turning iron ball bristling with spikes: stops every bullet and crushes whoever touches it.</summary>
public sealed class SpikeBallTemplate : Template
{
    public static readonly SpikeBallTemplate Instance = new();

    private static readonly Color s_Iron = new(0.24f, 0.24f, 0.27f);
    private static readonly Color s_Spike = new(0.72f, 0.72f, 0.76f);

    public SpikeBallTemplate() : base("SpikeBall") { }

    /// <summary>Ball radius in units; set before building.</summary>
    public float Radius { get; init; } = 0.5f;

    /// <summary>
    /// Makes a new template on each call, while Instance keeps the default radius of 0.5.
    /// </summary>
    public static SpikeBallTemplate WithRadius(float i_Radius) => new() { Radius = i_Radius };

    protected override void Build(SceneObject root)
    {
        float r = Radius;
        var ball = root.AddComponent<SpikeBall>();
        var model = root.CreateChild("Model");
        model.AddComponent<SpinAnimation>().m_Speed = 40f;
        EffectParts.Shape(model, "Ball", PrimitiveType.Sphere, Vector3.Zero, new Vector3(r * 2f), s_Iron);
        // spikes along the axes and the cube's diagonals
        var directions = new List<Vector3>();
        // Of the 26 non-zero combinations, those whose absolute values add up to 2 are the 12 cube
        // edges and are skipped; 6 axes and 8 corners remain, giving 14 spikes.
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    if ((x, y, z) != (0, 0, 0) && Math.Abs(x) + Math.Abs(y) + Math.Abs(z) != 2) directions.Add(Vector3.Normalize(new Vector3(x, y, z)));
        foreach (var d in directions)
        {
            var spike = EffectParts.Shape(model, "Spike", PrimitiveType.Cone, d * r * 0.8f, new Vector3(r * 0.38f, r * 0.7f, r * 0.38f), s_Spike);
            spike.Transform.LocalRotation = FromUp(d);
        }

        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // Reaches past the solid sphere so that touching the spikes counts: 0.65 against 0.5 at
        // the default radius.
        trigger.Radius = r * 1.3f;
        // the iron itself is hard cover: aim rays and bullets stop at it
        var solid = root.CreateChild("Solid");
        solid.Tag = SceneNames.TagGround;
        solid.Layer = SceneNames.LayerGround;
        var main = solid.AddComponent<SphereCollider>();
        main.Radius = r;
        ball.m_MainCollider = main;
    }

    /// <summary>
    /// Gives the turn that takes +Y onto a direction, which must have unit length for the dot
    /// product to be the cosine.
    /// </summary>
    private static Quaternion FromUp(Vector3 i_Direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, i_Direction);
        float dot = Vector3.Dot(Vector3.UnitY, i_Direction);
        // Straight up or down leaves no cross product to normalise, so up needs no turn and down
        // gets a half turn about X.
        if (axis.LengthSquared() < 1e-6f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Rounding can push the dot product just past 1, where Acos would return NaN.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
