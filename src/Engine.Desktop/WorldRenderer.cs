using System.Numerics;
using Raylib_cs;

namespace QX.Engine.Desktop;

/// <summary>
/// Draws the 3D world of a scene for each camera: lit flat-shaded meshes (opaque, then transparent back to front),
/// blob shadows, progress rings, line ribbons and particle billboards, with fog. Rings that are depth-tested go in
/// with the transparent world; rings drawn on top come last, over the particles too. The engine's left-handed world is mirrored in z.
/// Meshes go out as one instanced draw per shared mesh; those wholly outside a camera's view are not sent at all.
/// Each camera draws only the objects on the layers of its culling mask; cameras with a target texture draw into it
/// first (in depth order), then the screen's cameras draw.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private readonly SceneCollector _collect = new();
    private readonly GpuMeshes _meshes = new();
    private readonly MeshInstances _instances;
    private readonly RingRenderer _rings = new();
    private readonly List<(Matrix4x4 Model, Material Material, GpuMesh Mesh)> _opaque = [];
    private readonly List<GpuMesh> _opaqueMeshes = [];
    private readonly List<(Matrix4x4 Model, Material Material, float Distance, GpuMesh Mesh)> _transparent = [];
    private readonly List<RadialProgress> _cameraRings = [];
    private readonly TextureCache _textures;
    private readonly RenderTargets _targets = new();
    private readonly Shader _shader;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFog;
    private readonly Vector4[] _frustum = new Vector4[6];
    private Matrix4x4 _view, _projection;

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFog = Raylib.GetShaderLocation(_shader, "fog");
        _instances = new MeshInstances(_shader);
    }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes left out of the last frame because they lay wholly outside the view (counted per camera).</summary>
    public int Culled { get; private set; }

    /// <summary>Instanced draw calls the meshes of the last frame took (one per run of objects sharing a mesh).</summary>
    public int Batches { get; private set; }

    /// <summary>Progress rings drawn in the last frame (counted per camera).</summary>
    public int Rings { get; private set; }

    /// <summary>The GPU pictures of the scene's render textures (the interface shows them).</summary>
    internal RenderTargets Targets => _targets;

    /// <summary>
    /// Draws the cameras with a target texture into their textures, then clears and draws the screen's world; returns
    /// false when no camera draws on the screen (the screen is cleared only).
    /// </summary>
    public bool Draw(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _collect.Collect(scene);
        _targets.Sweep(scene);
        DrawCalls = 0;
        Batches = 0;
        Culled = 0;
        Rings = 0;
        bool screen = false;
        foreach (var cam in _collect.Cameras)
        {
            if (!cam.DrawsToTexture) { screen = true; continue; }
            RenderTexture2D target = _targets.Acquire(cam.TargetTexture!, scene);
            Raylib.BeginTextureMode(target);
            DrawCamera(scene, cam);
            Raylib.EndTextureMode();
        }
        if (!screen)
        {
            Raylib.ClearBackground(Convert.ToRaylib(scene.RenderSettings.FogColor));
            return false;
        }
        foreach (var cam in _collect.Cameras)
            if (!cam.DrawsToTexture) DrawCamera(scene, cam);
        return true;
    }

    /// <summary>
    /// Draws one camera of a scene that is not otherwise drawn into <paramref name="target"/> (a picture made off
    /// screen: the store's icons). The caller owns the target.
    /// </summary>
    internal void DrawInto(Scene scene, Camera cam, RenderTexture2D target)
    {
        _collect.Collect(scene);
        Raylib.BeginTextureMode(target);
        DrawCamera(scene, cam);
        Raylib.EndTextureMode();
    }

    private void DrawCamera(Scene scene, Camera cam)
    {
        // a transparent clear colour stays transparent in a texture, so a model stands on the panel behind it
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

        SortMeshes(cam, eye);
        WriteInstances();
        _instances.Upload();
        DrawOpaque();
        DrawShadows(scene, cam);
        DrawTransparent();

        Rlgl.DisableBackfaceCulling();
        _cameraRings.Clear();
        foreach (var r in _collect.Rings)
            if (cam.DrawsLayer(r.SceneObject.Layer)) _cameraRings.Add(r);
        DrawRings(cam, onTop: false);
        DrawLines(cam, eye);
        DrawParticles(cam, rc);
        Rlgl.DrawRenderBatchActive();
        DrawRings(cam, onTop: true);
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
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        SetFrustum(Matrix4x4.Transpose(Raymath.MatrixMultiply(_view, _projection)));
    }

    /// <summary>The six planes of the view (GL space, normals inwards) from the view-projection matrix in Numerics layout.</summary>
    private void SetFrustum(Matrix4x4 vp)
    {
        var x = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var y = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var z = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var w = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        _frustum[0] = w + x; _frustum[1] = w - x;
        _frustum[2] = w + y; _frustum[3] = w - y;
        _frustum[4] = w + z; _frustum[5] = w - z;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(_frustum[i].X, _frustum[i].Y, _frustum[i].Z).Length();
            if (len > 0f) _frustum[i] /= len;
        }
    }

    /// <summary>False only when the mesh's bounding sphere lies wholly outside the view; what is drawn never changes.</summary>
    private bool InView(in Matrix4x4 model, GpuMesh mesh)
    {
        Vector3 c = Vector3.Transform(mesh.Centre, model);
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        float r = mesh.Radius * scale * 1.01f + 1e-3f;
        if (!float.IsFinite(c.X + c.Y + c.Z + r)) return true;
        foreach (var p in _frustum)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        return true;
    }

    /// <summary>Splits the meshes into opaque ones, grouped by mesh in first-seen order, and transparent ones, far to near.</summary>
    private void SortMeshes(Camera cam, Vector3 eye)
    {
        foreach (var gpu in _opaqueMeshes) gpu.Count = 0;
        _opaque.Clear();
        _opaqueMeshes.Clear();
        _transparent.Clear();
        foreach (var r in _collect.Meshes)
        {
            if (!cam.DrawsLayer(r.SceneObject.Layer)) continue;
            GpuMesh? gpu = _meshes.Get(r.Mesh ?? PrimitiveMeshes.Get(r.Primitive));
            if (gpu is null) continue;
            // the engine's world mirrored in z
            Matrix4x4 model = r.Transform.LocalToWorld * Convert.Mirror;
            if (!InView(model, gpu)) { Culled++; continue; }
            if (r.Material.Color.A < 0.999f)
            {
                _transparent.Add((model, r.Material, Vector3.DistanceSquared(eye, r.Transform.Position), gpu));
                continue;
            }
            if (gpu.Count == 0) _opaqueMeshes.Add(gpu);
            gpu.Count++;
            _opaque.Add((model, r.Material, gpu));
        }
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>Fills the instance buffer: each opaque group together (scene order inside it), then the transparent meshes in drawing order.</summary>
    private void WriteInstances()
    {
        Span<MeshInstance> data = _instances.Reserve(_opaque.Count + _transparent.Count);
        int next = 0;
        foreach (var gpu in _opaqueMeshes)
        {
            gpu.Start = next;
            gpu.Filled = 0;
            next += gpu.Count;
        }
        foreach (var (model, material, gpu) in _opaque) Write(ref data[gpu.Start + gpu.Filled++], model, material);
        for (int i = 0; i < _transparent.Count; i++) Write(ref data[next + i], _transparent[i].Model, _transparent[i].Material);
    }

    private void Write(ref MeshInstance instance, in Matrix4x4 model, Material m)
    {
        // Numerics' row-vector layout is the column-major layout GL reads
        instance.Model = model;
        // the projection as raylib's DrawMesh computes it, ((model × view) × projection) in its own arithmetic,
        // so every vertex lands on exactly the same pixel as when each mesh was a draw of its own
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Matrix4x4.Transpose(model), _view), _projection);
        instance.Mvp = Matrix4x4.Transpose(mvp);
        // raylib quantises a material colour to bytes; keep that so colours come out as before
        var c = Convert.ToRaylib(m.Color);
        instance.Color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        instance.Emission = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? 1f : 0f);
    }

    private void DrawOpaque()
    {
        if (_opaqueMeshes.Count == 0) return;
        Rlgl.EnableShader(_shader.Id);
        foreach (var gpu in _opaqueMeshes)
        {
            _instances.Draw(gpu, gpu.Start, gpu.Count);
            DrawCalls += gpu.Count;
            Batches++;
        }
        MeshInstances.Unbind();
        Rlgl.DisableShader();
    }

    /// <summary>Far to near; neighbours in that order that share a mesh go in one draw (instances draw in order).</summary>
    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        int first = _opaque.Count;
        Rlgl.EnableShader(_shader.Id);
        for (int i = 0; i < _transparent.Count;)
        {
            GpuMesh gpu = _transparent[i].Mesh;
            int run = 1;
            while (i + run < _transparent.Count && _transparent[i + run].Mesh == gpu) run++;
            _instances.Draw(gpu, first + i, run);
            DrawCalls += run;
            Batches++;
            i += run;
        }
        MeshInstances.Unbind();
        Rlgl.DisableShader();
    }

    private void DrawShadows(Scene scene, Camera cam)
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
            if (!cam.DrawsLayer(s.SceneObject.Layer)) continue;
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

    private void DrawRings(Camera cam, bool onTop)
    {
        _rings.Draw(_cameraRings, cam.Transform, onTop);
        Rings += _rings.Drawn;
    }

    private void DrawLines(Camera cam, Vector3 eye)
    {
        if (_collect.Lines.Count == 0) return;
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var line in _collect.Lines)
        {
            if (!cam.DrawsLayer(line.SceneObject.Layer)) continue;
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

    private void DrawParticles(Camera cam, Camera3D rc)
    {
        if (_collect.Particles.Count == 0) return;
        Texture2D tex = _textures.Get(ProceduralSprites.Get("soft_circle"));
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        Rlgl.DisableDepthMask();
        foreach (var ps in _collect.Particles)
        {
            if (ps.ParticleCount == 0 || !cam.DrawsLayer(ps.SceneObject.Layer)) continue;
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
        _targets.Dispose();
        _instances.Dispose();
        _rings.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
