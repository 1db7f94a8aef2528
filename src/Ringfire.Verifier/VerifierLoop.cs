using Ringfire.Backend;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;

namespace Ringfire.Verifier;

/// <summary>
/// Takes pending runs from the store one at a time, has the check decide each and completes it. A run whose
/// check fails on this verifier's side is left to its lease, so it is tried again later (here or by another
/// verifier), until it has been taken <see cref="VerifierSettings.MaxAttempts"/> times.
/// </summary>
public sealed class VerifierLoop(IBackendStore store, IRunCheck check, VerifierSettings settings, TimeProvider? time = null, Action<string>? log = null)
{
    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly Action<string> _log = log ?? Console.WriteLine;
    private DateTime _lastPrune = DateTime.MinValue;

    private DateTime Now => _time.GetUtcNow().UtcDateTime;

    /// <summary>Runs accepted and refused since the start.</summary>
    public int Accepted { get; private set; }

    public int Refused { get; private set; }

    /// <summary>Takes and decides one run; false when none was waiting.</summary>
    public async Task<bool> RunOnceAsync(CancellationToken ct = default)
    {
        var run = await store.TakePendingDailyRunAsync(Now, settings.Lease, ct).ConfigureAwait(false);
        if (run is null)
            return false;
        DailyRefusal verdict;
        string detail;
        if (run.Attempts > settings.MaxAttempts)
        {
            (verdict, detail) = (DailyRefusal.VerifierFailed, $"taken {run.Attempts - 1} times without an answer");
        }
        else if (await TooOldAsync(run.Version, ct).ConfigureAwait(false) is { } oldest)
        {
            (verdict, detail) = (DailyRefusal.VersionTooOld, $"version {run.Version} is older than {oldest}");
        }
        else
        {
            try
            {
                verdict = check.Check(run, out detail);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _log($"run {run.RunId}: the check failed ({e.GetType().Name}: {e.Message}); left for another try");
                return true;
            }
        }
        if (!await store.CompleteDailyRunAsync(run.RunId, run.Lease, verdict, Now, ct).ConfigureAwait(false))
        {
            _log($"run {run.RunId}: its lease ran out before the answer; another verifier has it");
            return true;
        }
        if (verdict == DailyRefusal.None)
            Accepted++;
        else
            Refused++;
        _log(verdict == DailyRefusal.None
            ? $"run {run.RunId} of day {run.Day}: accepted"
            : $"run {run.RunId} of day {run.Day}: refused, {verdict} ({detail})");
        return true;
    }

    private async Task<string?> TooOldAsync(string version, CancellationToken ct)
    {
        var data = await store.GetTitleDataAsync([BackendService.MIN_VERSION_KEY], ct).ConfigureAwait(false);
        return data.TryGetValue(BackendService.MIN_VERSION_KEY, out var oldest) && BackendService.CompareVersions(version, oldest) < 0 ? oldest : null;
    }

    /// <summary>Decides runs until stopped, or (with <see cref="VerifierSettings.UntilEmpty"/>) until none is waiting.
    /// Deletes the runs past the days kept once an hour.</summary>
    public async Task RunAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            if (Now - _lastPrune > TimeSpan.FromHours(1))
            {
                _lastPrune = Now;
                var pruned = await store.PruneDailyRunsAsync(DailyDays.DayOf(Now) - DailyDays.KEPT_DAYS + 1, ct).ConfigureAwait(false);
                if (pruned > 0)
                    _log($"{pruned} daily runs past {DailyDays.KEPT_DAYS} days deleted");
            }
            if (await RunOnceAsync(ct).ConfigureAwait(false))
                continue;
            if (settings.UntilEmpty)
                return;
            await Task.Delay(settings.Poll, _time, ct).ConfigureAwait(false);
        }
    }
}
