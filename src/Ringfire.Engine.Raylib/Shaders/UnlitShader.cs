namespace Ringfire.Engine.Raylib.Shaders;

/// <summary>
/// The cheap shader for meshes whose light is the same over the whole draw: unlit glows and see-through
/// shells, and flat lit faces (the floor) whose light the renderer works out once per draw and passes as
/// <c>tint</c>. No normals, no per-pixel lighting: the software rasteriser pays for every instruction per pixel.
/// </summary>
public static class UnlitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec4 uvTransform; // xy offset, zw scale
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(base.rgb * tint + emission, base.a);
        }
        """;
}
