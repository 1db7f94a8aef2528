namespace Ringfire.Game.Profile;

public static partial class UserManager
{
    public const int SHOP_AD_DAILY_LIMIT = 10;
    public const int SHOP_DRONE_AD_DAILY = 5;
    public const int DRONE_INVENTORY_MAX = 100;
    private const long SecondsPerDay = 24 * 60 * 60;

    // ---- missions --------------------------------------------------------------------------------------

    /// <summary>The entry of a mission kind, created at step 1 on first use.</summary>
    public static UserAchievementData GetUserAchievementData(ACHIEVEMENT kind)
    {
        if (!_achievementList.TryGetValue(kind, out var entry))
        {
            entry = new UserAchievementData(kind);
            _achievementList[kind] = entry;
        }
        return entry;
    }

    /// <summary>Counts events for a mission; the flow that counted saves.</summary>
    public static void AddUserAchievementData(ACHIEVEMENT kind, int value)
    {
        var entry = GetUserAchievementData(kind);
        entry._current = (int)Math.Clamp((long)entry._current + value, 0L, int.MaxValue);
    }

    public static bool IsAchievementReady()
    {
        foreach (var entry in _achievementList.Values)
            if (entry.IsReady()) return true;
        return false;
    }

    /// <summary>Pays a ready step's gems and moves to the next step; false when the step is not ready.</summary>
    public static bool ClaimAchievement(ACHIEVEMENT kind)
    {
        var entry = GetUserAchievementData(kind);
        if (!entry.IsReady()) return false;
        AddMoney(MONEY_TYPE.GEM, DataManager.GetAchievementData(kind)!._reward);
        entry._level = entry._level + 1;
        Save(true);
        return true;
    }

    // ---- buff ------------------------------------------------------------------------------------------

    /// <summary>A buff can be taken only when the last one is used up.</summary>
    public static bool CanTakeBuff() => _buffCount == 0;

    /// <summary>Buys the gem buff; false when a buff is still running, the tuning is missing or gems are short.</summary>
    public static bool BuyGemBuff()
    {
        var etc = DataManager.GetEtcData("buff_gem");
        if (!CanTakeBuff() || etc == null) return false;
        if (!UseMoney(MONEY_TYPE.GEM, etc.GetIntValue())) return false;
        _buffType = BUFF_TYPE.GEM;
        _buffCount = etc.GetIntMax();
        AddUserAchievementData(ACHIEVEMENT.BUFF, 1);
        Save(true);
        return true;
    }

    /// <summary>Grants the buff earned by a rewarded advertisement.</summary>
    public static bool SetAdBuff()
    {
        var etc = DataManager.GetEtcData("buff_ad");
        if (!CanTakeBuff() || etc == null) return false;
        _buffType = BUFF_TYPE.ADS;
        _buffCount = etc.GetIntMax();
        AddUserAchievementData(ACHIEVEMENT.BUFF, 1);
        AddUserAchievementData(ACHIEVEMENT.ADS, 1);
        Save(true);
        return true;
    }

    /// <summary>Starting a stage takes one charge of the buff and marks the stage as buffed.</summary>
    public static void UseBuffCharge()
    {
        if (_buffCount > 0)
        {
            _buffNow = true;
            _buffCount = _buffCount - 1;
            Save(true);
        }
        else
        {
            _buffNow = false;
        }
    }

    // ---- shop advertisement counters -------------------------------------------------------------------

    /// <summary>00:00 of the server-clock day, in seconds since year 1 (which itself starts at midnight).</summary>
    public static long GetServerDayStart() => DayStart(ServerManager.GetNetworkTime(true));

    private static long DayStart(long seconds) => seconds - seconds % SecondsPerDay;

    /// <summary>Once per server day the shop's advertisement offers fill up again; true when it happened (and was saved).</summary>
    public static bool CheckShopAd()
    {
        long day = GetServerDayStart();
        if (_shopAdRefreshTime >= day) return false;
        _shopAdRefreshTime = day;
        _shopAdCount = 0;
        _shopDroneAdCount = SHOP_DRONE_AD_DAILY;
        Save(true);
        return true;
    }

    /// <summary>Seconds between two free-gem rewards, from the tuning table.</summary>
    public static long GetShopAdReloadSeconds() => DataManager.GetEtcData("shop_ad_time")?.GetIntValue() ?? 0;

    /// <summary>Seconds until the free-gem offer's timer runs out; 0 or less means it has.</summary>
    public static long GetShopAdRemaining() => _shopAdTime + GetShopAdReloadSeconds() - ServerManager.GetNetworkTime(true);

    /// <summary>Free gems are offered under the daily limit once the timer since the last one has run out.</summary>
    public static bool CheckShopAdReady() => _shopAdCount < SHOP_AD_DAILY_LIMIT && GetShopAdRemaining() <= 0;

    /// <summary>Pays the free-gem advertisement and counts it; returns the gems given. The caller uploads the profile.</summary>
    public static int RewardShopAd()
    {
        int gems = DataManager.GetShopDataByID("gem_0")?._value ?? 0;
        AddUserAchievementData(ACHIEVEMENT.ADS, 1);
        AddUserAchievementData(ACHIEVEMENT.FREE_GEM, 1);
        AddMoney(MONEY_TYPE.GEM, gems);
        _shopAdTime = ServerManager.GetNetworkTime(true);
        _shopAdCount = _shopAdCount + 1;
        Save(true);
        return gems;
    }

    public static bool CheckShopDroneAdReady() => _shopDroneAdCount > 0 && _droneInventory.Count < DRONE_INVENTORY_MAX;

    /// <summary>Counts a free-drone advertisement; the shop draws the drone, saves and uploads.</summary>
    public static void UseShopDroneAd()
    {
        _shopDroneAdCount = _shopDroneAdCount - 1;
        AddUserAchievementData(ACHIEVEMENT.ADS, 1);
    }

    /// <summary>Seconds until the next daily refresh while an offer is used up; 0 when the refresh is overdue.</summary>
    public static long GetShopAdRefreshWait()
    {
        long now = ServerManager.GetNetworkTime(true);
        long day = DayStart(now);
        if (_shopAdRefreshTime < day) return 0;
        return Math.Max(0, day + SecondsPerDay - now);
    }
}
