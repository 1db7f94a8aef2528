/*
 * Holds the GLSL sources that SceneRenderer compiles once and uses for all meshes. The vertex
 * stage transforms positions, normals and texture coordinates, and the fragment stage lights the
 * textured colour.
 */
namespace Ringfire.Engine.Raylib.Shaders;

/// <summary>The one lighting shader every mesh draws with: a directional light, ambient light and emission.</summary>
public static class LitShader
{
    /// <summary>
    /// raylib binds the vertex attributes, mvp and matNormal by these names, while SceneRenderer
    /// looks up uvTransform itself, so a rename must be matched there.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // xy offset, zw scale
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Diffuse is 1 facing the light, 0.15 side-on and 0 from behind, where -0.85 + 0.15 is cut
    /// off. With unlit at 1 the result is base colour plus emission.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;   // the way the light travels
        uniform vec3 lightColor; // colour times intensity
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            // A little wrap keeps the faces turned away from the light readable.
            float diffuse = max(dot(n, -lightDir) * 0.85 + 0.15, 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(mix(lit, base.rgb, unlit) + emission, base.a);
        }
        """;
}
