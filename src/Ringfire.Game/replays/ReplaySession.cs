using InputSystem = Ringfire.Engine.Input.InputSystem;

namespace Ringfire.Game.Replays;

/// <summary>
/// The replay side of one play scene. A play step is a frame in which play time moves (a paused frame is
/// none); the first thing that runs in a step begins it here: the state hash is taken every second, the
/// step's input is settled (quantised from the devices and recorded live, read from the replay in
/// playback), and its events (a revive answer) are applied. Every later read in the step sees that input.
/// </summary>
public sealed class ReplaySession
{
    // Ten minutes of steps kept ready for the process (plain values, no world in them); a longer stage grows
    // the buffers once in a while, never per frame.
    private const int INITIAL_STEPS = Replay.STEPS_PER_SECOND * 60 * 10;

    [WorldFreeCache] private static ReplayInput[] _inputBuffer = new ReplayInput[INITIAL_STEPS];
    [WorldFreeCache] private static ulong[] _hashBuffer = new ulong[INITIAL_STEPS / Replay.STEPS_PER_SECOND + 1];

    private readonly IReadOnlyList<ReplayInput>? _playback;
    private int _frame = -1;
    private int _hashCount;
    private ReplayEvents _pending;
    private bool _tooLong;

    public ReplaySession(PlayLaunch launch, DateTime startedUtc)
    {
        Launch = launch;
        StartedUtc = startedUtc;
        _playback = launch.Replay?.Inputs;
        if (!IsPlayback) Current = this;
    }

    /// <summary>
    /// The live stage being recorded, until its replay is kept or the stage is left: what a crash report keeps
    /// of the stage it stopped in. It outlives the world on purpose, so a crash that took the world down
    /// still finds it.
    /// </summary>
    public static ReplaySession? Current { get; private set; }

    /// <summary>The stage is over or left: nothing of it is unfinished any more.</summary>
    public void Close()
    {
        if (Current == this) Current = null;
    }

    internal static void ResetStatics() => Current = null;

    public PlayLaunch Launch { get; }
    public DateTime StartedUtc { get; }

    /// <summary>Play steps begun so far.</summary>
    public int Step { get; private set; }

    /// <summary>The input of the current step.</summary>
    public ReplayInput Input { get; private set; }

    public bool IsPlayback => _playback != null;

    /// <summary>How the stage ended; none while it runs.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    /// <summary>Playback: the step whose hash first differed from the recording, or none.</summary>
    public int? MismatchStep { get; private set; }

    /// <summary>Playback: the recorded input ran out before the stage ended.</summary>
    public bool InputExhausted { get; private set; }

    /// <summary>Told an event as its step begins, in the live game as in playback.</summary>
    public Action<ReplayEvents>? EventApplied { get; set; }

    /// <summary>Hashes of this run so far (live: recorded; playback: reproduced).</summary>
    public ReadOnlySpan<ulong> Hashes => _hashBuffer.AsSpan(0, _hashCount);

    /// <summary>Begins the step of this frame if none has begun yet; the input play reads in it.</summary>
    public ReplayInput BeginStep()
    {
        var world = World.Current;
        int frame = world.Time.FrameCount;
        if (frame == _frame || Outcome != null || world.Time.DeltaTime <= 0f) return Input;
        _frame = frame;

        if (Step > 0 && Step % Replay.STEPS_PER_SECOND == 0) TakeHash();
        Step++;
        Input = IsPlayback ? NextRecorded() : RecordLive();
        if (Input.Events != ReplayEvents.None) EventApplied?.Invoke(Input.Events);
        return Input;
    }

    /// <summary>Live: an event (a revive answer) that takes effect as the next step begins.</summary>
    public void QueueEvent(ReplayEvents e) => _pending |= e;

    private ReplayInput RecordLive()
    {
        var input = ReplayInput.Quantise(
            new System.Numerics.Vector2(Engine.Input.Input.GetAxis(InputSystem.Horizontal), Engine.Input.Input.GetAxis(InputSystem.Vertical)),
            new System.Numerics.Vector2(Engine.Input.Input.GetAxis(InputSystem.RotH), Engine.Input.Input.GetAxis(InputSystem.RotV)),
            _pending);
        _pending = ReplayEvents.None;
        int i = Step - 1;
        if (i >= Replay.MAX_STEPS)
        {
            _tooLong = true;
            return input;
        }
        if (i >= _inputBuffer.Length) Array.Resize(ref _inputBuffer, Math.Min(_inputBuffer.Length * 2, Replay.MAX_STEPS));
        _inputBuffer[i] = input;
        return input;
    }

    private ReplayInput NextRecorded()
    {
        int i = Step - 1;
        if (i < _playback!.Count) return _playback[i];
        InputExhausted = true;
        return ReplayInput.None;
    }

    private void TakeHash()
    {
        ulong hash = PlayStateHash.Compute();
        if (_hashCount >= _hashBuffer.Length) Array.Resize(ref _hashBuffer, _hashBuffer.Length * 2);
        _hashBuffer[_hashCount] = hash;
        var recorded = Launch.Replay?.Hashes;
        if (recorded != null && MismatchStep == null && (_hashCount >= recorded.Count || recorded[_hashCount] != hash)) MismatchStep = Step;
        _hashCount++;
    }

    /// <summary>The stage has ended in this step; the outcome is kept and recording stops.</summary>
    public ReplayOutcome End(bool cleared, bool finished = true)
    {
        if (Outcome != null) return Outcome;
        var player = PlayScene.GetPlayer();
        var scene = PlayScene._instance;
        Outcome = new ReplayOutcome
        {
            Cleared = cleared,
            Finished = finished,
            Steps = Step,
            HpLeft = cleared && player != null ? MathF.Max(0f, player.GetHP()) : 0f,
            Kills = StageStats._kills,
            WavesCleared = scene?._stageStep ?? 0,
            BossDamage = cleared && _bossMaxHp > 0 ? _bossMaxHp : BossDamage,
        };
        return Outcome;
    }

    /// <summary>Hit points the boss has lost so far; the boss is watched once it has come.</summary>
    public float BossDamage { get; private set; }

    private float _bossMaxHp;

    /// <summary>Notes the boss's hit points (called each step once the boss wave is out); a clear counts all of them.</summary>
    public void WatchBoss()
    {
        var list = Enemy._list;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.IsBoss()) continue;
            if (e._maxHP > _bossMaxHp) _bossMaxHp = e._maxHP;
            float lost = e._maxHP - MathF.Max(0f, e.GetHP());
            if (lost > BossDamage) BossDamage = lost;
        }
    }

    /// <summary>The live run as a replay: what was played so far, with its outcome (unfinished while it runs).</summary>
    public Replay? ToReplay()
    {
        if (IsPlayback || _tooLong) return null;
        var outcome = Outcome ?? End(false, finished: false);
        int n = outcome.Steps;
        var inputs = _inputBuffer.AsSpan(0, n).ToArray();
        var hashes = _hashBuffer.AsSpan(0, Math.Min(_hashCount, Replay.HashCountFor(n))).ToArray();
        return new Replay(Launch.Start, inputs, hashes, outcome, StartedUtc);
    }

    /// <summary>The replay of the stage in progress, unfinished, without ending it (a crash report keeps it).</summary>
    public Replay? Snapshot()
    {
        if (IsPlayback || _tooLong) return null;
        int n = Step;
        var outcome = Outcome ?? new ReplayOutcome { Finished = false, Steps = n, Kills = StageStats._kills, WavesCleared = PlayScene._instance?._stageStep ?? 0, BossDamage = BossDamage };
        var hashes = _hashBuffer.AsSpan(0, Math.Min(_hashCount, Replay.HashCountFor(n))).ToArray();
        return new Replay(Launch.Start, _inputBuffer.AsSpan(0, n).ToArray(), hashes, outcome, StartedUtc);
    }
}
