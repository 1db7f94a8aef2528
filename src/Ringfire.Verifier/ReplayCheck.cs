/*
 * Decides a run by comparing three things: the start the day demands, the outcome the replay
 * records and the result the player claims. Comparisons of recorded values come first, and only a
 * replay that passes them is played. The order of the checks decides which refusal a run with
 * several faults gets. An exception other than a format error leaves Check, and the loop then
 * leaves the run to its lease instead of refusing it.
 */
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using Ringfire.Game;

namespace Ringfire.Verifier;

/// <summary>
/// The check that plays a run again in the game, headless, in this process. The replay must decode, be of
/// this build, start as the day's challenge starts (stage, seed, loadout, no buff, no revive), reproduce
/// every recorded state hash and end exactly as the claim says: result, time and all. One world at a time,
/// so runs are checked one after another.
/// </summary>
public sealed class ReplayCheck : IRunCheck
{
    /// <summary>
    /// Kept for the life of the check, so the tables are read once per day number, not once per
    /// run.
    /// </summary>
    private readonly DailyStarts _starts = new();

    public DailyRefusal Check(PendingDailyRun run, out string detail)
    {
        Replay replay;
        try
        {
            replay = ReplayCodec.Decode(run.Replay);
        }
        catch (ReplayFormatException e)
        {
            detail = e.Message;
            return DailyRefusal.MalformedReplay;
        }
        var start = replay.Start;
        if (start.Kind != ReplayKind.Daily)
        {
            detail = "not a daily run";
            return DailyRefusal.WrongDay;
        }
        if (start.Day != run.Day)
        {
            detail = $"played for day {start.Day}, sent for day {run.Day}";
            return DailyRefusal.WrongDay;
        }
        if (start.Version != run.Version)
        {
            detail = $"the replay is of version {start.Version}, the run says {run.Version}";
            return DailyRefusal.WrongStart;
        }
        if (start.Version != ReplayBuild.Version)
        {
            detail = $"from version {start.Version}; this verifier carries {ReplayBuild.Version}";
            return DailyRefusal.UnsupportedVersion;
        }
        // Start must come before TableHash is read: the hash is set only when a day is first
        // worked out. If the tables do not load this throws, which counts as the verifier's
        // failure and not the run's.
        var expected = _starts.Start(run.Day);
        if (start.TableHash != _starts.TableHash)
        {
            detail = $"from tables {start.TableHash:x16}; this verifier carries {_starts.TableHash:x16}";
            return DailyRefusal.UnsupportedVersion;
        }
        if (WrongStart(start, expected) is { } why)
        {
            detail = why;
            return DailyRefusal.WrongStart;
        }
        if (!replay.Outcome.Finished)
        {
            detail = "the run was cut short";
            return DailyRefusal.IncompleteReplay;
        }

        var result = ReplayRunner.Run(replay);
        if (result.FirstMismatchSecond is { } second)
        {
            detail = $"the play state differs from second {second}";
            return DailyRefusal.HashMismatch;
        }
        if (result.Outcome is not { } outcome || !outcome.Finished)
        {
            detail = result.Failure ?? "the stage did not end where the replay did";
            return DailyRefusal.IncompleteReplay;
        }
        if (!result.Matches)
        {
            detail = result.Failure!;
            // Example: the replay records 1800 steps and the play ends after 1795, so
            // TimeMismatch; with equal steps but a different kill count it is ResultMismatch.
            return outcome.Steps != replay.Outcome.Steps ? DailyRefusal.TimeMismatch : DailyRefusal.ResultMismatch;
        }
        var reproduced = DailyResult.FromPlay(outcome.Cleared, outcome.Steps, outcome.HpLeft, outcome.WavesCleared, outcome.BossDamage, outcome.Kills);
        // A replay can agree with itself and still come with another claim, so the claim is held
        // against what was played, not against what the replay records.
        if (reproduced.Steps != run.Claim.Steps)
        {
            detail = $"played {reproduced.Steps} steps, the claim says {run.Claim.Steps}";
            return DailyRefusal.TimeMismatch;
        }
        if (reproduced != run.Claim)
        {
            detail = $"played {reproduced}, the claim says {run.Claim}";
            return DailyRefusal.ResultMismatch;
        }
        detail = "";
        return DailyRefusal.None;
    }

    /// <summary>
    /// Returns null when the starts agree, otherwise the first difference in words. Day, version
    /// and table hash are not looked at here, since Check has compared them already.
    /// </summary>
    private static string? WrongStart(ReplayStart start, ReplayStart day)
    {
        if (start.Stage != day.Stage || start.Seed != day.Seed)
            return $"stage {start.Stage} seed {start.Seed}; the day has stage {day.Stage} seed {day.Seed}";
        if (!start.Loadout.Equals(day.Loadout))
            return "the loadout is not the day's";
        if (start.Rules != day.Rules)
            return $"rules {start.Rules}; a daily run plays with {day.Rules}";
        return null;
    }
}
