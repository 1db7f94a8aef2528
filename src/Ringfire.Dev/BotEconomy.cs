using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// The player between stages, for balance runs: it goes through the lobby's entry flow, the result and revive
/// offers, then spends as a sensible player would, always through the buttons' own methods (upgrade cells,
/// the machine panel, the hangar's cells and detail page, the shop's cells, the buff popup, the mission
/// claim), answering the questions they ask. Rewarded advertisements are taken when <see cref="Ads"/> is set
/// and never otherwise; the platform kit decides whether one pays (see <see cref="BotAdKit"/>).
/// </summary>
public sealed class BotEconomy
{
    public BotEconomy(HeadlessHost host, bool ads)
    {
        Host = host;
        Ads = ads;
    }

    public HeadlessHost Host { get; }
    public bool Ads { get; }

    /// <summary>Losses in a row at the current stage; from <see cref="StuckAfter"/> on, gems go on gem buffs and revives, and machine savings are spent.</summary>
    public int Losses { get; set; }
    public int StuckAfter { get; set; } = 2;

    /// <summary>What this economy bought and took, for reports and tests.</summary>
    public readonly Dictionary<string, int> Counts = new(StringComparer.Ordinal);

    private void Count(string what) => Counts[what] = Counts.TryGetValue(what, out var n) ? n + 1 : 1;

    private bool Stuck => Losses >= StuckAfter;

    // ---- stepping and popups ------------------------------------------------------------------------

    private void Frames(int n = 3) => Host.StepFrames(n);

    private static T? Top<T>() where T : Component => GameObject.FindObjectOfType<T>();

    /// <summary>Closes the message boxes on screen (money notices, "buff_success", the review question) with their negative answer where they have one.</summary>
    public void CloseNotices()
    {
        for (int i = 0; i < 20; i++)
        {
            if (PopupManager.IsLoading())
            {
                Frames(2);
                continue;
            }
            if (Top<GetDroneUI>() is { } drone) drone.Close();
            else if (Top<OkCancelUI>() is { } box) box.OnClickCancel();
            else return;
            Frames();
        }
    }

    /// <summary>Steps the lobby through its entry flow, taking the time reward (doubled when advertisements are on) and the stage bonus.</summary>
    public bool EnterLobby(int maxFrames = 1200)
    {
        TimeRewardUI? taken = null;
        for (int i = 0; i < maxFrames; i++)
        {
            var lobby = LobbyScene._instance;
            if (lobby != null && lobby._entryDone && Top<PopupBase>() == null && !PopupManager.IsLoading()) return true;
            // The coins' notice of the doubled reward sits above the reward popup, which closes with it.
            if (Top<TimeRewardUI>() is { } time && !ReferenceEquals(time, taken))
            {
                taken = time;
                Count("time reward");
                if (Ads) time.ViewAD();
                else time.Close();
                Frames();
                continue;
            }
            if (Top<GetDroneUI>() is { } drone) drone.Close();
            else if (Top<OkCancelUI>() is { } box) box.OnClickCancel();
            Host.Step();
        }
        return false;
    }

    /// <summary>The end of a stage on screen: answers the revive offer and collects the result; true once the result is collected.</summary>
    public bool AnswerStageEnd(out bool clear)
    {
        clear = false;
        if (Top<ReviveUI>() is { } revive)
        {
            if (Ads)
            {
                Count("revive ad");
                revive.ViewAds();
            }
            else if (Stuck && UserManager.GetMoney(MONEY_TYPE.GEM) >= ReviveUI.GetPrice())
            {
                Count("revive gem");
                revive.BuyGem();
            }
            else revive.NoBuy();
            Frames();
            return false;
        }
        if (Top<ResultUI>() is { } result)
        {
            clear = result.IsClear;
            if (Ads)
            {
                Count("result ad");
                result.ViewAD();
                Frames();
                // The coins' notice closes the result and hands back to the lobby.
                Top<OkCancelUI>()?.OnClickOK();
            }
            else result.Close();
            Frames();
            return true;
        }
        return false;
    }

    // ---- spending -------------------------------------------------------------------------------------

    /// <summary>Everything between two stages, in the order a player would: free rewards, missions, buff, gems, machine, drones, upgrades.</summary>
    public void Spend()
    {
        ClaimMissions();
        if (Ads) TakeFreeRewards();
        TakeBuff();
        BuyBoxes();
        int reserve = BuyMachine();
        ManageDrones();
        ClaimMissions();
        BuyUpgrades(reserve);
        ClaimMissions();
        LobbyScene.SetMode(LOBBY_MODE.NONE);
        Frames();
        CloseNotices();
    }

    /// <summary>Starts the next stage with the lobby's start button.</summary>
    public void StartStage() => LobbyUI._instance?.GameStart();

    public void ClaimMissions()
    {
        foreach (var mission in DataManager.GetAchievementList())
            while (UserManager.ClaimAchievement(mission._type)) Count("mission");
    }

    private void TakeFreeRewards()
    {
        var lobby = LobbyUI._instance;
        if (lobby == null) return;
        for (int i = 0; i < UserManager.SHOP_AD_DAILY_LIMIT && UserManager.CheckShopAdReady(); i++)
        {
            Count("free gems");
            lobby.FreeGem();
            Frames();
            CloseNotices();
        }
        for (int i = 0; i < UserManager.SHOP_DRONE_AD_DAILY && UserManager.CheckShopDroneAdReady(); i++)
        {
            Count("free drone");
            lobby.FreeDrone();
            Frames();
            CloseNotices();
        }
    }

    private void TakeBuff()
    {
        if (!UserManager.CanTakeBuff()) return;
        int price = DataManager.GetEtcData(BuffUI.GEM_KEY)?.GetIntValue() ?? int.MaxValue;
        bool gem = Stuck && UserManager.GetMoney(MONEY_TYPE.GEM) >= price;
        if (!Ads && !gem) return;
        LobbyUI._instance?.Buff();
        Frames();
        var buff = Top<BuffUI>();
        if (buff == null) return;
        if (gem)
        {
            Count("gem buff");
            buff.BuyGem();
        }
        else
        {
            Count("ad buff");
            buff.ViewAds();
        }
        Frames();
        Top<OkCancelUI>()?.OnClickOK();
        Frames();
        if (Top<BuffUI>() is { } still) still.Close();
        Frames();
    }

    // Gems left for a revive when stuck without advertisements.
    private int GemReserve => Ads ? 0 : ReviveUI.GetPrice();

    private void BuyBoxes()
    {
        int cost = ShopDroneCell.GetBoxCost();
        if (cost <= 0 || UserManager.GetMoney(MONEY_TYPE.GEM) < cost + GemReserve) return;
        LobbyScene.SetMode(LOBBY_MODE.SHOP);
        Host.StepUntil(() => !PopupManager.IsLoading(), 120);
        var shop = ShopUI._instance;
        var box = shop?.GameObject.GetComponentsInChildren<ShopDroneCell>(true).FirstOrDefault(c => c._count == 1);
        while (box != null && UserManager.GetMoney(MONEY_TYPE.GEM) >= cost + GemReserve
               && UserManager.GetDroneInventory().Count < UserManager.DRONE_INVENTORY_MAX)
        {
            int before = UserManager.GetMoney(MONEY_TYPE.GEM);
            box.Buy();
            Frames();
            Top<OkCancelUI>()?.OnClickOK();
            Frames();
            Host.StepUntil(() => !PopupManager.IsLoading(), 120);
            CloseNotices();
            if (UserManager.GetMoney(MONEY_TYPE.GEM) >= before) break;
            Count("drone box");
        }
    }

    /// <summary>
    /// Buys the machine that is worth its price once the coins are there, and mounts the strongest owned one.
    /// A machine is worth it when its turret gains more over the mounted one than the same coins would give
    /// in power and hit-point levels; while the coins are short, they are kept back for it (the return
    /// value) unless the player is stuck and wants the levels now.
    /// </summary>
    private int BuyMachine()
    {
        var machines = DataManager.GetMachineList();
        var change = LobbyScene._instance?._changeUI?.GetComponent<ChangeUI>();
        if (change == null) return 0;
        int cp = DataManager.GetMachineData(UserManager._mountedMachineID)?._cp ?? 100;
        int index = -1;
        float bestGain = 1f;
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (UserManager._machineList.Contains(m._id) || m._cp <= cp || UserManager._stage < m._stage) continue;
            float gain = (float)m._cp / cp / LevelsGain((int)Util.CutInt(m._cost));
            if (gain > bestGain)
            {
                bestGain = gain;
                index = i;
            }
        }
        int reserve = 0;
        if (index >= 0)
        {
            int price = (int)Util.CutInt(machines[index]._cost);
            if (UserManager.GetMoney(MONEY_TYPE.COIN) < price) reserve = Stuck ? 0 : price;
            else
            {
                LobbyScene.SetMode(LOBBY_MODE.MACHINE);
                Frames();
                change.Select(index);
                change.Buy();
                Frames();
                Top<OkCancelUI>()?.OnClickOK();
                Frames();
                if (UserManager._machineList.Contains(machines[index]._id)) Count("machine");
            }
        }
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (!UserManager._machineList.Contains(m._id) || m._cp <= (DataManager.GetMachineData(UserManager._mountedMachineID)?._cp ?? 0)) continue;
            LobbyScene.SetMode(LOBBY_MODE.MACHINE);
            Frames();
            change.Select(i);
            change.Mount();
            Frames();
        }
        return reserve;
    }

    // What coins would do as power and hit-point levels, as a factor on damage times hit points; the
    // levels' prices are taken as they stand now, which flatters the levels a little.
    private static float LevelsGain(int coins)
    {
        int pair = UserManager.GetUpgradeCost(UPGRADE_TYPE.POWER) + UserManager.GetUpgradeCost(UPGRADE_TYPE.HP);
        int n = pair > 0 ? coins / pair : 0;
        int p = UserManager.GetUpgrade(UPGRADE_TYPE.POWER), h = UserManager.GetUpgrade(UPGRADE_TYPE.HP);
        return (float)UserManager.GetUpgradeValue(UPGRADE_TYPE.POWER, p + n) / UserManager.GetUpgradeValue(UPGRADE_TYPE.POWER, p)
            * UserManager.GetUpgradeValue(UPGRADE_TYPE.HP, h + n) / UserManager.GetUpgradeValue(UPGRADE_TYPE.HP, h);
    }

    private static DroneUI? Hangar => DroneUI._instance;

    private void ManageDrones()
    {
        LobbyScene.SetMode(LOBBY_MODE.WEAPON);
        Frames();
        var hangar = Hangar;
        if (hangar?._slotUI == null || hangar._mountUI == null || hangar._detailUI == null) return;
        MountBest(hangar);
        BuySlots(hangar);
        MountBest(hangar);
        BreakSpares(hangar);
        UpgradeDrones(hangar);
        hangar.ViewSlot();
        Frames();
    }

    private static List<UserDroneData> Mounted()
    {
        var list = new List<UserDroneData>();
        for (int i = 0; i < UserManager._droneSlotCount; i++)
            if (UserManager.GetDroneSlot(i) is { } d) list.Add(d);
        return list;
    }

    // A slot is worth its parts while a drone waits for it.
    private void BuySlots(DroneUI hangar)
    {
        while (UserManager._droneSlotCount < UserManager.DRONE_SLOT_COUNT
               && UserManager.GetDroneInventory().Count > 0
               && Mounted().Count >= UserManager._droneSlotCount
               && UserManager.GetMoney(MONEY_TYPE.PARTS) >= UserManager.GetNextSlotCost())
        {
            int open = UserManager._droneSlotCount;
            hangar.ViewSlot();
            Frames();
            hangar._slotUI!._slotList[open].Select();
            Frames();
            Top<OkCancelUI>()?.OnClickOK();
            Frames();
            if (UserManager._droneSlotCount == open) return;
            Count("slot");
        }
    }

    // The strongest drones fly: an empty open slot, or the weakest mounted one, takes the strongest waiting drone.
    private void MountBest(DroneUI hangar)
    {
        for (int guard = 0; guard < 12; guard++)
        {
            var waiting = UserManager.GetDroneInventory().Where(d => d != null).OrderByDescending(d => d.GetPower()).FirstOrDefault();
            if (waiting == null) return;
            int target = -1;
            int weakest = int.MaxValue;
            for (int i = 0; i < UserManager._droneSlotCount; i++)
            {
                var d = UserManager.GetDroneSlot(i);
                int power = d?.GetPower() ?? -1;
                if (power < weakest)
                {
                    weakest = power;
                    target = i;
                }
            }
            if (target < 0 || weakest >= waiting.GetPower()) return;
            hangar.ViewMountSlot(waiting);
            Frames();
            hangar._mountUI!._slotList[target].Select();
            Frames();
            if (UserManager.GetDroneSlot(target) != waiting) return;
            Count("mount");
        }
    }

    // Drones that will never fly go for parts: all slots open and full, or more waiting than slots left to open.
    private void BreakSpares(DroneUI hangar)
    {
        var detail = hangar._detailUI!;
        int room = UserManager.DRONE_SLOT_COUNT - UserManager._droneSlotCount;
        var spare = UserManager.GetDroneInventory().Where(d => d != null).OrderByDescending(d => d.GetPower()).Skip(room).ToList();
        foreach (var d in spare)
        {
            hangar.SelectDrone(d);
            Frames();
            detail.Break();
            Frames();
            Top<BreakUI>()?.OK();
            Frames();
            CloseNotices();
            if (UserManager.FindDroneSlot(d) < 0 && !UserManager.GetDroneInventory().Contains(d)) Count("break");
        }
    }

    // Parts go to the mounted drone with the most power per part.
    private void UpgradeDrones(DroneUI hangar)
    {
        var detail = hangar._detailUI!;
        // Parts for the next slot stay while a drone waits for it.
        int keep = UserManager.GetDroneInventory().Count > 0 && UserManager._droneSlotCount < UserManager.DRONE_SLOT_COUNT ? UserManager.GetNextSlotCost() : 0;
        for (int guard = 0; guard < 500; guard++)
        {
            UserDroneData? best = null;
            float bestValue = 0f;
            foreach (var d in Mounted())
            {
                float gain = d._data != null ? (int)(d._data._power * 0.2f) : 0;
                float value = gain / Math.Max(1, d.GetUpgradeCost());
                if (value > bestValue)
                {
                    bestValue = value;
                    best = d;
                }
            }
            if (best == null || UserManager.GetMoney(MONEY_TYPE.PARTS) - keep < best.GetUpgradeCost()) return;
            int level = best._level;
            if (!ReferenceEquals(DroneUI._selectedData, best))
            {
                hangar.SelectDrone(best);
                Frames(1);
            }
            detail.Upgrade();
            if (best._level == level) return;
            Count("drone level");
        }
    }

    /// <summary>Coins on the machine upgrades, power and hit points kept level, a speed level for every four of power; coins kept back for a machine are not spent.</summary>
    private void BuyUpgrades(int reserve)
    {
        var cells = LobbyScene._instance?._changeUI?.GetComponentsInChildren<UpgradeCell>(true);
        if (cells == null || cells.Count == 0) return;
        for (int guard = 0; guard < 1000; guard++)
        {
            var pick = UserManager.GetUpgrade(UPGRADE_TYPE.HP) < UserManager.GetUpgrade(UPGRADE_TYPE.POWER) ? UPGRADE_TYPE.HP : UPGRADE_TYPE.POWER;
            if (UserManager.GetUpgrade(UPGRADE_TYPE.SPEED) * 4 < UserManager.GetUpgrade(UPGRADE_TYPE.POWER)
                && UserManager.GetUpgrade(UPGRADE_TYPE.SPEED) < UpgradeCell.SPEED_MAX_LEVEL) pick = UPGRADE_TYPE.SPEED;
            var cell = cells.FirstOrDefault(c => c._type == pick);
            if (cell == null || UserManager.GetMoney(MONEY_TYPE.COIN) - reserve < UserManager.GetUpgradeCost(pick)) return;
            int level = UserManager.GetUpgrade(pick);
            cell.Upgrade();
            if (UserManager.GetUpgrade(pick) == level) return;
            Count("upgrade");
        }
    }
}
