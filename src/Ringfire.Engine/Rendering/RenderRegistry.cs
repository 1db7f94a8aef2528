namespace Ringfire.Engine.Rendering;

/// <summary>What a renderer draws: the live cameras, lights, mesh renderers, particles, lines and billboards.</summary>
public sealed class RenderRegistry
{
}
