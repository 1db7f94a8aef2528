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

    /// <summary>
    /// Runs as on this platform. A phone keeps its files beside or above the app's data folder, so that folder
    /// moves one level into the test's own: nothing is written next to the temporary folder, where it would
    /// outlive the test and be read by the next one.
    /// </summary>
    protected void UsePlatform(Engine.Platform.RuntimePlatform kind)
    {
        Host.World.Platform.Kind = kind;
        if (kind is Engine.Platform.RuntimePlatform.Android or Engine.Platform.RuntimePlatform.IPhonePlayer)
            Host.World.Platform.PersistentDataPath = Path.Combine(Host.DataFolder, "app", "files");
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
