using System.Numerics;
using InputSystem = Ringfire.Engine.Input.InputSystem;

namespace Ringfire.Game.Scenes;

/// <summary>Where the stage meets its replay: the launch, the step's input, the stage's number and the end of a playback.</summary>
public sealed partial class PlayScene
{
    /// <summary>The replay of the last live run that ended, for "Watch" on its result.</summary>
    public static Replay? LastReplay { get; private set; }

    /// <summary>The file of the replays folder the last live run was kept in; none when it could not be written.</summary>
    public static string? LastReplayFile { get; private set; }

    internal static void ResetReplayStatics()
    {
        LastReplay = null;
        LastReplayFile = null;
    }

    /// <summary>The input of the current play step, quantised; outside a stage, the devices' own, quantised alike.</summary>
    public static ReplayInput ReadInput()
    {
        var session = _instance?._session;
        if (session != null) return session.BeginStep();
        return ReplayInput.Quantise(
            new Vector2(Engine.Input.Input.GetAxis(InputSystem.Horizontal), Engine.Input.Input.GetAxis(InputSystem.Vertical)),
            new Vector2(Engine.Input.Input.GetAxis(InputSystem.RotH), Engine.Input.Input.GetAxis(InputSystem.RotV)));
    }

    /// <summary>The stage being played, or the profile's stage outside play.</summary>
    public static int GetStage() => _instance?._launch?.Start.Stage ?? UserManager._stage;

    /// <summary>The buff in force: the run's in play, the profile's outside.</summary>
    public static bool HasBuff(BUFF_TYPE type)
    {
        var launch = _instance?._launch;
        if (launch != null) return launch.Start.Loadout.Buff == type;
        return UserManager._buffNow && UserManager._buffType == type;
    }

    /// <summary>True while the stage may count kills, pick-ups and missions in the profile (a live career stage).</summary>
    public static bool CountsForProfile() => _instance?._launch?.CountsForProfile ?? true;

    /// <summary>True while nothing may write the save: a playback or a daily run is on.</summary>
    public static bool HoldsSave() => _instance?._launch is { } l && !l.CountsForProfile;

    /// <summary>The replay of the stage in progress, unfinished, for a crash report; none in a playback.</summary>
    public static Replay? SnapshotReplay() => _instance?._session?.Snapshot();

    /// <summary>The bar of a playback; none in a live stage.</summary>
    public PlaybackUI? _playbackUI;

    private bool _playbackStopped;

    /// <summary>
    /// A playback's own keys and its watch on the recording: the back key leaves, the pause key pauses, and a
    /// replay that stops agreeing with its recording ends there with a message. True when the frame's stage
    /// work is over.
    /// </summary>
    private bool WatchPlayback()
    {
        if (_playbackStopped) return true;
        if (Engine.Input.Input.BackPressed && !PopupManager.Back())
        {
            LeavePlayback();
            return true;
        }
        if (Engine.Input.Input.PausePressed) _playbackUI?.TogglePause();
        var session = _session;
        if (session == null || (session.MismatchStep == null && !session.InputExhausted)) return false;
        _playbackStopped = true;
        _playing = false;
        Time.TimeScale = 0f;
        OpenPlaybackEnd(null);
        return true;
    }

    /// <summary>The end of a playback or a daily run: the card with the outcome; nothing is paid.</summary>
    private void OpenPlaybackEnd(ReplayOutcome? outcome)
    {
        if (_launch.IsPlayback)
        {
            bool same = _session?.MismatchStep == null && outcome != null && outcome == _launch.Replay!.Outcome;
            Log.Info(same ? $"playback end : as recorded, {(outcome!.Cleared ? "cleared" : "lost")} after {outcome.Steps} steps"
                : $"playback end : not as recorded (from step {_session?.MismatchStep?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"})");
        }
        if (_playbackUI != null) _playbackUI.GameObject.SetActive(false);
        var card = PopupManager.Popup<ReplayEndUI>(ReplayEndUI.PATH);
        if (card == null)
        {
            LeavePlayback();
            return;
        }
        card.Initialize(_launch, outcome, _session, LeavePlayback);
    }

    /// <summary>Ends this playback and starts another (watch again); the profile stays as it was.</summary>
    public static void LeavePlaybackFor(PlayLaunch next)
    {
        var scene = _instance;
        if (scene?._profileBeforeStage != null && scene._launch is { CountsForProfile: false }) UserManager.RestoreSnapshot(scene._profileBeforeStage);
        SoundManager.StopBGM();
        next.Begin();
    }

    /// <summary>Leaves a playback or a daily run for the lobby; the profile is as it was before it.</summary>
    public static void LeavePlayback()
    {
        var scene = _instance;
        if (scene?._profileBeforeStage != null && scene._launch is { CountsForProfile: false }) UserManager.RestoreSnapshot(scene._profileBeforeStage);
        SoundManager.StopBGM();
        SceneManager.LoadScene(LobbyScene.SCENE_NAME);
    }
}
