using System.Collections;
using System.Numerics;
using Input = Ringfire.Engine.Input.Input;

namespace Ringfire.Game.Scenes;

/// <summary>The play scene's controller: sets the stage up, runs its steps and waves, and ends it in a clear or a loss.</summary>
public sealed partial class PlayScene
{
    public const string BGM = "Sound/bgm";
    public const float BGM_VOLUME = 0.8f;
    public const float START_SHIELD_SECONDS = 3f;
    public const float FINISH_SILENCE_SECONDS = 0.5f;
    public const float FINISH_BANNER_SECONDS = 2f;
    public const float REVIVE_FX_SECONDS = 3f;

    /// <summary>The camera rig; it follows the machine.</summary>
    public GameObject? _camera;
    /// <summary>The aim marker shown under the machine.</summary>
    public GameObject? _targetPoint;

    /// <summary>
    /// Seconds since the last wave; it restarts at 0 with each step and stops counting once the
    /// last step is reached.
    /// </summary>
    public float _stageStepTimer;
    public float _maxStepTime;
    /// <summary>
    /// Seconds between meteors; 0 turns them off.
    /// </summary>
    public float _meteorTime;
    public float _currentMeteorTime;
    /// <summary>
    /// Counts down to the minions; at 0 or below it stays idle until set above 0 again.
    /// </summary>
    public float _miniEnemyTimer;
    public bool _reviveEnable;
    /// <summary>
    /// Where CreatePlayer puts the machine: the origin at first, the camera's position on a revive.
    /// </summary>
    public Vector3 _revivePos = Vector3.Zero;

    // The profile as the stage found it (or as the gem revive saved it): leaving through the pause goes back to it.
    private UserManager.ProfileSnapshot? _profileBeforeStage;

    /// <summary>How this stage was started: live from the profile, a daily run, or a playback.</summary>
    public PlayLaunch _launch = null!;

    /// <summary>The stage's recording (live) or the replay it follows (playback).</summary>
    public ReplaySession? _session;

    protected override void Awake()
    {
        _instance = this;
        _launch = PlayLaunch.Take();
        // The scene is drawn once before it starts: the HUD stays hidden until the stage runs.
        ShowHud(false);
        SoundManager.PlayBGM(BGM, true, BGM_VOLUME);
    }

    protected override void Start()
    {
        if (_sensor.Length > 1 && _sensor[0] != null && _sensor[1] != null)
        {
            _min = _sensor[0]!.Transform.Position;
            _max = _sensor[1]!.Transform.Position;
        }
        _profileBeforeStage = UserManager.TakeSnapshot();
        // A stage depends only on its start and its input: the play random begins at the recorded seed.
        GameObject.World.Random.Reseed(_launch.Start.Seed);
        _session = new ReplaySession(_launch, GameObject.World.Platform.Clock.UtcNow);
        _session.EventApplied = ApplyEvent;
        CreatePlayer(1f);
        ShowHud(false);
        _reviveEnable = true;
        InitStage();
        if (_launch.IsPlayback) _playbackUI = ResourceManager.Load(PlaybackUI.PATH)?.GetComponent<PlaybackUI>();
    }

    /// <summary>
    /// The stage is left through the pause: it leaves nothing in the profile (no kills, pick-ups, revives or
    /// advertisements counted), and the lobby opens.
    /// </summary>
    public static void LeaveStage()
    {
        var scene = _instance;
        scene?.KeepLeftStage();
        if (scene?._profileBeforeStage != null) UserManager.RestoreSnapshot(scene._profileBeforeStage);
        SceneManager.LoadScene(LobbyScene.SCENE_NAME);
    }

    // A live stage left before its end is still a stage played: it is kept, unfinished, and plays to where it stopped.
    private void KeepLeftStage()
    {
        var session = _session;
        if (session == null) return;
        if (!session.IsPlayback && session.Outcome == null && session.Snapshot() is { } replay) ReplayStore.Save(replay);
        session.Close();
    }

    /// <summary>
    /// The window is closing. On the result that counts as Collect (the plain reward, paid once, saved); during
    /// the stage nothing of it is saved, as when it is left through the pause.
    /// </summary>
    public void OnApplicationQuit()
    {
        KeepLeftStage();
        if (_resultUI != null && GameObject.IsAlive(_resultUI.GameObject) && _resultUI.GameObject.ActiveSelf) _resultUI.CollectOnQuit();
    }

    protected override void OnDestroy()
    {
        ResourceManager.ReleaseAll();
        if (_instance == this) _instance = null;
    }

    /// <summary>Stage progress in [0, 1]: fills over the steps before the boss, full from the boss wave on.</summary>
    public static float GetStageRate()
    {
        var s = _instance;
        // Step 0 reads as empty even though InitStage has already filled the step timer.
        if (s == null || s._stageStep <= 0) return 0f;
        if (s._stageStep >= s._maxStageStep) return 1f;
        if (s._maxStageStep <= 1) return 1f;
        float part = s._maxStepTime > 0f ? MathF.Min(s._stageStepTimer / s._maxStepTime, 1f) : 1f;
        // Each step before the last is an equal share. With 4 steps of 7 seconds, step 2 at 3.5
        // seconds gives (1 + 0.5) / 3 = 0.5.
        return ((s._stageStep - 1) + part) / (s._maxStageStep - 1);
    }

    /// <summary>Creates the mounted machine at the revive point with a share of its hit points and a short shield.</summary>
    public void CreatePlayer(float hpPer)
    {
        var loadout = _launch.Start.Loadout;
        string id = loadout.MachineId;
        var go = ResourceManager.Load(PreviewMachine.FIGHTER_PATH + id, null, _revivePos);
        var player = go?.GetComponent<Player>();
        if (player == null)
        {
            ResourceManager.Release(go);
            _player = null;
            return;
        }
        _player = player;
        player._loadout = loadout;
        player.Initialize(id);
        player.SetHP(player._maxHP * hpPer);
        player.SetItemTime(ITEM_TYPE.SHIELD, START_SHIELD_SECONDS);
    }

    /// <summary>Prepares the stage: hazards, parameters, the enemy list and the HUD, then the ready card.</summary>
    public void InitStage()
    {
        _playing = false;
        int stage = _launch.Start.Stage;
        PlaceHazards(stage);
        SetStageParameters(stage);
        _stageStepTimer = _maxStepTime;
        _stageStep = 0;
        _miniEnemyTimer = _maxStepTime * 0.5f;
        _currentMeteorTime = 0f;
        _stageEnemyList = DataManager.GetEnemyList(stage);
        InitializeHud(stage);
        OpenStageReady(stage);
    }

    /// <summary>Sets wave size, step count and time, minions and the meteor interval of a stage.</summary>
    public void SetStageParameters(int stage)
    {
        (_maxStageStep, _maxStepTime, _maxEnemy, _miniEnemyCount) = stage switch
        {
            <= 4 => (4, 7f, 3, 0),
            <= 9 => (4, 8f, 4, 3),
            <= 14 => (5, 7f, 4, 5),
            <= 19 => (5, 9f, 5, 5),
            <= 24 => (5, 8f, 5, 7),
            <= 29 => (5, 9f, 6, 8),
            <= 34 => (6, 9f, 6, 8),
            <= 44 => (6, 8f, 6, 8),
            _ => (6, 8f, 7, 10),
        };
        // The division is in floats: stage 10 gives 9 seconds, stage 15 gives 8.5, and from stage
        // 80 on it stays at 2.
        _meteorTime = GetMeteorTime(stage);
    }

    /// <summary>Seconds between meteors; 0 below stage 10.</summary>
    public static float GetMeteorTime(int stage) => stage < 10 ? 0f : MathF.Max(10f - stage / 10f, 2f);

    /// <summary>
    /// Integer division adds a wall every ten stages: 1 at stages 3 to 12, 2 from 13, and the limit
    /// of 5 from 43.
    /// </summary>
    public static int GetSpikeWallCount(int stage) => stage < 3 ? 0 : Math.Min((stage - 3) / 10 + 1, 5);

    /// <summary>
    /// Same pattern, two stages later: 1 at stages 5 to 14, 2 from 15, and the limit of 4 from 35.
    /// </summary>
    public static int GetFireFloorCount(int stage) => stage < 5 ? 0 : Math.Min((stage - 5) / 10 + 1, 4);

    private void PlaceHazards(int stage)
    {
        var random = GameObject.World.Random;
        int walls = GetSpikeWallCount(stage);
        for (int i = 0; i < walls; i++)
        {
            var wall = ResourceManager.Load(Content.Combat.MapTemplates.SPIKE_WALL, null, GetRandomEnemyPos(2f));
            if (wall != null) wall.Transform.Rotation = Mathf.Euler(0f, 45f * random.Range(0, 8), 0f);
        }
        int floors = GetFireFloorCount(stage);
        for (int i = 0; i < floors; i++) ResourceManager.Load(Content.Combat.MapTemplates.FIRE_FLOOR, null, GetRandomEnemyPos(0f));
    }

    /// <summary>The ready card has reported back: everything moves and the stage runs.</summary>
    public void StartStage()
    {
        if (_player != null && GameObject.IsAlive(_player.GameObject))
        {
            _player.SetStatus(UNIT_STATUS.MOVE);
            _player.SetDroneStatus(UNIT_STATUS.MOVE);
        }
        _playing = true;
        StageStats.Begin(_player);
        ShowHud(true);
        PauseIfAway();
    }

    // Focus is reported only when it changes: a window that went away under the ready card or the revive offer
    // would leave the stage playing itself.
    private void PauseIfAway()
    {
        if (GameObject.World.Input.IsPaused && !_launch.IsPlayback) ExitToPause();
    }

    // The camera rig and the aim ring follow the machine once it has moved and turned this frame.
    protected override void LateUpdate()
    {
        var player = GetPlayer();
        if (player != null && player.IsLive())
        {
            var pos = player.Transform.Position;
            if (_camera != null) _camera.Transform.Position = pos;
            if (_targetPoint != null)
            {
                if (!_targetPoint.ActiveSelf) _targetPoint.SetActive(true);
                var turret = player.GetRoter();
                _targetPoint.Transform.SetPositionAndRotation(pos, turret != null ? turret.Transform.Rotation : player.Transform.Rotation);
            }
        }
        else if (_targetPoint != null && _targetPoint.ActiveSelf)
        {
            _targetPoint.SetActive(false);
        }
    }

    protected override void Update()
    {
        // The step begins before anything of play runs in it: its input, hash and events are settled first.
        _session?.BeginStep();
        if (_launch.IsPlayback && WatchPlayback()) return;
        if ((Input.BackPressed || Input.PausePressed) && _playing)
        {
            if (PopupManager.Back()) return;
            ExitToPause();
        }

        var player = GetPlayer();
        if (!_playing) return;
        float dt = Time.DeltaTime;
        StageStats._timePlayed += dt;

        if (_stageStep < _maxStageStep)
        {
            _stageStepTimer += dt;
            if (_stageStepTimer >= _maxStepTime)
            {
                _stageStepTimer = 0f;
                _stageStep += 1;
                CreateEnemy();
            }
        }
        if (_miniEnemyTimer > 0f)
        {
            _miniEnemyTimer -= dt;
            if (_miniEnemyTimer <= 0f) CreateRandomMiniEnemy();
        }

        if (_stageStep >= _maxStageStep) _session?.WatchBoss();
        if (_stageStep >= _maxStageStep && Enemy._list.Count == 0 && EnemyGenerator._list.Count == 0)
        {
            _playing = false;
            _session?.End(true);
            if (player != null)
            {
                player.SetStatus(UNIT_STATUS.DUMMY);
                player.SetDroneStatus(UNIT_STATUS.READY);
            }
            FinishProcess(true);
            return;
        }

        if (player == null || !player.IsLive())
        {
            _player = null;
            _playing = false;
            FinishProcess(false);
            return;
        }

        if (_meteorTime > 0f)
        {
            _currentMeteorTime += dt;
            if (_currentMeteorTime >= _meteorTime)
            {
                _currentMeteorTime -= _meteorTime;
                ResourceManager.Load(Content.Combat.MapTemplates.METEOR, null, GetRandomEnemyPos(0f));
            }
        }
    }

    /// <summary>Silence, the clear or game-over banner, then the result or the revive offer.</summary>
    public void FinishProcess(bool win) => StartCoroutine(Finish(win));

    private IEnumerator Finish(bool win)
    {
        _playing = false;
        ShowHud(false);
        SoundManager.StopBGM();
        yield return new WaitForSeconds(FINISH_SILENCE_SECONDS);
        SoundManager.PlayBGM(win ? "Sound/bgm_win" : "Sound/bgm_lose", false, 1f);
        var banner = ResourceManager.Load(win ? Ringfire.Game.Content.UI.BannerTemplates.CLEAR_UI : Ringfire.Game.Content.UI.BannerTemplates.GAMEOVER_UI);
        yield return new WaitForSeconds(FINISH_BANNER_SECONDS);
        ResourceManager.Release(banner);
        if (win) ShowResultUI(true);
        else if (_reviveEnable && _launch.AllowsRevive) ShowReviveUI();
        else ShowResultUI(false);
    }

    /// <summary>
    /// The stage is over. A live career stage opens the result, which pays; a daily run and a playback show
    /// their end card, which pays nothing. A live run's replay is kept and handed to its launcher.
    /// </summary>
    public void ShowResultUI(bool win)
    {
        var outcome = _session?.End(win);
        if (_launch.IsPlayback)
        {
            OpenPlaybackEnd(outcome);
            return;
        }
        var replay = _session?.ToReplay();
        _session?.Close();
        if (replay != null)
        {
            LastReplayFile = ReplayStore.Save(replay);
            LastReplay = replay;
            _launch.Finished?.Invoke(replay);
        }
        if (_launch.IsDaily) OpenPlaybackEnd(outcome);
        else OpenResult(win, GetStageRate(), ReturnToLobby);
    }

    /// <summary>
    /// Opens the revive offer. Its answer takes effect as the next play step begins, so that a playback meets it
    /// in the same step; a playback offers nothing and waits for the answer in the recording.
    /// </summary>
    public void ShowReviveUI()
    {
        if (_launch.IsPlayback) return;
        OpenRevive((ok, result) => _session?.QueueEvent(!ok ? ReplayEvents.ReviveDeclined : result == ReviveUI.RESULT_GEM ? ReplayEvents.ReviveGem : ReplayEvents.ReviveAd));
    }

    private void ApplyEvent(ReplayEvents e)
    {
        if ((e & ReplayEvents.ReviveDeclined) != 0) ReviveResult(false, ReviveUI.RESULT_DECLINED);
        else if ((e & ReplayEvents.ReviveGem) != 0) ReviveResult(true, ReviveUI.RESULT_GEM);
        else if ((e & ReplayEvents.ReviveAd) != 0) ReviveResult(true, ReviveUI.RESULT_ADS);
    }

    /// <summary>The revive offer's answer: declined shows the failed result; 1 revives at half hit points, 2 at full.</summary>
    public void ReviveResult(bool ok, int result)
    {
        if (!ok)
        {
            ShowResultUI(false);
            return;
        }
        _playing = true;
        ShowHud(true);
        SoundManager.PlayBGM(BGM, true, BGM_VOLUME);
        if (_camera != null) _revivePos = _camera.Transform.Position;
        CreatePlayer(result == ReviveUI.RESULT_GEM ? 1f : 0.5f);
        if (_player != null)
        {
            _player.SetStatus(UNIT_STATUS.MOVE);
            _player.SetDroneStatus(UNIT_STATUS.MOVE);
            var fx = ResourceManager.Load(Ringfire.Game.Content.Fx.FxTemplates.REVIVE, null, _player.Transform.Position);
            ResourceManager.ReleaseAtTime(fx, REVIVE_FX_SECONDS);
        }
        SoundManager.PlayEffect("Sound/revive", 1f);
        _reviveEnable = false;
        // A revive paid with gems is saved at once: from here that is what leaving through the pause keeps.
        if (result == ReviveUI.RESULT_GEM && _launch.CountsForProfile) _profileBeforeStage = UserManager.TakeSnapshot();
        PauseIfAway();
    }

    /// <summary>
    /// The answer is ignored; closing the result leads to the lobby either way.
    /// </summary>
    private static void ReturnToLobby(bool ok)
    {
        SoundManager.StopBGM();
        SceneManager.LoadScene(LobbyScene.SCENE_NAME);
    }
}
