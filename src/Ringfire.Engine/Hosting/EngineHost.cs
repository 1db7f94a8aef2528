namespace Ringfire.Engine.Hosting;

/// <summary>Draws a world; the window host's renderer, nothing in a headless run.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}

/// <summary>
/// Owns a <see cref="World"/> and runs its frames. The one place that fixes the order of a frame:
/// input → UI pointer → starts → fixed steps (FixedUpdate, physics) → Update → timed sequences and delayed
/// calls → LateUpdate → destroy queue → scene change → audio → draw.
/// </summary>
public abstract class EngineHost : IDisposable
{
    protected EngineHost(int seed)
    {
        World = new World(seed);
    }

    public World World { get; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Registers the scenes, templates and assets of the game before the first frame.</summary>
    public void Boot(Action<World> register, string? firstScene = null)
    {
        register(World);
        if (firstScene != null) World.Scenes.LoadNow(World.Scenes.IndexOf(firstScene));
        else if (World.Scenes.SceneCount > 0) World.Scenes.LoadNow(0);
    }

    /// <summary>Runs one frame of the given unscaled length in seconds: one step of the world, then the draw.</summary>
    public void RunFrame(float unscaledSeconds)
    {
        StepWorld(unscaledSeconds);
        Renderer?.Render(World);
    }

    /// <summary>Runs one step of the world of the given unscaled length in seconds, without drawing it.</summary>
    protected void StepWorld(float unscaledSeconds)
    {
        var w = World;
        var time = w.Time;
        time.BeginFrame(unscaledSeconds);
        w.ViewBlend.BeginStep();

        w.Input.BeginFrame();
        w.Ui.ProcessPointer();
        w.RunStarts();

        int steps = 0;
        while (time.FixedAccumulator >= time.FixedDeltaTime && steps < time.MaxFixedStepsPerFrame)
        {
            time.FixedAccumulator -= time.FixedDeltaTime;
            time.AdvanceFixed();
            w.RunFixedUpdates();
            w.Physics.Step(time.FixedDeltaTime);
            steps++;
        }
        if (steps == time.MaxFixedStepsPerFrame && time.FixedAccumulator > time.FixedDeltaTime)
            time.FixedAccumulator = 0; // drop the backlog rather than spiral

        w.RunStarts();
        w.RunUpdates();
        w.Coroutines.Tick();
        w.Invokes.Tick();
        w.RunLateUpdates();
        w.RunDestroyQueue();
        w.Scenes.ApplyPending();
        w.Audio.Update();
    }

    public virtual void Dispose() => World.Dispose();
}
