using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The lobby's main panel: the stage about to be played and its clear bonus, the buff in stock, the mission
/// mark, one free offer (gems or a drone, for an advertisement), the start button and the buttons of the
/// rank, mission, buff and option screens.
/// </summary>
public sealed class LobbyUI : Component
{
    public const string RANK_UI = "UI/RankUI";
    public const string ACHIEVEMENT_UI = "UI/AchievementUI";
    public const string BUFF_UI = "UI/BuffUI";
    public const string OPTION_UI = "UI/OptionUI";
    public const float MARK_CHECK_SECONDS = 0.2f;

    public static LobbyUI? _instance;

    /// <summary>Battle!, where keyboard and pad focus starts.</summary>
    public Button? _startButton;

    public GameObject? _rewardDrone;
    public GameObject? _rewardMoney;
    public Text? _rewardDroneName;
    public Image? _rewardDroneIcon;
    public CurrencyUI? _rewardMoneyValue;
    public Text? _stageNum;
    public GameObject? _buffEnable;
    public GameObject? _achievementNew;
    public GameObject? _buffNew;
    public Text? _buffCount;
    public Button? _freeGem;
    public Button? _freeDrone;
    public Text? _freeGemValue;
    public float _checkTime = 1f;

    internal static void ResetStatics() => _instance = null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        // Keys and the pad start on Battle!, on the first entry and after every stage: the way on is one press.
        if (_startButton != null) GameObject.World.Ui.SetFocus(_startButton);
        ShowStage();
        RefreshBuffInfo();
        RefreshFreeButton();
    }

    // Back from another tab the stage and its bonus may be the same, but the buff stock may not.
    protected override void OnEnable() => ShowStage();

    private void ShowStage()
    {
        var bonus = UserManager.GetStageBonus(UserManager._stage);
        bool money = bonus != null && bonus._type == REWARD_TYPE.MONEY;
        bool drone = bonus != null && bonus._type == REWARD_TYPE.DRONE;
        _rewardMoney?.SetActive(money);
        _rewardDrone?.SetActive(drone);
        if (money) _rewardMoneyValue?.SetCurrency(bonus!._moneyType, bonus._moneyValue);
        if (drone && _rewardDroneName != null) _rewardDroneName.Value = StringManager.GetString(bonus!._droneID);
        // The drone's own picture when there is one; the template's generic one otherwise.
        if (drone && _rewardDroneIcon != null && ResourceManager.Load<Engine.Rendering.Sprite>(DroneCellUI.ICON_PATH + bonus!._droneID) is { } picture)
        {
            _rewardDroneIcon.Sprite = picture;
            _rewardDroneIcon.Color = Color.White;
        }
        if (_stageNum != null) _stageNum.Value = "STAGE " + UserManager._stage;
    }

    /// <summary>The buff stock: charges left out of the buff's stages, or the mark inviting to take one.</summary>
    public static void RefreshBuffInfo()
    {
        var ui = _instance;
        if (ui == null) return;
        int count = UserManager._buffCount;
        if (count <= 0)
        {
            ui._buffEnable?.SetActive(false);
            ui._buffNew?.SetActive(true);
            return;
        }
        ui._buffEnable?.SetActive(true);
        var etc = DataManager.GetEtcData(UserManager._buffType == BUFF_TYPE.GEM ? "buff_gem" : "buff_ad");
        if (ui._buffCount != null) ui._buffCount.Value = string.Format("{0}/{1}", count, etc?.GetIntMax() ?? 0);
        ui._buffNew?.SetActive(false);
    }

    /// <summary>
    /// One free offer at most: gems or a drone, an even draw when both are open. The draw is made once per lobby
    /// visit and kept, so the button never turns into the other offer under the pointer or the focus ring.
    /// </summary>
    public void RefreshFreeButton()
    {
        bool drone = UserManager._shopDroneAdCount > 0;
        bool gem = TopUI.CheckShopAdReady();
        if (drone && gem)
        {
            var lobby = LobbyScene._instance;
            bool showDrone = lobby?._freeOfferDrone ?? GameObject.World.LookRandom.Range(0, 2) == 1;
            if (lobby != null) lobby._freeOfferDrone = showDrone;
            drone = showDrone;
            gem = !showDrone;
        }
        _freeGem?.GameObject.SetActive(gem);
        _freeDrone?.GameObject.SetActive(drone);
        if (_freeGemValue != null) _freeGemValue.Value = (DataManager.GetShopDataByID("gem_0")?._value ?? 0).ToString();
    }

    protected override void Update()
    {
        _checkTime += Time.DeltaTime;
        if (_checkTime > MARK_CHECK_SECONDS)
        {
            _checkTime = 0f;
            bool ready = UserManager.IsAchievementReady();
            if (_achievementNew != null && _achievementNew.ActiveSelf != ready) _achievementNew.SetActive(ready);
        }
        // An offer used up goes away; it comes back only on the next lobby entry.
        if (_freeDrone != null && _freeDrone.GameObject.ActiveSelf && UserManager._shopDroneAdCount <= 0) _freeDrone.GameObject.SetActive(false);
        if (_freeGem != null && _freeGem.GameObject.ActiveSelf && !TopUI.CheckShopAdReady()) _freeGem.GameObject.SetActive(false);
    }

    public void FreeGem()
    {
        HideFreeButtons();
        ShopAdCell.ViewAdProcess();
    }

    public void FreeDrone()
    {
        HideFreeButtons();
        ShopAdDroneCell.ViewAdProcess(null);
    }

    private void HideFreeButtons()
    {
        _freeGem?.GameObject.SetActive(false);
        _freeDrone?.GameObject.SetActive(false);
    }

    public void Rank() => OpenRank();

    /// <summary>The leaderboard screen as a popup.</summary>
    public static void OpenRank() => PopupManager.Popup(RANK_UI, false);

    /// <summary>The daily challenge's screen.</summary>
    public void Daily() => DailyUI.Open();

    public void Achievement() => PopupManager.Popup(ACHIEVEMENT_UI, false);

    public void Buff() => PopupManager.Popup(BUFF_UI, false);

    public void Option() => PopupManager.Popup(OPTION_UI, false);

    /// <summary>The start button: takes one buff charge if there is one, then opens the stage.</summary>
    /// <summary>The replays of the stages played, to watch again.</summary>
    public void Replays() => PopupManager.Popup(ReplayListUI.PATH, false);

    public void GameStart()
    {
        UserManager.UseBuffCharge();
        SceneManager.LoadScene(PlayScene.SCENE_NAME);
    }
}
