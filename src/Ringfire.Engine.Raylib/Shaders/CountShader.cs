namespace Ringfire.Engine.Raylib.Shaders;

/// <summary>Counts fragments: each one adds 1/255 to red, so a frame read back tells the overdraw per pixel.</summary>
public static class CountShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0 / 255.0, 0.0, 0.0, 1.0);
        }
        """;
}
