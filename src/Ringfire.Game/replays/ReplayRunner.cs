using Ringfire.Engine.Hosting;

namespace Ringfire.Game.Replays;

/// <summary>What playing a replay again reproduced.</summary>
public sealed record ReplayRunResult
{
    /// <summary>How the stage ended this time; none when it did not end.</summary>
    public ReplayOutcome? Outcome { get; init; }

    /// <summary>The state hashes taken this time, one per second.</summary>
    public IReadOnlyList<ulong> Hashes { get; init; } = Array.Empty<ulong>();

    /// <summary>The first second whose hash differed from the recording; none when all agreed.</summary>
    public int? FirstMismatchSecond { get; init; }

    /// <summary>Why the replay was not reproduced; none when it was, exactly.</summary>
    public string? Failure { get; init; }

    public bool Matches => Failure == null;
}

/// <summary>
/// Plays a replay again in a headless host in this process and reports what it reproduced. It owns the
/// engine while it runs (one world at a time): never call it while a game runs in this process.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Extra steps allowed after the recorded input, so a run that ends late is seen to.</summary>
    public const int GRACE_STEPS = Replay.STEPS_PER_SECOND;

    public static ReplayRunResult Run(Replay replay)
    {
        if (!replay.Start.IsPlayableHere()) return OtherBuild(replay);
        GameStatics.ResetAll();
        try
        {
            using var host = new HeadlessHost(replay.Start.Seed);
            host.World.RethrowErrors = true;
            // Nothing here is ever seen: particles, effects and billboards stand still, which play never reads.
            host.World.Rendering.SkipLookUpdates = true;
            host.World.Platform.Clock = new Engine.Platform.SettableClock(replay.RecordedUtc);
            PlayLaunch.Playback(replay).Prepare();
            host.Boot(GameEntry.Register, BootScene.SCENE_NAME);
            int limit = replay.Inputs.Count + GRACE_STEPS + 600;
            ReplaySession? session = null;
            for (int frame = 0; frame < limit; frame++)
            {
                host.Step();
                session ??= PlayScene._instance?._session;
                if (session?.Outcome != null) break;
                // A replay cut short (the game stopped) is played to the end of its input and no further.
                if (session != null && !replay.Outcome.Finished && session.Step >= replay.Inputs.Count) break;
                if (session != null && session.Step > replay.Inputs.Count + GRACE_STEPS) break;
            }
            if (session == null) return new ReplayRunResult { Failure = "the stage did not start" };
            return Compare(replay, session);
        }
        catch (Exception e)
        {
            return new ReplayRunResult { Failure = "play stopped on an error: " + e.Message };
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    private static ReplayRunResult OtherBuild(Replay replay) => new()
    {
        Failure = $"from version {replay.Start.Version} (tables {replay.Start.TableHash:x16}); this build is {ReplayBuild.Version} (tables {ReplayBuild.TableHash:x16})",
    };

    private static ReplayRunResult Compare(Replay replay, ReplaySession session)
    {
        var hashes = session.Hashes.ToArray();
        int? mismatch = session.MismatchStep is { } step ? step / Replay.STEPS_PER_SECOND : null;
        var outcome = session.Outcome;
        string? failure = null;
        if (mismatch != null) failure = $"the play state differs from second {mismatch}";
        else if (!replay.Outcome.Finished) failure = outcome != null ? "the stage ended before the replay was cut short" : null;
        else if (outcome == null) failure = "the stage did not end where the replay did";
        else if (outcome != replay.Outcome) failure = $"the stage ended otherwise: {Describe(outcome)} instead of {Describe(replay.Outcome)}";
        else if (hashes.Length != replay.Hashes.Count) failure = "the replay carries hashes beyond its end";
        return new ReplayRunResult { Outcome = outcome, Hashes = hashes, FirstMismatchSecond = mismatch, Failure = failure };
    }

    private static string Describe(ReplayOutcome o) => FormattableString.Invariant(
        $"{(o.Cleared ? "cleared" : "lost")} after {o.Steps} steps, {o.HpLeft} hp, {o.Kills} kills, {o.WavesCleared} waves, {o.BossDamage} boss damage");
}
