namespace Ringfire.Engine.Core;

/// <summary>Frame clock of one world: scaled and unscaled seconds, the time scale and the fixed step.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds of one physics step: one play step, so each step of play runs exactly one.</summary>
    public float FixedDeltaTime { get; set; } = PlayStep;

    /// <summary>Seconds of one step of play; the window host runs whole steps of it whatever the display does.</summary>
    public const float PlayStep = 1f / 60f;

    /// <summary>Seconds of play the window runs per real second (a replay watched at ×0.5 to ×4); 1 otherwise.</summary>
    public double PlayRate { get; set; } = 1.0;

    /// <summary>Steps the window runs at once on its next frame before it draws (a replay jumping ahead); taken by the host.</summary>
    public int CatchUpSteps { get; set; }

    /// <summary>The most catch-up steps one frame runs; the rest wait for the next frames.</summary>
    public const int MaxCatchUpStepsPerFrame = 1200;

    /// <summary>Takes this frame's share of the catch-up steps.</summary>
    public int TakeCatchUpSteps()
    {
        int n = Math.Clamp(CatchUpSteps, 0, MaxCatchUpStepsPerFrame);
        CatchUpSteps -= n;
        return n;
    }

    /// <summary>Longest frame that is simulated whole; longer frames (a stall, a debugger) are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame, so a slow frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public int FrameCount { get; private set; }
    public double FixedTime { get; private set; }
    internal double FixedAccumulator;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal void BeginFrame(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f) unscaledSeconds = 0f;
        if (unscaledSeconds > MaximumDeltaTime) unscaledSeconds = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * _timeScale;
        UnscaledTime += unscaledSeconds;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}

/// <summary>Static view of the current world's <see cref="TimeState"/>, as game code reads it.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)S.Time;
    public static float UnscaledTimeSinceStart => (float)S.UnscaledTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int FrameCount => S.FrameCount;
}
