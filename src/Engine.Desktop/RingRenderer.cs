using System.Numerics;
using Raylib_cs;

namespace QX.Engine.Desktop;

/// <summary>
/// Draws <see cref="RadialProgress"/> rings: one quad each, shaded by a fragment shader that cuts the band and the
/// filled arc with edges a pixel soft (from screen derivatives), so rings read cleanly without multisampling.
/// Unlit and unfogged; depth writes off; depth-tested unless the ring is drawn on top.
/// </summary>
internal sealed class RingRenderer : IDisposable
{
    // how far the quad reaches past the outer radius, so the soft outer edge is not cut
    private const float Margin = 1.1f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 uv;                 // the outer radius is 1; +x right and +y up as the ring is read
        uniform vec4 fillColor;
        uniform vec4 backColor;
        uniform vec4 shape;         // inner radius, fill 0..1, start (turns clockwise from the top), direction (+1 clockwise)
        out vec4 finalColor;
        const float TAU = 6.28318530718;
        void main()
        {
            float r = length(uv);
            float px = max(fwidth(r), 1e-5);
            float band = clamp((1.0 - r) / px + 0.5, 0.0, 1.0) * clamp((r - shape.x) / px + 0.5, 0.0, 1.0);
            if (band <= 0.0) discard;
            float f = shape.y;
            float cover = f >= 1.0 ? 1.0 : 0.0;
            if (f > 0.0 && f < 1.0)
            {
                float t = fract(shape.w * (atan(uv.x, uv.y) / TAU - shape.z));
                // turns to the nearer edge of the filled arc, positive inside it, as pixels along the circle
                float inside = t < f ? min(t, f - t) : -min(t - f, 1.0 - t);
                cover = clamp(inside * TAU * r / px + 0.5, 0.0, 1.0);
            }
            vec4 c = mix(backColor, fillColor, cover);
            finalColor = vec4(c.rgb, c.a * band);
        }
        """;

    private readonly Shader _shader;
    private readonly int _locFill, _locBack, _locShape;

    public RingRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _locFill = Raylib.GetShaderLocation(_shader, "fillColor");
        _locBack = Raylib.GetShaderLocation(_shader, "backColor");
        _locShape = Raylib.GetShaderLocation(_shader, "shape");
    }

    /// <summary>Rings drawn in the last call per camera pass, on top or not.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws the rings whose <see cref="RadialProgress.OnTop"/> equals <paramref name="onTop"/>, read from <paramref name="camera"/>.</summary>
    public void Draw(List<RadialProgress> rings, Transform camera, bool onTop)
    {
        Drawn = 0;
        if (rings.Count == 0) return;
        bool any = false;
        foreach (var ring in rings)
        {
            if (ring.OnTop != onTop || !Axes(ring, camera, out Vector3 centre, out Vector3 right, out Vector3 up)) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                if (onTop) Rlgl.DisableDepthTest();
                Raylib.BeginShaderMode(_shader);
            }
            float inner = ring.Radius > 0f ? Math.Clamp((ring.Radius - ring.Thickness) / ring.Radius, 0f, 1f) : 0f;
            var shape = new Vector4(inner, ring.ShownFill, ring.StartAngle / 360f, ring.Clockwise ? 1f : -1f);
            Raylib.SetShaderValue(_shader, _locFill, Rgba(ring.Material.Color), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locBack, Rgba(ring.BackgroundColor), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locShape, shape, ShaderUniformDataType.Vec4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Corner(centre, right, up, -1f, -1f);
            Corner(centre, right, up, 1f, -1f);
            Corner(centre, right, up, 1f, 1f);
            Corner(centre, right, up, -1f, 1f);
            Rlgl.End();
            // the uniforms are the ring's own: draw it before the next ring sets them
            Rlgl.DrawRenderBatchActive();
            Drawn++;
        }
        if (!any) return;
        Raylib.EndShaderMode();
        if (onTop) Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The ring's centre and its right and up vectors, each as long as the scaled outer radius; false when nothing would show.</summary>
    private static bool Axes(RadialProgress ring, Transform camera, out Vector3 centre, out Vector3 right, out Vector3 up)
    {
        Matrix4x4 m = ring.Transform.LocalToWorld;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        centre = new Vector3(m.M41, m.M42, m.M43);
        float r = ring.Radius;
        switch (ring.Facing)
        {
            case RingFacing.PlaneXY: right = x * r; up = y * r; break;
            case RingFacing.PlaneXZ: right = x * r; up = z * r; break;
            default:
                float s = MathF.Sqrt(MathF.Max(x.LengthSquared(), MathF.Max(y.LengthSquared(), z.LengthSquared())));
                right = camera.Right * (r * s);
                up = camera.Up * (r * s);
                break;
        }
        float area = Vector3.Cross(right, up).LengthSquared();
        if (!(area > 1e-12f) || !float.IsFinite(area + centre.X + centre.Y + centre.Z)) return false;
        return ring.Material.Color.A > 0f || ring.BackgroundColor.A > 0f;
    }

    private static void Corner(Vector3 centre, Vector3 right, Vector3 up, float u, float v)
    {
        Vector3 g = Convert.ToGl(centre + right * (u * Margin) + up * (v * Margin));
        Rlgl.TexCoord2f(u * Margin, v * Margin);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    private static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
