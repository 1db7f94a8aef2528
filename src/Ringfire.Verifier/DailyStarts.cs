using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Verifier;

/// <summary>
/// What a daily run of a day must start from, as this build has it: the day's challenge drawn from the
/// tables, and the replay start a run of it records. Reading the tables takes a world of its own, so the
/// answers are kept per day.
/// </summary>
public sealed class DailyStarts
{
    private readonly Dictionary<int, (DailyChallenge Day, ReplayStart Start)> _days = new();

    /// <summary>The hash of the tables this build ships, as replays record it (known after the first day read).</summary>
    public ulong TableHash { get; private set; }

    public DailyChallenge Challenge(int day) => Get(day).Day;

    /// <summary>The start a daily run of the day records: the day's stage, seed and loadout, no buff, no revive.</summary>
    public ReplayStart Start(int day) => Get(day).Start;

    private (DailyChallenge Day, ReplayStart Start) Get(int day)
    {
        if (_days.TryGetValue(day, out var known))
            return known;
        GameStatics.ResetAll();
        try
        {
            using var host = new HeadlessHost();
            host.Boot(GameEntry.Register);
            if (!DataManager.Initialize())
                throw new InvalidOperationException("the tables do not load: " + DataManager.LoadError);
            UserManager.Initialize();
            TableHash = ReplayBuild.TableHash;
            var challenge = DailyChallenge.ForDay(day);
            var start = challenge.ToStart();
            return _days[day] = (challenge, start);
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
}
