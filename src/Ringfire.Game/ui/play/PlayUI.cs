using System.Globalization;
using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.UI;

namespace Ringfire.Game;

/// <summary>
/// The play HUD: stage number and progress, which gives way to the boss's bar once the boss is out, the
/// machine's hit points, the pick-up and buff cells and the minimap. It reads game state and changes nothing
/// but the time scale when it pauses.
/// </summary>
public sealed class PlayUI : Component
{
    public const string PATH = "UI/PlayUI";
    public const string PAUSE_UI = "UI/PauseUI";
    public const string LOBBY_SCENE = "LobbyScene";

    public GameObject? _stageRoot;
    public GameObject? _bossRoot;
    public Text? _stageNum;
    public Image? _hpBar;
    public Text? _hpNum;
    public Text? _hpMaxNum;
    public GameObject? _stageBar;
    public Image? _bossHpBar;
    public Text? _bossHpNum;
    public Text? _bossHpMaxNum;
    public IngameItemUI?[] _itemUI = new IngameItemUI?[4];
    public IngameBuffUI?[] _buffUI = new IngameBuffUI?[2];
    public MinimapUI? _minimap;
    public Player? _player;
    public int _lastHP = -1;
    public int _lastBossHP = -1;
    public Enemy? _boss;

    /// <summary>Where the stage bar reads its progress; the play scene's rate unless a test or preview sets it.</summary>
    public Func<float>? _stageRate;

    /// <summary>Sets the HUD up for a stage: the stage view, the machine's numbers, the buff cells.</summary>
    public void Initialize(int stage, Player? player)
    {
        _stageRoot?.SetActive(true);
        _bossRoot?.SetActive(false);
        _boss = null;
        _lastHP = _lastBossHP = -1;
        _player = player;
        if (_stageNum != null) _stageNum.Value = "STAGE " + stage.ToString(CultureInfo.InvariantCulture);
        if (_hpMaxNum != null && player != null) _hpMaxNum.Value = "/" + player._maxHP.ToString(CultureInfo.InvariantCulture);
        PlayScene._bossVisible = BossVisible;
        foreach (var cell in _buffUI) cell?.Refresh();
        UpdateHud();
    }

    /// <summary>Switches to the boss view for the rest of the stage.</summary>
    public void BossVisible(Enemy boss)
    {
        _boss = boss;
        _stageRoot?.SetActive(false);
        _bossRoot?.SetActive(true);
        if (_bossHpMaxNum != null) _bossHpMaxNum.Value = "/" + boss._maxHP.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Freezes play and opens the pause popup; leaving from it goes back to the lobby.</summary>
    public void Exit()
    {
        Time.TimeScale = 0f;
        PauseOpener?.Invoke(OnPauseClosed);
    }

    /// <summary>Shows or hides the whole HUD.</summary>
    public void SetVisible(bool on) => GameObject.SetActive(on);

    /// <summary>True while the HUD is on screen.</summary>
    public bool IsVisible() => GameObject.ActiveInHierarchy;

    // Filled in once the pause popup exists.
    internal static Action<PopupCallback>? PauseOpener;

    private void OnPauseClosed(bool leave)
    {
        Time.TimeScale = 1f;
        if (leave) SceneManager.LoadScene(LOBBY_SCENE);
    }

    protected override void Update() => UpdateHud();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsVisible() && Time.TimeScale > 0f) Exit();
    }

    private void UpdateHud()
    {
    }

    /// <summary>A hit-point value as the HUD shows it: whole values bare, otherwise up to seven significant digits.</summary>
    public static string HpText(float hp) => hp.ToString(CultureInfo.InvariantCulture);
}
