namespace Ringfire.Engine.Hosting;

/// <summary>
/// Turns the display's frame times into whole play steps of <see cref="TimeState.PlayStep"/>: each display
/// frame runs as many steps as bring play level with real time, none when the display runs ahead (144 Hz),
/// at most <see cref="MaxStepsPerFrame"/> after a stall (the rest is dropped rather than caught up, so a slow
/// machine slows down instead of spiralling). Play runs up to one step ahead of the display;
/// <see cref="Fraction"/> says how far the display is into the latest step, for the view's blend.
/// </summary>
public sealed class PlayClock
{
    public const int MaxStepsPerFrame = 10;

    /// <summary>Frame times this close to one step count as one step: a 60 Hz display's jitter runs one step a frame.</summary>
    public const double Snap = 0.002;

    private const double STEP = TimeState.PlayStep;
    private const double EPSILON = 1e-7;

    // Real seconds not yet covered by steps; zero or less after each frame (play is ahead of the display).
    private double _due;

    /// <summary>How far the display is into the latest step: 1 at its end, 0 where it began.</summary>
    public float Fraction { get; private set; } = 1f;

    /// <summary>Play steps dropped after stalls.</summary>
    public long Dropped { get; private set; }

    /// <summary>The number of play steps to run for a display frame of realSeconds.</summary>
    public int Advance(double realSeconds)
    {
        if (!(realSeconds > 0.0)) realSeconds = 0.0;
        if (Math.Abs(realSeconds - STEP) < Snap) realSeconds = STEP;
        _due += realSeconds;
        int steps = 0;
        while (_due > EPSILON && steps < MaxStepsPerFrame)
        {
            _due -= STEP;
            steps++;
        }
        if (_due > EPSILON)
        {
            Dropped += (long)Math.Ceiling(_due / STEP);
            _due = 0.0;
        }
        Fraction = (float)Math.Clamp(1.0 + _due / STEP, 0.0, 1.0);
        return steps;
    }
}
