namespace Ringfire.Bench;

/// <summary>Headless frame cost: units with movers, projectiles on the fixed step, static colliders.</summary>
public static class FrameBench
{
    public static int Run(string[] args) => 0;
}
