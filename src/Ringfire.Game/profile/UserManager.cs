namespace Ringfire.Game.Profile;

/// <summary>
/// Everything the player owns and has reached, its rules and its save file. Static for the life of the run;
/// every change that must survive is followed by <see cref="Save"/> from the screen that made it.
/// </summary>
public static partial class UserManager
{
    public const string SAVE_FILE = "user_4.dat";
    public const int DRONE_SLOT_COUNT = 6;

    /// <summary>The machine every player starts with.</summary>
    public const string DEFAULT_MACHINE_ID = "R_01";

    public static string _userID = "";
    // The three balances from the start, as the empty profile has them.
    public static readonly OrderedDictionary<MONEY_TYPE, ProtectedInt> _money = new() { [MONEY_TYPE.COIN] = 0, [MONEY_TYPE.GEM] = 0, [MONEY_TYPE.PARTS] = 0 };
    public static readonly OrderedDictionary<UPGRADE_TYPE, ProtectedInt> _upgradeList = new();
    public static ProtectedInt _stage = 1;
    public static readonly List<string> _machineList = new();
    public static string _mountedMachineID = DEFAULT_MACHINE_ID;
    public static readonly OrderedDictionary<ProtectedInt, UserDroneData?> _droneSlot = new();
    public static readonly List<UserDroneData> _droneInventory = new();
    public static ProtectedInt _droneSlotCount = 2;
    public static ProtectedBool _receivedReward = true;
    public static ProtectedLong _lastSaveTime = 0L;
    public static readonly OrderedDictionary<ACHIEVEMENT, UserAchievementData> _achievementList = new();
    public static BUFF_TYPE _buffType = BUFF_TYPE.ADS;
    public static ProtectedInt _buffCount = 0;
    public static ProtectedBool _buffNow = false;
    public static bool _superMan;
    public static bool _review;
    public static ProtectedLong _shopAdTime = 0L;
    public static ProtectedLong _shopAdRefreshTime = 0L;
    public static ProtectedInt _shopAdCount = 0;
    public static ProtectedInt _shopDroneAdCount = 5;

    /// <summary>Back to the empty profile in memory; the file is not touched and the integrity flag stays.</summary>
    public static void Initialize()
    {
        // The game clock starts no later than the profile, so its frozen form holds the start of the run.
        ServerManager.StartClock();

        _userID = "";
        _money.Clear();
        _upgradeList.Clear();
        _machineList.Clear();
        _droneSlot.Clear();
        _droneInventory.Clear();
        _achievementList.Clear();

        _stage = 1;
        _mountedMachineID = DEFAULT_MACHINE_ID;
        _droneSlotCount = 2;
        _receivedReward = true;
        _lastSaveTime = 0L;
        _buffType = BUFF_TYPE.ADS;
        _buffCount = 0;
        _buffNow = false;
        _review = false;
        _shopAdTime = 0L;
        _shopAdRefreshTime = 0L;
        _shopAdCount = 0;
        _shopDroneAdCount = 5;

        _money[MONEY_TYPE.COIN] = 0;
        _money[MONEY_TYPE.GEM] = 0;
        _money[MONEY_TYPE.PARTS] = 0;
    }

    /// <summary>What a new player starts with; levels are added, so call it on a freshly initialised profile.</summary>
    public static void SetDefaultData()
    {
        _profileInUse = true;
        // A save set aside earlier in this start is replaced by nothing: this is the new game the notice names.
        if (_damagedUntold != null) TellDamagedSave(ProfileNotices.SET_ASIDE);
        _machineList.Add(DEFAULT_MACHINE_ID);
        AddUpgrade(UPGRADE_TYPE.HP, 1);
        AddUpgrade(UPGRADE_TYPE.POWER, 1);
        AddUpgrade(UPGRADE_TYPE.SPEED, 1);
    }

    // ---- money -----------------------------------------------------------------------------------------

    public static int GetMoney(MONEY_TYPE type) => _money.TryGetValue(type, out var v) ? v : 0;

    /// <summary>Sets a balance; a balance is never below 0.</summary>
    public static void SetMoney(MONEY_TYPE type, int value) => _money[type] = Math.Max(0, value);

    /// <summary>Adds to a balance (a negative value takes away). The balance stops at 0 and at the largest
    /// int, where it would otherwise wrap round to a negative one.</summary>
    public static void AddMoney(MONEY_TYPE type, int value) => _money[type] = Saturate((long)GetMoney(type) + value);

    /// <summary>Pays from a balance; refuses and changes nothing when it is short, or when the price is below
    /// 0 (paying it would add to the balance). A price of 0 is paid.</summary>
    public static bool UseMoney(MONEY_TYPE type, int value)
    {
        if (value < 0) return false;
        int balance = GetMoney(type);
        if (balance < value) return false;
        _money[type] = balance - value;
        return true;
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, 0L, int.MaxValue);

    // ---- machine upgrades ------------------------------------------------------------------------------

    public static int GetUpgrade(UPGRADE_TYPE type) => _upgradeList.TryGetValue(type, out var v) ? v : 0;

    public static void AddUpgrade(UPGRADE_TYPE type, int value) => _upgradeList[type] = GetUpgrade(type) + value;

    /// <summary>
    /// The highest level of a machine upgrade: SPEED stops at 100; POWER and HP have no level of their own,
    /// and stop where every statistic and price made from a level still fits in an int.
    /// </summary>
    public static int GetUpgradeMaxLevel(UPGRADE_TYPE type) => type == UPGRADE_TYPE.SPEED ? UpgradeCell.SPEED_MAX_LEVEL : LEVEL_MAX;

    /// <summary>A level no play reaches, below which every drone and upgrade formula stays inside an int.</summary>
    public const int LEVEL_MAX = 100_000;

    /// <summary>The machine statistic at a level; −1 asks for the current level.</summary>
    public static int GetUpgradeValue(UPGRADE_TYPE type, int lv = -1)
    {
        if (lv == -1) lv = GetUpgrade(type);
        return type switch
        {
            UPGRADE_TYPE.POWER => 100 + 15 * (lv - 1),
            UPGRADE_TYPE.HP => 150 + 15 * (lv - 1),
            UPGRADE_TYPE.SPEED => 100 + 2 * (lv - 1),
            _ => 0,
        };
    }

    /// <summary>Coins for the next level, rounded down to three leading digits.</summary>
    public static int GetUpgradeCost(UPGRADE_TYPE type)
    {
        int level = GetUpgrade(type);
        long cost = type switch
        {
            UPGRADE_TYPE.POWER => 200 + 50L * level,
            UPGRADE_TYPE.HP => 200 + 50L * level,
            UPGRADE_TYPE.SPEED => 500 + 100L * level,
            _ => 0,
        };
        return (int)Util.CutInt(cost);
    }

    public static void SetMachineID(string id) => _mountedMachineID = id;

    public static string GetMachineID() => _mountedMachineID;

    // ---- stages ----------------------------------------------------------------------------------------

    /// <summary>Coins for a completed stage before the result screen's percentage.</summary>
    public static int GetStageReward(int stage) => 30 * stage + 470;

    /// <summary>The one-time bonus for clearing a stage first; none when a drone draw has no drones to draw from.</summary>
    public static RewardData? GetStageBonus(int stage)
    {
        if (stage <= 0) return Money(MONEY_TYPE.GEM, 10);
        if (stage <= 20)
        {
            return stage switch
            {
                1 => Drone("D_03"),
                3 => Drone("D_01"),
                5 => Drone("D_05"),
                8 => Drone("D_20"),
                12 => Drone("D_09"),
                16 => Drone("D_16"),
                20 => Drone("D_02"),
                2 or 10 or 15 or 18 => Money(MONEY_TYPE.COIN, 60 * stage + 940),
                4 or 7 or 11 or 14 => Money(MONEY_TYPE.GEM, 10),
                _ => Money(MONEY_TYPE.PARTS, stage / 10 + 2), // 6, 9, 13, 17, 19
            };
        }
        switch (stage % 5)
        {
            case 0:
                int k = stage / 5;
                var list = DataManager.GetDroneList(k % 2 == 1 ? 1 : 2);
                // An empty grade list would divide by zero; there is simply no drone to give.
                if (list.Count == 0) return null;
                return Drone(list[k % list.Count]._id);
            case 2:
                return Money(MONEY_TYPE.GEM, 15);
            case 3:
                return Money(MONEY_TYPE.COIN, 60 * stage + 940);
            default:
                return Money(MONEY_TYPE.PARTS, stage / 10 + 2);
        }
    }

    private static RewardData Money(MONEY_TYPE type, int value) =>
        new() { _type = REWARD_TYPE.MONEY, _moneyType = type, _moneyValue = value };

    private static RewardData Drone(string id) => new() { _type = REWARD_TYPE.DRONE, _droneID = id };

    /// <summary>The level the current stage's enemies and hazards are scaled to.</summary>
    public static int GetEnemyLevel() => GetEnemyLevel(PlayScene.GetStage());

    /// <summary>The level a stage's enemies and hazards are scaled to.</summary>
    public static int GetEnemyLevel(int s)
    {
        if (s >= 50) return (s - 50) * 2 + 75;
        if (s >= 4) return (int)((s - 3) * 1.5f) + 3;
        return s;
    }

    internal static void ResetStatics()
    {
        Initialize();
        _superMan = false;
        _unreadFileInPlace = false;
        _damagedUntold = null;
        _saveFailureTold = false;
        _profileInUse = false;
    }
}
