using System.Globalization;
using Ringfire.Engine.Input;
using Ringfire.Engine.UI;
using Input = Ringfire.Engine.Input.Input;

namespace Ringfire.Game.UI.Replays;

/// <summary>
/// The bar of a playback: pause, the speeds ×0.5 to ×4, the timeline and the time. A jump ahead runs the
/// steps in between at once; a jump back plays the replay again from its start up to that point (play can
/// only be re-simulated, never wound back). Space pauses, the arrow keys jump ten seconds.
/// </summary>
public sealed class PlaybackUI : Component
{
    public const string PATH = "UI/PlaybackUI";
    public static readonly float[] SPEEDS = { 0.5f, 1f, 2f, 4f };
    public const int JUMP_SECONDS = 10;

    public Text? _time;
    public Text? _pauseCaption;
    public Image? _timelineFill;
    public RectTransform? _timeline;
    public readonly Text?[] _speedCaptions = new Text?[SPEEDS.Length];

    private bool _paused;
    private int _speed = 1;
    private int _lastShownSecond = -1;

    /// <summary>The step a jump is heading for; none while playing along.</summary>
    public int? Target { get; private set; }

    public bool IsPaused => _paused;
    public float Speed => SPEEDS[_speed];

    private static PlayScene? Scene => PlayScene._instance;
    private static ReplaySession? Session => Scene?._session;
    private static int Total => Scene?._launch.Replay?.Outcome.Steps ?? 0;

    protected override void OnEnable()
    {
        _paused = false;
        _speed = 1;
        _lastShownSecond = -1;
        Target = Scene?._launch.StartAtStep is > 0 and var at ? at : null;
        ShowSpeed();
        ShowPause();
    }

    protected override void OnDisable()
    {
        var time = GameObject.World.Time;
        time.PlayRate = 1.0;
        time.CatchUpSteps = 0;
    }

    protected override void Update()
    {
        var session = Session;
        if (session == null) return;
        var time = GameObject.World.Time;
        if (Input.GetKeyDown(Key.Space)) TogglePause();
        if (Input.GetKeyDown(Key.Right)) JumpTo(session.Step + JUMP_SECONDS * Replay.STEPS_PER_SECOND);
        if (Input.GetKeyDown(Key.Left)) JumpTo(session.Step - JUMP_SECONDS * Replay.STEPS_PER_SECOND);

        if (Target is { } target)
        {
            if (session.Step >= target || session.Outcome != null)
            {
                Target = null;
                time.CatchUpSteps = 0;
            }
            else
            {
                // The steps in between run at once before the next frame is drawn; a pause waits until after.
                time.TimeScale = 1f;
                time.CatchUpSteps = target - session.Step;
            }
            if (Target == null) ApplyPause();
        }
        time.PlayRate = SPEEDS[_speed];
        Show(session.Step);
    }

    private void Show(int step)
    {
        int total = Math.Max(Total, 1);
        if (_timelineFill != null) _timelineFill.FillAmount = Math.Clamp(step / (float)total, 0f, 1f);
        int second = step / Replay.STEPS_PER_SECOND;
        if (second == _lastShownSecond || _time == null) return;
        _lastShownSecond = second;
        _time.Value = StageFigures.Time(second) + " / " + StageFigures.Time(total / (float)Replay.STEPS_PER_SECOND);
    }

    public void TogglePause()
    {
        _paused = !_paused;
        ShowPause();
        if (Target == null) ApplyPause();
    }

    // The time scale is set only when the pause changes, so the stage's own pause card keeps its say.
    private void ApplyPause() => GameObject.World.Time.TimeScale = _paused ? 0f : 1f;

    public void SetSpeed(int index)
    {
        _speed = Math.Clamp(index, 0, SPEEDS.Length - 1);
        ShowSpeed();
    }

    /// <summary>Jumps to a step: ahead by running the steps in between, back by playing again from the start.</summary>
    public void JumpTo(int step)
    {
        var scene = Scene;
        var session = Session;
        var replay = scene?._launch.Replay;
        if (scene == null || session == null || replay == null) return;
        step = Math.Clamp(step, 0, Math.Max(0, replay.Outcome.Steps - 1));
        if (step >= session.Step)
        {
            Target = step;
            return;
        }
        PlayScene.LeavePlaybackFor(PlayLaunch.Playback(replay, step));
    }

    /// <summary>A click on the timeline: the place clicked, as a share of the whole replay.</summary>
    public void JumpToPointer(float screenX)
    {
        if (_timeline == null) return;
        var rect = _timeline.ScreenRect;
        float share = rect.Width > 0f ? Math.Clamp((screenX - rect.X) / rect.Width, 0f, 1f) : 0f;
        JumpTo((int)(share * Total));
    }

    private void ShowPause()
    {
        if (_pauseCaption != null) _pauseCaption.Value = StringManager.GetString(_paused ? "replay_play" : "replay_pause");
    }

    private void ShowSpeed()
    {
        for (int i = 0; i < _speedCaptions.Length; i++)
            if (_speedCaptions[i] is { } caption) caption.Color = i == _speed ? Ringfire.Game.Content.UI.UiKit.Accent : Ringfire.Game.Content.UI.UiKit.TextDim;
    }

    /// <summary>The speed's caption: ×0.5, ×1, ×2, ×4.</summary>
    public static string SpeedText(float speed) => "×" + speed.ToString("0.#", CultureInfo.InvariantCulture);
}

/// <summary>The timeline's touch area: a press jumps to where it landed.</summary>
public sealed class PlaybackTimeline : Component, IPointerDownHandler, IDragHandler
{
    public PlaybackUI? _bar;

    public void OnPointerDown(PointerEventData e) => _bar?.JumpToPointer(e.Position.X);

    public void OnDrag(PointerEventData e) => _bar?.JumpToPointer(e.Position.X);
}
