namespace Ringfire.Game.Replays;

/// <summary>What kind of run a replay holds.</summary>
public enum ReplayKind : byte
{
    /// <summary>A stage of the player's own career.</summary>
    Stage = 0,
    /// <summary>The day's challenge: the same stage and loadout for everyone.</summary>
    Daily = 1,
}

/// <summary>Rules of a run that change play beyond the loadout.</summary>
[Flags]
public enum ReplayRules : uint
{
    None = 0,
    /// <summary>No revive is offered: the first loss ends the run.</summary>
    NoRevive = 1,
}

/// <summary>
/// Everything a stage depends on besides the input: the build that played it, the stage, the seed of the play
/// random and the loadout. The same start and the same input give the same stage.
/// </summary>
public sealed record ReplayStart
{
    /// <summary>The game version that played it ("1.4.0").</summary>
    public string Version { get; init; } = "";

    /// <summary>A hash of the shipped tables the stage was played with.</summary>
    public ulong TableHash { get; init; }

    public ReplayKind Kind { get; init; }
    public int Stage { get; init; } = 1;
    public int Seed { get; init; }

    /// <summary>Daily runs: the UTC day (days since 1 January of year 1); 0 otherwise.</summary>
    public int Day { get; init; }

    public StageLoadout Loadout { get; init; } = new();
    public ReplayRules Rules { get; init; }

    /// <summary>True when this build plays it as it was played: the same version and the same tables.</summary>
    public bool IsPlayableHere() => Version == ReplayBuild.Version && TableHash == ReplayBuild.TableHash;

    /// <summary>A start for this build from the profile's loadout.</summary>
    public static ReplayStart FromProfile(int stage, int seed) => new()
    {
        Version = ReplayBuild.Version,
        TableHash = ReplayBuild.TableHash,
        Kind = ReplayKind.Stage,
        Stage = stage,
        Seed = seed,
        Loadout = StageLoadout.FromProfile(),
    };
}

/// <summary>How a stage ended, as play reproduces it exactly.</summary>
public sealed record ReplayOutcome
{
    public bool Cleared { get; init; }

    /// <summary>False for a stage cut short (the game stopped on an error): its input ends where it stopped.</summary>
    public bool Finished { get; init; } = true;

    /// <summary>Play steps of 1/60 s from the stage's start to its end.</summary>
    public int Steps { get; init; }

    /// <summary>The machine's hit points at the end (0 after a loss).</summary>
    public float HpLeft { get; init; }
    public int Kills { get; init; }

    /// <summary>Waves of the stage released before the end (the boss wave counts as the last).</summary>
    public int WavesCleared { get; init; }

    /// <summary>Hit points the boss lost.</summary>
    public float BossDamage { get; init; }

    /// <summary>Seconds of play: steps of 1/60 s.</summary>
    public double Seconds => Steps / (double)Replay.STEPS_PER_SECOND;

    /// <summary>
    /// Ranks two outcomes, better first (negative when a is better): a clear above a loss, a faster clear
    /// above a slower one, then more hit points left; a loss by waves cleared, then boss damage.
    /// </summary>
    public static int CompareRank(ReplayOutcome a, ReplayOutcome b)
    {
        if (a.Cleared != b.Cleared) return a.Cleared ? -1 : 1;
        if (a.Cleared)
        {
            int bySteps = a.Steps.CompareTo(b.Steps);
            return bySteps != 0 ? bySteps : b.HpLeft.CompareTo(a.HpLeft);
        }
        int byWaves = b.WavesCleared.CompareTo(a.WavesCleared);
        return byWaves != 0 ? byWaves : b.BossDamage.CompareTo(a.BossDamage);
    }
}
