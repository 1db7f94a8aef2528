using Ringfire.Engine.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ringfire.Game.Tests;

/// <summary>
/// Base of every game test: a fresh headless host and clean static managers per test. The game's managers
/// are static, so game tests never run in parallel.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(seed: 12345);
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
