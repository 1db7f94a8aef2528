namespace Ringfire.Game.Replays;

/// <summary>
/// One stage as it was played: its start, the input of every play step, a hash of the play state after every
/// second and how it ended. <see cref="ReplayCodec"/> turns it into bytes and back.
/// </summary>
public sealed class Replay
{
    public const int STEPS_PER_SECOND = 60;

    /// <summary>The longest run a replay holds: an hour of play.</summary>
    public const int MAX_STEPS = STEPS_PER_SECOND * 60 * 60;

    public Replay(ReplayStart start, IReadOnlyList<ReplayInput> inputs, IReadOnlyList<ulong> hashes, ReplayOutcome outcome, DateTime recordedUtc)
    {
        Start = start;
        Inputs = inputs;
        Hashes = hashes;
        Outcome = outcome;
        RecordedUtc = recordedUtc;
    }

    public ReplayStart Start { get; }

    /// <summary>The input of each play step, the first step first.</summary>
    public IReadOnlyList<ReplayInput> Inputs { get; }

    /// <summary>
    /// The play state hash after every <see cref="STEPS_PER_SECOND"/> steps: entry i after second i + 1, taken
    /// as the next step begins (so a run that ends on a whole second carries no hash for that last second; its
    /// outcome checks it).
    /// </summary>
    public IReadOnlyList<ulong> Hashes { get; }

    public ReplayOutcome Outcome { get; }

    /// <summary>When the stage was played (UTC).</summary>
    public DateTime RecordedUtc { get; }

    /// <summary>Whole seconds of hashes a replay of this many steps carries.</summary>
    public static int HashCountFor(int steps) => steps <= 0 ? 0 : (steps - 1) / STEPS_PER_SECOND;
}
