/*
 * Measures how much slower the engine's frame is than bare raylib drawing. For each block, Run
 * times the bot's game frames, lets BareDraws.Take copy what is visible in the scene, times
 * BareDraws.Frame replaying that copy, and then times the engine's world draw alone. Ratios are
 * formed inside a block, so slow drift in machine speed touches both sides alike, and medians damp
 * odd blocks. The window must open before BareDraws is created, since that loads a shader; the
 * using declarations dispose in reverse, so GPU resources go before the window.
 */
using System.Diagnostics;
using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;
using Raylib_cs;
using Material = QX.Engine.Material;

namespace QX.Bench;

/// <summary>
/// Level 8 played by the bot in a real 540 × 960 window (needs a display: run under xvfb-run -a), beside a bare
/// Raylib-cs loop drawing the same meshes, in alternating blocks in one window, the ratio taken block by block. After
/// each block of the game's frames (step, world, interface, present) the meshes the renderer would draw now are taken
/// (every enabled mesh renderer of the active tree: the same count, the same world transforms, colours and camera), and
/// the bare loop draws them for as many frames: clear, one <see cref="Raylib.DrawMesh"/> each with a lit flat-shaded
/// shader of raylib's own conventions (the same light, ambient and fog maths, the colour per draw), present. A third
/// block draws only the game's world of that moment (no step, no interface), the renderer's share of the frame.
/// </summary>
internal static unsafe class RenderPair
{
    /// <summary>
    /// Shared by the three timed loops of a block, which lets one factor convert their ticks to
    /// time per frame.
    /// </summary>
    private const int BlockFrames = 120;

    /// <summary>
    /// raylib finds vertexPosition, mvp and matModel by these names and fills them in DrawMesh, so
    /// renaming one would leave it unset.
    /// </summary>
    private const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal comes from screen derivatives of the world position, so the meshes need no
    /// normals and each triangle is shaded flat. The last light term depends on height of the
    /// normal: 0.15 facing up, 0.075 sideways, 0 facing down. colDiffuse is raylib's own name for
    /// the material's albedo colour.
    /// </summary>
    private const string BareFragment = """
        #version 330
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            float d = max(dot(n, -lightDir), 0.0);
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * d + vec3(0.15 * (n.y * 0.5 + 0.5)));
            float f = exp(-pow(fog.a * length(viewPos - fragWorld), 2.0));
            finalColor = vec4(mix(fog.rgb, lit, clamp(f, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Needs at least one block: the averages divide by the count, and Median and Min read from the
    /// arrays.
    /// </summary>
    public static void Run(int blocks)
    {
        using var window = DesktopWindow.Open(new WindowOptions { Hidden = true, Audio = false, Resizable = false, TargetFrameRate = 0, Width = 540, Height = 960 });
        using var fixture = new BotPlayFixture();
        BotPlayProfile.Warm(fixture);
        // Set after Warm; the 120 frames that follow go through the window untimed, before the
        // first block.
        fixture.Stepper = (scene, dt) => window.StepAndPresent(scene, dt);
        for (int i = 0; i < 120; i++) fixture.Frame();
        var scene = fixture.Host.Scene;

        using var bare = new BareDraws();
        var game = new double[blocks];
        var plain = new double[blocks];
        var world = new double[blocks];
        var ratio = new double[blocks];
        var worldRatio = new double[blocks];
        int meshes = 0, drawn = 0, culled = 0;
        for (int k = 0; k < blocks; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++) fixture.Frame();
            long t1 = Stopwatch.GetTimestamp();
            // Taken between t1 and t2, so the cost of the copy, including mesh lookups, is charged
            // to neither side.
            bare.Take(scene);
            meshes += bare.Count;
            long t2 = Stopwatch.GetTimestamp();
            for (int i = 0; i < BlockFrames; i++) bare.Frame();
            long t3 = Stopwatch.GetTimestamp();
            // Nothing steps the scene after Take, so this draws the same moment as the bare loop.
            for (int i = 0; i < BlockFrames; i++)
            {
                Raylib.BeginDrawing();
                window.World.Draw(scene);
                Raylib.EndDrawing();
            }
            long t4 = Stopwatch.GetTimestamp();
            drawn += window.World.DrawCalls;
            culled += window.World.Culled;
            // Milliseconds per frame for one tick. At 10,000,000 ticks a second, a block of
            // 2,400,000 ticks is 240 ms, or 2 ms a frame.
            double toMillis = 1e3 / Stopwatch.Frequency / BlockFrames;
            game[k] = (t1 - t0) * toMillis;
            plain[k] = (t3 - t2) * toMillis;
            world[k] = (t4 - t3) * toMillis;
            ratio[k] = game[k] / plain[k];
            worldRatio[k] = world[k] / plain[k];
        }
        // The averages use integer division and drop the remainder: 1001 meshes over 2 blocks
        // prints 500.
        Console.WriteLine($"level {BotPlayFixture.Level}, bot playing, 540 × 960 window, {blocks} blocks of {BlockFrames} frames, {meshes / blocks} meshes on average " +
                          $"({drawn / blocks} drawn by the game, {culled / blocks} culled outside the view)");
        Console.WriteLine($"  game frame (step + world + interface + present) {Median(game):F2} ms; bare raylib loop {Median(plain):F2} ms; " +
                          $"ratio {Median(ratio):F2} (blocks {ratio.Min():F2}–{ratio.Max():F2})");
        Console.WriteLine($"  the game's world draw alone {Median(world):F2} ms, ratio to bare {Median(worldRatio):F2} (blocks {worldRatio.Min():F2}–{worldRatio.Max():F2})");
    }

    /// <summary>
    /// Sorts a copy, so the caller's block order stays. With an even count it returns the upper
    /// middle value: the third smallest of four.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>The renderer's meshes of one moment, drawn by plain raylib calls.</summary>
    private sealed class BareDraws : IDisposable
    {
        private readonly GpuMeshes _meshes = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Colour)> _draws = [];
        private readonly Shader _shader;
        private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fog;
        private Raylib_cs.Material _material;
        private Camera3D _camera;
        private Raylib_cs.Color _clear;
        /// <summary>
        /// _eye stays in engine coordinates and is flipped in Frame, while _light is flipped
        /// already in Take.
        /// </summary>
        private Vector3 _eye, _light, _lightRgb, _ambientRgb;
        private Vector4 _fogValue;

        public BareDraws()
        {
            _shader = Raylib.LoadShaderFromMemory(BareVertex, BareFragment);
            _material = Raylib.LoadMaterialDefault();
            // DrawMesh uses the material's shader, so this replaces raylib's default one for every
            // draw here.
            _material.Shader = _shader;
            _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(_shader, "ambient");
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _fog = Raylib.GetShaderLocation(_shader, "fog");
        }

        public int Count => _draws.Count;

        /// <summary>
        /// Replaces the previous snapshot and must run before Frame. Transforms and colours are
        /// copied as values, so later game steps don't alter what Frame draws.
        /// </summary>
        public void Take(Scene scene)
        {
            _draws.Clear();
            var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
            static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);
            foreach (var r in scene.FindObjectsOfType<MeshRenderer>())
            {
                if (!r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
                // A renderer's own mesh wins over its primitive. One without a GPU mesh is
                // skipped, so Count covers only what is really drawn.
                if (_meshes.Get(r.Mesh ?? PrimitiveMeshes.Get(r.Primitive)) is not { } gpu) continue;
                _draws.Add((gpu.Mesh, Matrix4x4.Transpose(r.Transform.LocalToWorld * mirror), Colour(r.Material)));
            }
            // Picks the first active camera that draws the world to the screen; First throws when
            // there is none.
            var cam = scene.FindObjectsOfType<Camera>().First(c => c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsUICamera && !c.DrawsToTexture);
            _eye = cam.Transform.Position;
            _camera = new Camera3D
            {
                Position = Gl(_eye),
                Target = Gl(_eye + cam.Transform.Forward),
                Up = Gl(cam.Transform.Up),
                FovY = cam.FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            var rs = scene.RenderSettings;
            // Only the first active light counts. Without one, a fixed direction and a grey of 0.9
            // stand in, normalised because the shader's dot product expects unit length.
            var light = scene.FindObjectsOfType<Light>().FirstOrDefault(l => l.Enabled && l.SceneObject.ActiveInHierarchy);
            _light = Gl(light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)));
            _lightRgb = light is null ? new Vector3(0.9f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            _ambientRgb = new Vector3(rs.AmbientColor.R, rs.AmbientColor.G, rs.AmbientColor.B);
            // Fog off is sent as density 0: the exponent becomes 0, the factor 1, and the lit
            // colour passes unchanged.
            _fogValue = new Vector4(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B, rs.Fog ? rs.FogDensity : 0f);
            // The clear colour is wrapped in a Material just to reuse the byte conversion in
            // Colour.
            _clear = Colour(new Material(cam.ClearColor));
        }

        private static Raylib_cs.Color Colour(Material m) => new(
            QX.Engine.Color.ToByte(m.Color.R), QX.Engine.Color.ToByte(m.Color.G), QX.Engine.Color.ToByte(m.Color.B), QX.Engine.Color.ToByte(m.Color.A));

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Raylib.BeginMode3D(_camera);
            // These values are the same for all meshes, so they are set once per frame; only the
            // colour changes per draw.
            Raylib.SetShaderValue(_shader, _lightDir, _light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColor, _lightRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, _ambientRgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _viewPos, Gl(_eye), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fog, _fogValue, ShaderUniformDataType.Vec4);
            foreach (var (mesh, transform, colour) in _draws)
            {
                // Maps is a pointer, so this writes the colour in place, and the DrawMesh below
                // reads it through the same pointer.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                Raylib.DrawMesh(mesh, _material, transform);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

        public void Dispose()
        {
            _meshes.Dispose();
            Raylib.UnloadShader(_shader);
        }
    }
}
