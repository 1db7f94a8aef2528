namespace Ringfire.Engine.Raylib;

/// <summary>A drawing pass of the window host, given the live window (the 3D scene, the UI).</summary>
public interface IRaylibLayer : IDisposable
{
    /// <summary>Loads GPU resources once the window exists.</summary>
    void Load();

    /// <summary>Draws the world between BeginDrawing and EndDrawing.</summary>
    void Draw(World world);
}
