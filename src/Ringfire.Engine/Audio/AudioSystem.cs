namespace Ringfire.Engine.Audio;

/// <summary>Audio of one world: the device and the sources playing on it.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    /// <summary>Once a frame: finished voices are retired.</summary>
    internal void Update() { }

    public void Dispose() { }
}
