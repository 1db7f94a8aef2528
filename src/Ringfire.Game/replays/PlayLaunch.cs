
namespace Ringfire.Game.Replays;

/// <summary>
/// How the next play scene starts: a live stage from the profile, a live run from a given start (the daily
/// challenge), or the playback of a replay. Every live run is recorded; the finished replay goes to the
/// launcher's callback (and, for a career stage, into the replays folder).
/// </summary>
public sealed class PlayLaunch
{
    private PlayLaunch(ReplayStart start, Replay? playback, Action<Replay>? finished, int startAtStep = 0)
    {
        Start = start;
        Replay = playback;
        Finished = finished;
        StartAtStep = startAtStep;
    }

    /// <summary>A playback that opens further on: the steps before this one run at once (a jump back on the timeline).</summary>
    public int StartAtStep { get; }

    public ReplayStart Start { get; }

    /// <summary>The replay being played back; none for a live run.</summary>
    public Replay? Replay { get; }

    /// <summary>Told the finished replay of a live run.</summary>
    public Action<Replay>? Finished { get; }

    public bool IsPlayback => Replay != null;
    public bool IsDaily => Start.Kind == ReplayKind.Daily;

    /// <summary>True when the stage pays, counts missions and saves: a live career stage only.</summary>
    public bool CountsForProfile => !IsPlayback && !IsDaily;

    /// <summary>True when the revive offer may come.</summary>
    public bool AllowsRevive => (Start.Rules & ReplayRules.NoRevive) == 0;

    /// <summary>The launch the next play scene takes; none plays the profile's stage.</summary>
    internal static PlayLaunch? Next { get; private set; }

    /// <summary>The profile's current stage with a fresh seed, played live.</summary>
    public static PlayLaunch Live(Action<Replay>? finished = null) =>
        new(ReplayStart.FromProfile(UserManager._stage, NewSeed()), null, finished);

    /// <summary>A live run from a given start (the daily challenge): its loadout, never the profile's.</summary>
    public static PlayLaunch Daily(ReplayStart start, Action<Replay>? finished = null) => new(start, null, finished);

    /// <summary>Plays a replay again, exactly as it was played.</summary>
    public static PlayLaunch Playback(Replay replay, int startAtStep = 0) => new(replay.Start, replay, null, Math.Max(0, startAtStep));

    /// <summary>Loads the play scene with this launch.</summary>
    public void Begin()
    {
        Next = this;
        SceneManager.LoadScene(PlayScene.SCENE_NAME);
    }

    /// <summary>Leaves this launch for the next play scene to take, without loading it (a headless run loads it itself).</summary>
    public void Prepare() => Next = this;

    /// <summary>The play scene takes the launch waiting for it, or a live one from the profile.</summary>
    internal static PlayLaunch Take()
    {
        var launch = Next ?? Live();
        Next = null;
        return launch;
    }

    // A seed from the play random keeps headless runs repeatable; the seed is recorded either way.
    private static int NewSeed() => World.HasCurrent ? World.Current.Random.Range(1, int.MaxValue) : 1;

    internal static void ResetStatics() => Next = null;
}
