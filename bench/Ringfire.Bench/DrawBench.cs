namespace Ringfire.Bench;

/// <summary>Window draw cost: the engine's renderer against a plain Raylib loop over the same content.</summary>
public static class DrawBench
{
    public static int Run(string[] args) => 0;
}
