/*
 * GLSL source of the mesh shader that WorldRenderer loads. The vertex stage places each instance
 * and passes on its world position and colours; the fragment stage lights the face and blends in
 * fog. Names shared by the two stages must match, and WorldRenderer looks the uniforms up by name.
 */
namespace QX.Engine.Desktop;

/// <summary>
/// The lit flat-shaded look: face normals from screen derivatives, one directional light, ambient, fog. Meshes are
/// drawn instanced: each instance brings its model and model-view-projection matrices, colour and emission as vertex attributes.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Tint and emission are flat because they are constant over an instance; fragWorld must stay
    /// interpolated, since the fragment stage differentiates it to get the face normal.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceModel;
        in mat4 instanceMvp;
        in vec4 instanceColor;
        in vec4 instanceEmission;
        out vec3 fragWorld;
        out vec4 fragColor;
        flat out vec4 fragTint;
        flat out vec4 fragEmission;
        void main()
        {
            fragWorld = vec3(instanceModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            fragTint = instanceColor;
            fragEmission = instanceEmission;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit skips the emission as well as the light, but not the fog. Visibility is exp(-(density
    /// * distance)^2): density 0 gives 1, no fog, while 0.02 at 50 units gives exp(-1), about 0.37,
    /// so 63% fog colour.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        flat in vec4 fragTint;
        flat in vec4 fragEmission;  // rgb added light, a > 0.5 means unlit
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fog;       // rgb colour, a density
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            vec4 base = fragTint * fragColor;
            vec3 lit;
            if (fragEmission.a > 0.5) lit = base.rgb;
            else
            {
                float d = max(dot(n, -lightDir), 0.0);
                // a touch of sky from above keeps faces turned from the sun readable
                float sky = 0.15 * (n.y * 0.5 + 0.5);
                lit = base.rgb * (ambient + lightColor * d + vec3(sky)) + fragEmission.rgb;
            }
            float dist = length(viewPos - fragWorld);
            float f = exp(-pow(fog.a * dist, 2.0));
            finalColor = vec4(mix(fog.rgb, lit, clamp(f, 0.0, 1.0)), base.a);
        }
        """;
}
