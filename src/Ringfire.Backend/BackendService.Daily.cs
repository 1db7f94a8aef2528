/*
 * Takes in daily runs and answers questions about them: a run's state, a day's board, the caller's
 * best and a replay. Each request method hands a lambda to Authenticated, which turns the session
 * token into a player id and converts store failures into an error; the lambda checks its
 * arguments, calls the store and maps the outcome to a result or a refusal. A submit ends with a
 * pending run, and its id is what GetDailyRunAsync later needs to report the verdict. The checking
 * helpers return a reason text, or null when the input passes.
 */
using System.Globalization;
using System.Security.Cryptography;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;

namespace Ringfire.Backend;

// The daily board: runs come in pending with their replay; a verifier (a process of its own, with the game in
// it) plays them again and completes them in the store. Nothing here knows the replay's format.
public sealed partial class BackendService
{
    /// <summary>Title data key naming the oldest game version whose runs the daily board takes.</summary>
    public const string MIN_VERSION_KEY = "min_ver";

    /// <summary>
    /// Counts the whole text, dots included; IsVersion separately limits each part.
    /// </summary>
    private const int MAX_VERSION_LENGTH = 32;
    /// <summary>
    /// Ids made by NewRunId have 24 characters, so this only stops oversized input before it
    /// reaches the store.
    /// </summary>
    private const int MAX_RUN_ID_LENGTH = 64;

    public Task<BackendResult<DailySubmitResult>> SubmitDailyRunAsync(string? sessionToken, DailySubmitRequest request, CancellationToken cancellationToken = default) =>
        Authenticated<DailySubmitResult>(sessionToken, "submit daily run", async playerId =>
        {
            // Has to come first: the checks below read Replay.Length and Version without testing
            // for null.
            if (BadDailyRun(request) is { } why)
                return Fail<DailySubmitResult>(BackendErrorCodes.DailyMalformed, why);
            // Exactly 262144 bytes still passes; the test is on the decoded bytes, not on their
            // base64 form.
            if (request.Replay.Length > DailyDays.MAX_REPLAY_BYTES)
                return Fail<DailySubmitResult>(BackendErrorCodes.DailyReplayTooLarge, $"replay over {DailyDays.MAX_REPLAY_BYTES} bytes");
            // The server clock decides. With an hour of grace, a run of day D is taken until just
            // before 01:00 UTC on day D + 1, and a run of a day not yet begun is refused.
            if (!DailyDays.Accepts(request.Day, Now))
                return Fail<DailySubmitResult>(BackendErrorCodes.DailyOutsideWindow,
                    $"runs of day {request.Day} are not accepted now (from the day's start until {DailyDays.Grace.TotalHours:0} h after its end)");
            // Read from the store on each submit, so a new minimum applies from the next run on.
            // Without the key no version is refused.
            var minimum = await _store.GetTitleDataAsync([MIN_VERSION_KEY], cancellationToken).ConfigureAwait(false);
            if (minimum.TryGetValue(MIN_VERSION_KEY, out var oldest) && CompareVersions(request.Version, oldest) < 0)
                return Fail<DailySubmitResult>(BackendErrorCodes.DailyUpdateRequired, $"version {request.Version} is older than {oldest}");

            var runId = NewRunId();
            // The store reports a waiting run, a ban or an erased account as the outcome of the
            // write itself, so a change since the session lookup is still answered properly. The
            // new id reaches the caller only when the run was stored.
            return await _store.AddDailyRunAsync(runId, playerId, request.Day, request.Claim, request.Version, request.Replay, Now, cancellationToken).ConfigureAwait(false) switch
            {
                DailySubmitOutcome.Stored => BackendResult<DailySubmitResult>.Success(new DailySubmitResult(runId, DailyRunState.Pending)),
                DailySubmitOutcome.PendingExists => Fail<DailySubmitResult>(BackendErrorCodes.DailyRunPending, "a run of this player is waiting for verification"),
                DailySubmitOutcome.Banned => Fail<DailySubmitResult>(BackendErrorCodes.AccountBanned, "account banned"),
                _ => Fail<DailySubmitResult>(BackendErrorCodes.NotAuthenticated, "account is gone"),
            };
        }, cancellationToken);

    public Task<BackendResult<DailyRunStatus>> GetDailyRunAsync(string? sessionToken, string runId, CancellationToken cancellationToken = default) =>
        Authenticated<DailyRunStatus>(sessionToken, "daily run", async playerId =>
        {
            if (BadRunId(runId) is { } why)
                return Fail<DailyRunStatus>(BackendErrorCodes.BadRequest, why);
            // Looked up by id alone, so the ownership test below is what keeps one player from
            // reading another's status.
            var run = await _store.GetDailyRunAsync(runId, cancellationToken).ConfigureAwait(false);
            // Another player's run is as unknown as a run that never was.
            if (run is null || run.PlayerId != playerId)
                return Fail<DailyRunStatus>(BackendErrorCodes.DailyNoSuchRun, "no such run of this player");
            return BackendResult<DailyRunStatus>.Success(new DailyRunStatus(run.RunId, run.Day, run.State, run.Refusal, run.Claim, run.IsBest));
        }, cancellationToken);

    public Task<BackendResult<DailyBoardResult>> GetDailyBoardAsync(string? sessionToken, int day, int startPosition, int maxCount, CancellationToken cancellationToken = default) =>
        Authenticated<DailyBoardResult>(sessionToken, "daily board", async _ =>
        {
            // Rejected rather than clamped, so a caller never gets fewer rows than asked for
            // without knowing why.
            if (maxCount < 1 || maxCount > _options.MaxLeaderboardRows)
                return Fail<DailyBoardResult>(BackendErrorCodes.BadRequest, $"row count must be 1 to {_options.MaxLeaderboardRows}");
            if (startPosition < 0)
                return Fail<DailyBoardResult>(BackendErrorCodes.BadRequest, "start position below 0");
            var rows = await _store.GetDailyBoardAsync(day, startPosition, maxCount, cancellationToken).ConfigureAwait(false);
            // The store counts places from 0 and DailyRow adds 1, so a request starting at
            // position 10 gives its first row rank 11.
            return BackendResult<DailyBoardResult>.Success(new DailyBoardResult(day, rows.Select(DailyRow).ToArray()));
        }, cancellationToken);

    public Task<BackendResult<DailyBestResult>> GetDailyBestAsync(string? sessionToken, int day, CancellationToken cancellationToken = default) =>
        Authenticated<DailyBestResult>(sessionToken, "daily best", async playerId =>
        {
            var best = await _store.GetDailyBestAsync(day, playerId, cancellationToken).ConfigureAwait(false);
            // Having no verified run that day is a success with a null Best, not an error.
            return BackendResult<DailyBestResult>.Success(new DailyBestResult(day, best is null ? null : DailyRow(best)));
        }, cancellationToken);

    public Task<BackendResult<DailyReplayResult>> GetDailyReplayAsync(string? sessionToken, string runId, CancellationToken cancellationToken = default) =>
        Authenticated<DailyReplayResult>(sessionToken, "daily replay", async _ =>
        {
            if (BadRunId(runId) is { } why)
                return Fail<DailyReplayResult>(BackendErrorCodes.BadRequest, why);
            // The caller's player id is ignored on purpose: replays on a board can be watched by
            // anyone with a session.
            var found = await _store.GetDailyReplayAsync(runId, cancellationToken).ConfigureAwait(false);
            if (found is { } f)
                return BackendResult<DailyReplayResult>.Success(new DailyReplayResult(runId, f.Day, f.Replay));
            // A refused run says so, with its reason, rather than seeming never to have been.
            if (await _store.GetDailyRunAsync(runId, cancellationToken).ConfigureAwait(false) is { State: DailyRunState.Refused } refused)
                return Fail<DailyReplayResult>(BackendErrorCodes.DailyRunRefused, "refused: " + refused.Refusal);
            // Reached for an unknown id and also for a run that exists without a replay to give
            // and is not refused.
            return Fail<DailyReplayResult>(BackendErrorCodes.DailyNoSuchRun, "no run on a board has this id");
        }, cancellationToken);

    /// <summary>Deletes the daily runs older than the days kept; returns how many.</summary>
    public Task<int> PruneDailyRunsAsync(CancellationToken ct = default) =>
        _store.PruneDailyRunsAsync(DailyDays.DayOf(Now) - DailyDays.KEPT_DAYS + 1, ct);

    /// <summary>
    /// Moves from the store's zero-based position to the contract's one-based rank, and turns a
    /// missing country into the empty string the contract promises.
    /// </summary>
    private static DailyBoardRow DailyRow(DailyStoredRow r) => new(r.Position + 1, r.PlayerId, r.DisplayName, r.Country ?? "", r.Result, r.RunId);

    /// <summary>
    /// 12 random bytes give 24 uppercase hex characters; nothing about the player or the day can be
    /// read from the id.
    /// </summary>
    private static string NewRunId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    /// <summary>
    /// Checks only length and characters, not the hex form, so a well-formed but unknown id passes
    /// and is answered by the store lookup.
    /// </summary>
    private static string? BadRunId(string? runId)
    {
        if (string.IsNullOrEmpty(runId))
            return "missing run id";
        if (runId.Length > MAX_RUN_ID_LENGTH || NameRules.HasHiddenCharacters(runId))
            return "not a run id";
        return null;
    }

    /// <summary>
    /// Checks the claim's shape only; whether it is true is left to the verifier. The order
    /// matters, since each test relies on the null checks before it.
    /// </summary>
    private static string? BadDailyRun(DailySubmitRequest? request)
    {
        if (request is null)
            return "missing request";
        if (request.Claim is not { } claim)
            return "missing claim";
        // Steps must be above 0 because a run takes time, while the other numbers may be 0, as in
        // a loss on the first wave.
        if (claim.Steps <= 0 || claim.HpLeft < 0 || claim.WavesCleared < 0 || claim.BossDamage < 0 || claim.Kills < 0)
            return "claim has a value out of range";
        // DailyResult.FromPlay gives a clear at least 1 hit point, so a claim with 0 cannot have
        // come from it.
        if (claim.Cleared && claim.HpLeft == 0)
            return "a clear with no hit points left";
        if (string.IsNullOrEmpty(request.Version) || request.Version.Length > MAX_VERSION_LENGTH || !IsVersion(request.Version))
            return "missing or malformed version";
        if (request.Replay is null || request.Replay.Length == 0)
            return "missing replay";
        return null;
    }

    /// <summary>
    /// Six digits a part keeps the value at 999999 or less, so int.Parse in CompareVersions cannot
    /// overflow. Empty parts fail, so "1..2", "1." and "" are not versions.
    /// </summary>
    private static bool IsVersion(string text) =>
        text.Split('.').All(part => part.Length is > 0 and <= 6 && part.All(char.IsAsciiDigit));

    /// <summary>Dotted versions part by part as numbers, missing parts as 0 ("1.10" is above "1.9"). A minimum
    /// that is not a version never refuses anyone.</summary>
    public static int CompareVersions(string version, string minimum)
    {
        // Zero means equal to the submit check, which refuses only results below 0. The submitted
        // version was already checked by BadDailyRun; the minimum is operator-set text.
        if (!IsVersion(minimum) || !IsVersion(version))
            return 0;
        var a = version.Split('.');
        var b = minimum.Split('.');
        // Runs to the longer of the two: "1.4" against "1.4.0" compares 1 with 1, 4 with 4 and 0
        // with 0, so they are equal. "1.10" against "1.9" is settled at the second part, 10 over
        // 9.
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? int.Parse(a[i], CultureInfo.InvariantCulture) : 0;
            var y = i < b.Length ? int.Parse(b[i], CultureInfo.InvariantCulture) : 0;
            if (x != y)
                return x.CompareTo(y);
        }
        return 0;
    }
}
