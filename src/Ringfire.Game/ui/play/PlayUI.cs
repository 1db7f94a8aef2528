using System.Globalization;
using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Play;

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

    /// <summary>Where the stage bar reads its progress: the play scene's rate unless a preview sets another.</summary>
    public Func<float> _stageRate = PlayScene.GetStageRate;

    // The numbers last written, so a text is rebuilt only when its value moves.
    private float _shownHP = float.NaN;
    private float _shownBossHP = float.NaN;

    /// <summary>Sets the HUD up for a stage: the stage view, the machine's numbers, the buff cells.</summary>
    public void Initialize(int stage, Player? player)
    {
        _stageRoot?.SetActive(true);
        _bossRoot?.SetActive(false);
        _boss = null;
        _lastHP = _lastBossHP = -1;
        _shownHP = _shownBossHP = float.NaN;
        _player = player;
        if (_stageNum != null) _stageNum.Value = "STAGE " + stage.ToString(CultureInfo.InvariantCulture);
        if (_hpMaxNum != null && player != null) _hpMaxNum.Value = "/" + player._maxHP.ToString(CultureInfo.InvariantCulture);
        foreach (var cell in _buffUI) cell?.Refresh();
        // Numbers first written mid-stage (a pick-up's timer, the boss's hit points) get their strings now.
        foreach (var cell in _itemUI) cell?._time?.ReserveValues();
        _hpNum?.ReserveValues();
        _bossHpNum?.ReserveValues();
        UpdateHud();
    }

    /// <summary>Switches to the boss view for the rest of the stage.</summary>
    public void BossVisible(Enemy boss)
    {
        _boss = boss;
        _shownBossHP = float.NaN;
        _stageRoot?.SetActive(false);
        _bossRoot?.SetActive(true);
        if (_bossHpMaxNum != null) _bossHpMaxNum.Value = "/" + boss._maxHP.ToString(CultureInfo.InvariantCulture);
        UpdateHud();
    }

    /// <summary>Freezes play and opens the pause popup on top; leaving from it goes back to the lobby.</summary>
    public void Exit()
    {
        Time.TimeScale = 0f;
        var pause = PopupManager.Popup<PauseUI>(PAUSE_UI, true);
        if (pause == null)
        {
            // Without the popup nothing could ever resume the stage.
            Time.TimeScale = 1f;
            return;
        }
        pause.Initialize(OnPauseClosed);
    }

    private static void OnPauseClosed(bool leave)
    {
        Time.TimeScale = 1f;
        if (!leave) return;
        if (PlayScene._instance != null) PlayScene.LeaveStage();
        else SceneManager.LoadScene(LOBBY_SCENE);
    }

    /// <summary>Shows or hides the whole HUD.</summary>
    public void SetVisible(bool on) => GameObject.SetActive(on);

    /// <summary>True while the HUD is on screen.</summary>
    public bool IsVisible() => GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        // Arrows and the stick steer the machine here; the HUD never takes keyboard or gamepad focus.
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.FocusNavigation = false;
    }

    protected override void Update() => UpdateHud();

    // Sent to the background mid-stage: pause, so the player comes back to a frozen field.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsVisible() && Time.TimeScale > 0f) Exit();
    }

    private void UpdateHud()
    {
        if (_boss == null)
        {
            if (_stageBar != null) _stageBar.Transform.LocalScale = new Vector3(Mathf.Clamp01(_stageRate()), 1f, 1f);
        }
        else
        {
            float hp = _boss.GetHP();
            if (_bossHpBar != null) _bossHpBar.Transform.LocalScale = new Vector3(Fraction(hp, _boss._maxHP), 1f, 1f);
            if (hp != _shownBossHP)
            {
                _shownBossHP = hp;
                _lastBossHP = (int)hp;
                if (_bossHpNum != null) ShowHp(_bossHpNum, hp);
            }
        }

        // A revive may bring a machine other than the one the stage began with.
        var current = PlayScene.GetPlayer();
        if (current != null && current != _player)
        {
            _player = current;
            _shownHP = float.NaN;
            if (_hpMaxNum != null) _hpMaxNum.Value = "/" + current._maxHP.ToString(CultureInfo.InvariantCulture);
        }

        if (_player != null)
        {
            float hp = _player.GetHP();
            if (_hpBar != null) _hpBar.FillAmount = Fraction(hp, _player._maxHP);
            if (hp != _shownHP)
            {
                _shownHP = hp;
                _lastHP = (int)hp;
                if (_hpNum != null) ShowHp(_hpNum, hp);
            }
        }

        foreach (var cell in _itemUI) cell?.Refresh();
    }

    private static float Fraction(float value, int max) => max > 0 ? Mathf.Clamp01(value / max) : 0f;

    // Hit points can move every frame (a cloud, a beam) through values never seen before: the digits are
    // written into the label's own text rather than a new string.
    private static void ShowHp(Text label, float hp)
    {
        Span<char> digits = stackalloc char[32];
        if (hp.TryFormat(digits, out int n, HP_FORMAT, CultureInfo.InvariantCulture)) label.SetValue(digits[..n]);
        else label.Value = HpText(hp);
    }

    private const string HP_FORMAT = "G7";

    /// <summary>A hit-point value as the HUD shows it: whole values bare, otherwise up to seven significant digits.</summary>
    public static string HpText(float hp)
    {
        if (HpTexts.TryGetValue(hp, out var text)) return text;
        text = hp.ToString(HP_FORMAT, CultureInfo.InvariantCulture);
        if (HpTexts.Count < HP_TEXT_CACHE) HpTexts[hp] = text;
        return text;
    }

    // Hit points take the same values again and again (a boss from full down, a machine after each hit):
    // each text is made once, bounded for odd values.
    [WorldFreeCache]
    private static readonly Dictionary<float, string> HpTexts = new();
    private const int HP_TEXT_CACHE = 8192;
}
