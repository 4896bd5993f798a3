/*
 * Builds the triangle meshes of the primitive shapes and keeps one per shape for reuse. Get looks
 * in the cache and calls Build only on the first request. Box and Plane place their corners
 * directly, while the round shapes give a profile of (radius, height) points to Revolve, which
 * sweeps it about Y. Both routes add vertices to a Builder first and then join them by index, and
 * its Triangle settles the winding from an outward direction, so callers needn't order corners
 * themselves.
 */
using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The triangles of the built-in shapes, shared by every renderer. Sizes: box 1 × 1 × 1 centred; sphere diameter 1
/// centred; capsule diameter 1, height 2 centred; cylinder and cone diameter 1, height 1 standing on y = 0;
/// plane 1 × 1 in XZ facing +Y. Low-poly on purpose: the look is flat-shaded.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 16;
    /// <summary>
    /// One slot per shape, indexed by the enum's number, so the values must run from 0 without
    /// gaps.
    /// </summary>
    private static readonly Mesh?[] s_cache = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    /// <summary>
    /// The same Mesh instance goes to every caller, so changing its arrays changes the shape for
    /// all of them; Build returns a fresh one.
    /// </summary>
    public static Mesh Get(PrimitiveType type) => s_cache[(int)type] ??= Build(type);

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(),
        PrimitiveType.Sphere => Revolve(SphereProfile(-0.5f, 0.5f, 0f, 10)),
        PrimitiveType.Capsule => Revolve(CapsuleProfile()),
        PrimitiveType.Cylinder => Revolve([new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1)]),
        PrimitiveType.Cone => Revolve([new(0, 0), new(0.5f, 0), new(0, 1)]),
        PrimitiveType.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    /// <summary>Axis-aligned bounds of the shape in its own space.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(PrimitiveType type) => type switch
    {
        PrimitiveType.Capsule => (new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f)),
        PrimitiveType.Cylinder or PrimitiveType.Cone => (new(-0.5f, 0f, -0.5f), new(0.5f, 1f, 0.5f)),
        PrimitiveType.Plane => (new(-0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f)),
        _ => (new(-0.5f), new(0.5f)),
    };

    private static Mesh Box()
    {
        var b = new Builder();
        // each face: outward normal, and two in-plane axes
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            // For +X, c is (0.5, 0, 0) and the corners run from (0.5, -0.5, -0.5) round to the
            // opposite (0.5, 0.5, 0.5). Faces share no vertices: 24 in all, with 12 triangles.
            Vector3 c = n * 0.5f, hu = u * 0.5f, hv = v * 0.5f;
            int i0 = b.Vertex(c - hu - hv, n), i1 = b.Vertex(c + hu - hv, n), i2 = b.Vertex(c + hu + hv, n), i3 = b.Vertex(c - hu + hv, n);
            b.Triangle(i0, i1, i2, n);
            b.Triangle(i0, i2, i3, n);
        }
        return b.ToMesh();
    }

    private static Mesh Plane()
    {
        var b = new Builder();
        Vector3 n = Vector3.UnitY;
        int i0 = b.Vertex(new(-0.5f, 0, -0.5f), n), i1 = b.Vertex(new(0.5f, 0, -0.5f), n);
        int i2 = b.Vertex(new(0.5f, 0, 0.5f), n), i3 = b.Vertex(new(-0.5f, 0, 0.5f), n);
        b.Triangle(i0, i1, i2, n);
        b.Triangle(i0, i2, i3, n);
        return b.ToMesh();
    }

    private static List<Vector2> SphereProfile(float yBottom, float yTop, float yCentreOffset, int rings)
    {
        _ = yTop;
        var p = new List<Vector2>();
        float r = 0.5f;
        for (int i = 0; i <= rings; i++)
        {
            // Runs from -90 to +90 degrees; with 10 rings the step is 18 degrees, and i = 5 gives
            // the equator at radius 0.5.
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            p.Add(new Vector2(MathF.Cos(a) * r, yBottom + r + MathF.Sin(a) * r + yCentreOffset));
        }
        // The cosine of a rounded quarter turn isn't exactly 0, so both poles are put on the axis.
        p[0] = new Vector2(0, p[0].Y);
        p[^1] = new Vector2(0, p[^1].Y);
        return p;
    }

    /// <summary>
    /// Two quarter arcs centred at y = -0.5 and y = 0.5. The first ends at (0.5, -0.5) and the
    /// second starts at (0.5, 0.5), so the band Revolve makes between them is the straight side.
    /// </summary>
    private static List<Vector2> CapsuleProfile()
    {
        var p = new List<Vector2>();
        const int half = 5;
        for (int i = 0; i <= half; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / half;
            p.Add(new Vector2(i == 0 ? 0 : MathF.Cos(a) * 0.5f, -0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2 * i / half;
            p.Add(new Vector2(i == half ? 0 : MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        return p;
    }

    /// <summary>Revolves a profile (radius, height), listed bottom to top, about the Y axis.</summary>
    private static Mesh Revolve(List<Vector2> profile)
    {
        var b = new Builder();
        int n = profile.Count;
        // The extra column repeats the first angle after a full turn, so s + 1 needs no
        // wrap-around.
        var ring = new int[n, Segments + 1];
        for (int i = 0; i < n; i++)
            for (int s = 0; s <= Segments; s++)
            {
                float a = MathF.Tau * s / Segments;
                var pos = new Vector3(MathF.Sin(a) * profile[i].X, profile[i].Y, MathF.Cos(a) * profile[i].X);
                ring[i, s] = b.Vertex(pos, Vector3.Zero);
            }
        for (int i = 0; i < n - 1; i++)
        {
            Vector2 p0 = profile[i], p1 = profile[i + 1];
            // The profile step turned a quarter to point away from the axis: the cylinder's side,
            // (0.5, 0) to (0.5, 1), gives (1, 0). This relies on the bottom-to-top order; a
            // reversed profile would face inwards.
            var n2 = new Vector2(p1.Y - p0.Y, -(p1.X - p0.X));
            if (n2.LengthSquared() < 1e-12f) continue;
            // a flat ring at the bottom faces down, at the top up
            if (MathF.Abs(p1.Y - p0.Y) < 1e-6f) n2 = new Vector2(0, i == 0 ? -1 : 1);
            for (int s = 0; s < Segments; s++)
            {
                float am = MathF.Tau * (s + 0.5f) / Segments;
                var expected = new Vector3(MathF.Sin(am) * n2.X, n2.Y, MathF.Cos(am) * n2.X);
                int a0 = ring[i, s], a1 = ring[i, s + 1], b0 = ring[i + 1, s], b1 = ring[i + 1, s + 1];
                // At radius 0 a ring shrinks to one point, so that band needs one triangle per
                // segment instead of two. A cone gets 16 for its base and 16 for its side.
                if (p0.X > 1e-6f) b.Triangle(a0, a1, b1, expected);
                if (p1.X > 1e-6f) b.Triangle(a0, b1, b0, expected);
            }
        }
        return b.ToMesh();
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<int> _i = [];

        public int Vertex(Vector3 p, Vector3 n)
        {
            _v.Add(p);
            _n.Add(n);
            return _v.Count - 1;
        }

        /// <summary>Adds a triangle wound clockwise when seen from the side <paramref name="outward"/> points to.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            Vector3 cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            // A triangle with almost no area has no usable direction to compare with outward, so
            // it is dropped.
            if (cross.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        public Mesh ToMesh() => new() { Vertices = [.. _v], Indices = [.. _i] };
    }
}
