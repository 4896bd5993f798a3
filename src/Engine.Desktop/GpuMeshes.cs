using System.Numerics;
using Raylib_cs;
using EMesh = QX.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace QX.Engine.Desktop;

/// <summary>A mesh uploaded to the GPU, with the scratch counters the renderer uses to group one frame's instances.</summary>
internal sealed class GpuMesh(RMesh mesh, int version, Vector3 centre, float radius)
{
    public readonly RMesh Mesh = mesh;
    public readonly int Version = version;
    /// <summary>A sphere around the vertices, in the mesh's own space (for culling).</summary>
    public readonly Vector3 Centre = centre;
    public readonly float Radius = radius;
    public int IndexCount => Mesh.TriangleCount * 3;

    // per frame: how many opaque instances use this mesh, and where they go in the instance buffer
    internal int Count;
    internal int Start;
    internal int Filled;
}

/// <summary>The engine's meshes on the GPU: uploaded on first use and again when a mesh's version changes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<EMesh, GpuMesh> _meshes = [];

    /// <summary>The uploaded mesh, or null when it cannot be drawn (empty, or too many vertices for 16-bit indices).</summary>
    public GpuMesh? Get(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version) return e;
        if (_meshes.Remove(mesh, out var old)) Raylib.UnloadMesh(old.Mesh);
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return null;
        if (mesh.Vertices.Length > ushort.MaxValue)
        {
            Log.WarningOnce("mesh-too-big", $"renderer: a mesh with {mesh.Vertices.Length} vertices exceeds {ushort.MaxValue} and is not drawn");
            return null;
        }
        Vector3 min = mesh.Vertices[0], max = min;
        foreach (var v in mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var gpu = new GpuMesh(Upload(mesh), mesh.Version, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
        _meshes[mesh] = gpu;
        return gpu;
    }

    private static RMesh Upload(EMesh src)
    {
        int n = src.Vertices.Length;
        int tris = src.Indices.Length / 3;
        var m = new RMesh { VertexCount = n, TriangleCount = tris };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            Vector3 v = src.Vertices[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            Color c = src.Colors is { } cs && i < cs.Length ? cs[i] : Color.White;
            m.Colors[i * 4] = Color.ToByte(c.R); m.Colors[i * 4 + 1] = Color.ToByte(c.G);
            m.Colors[i * 4 + 2] = Color.ToByte(c.B); m.Colors[i * 4 + 3] = Color.ToByte(c.A);
        }
        // the engine winds front faces clockwise on screen, OpenGL counter-clockwise: swap two corners
        for (int t = 0; t < tris; t++)
        {
            m.Indices[t * 3] = Index(src.Indices[t * 3], n);
            m.Indices[t * 3 + 1] = Index(src.Indices[t * 3 + 2], n);
            m.Indices[t * 3 + 2] = Index(src.Indices[t * 3 + 1], n);
        }
        Raylib.UploadMesh(&m, false);
        return m;
    }

    private static ushort Index(int i, int vertexCount) => (uint)i < (uint)vertexCount ? (ushort)i : (ushort)0;

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
    }
}
