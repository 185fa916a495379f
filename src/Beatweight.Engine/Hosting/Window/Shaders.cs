/*
 * Holds the GLSL sources as string constants: two vertex stages and the one fragment stage that
 * either can be linked with. Both vertex stages hand on a world position and a unit normal under
 * the same two names, which must stay equal to the inputs of the fragment stage or linking fails.
 * They differ in where the model matrix comes from: uniforms for a single mesh, a vertex attribute
 * for instances.
 */
namespace Beatweight.Engine;

/// <summary>The lit, fogged shader every mesh is drawn with.</summary>
internal static class Shaders
{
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
    /// Here mvp is applied to a point already in world space, so it must hold view and projection
    /// only; in LitVertex it must include the model too. For a scale of (2, 1, 1) the cross
    /// products give (1, 2, 2), twice the true inverse (0.5, 1, 1), and normalize drops the factor.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The inverse transpose up to its length, without inverting per vertex: its columns
            // are the cross products of the model's columns, turned for a mirrored model.
            vec3 a = instanceTransform[0].xyz;
            vec3 b = instanceTransform[1].xyz;
            vec3 c = instanceTransform[2].xyz;
            mat3 normalMatrix = mat3(cross(b, c), cross(c, a), cross(a, b));
            float facing = dot(a, cross(b, c)) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(normalMatrix * vertexNormal) * facing;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Light facing of 1, 0 and -1 gives diffuse 1, 0.15 and 0; lightDir must have unit length, as
    /// only the normal is normalised here. Linear fog from 10 to 50 leaves 0.75 visibility at 20.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lit;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            vec3 color = base;
            if (lit == 1)
            {
                // Wrapped light: the side away from the sun falls off softly instead of going flat,
                // which keeps the bright look from every camera angle.
                float facing = dot(normalize(fragNormal), -lightDir);
                float diffuse = max(facing, 0.0) * 0.7 + (facing * 0.5 + 0.5) * 0.3;
                color = base * (ambient + lightColor * diffuse);
            }
            if (fogMode > 0)
            {
                float distance = length(viewPos - fragPosition);
                float visibility;
                if (fogMode == 1)
                    visibility = clamp((fogParams.y - distance) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogMode == 2)
                    visibility = exp(-fogParams.z * distance);
                else
                    visibility = exp(-pow(fogParams.z * distance, 2.0));
                color = mix(fogColor, color, visibility);
            }
            finalColor = vec4(color, colDiffuse.a);
        }
        """;
}
