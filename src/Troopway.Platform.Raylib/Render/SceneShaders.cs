/*
 * Holds the GLSL source that RaylibRenderer compiles once and then steers through uniforms looked
 * up by name, so a uniform renamed here must be renamed there too. Light, camera and fog values
 * are set once per pass, while unlit, rim and vertexLit change with each batch. The vertex stage
 * unpacks the instance and, for vertexLit batches, works out the light itself; the fragment stage
 * then takes that result or lights the pixel, and adds fog. The ambient, diffuse and shoulder
 * formulas stand in both stages and must stay equal, or the two kinds of batch would differ in
 * brightness.
 */
namespace Troopway.Platform.Render;

/// <summary>The one lit, fogged, instanced shader every mesh is drawn with (GLSL 330, desktop GL 3.3).</summary>
internal static class SceneShaders
{
    /// <summary>
    /// The tint must be read before the bottom row is reset, and the reset must come before the
    /// multiplication, or the colour would leak into world.w. A scale of (2, 1, 1) gives cofactors
    /// (1, 2, 2), which keeps normals square to the stretched surface; handed turns them back
    /// outward when the matrix mirrors.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int vertexLit;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLit;
        void main()
        {
            // The bottom row of the instance matrix carries its colour; an affine transform's row is 0 0 0 1.
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Cofactor matrix: the inverse transpose up to scale, and finite even for a flattened axis.
            vec3 a = m[0].xyz, b = m[1].xyz, c = m[2].xyz;
            mat3 cof = mat3(cross(b, c), cross(c, a), cross(a, b));
            float handed = dot(a, cross(b, c)) < 0.0 ? -1.0 : 1.0;
            fragNormal = cof * vertexNormal * handed;
            fragWorld = world.xyz;
            fragColor = vertexColor * tint;
            fragLit = vec3(0.0);
            if (vertexLit != 0)
            {
                // Flat faces light the same at every pixel: the light is worked out once per corner.
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
                vec3 col = fragColor.rgb * (ambient + lightColor * diffuse);
                vec3 over = max(col - 0.85, 0.0);
                fragLit = min(col, 0.85) + 0.15 * (1.0 - exp(-over / 0.15));
            }
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Unlit returns before the fog, so blob shadows and unlit particles keep their plain colour at
    /// any distance. The shoulder bends only what exceeds 0.85 and stays below 1: an input of 1.0
    /// comes out near 0.945. fogParams holds density, start and end; in mode 1, a start of 50 and
    /// an end of 150 leave half the colour at distance 100. Modes other than 1 to 3 leave f at 1,
    /// which means no fog.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLit;
        uniform int vertexLit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform int unlit;
        uniform float rim;
        out vec4 finalColor;
        void main()
        {
            vec3 base = fragColor.rgb;
            if (unlit != 0) { finalColor = fragColor; return; }
            vec3 toCamera = cameraPos - fragWorld;
            float dist = length(toCamera);
            vec3 col = fragLit;
            if (vertexLit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = toCamera / max(dist, 1e-4);
                float diffuse = max(dot(n, -lightDir), 0.0);
                // Sky from above, a little less from below, so shaded sides keep their colour.
                vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
                col = base * (ambient + lightColor * diffuse);
                if (rim > 0.0)
                {
                    float edge = 1.0 - max(dot(n, v), 0.0);
                    col += rim * pow(edge, 2.5) * (0.5 * lightColor + 0.5 * base);
                }
                // A soft shoulder so sunlit white keeps some shading instead of clipping flat.
                vec3 over = max(col - 0.85, 0.0);
                col = min(col, 0.85) + 0.15 * (1.0 - exp(-over / 0.15));
            }
            float f = 1.0;
            if (fogMode == 1) f = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-fogParams.x * dist);
            else if (fogMode == 3) { float k = fogParams.x * dist; f = exp(-k * k); }
            col = mix(fogColor, col, f);
            finalColor = vec4(col, fragColor.a);
        }
        """;
}
