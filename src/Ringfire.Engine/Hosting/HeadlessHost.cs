namespace Ringfire.Engine.Hosting;

/// <summary>
/// A host without window, sound or devices: a fixed frame time, scripted input, a settable clock and a
/// temporary data folder removed on dispose. Tests read as scripts over it.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly string _dataFolder;

    public HeadlessHost(int seed = 1, float frameSeconds = 1f / 60f) : base(seed)
    {
        FrameSeconds = frameSeconds;
        World.RethrowErrors = true;
        _dataFolder = Path.Combine(Path.GetTempPath(), "ringfire-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        World.Platform.PersistentDataPath = _dataFolder;
        World.Platform.TemporaryCachePath = Path.Combine(_dataFolder, "cache");
        World.Platform.Clock = Clock = new Platform.SettableClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        World.Platform.QuitHandler = () => { };
        World.Input.Source = Input = new Input.ScriptedInputSource();
    }

    /// <summary>Keys, mouse, pad and focus of the test, or a script to play; applied at the next frame.</summary>
    public Input.ScriptedInputSource Input { get; }

    public float FrameSeconds { get; set; }
    public Platform.SettableClock Clock { get; }
    public string DataFolder => _dataFolder;

    /// <summary>Steps one frame; the settable clock moves with it.</summary>
    public void Step()
    {
        Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
        RunFrame(FrameSeconds);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames covering this many unscaled seconds.</summary>
    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Steps until the condition holds; false if it still does not after maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
