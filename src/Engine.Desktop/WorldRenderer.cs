using System.Numerics;
using Raylib_cs;
using EMesh = QX.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace QX.Engine.Desktop;

/// <summary>
/// Draws the 3D world of a scene for each camera: lit flat-shaded meshes (opaque, then transparent back to front),
/// blob shadows, line ribbons and particle billboards, with fog. The engine's left-handed world is mirrored in z.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private readonly SceneCollector _collect = new();
    private readonly Dictionary<EMesh, (RMesh Mesh, int Version)> _meshes = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = [];
    private readonly TextureCache _textures;
    private readonly Shader _shader;
    private RMaterial _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFog, _locEmission;

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFog = Raylib.GetShaderLocation(_shader, "fog");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Clears and draws the world; returns false when the scene has no camera (the screen is cleared only).</summary>
    public bool Draw(Scene scene)
    {
        _collect.Collect(scene);
        DrawCalls = 0;
        if (_collect.Cameras.Count == 0)
        {
            Raylib.ClearBackground(Convert.ToRaylib(scene.RenderSettings.FogColor));
            return false;
        }
        foreach (var cam in _collect.Cameras) DrawCamera(scene, cam);
        return true;
    }

    private void DrawCamera(Scene scene, Camera cam)
    {
        if (cam.ClearsBackground) Raylib.ClearBackground(Convert.ToRaylib(cam.ClearColor));
        Vector3 eye = cam.Transform.Position;
        var rc = new Camera3D
        {
            Position = Convert.ToGl(eye),
            Target = Convert.ToGl(eye + cam.Transform.Forward),
            Up = Convert.ToGl(cam.Transform.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(rc);
        SetFrameUniforms(scene, eye);

        _transparent.Clear();
        foreach (var r in _collect.Meshes)
        {
            if (r.Material.Color.A < 0.999f)
            {
                _transparent.Add((r, Vector3.DistanceSquared(eye, r.Transform.Position)));
                continue;
            }
            DrawRenderer(r);
        }
        DrawShadows(scene);
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (r, _) in _transparent) DrawRenderer(r);

        Rlgl.DisableBackfaceCulling();
        DrawLines(eye);
        DrawParticles(rc);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void SetFrameUniforms(Scene scene, Vector3 eye)
    {
        var rs = scene.RenderSettings;
        Light? light = _collect.Light;
        Vector3 dir = Convert.ToGl(light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)));
        Vector3 lc = light is null ? new Vector3(0.9f) : Convert.Rgb(light.Color) * light.Intensity;
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, Convert.Rgb(rs.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, Convert.ToGl(eye), ShaderUniformDataType.Vec3);
        var fog = new Vector4(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B, rs.Fog ? rs.FogDensity : 0f);
        Raylib.SetShaderValue(_shader, _locFog, fog, ShaderUniformDataType.Vec4);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        EMesh mesh = r.Mesh ?? PrimitiveMeshes.Get(r.Primitive);
        if (!TryGetMesh(mesh, out RMesh gpu)) return;
        var m = r.Material;
        var emission = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? 1f : 0f);
        Raylib.SetShaderValue(_shader, _locEmission, emission, ShaderUniformDataType.Vec4);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRaylib(m.Color);
        Matrix4x4 model = r.Transform.LocalToWorld * Convert.Mirror;
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(model));
        DrawCalls++;
    }

    private bool TryGetMesh(EMesh mesh, out RMesh gpu)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version) { gpu = e.Mesh; return true; }
        if (_meshes.Remove(mesh, out var old)) Raylib.UnloadMesh(old.Mesh);
        gpu = default;
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3) return false;
        if (mesh.Vertices.Length > ushort.MaxValue)
        {
            Log.WarningOnce("mesh-too-big", $"renderer: a mesh with {mesh.Vertices.Length} vertices exceeds {ushort.MaxValue} and is not drawn");
            return false;
        }
        gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return true;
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

    private void DrawShadows(Scene scene)
    {
        if (_collect.Shadows.Count == 0) return;
        Texture2D tex = _textures.Get(ProceduralSprites.Get("soft_circle"));
        float opacity = scene.RenderSettings.ShadowOpacity;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // the texture after Begin: a change of draw mode resets the batch's texture
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        foreach (var s in _collect.Shadows)
        {
            Vector3 p = s.Transform.Position;
            float h = s.Size * 0.5f, y = s.GroundHeight + 0.02f;
            Rlgl.Color4ub(0, 0, 0, Color.ToByte(opacity * s.Opacity));
            Quad(new Vector3(p.X - h, y, p.Z - h), new Vector3(p.X + h, y, p.Z - h), new Vector3(p.X + h, y, p.Z + h), new Vector3(p.X - h, y, p.Z + h));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vertex(a, 0, 0); Vertex(b, 1, 0); Vertex(c, 1, 1); Vertex(d, 0, 1);
    }

    private static void Vertex(Vector3 world, float u, float v)
    {
        Vector3 g = Convert.ToGl(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    private void DrawLines(Vector3 eye)
    {
        if (_collect.Lines.Count == 0) return;
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var line in _collect.Lines)
        {
            int n = line.PositionCount;
            for (int i = 0; i + 1 < n; i++)
            {
                Vector3 a = line.GetWorldPosition(i), b = line.GetWorldPosition(i + 1);
                float ta = i / (float)(n - 1), tb = (i + 1) / (float)(n - 1);
                var (wa, ca) = line.Sample(ta);
                var (wb, cb) = line.Sample(tb);
                Vector3 side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                Vector3 a0 = a - side * wa * 0.5f, a1 = a + side * wa * 0.5f, b0 = b - side * wb * 0.5f, b1 = b + side * wb * 0.5f;
                Tri(a0, ca, b0, cb, b1, cb);
                Tri(a0, ca, b1, cb, a1, ca);
            }
        }
        Rlgl.End();
    }

    private static void Tri(Vector3 a, Color ca, Vector3 b, Color cb, Vector3 c, Color cc)
    {
        ColorVertex(a, ca); ColorVertex(b, cb); ColorVertex(c, cc);
    }

    private static void ColorVertex(Vector3 world, Color c)
    {
        Vector3 g = Convert.ToGl(world);
        Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    private void DrawParticles(Camera3D rc)
    {
        if (_collect.Particles.Count == 0) return;
        Texture2D tex = _textures.Get(ProceduralSprites.Get("soft_circle"));
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        Rlgl.DisableDepthMask();
        foreach (var ps in _collect.Particles)
        {
            if (ps.ParticleCount == 0) continue;
            if (ps.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (ref readonly var p in ps.Particles)
            {
                var (size, color) = ps.Evaluate(p);
                Vector3 pos = Convert.ToGl(ps.WorldPosition(p));
                Raylib.DrawBillboardPro(rc, tex, src, pos, rc.Up, new Vector2(size), new Vector2(size * 0.5f), 0f, Convert.ToRaylib(color));
            }
            if (ps.Additive) Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        Raylib.UnloadShader(_shader);
    }
}
