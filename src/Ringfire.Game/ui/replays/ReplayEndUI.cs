using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Replays;

/// <summary>
/// The end of a playback or a daily run: how it ended, its time and kills, and a way back to the lobby. A
/// playback can be watched again from here; one that stopped agreeing with its recording says so.
/// </summary>
public sealed class ReplayEndUI : PopupBase
{
    public const string PATH = "UI/ReplayEndUI";

    public Text? _heading;
    public Text? _title;
    public Text? _figures;
    public Text? _message;
    public Button? _againButton;

    private PlayLaunch? _launch;
    private Action? _leave;

    public void Initialize(PlayLaunch launch, ReplayOutcome? outcome, ReplaySession? session, Action leave)
    {
        _launch = launch;
        _leave = leave;
        bool cleared = outcome?.Cleared ?? false;
        if (_heading != null) _heading.Value = StringManager.GetString(launch.IsPlayback ? "replay_end_title" : "replay_run_over");
        if (_title != null)
        {
            _title.Value = StringManager.GetString(cleared ? "result_clear" : "result_fail");
            _title.Color = cleared ? Ringfire.Game.Content.UI.UiKit.Accent : Ringfire.Game.Content.UI.StagePopupTemplates.Failure;
        }
        if (_figures != null && outcome != null)
            _figures.Value = StageFigures.Time((float)outcome.Seconds) + "   ·   " + StringManager.GetString("result_kills") + " " + StageFigures.Number(outcome.Kills);
        if (_message != null) _message.Value = launch.IsPlayback ? PlaybackMessage(launch, outcome, session) : "";
        _againButton?.GameObject.SetActive(launch.IsPlayback);
        OpenFadeAnimation(0f, null);
    }

    /// <summary>What a playback found: as recorded, or where it stopped agreeing with the recording.</summary>
    public static string PlaybackMessage(PlayLaunch launch, ReplayOutcome? outcome, ReplaySession? session)
    {
        if (session?.MismatchStep is { } step)
            return StringManager.GetString("replay_mismatch").Replace("[a]", (step / Replay.STEPS_PER_SECOND).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (launch.Replay != null && outcome != null && outcome != launch.Replay.Outcome) return StringManager.GetString("replay_mismatch_end");
        return StringManager.GetString("replay_as_played");
    }

    public void WatchAgain()
    {
        var replay = _launch?.Replay;
        if (replay == null) return;
        ResourceManager.Release(GameObject);
        PlayScene.LeavePlaybackFor(PlayLaunch.Playback(replay));
    }

    public override void Close()
    {
        var leave = _leave;
        _leave = null;
        ResourceManager.Release(GameObject);
        leave?.Invoke();
    }
}
