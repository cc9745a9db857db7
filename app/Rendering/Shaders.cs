/*
 * Holds the GLSL source that LitShader compiles. The vertex stage passes world position and normal
 * to the fragment stage, which shades and then fogs. LitShader finds its uniforms by name, so a
 * rename here must be made there too.
 */
namespace App.Rendering;

/// <summary>Our one lighting shader: a sun, an ambient fill, a soft rim and distance fog, over flat colours.</summary>
internal static class Shaders
{
    /// <summary>
    /// A w of 0 keeps translation out of the normal.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Normals are normalised again because interpolation shortens them. Light weight is 1 facing
    /// the sun, 0.1 side-on and 0 facing away. With lit at 0 the flat colour remains, but fog still
    /// applies: a range of 10 to 30 gives half fog at distance 20. The 0.001 floor prevents
    /// division by zero when both ends are equal.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = normalize(-lightDirection);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toView = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0) * 0.18;
            // Half-Lambert wrap keeps the shadow side readable instead of black.
            float wrapped = diffuse * 0.8 + 0.2 * (dot(n, toLight) * 0.5 + 0.5);
            vec3 shaded = colDiffuse.rgb * (ambientColor + lightColor * wrapped) + rim;
            vec3 color = mix(colDiffuse.rgb, shaded, lit);
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;
}
