using Ringfire.Game;

namespace Ringfire.Bench.Bot;

/// <summary>
/// What a bot player owns between stages: coins, parts, gems, upgrade levels and drones. Each attempt runs in
/// a fresh host, so the profile lives here and is written into the game's profile before the stage starts.
/// </summary>
public sealed class BotProfile
{
    public int Stage = 1;
    public int Coins;
    public int Gems;
    public int Parts;
    public int HpLevel = 1;
    public int PowerLevel = 1;
    public int SpeedLevel = 1;
    public int SlotCount = 2;
    public readonly List<(string Id, int Level)> Drones = new();
    public int CoinsEarned;

    public BotProfile Clone()
    {
        var copy = new BotProfile
        {
            Stage = Stage,
            Coins = Coins,
            Gems = Gems,
            Parts = Parts,
            HpLevel = HpLevel,
            PowerLevel = PowerLevel,
            SpeedLevel = SpeedLevel,
            SlotCount = SlotCount,
            CoinsEarned = CoinsEarned,
        };
        copy.Drones.AddRange(Drones);
        return copy;
    }

    /// <summary>Writes the profile into the game's: the machine "R_01", the levels, the balances and the best drones mounted.</summary>
    public void Apply()
    {
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = Stage;
        UserManager.SetMoney(MONEY_TYPE.COIN, Coins);
        UserManager.SetMoney(MONEY_TYPE.GEM, Gems);
        UserManager.SetMoney(MONEY_TYPE.PARTS, Parts);
        UserManager.AddUpgrade(UPGRADE_TYPE.HP, HpLevel - 1);
        UserManager.AddUpgrade(UPGRADE_TYPE.POWER, PowerLevel - 1);
        UserManager.AddUpgrade(UPGRADE_TYPE.SPEED, SpeedLevel - 1);
        UserManager._droneSlotCount = SlotCount;
        UserManager.SetMachineID("R_01");
        SortDrones();
        for (int i = 0; i < Drones.Count; i++)
        {
            var data = new UserDroneData(DataManager.GetDroneData(Drones[i].Id), Drones[i].Level, false);
            if (i < SlotCount) UserManager.SetDroneSlot(i, data);
            else UserManager.AddDroneInventory(data);
        }
    }

    /// <summary>Reads back what the game's profile holds after spending.</summary>
    public void ReadBack()
    {
        Coins = UserManager.GetMoney(MONEY_TYPE.COIN);
        Gems = UserManager.GetMoney(MONEY_TYPE.GEM);
        Parts = UserManager.GetMoney(MONEY_TYPE.PARTS);
        HpLevel = UserManager.GetUpgrade(UPGRADE_TYPE.HP);
        PowerLevel = UserManager.GetUpgrade(UPGRADE_TYPE.POWER);
        SpeedLevel = UserManager.GetUpgrade(UPGRADE_TYPE.SPEED);
        SlotCount = UserManager._droneSlotCount;
        Drones.Clear();
        for (int i = 0; i < UserManager.DRONE_SLOT_COUNT; i++)
        {
            var d = UserManager.GetDroneSlot(i);
            if (d != null) Drones.Add((d.ID, d._level));
        }
        foreach (var d in UserManager.GetDroneInventory()) Drones.Add((d.ID, d._level));
        SortDrones();
    }

    private void SortDrones() => Drones.Sort((a, b) => Power(b).CompareTo(Power(a)));

    private static int Power((string Id, int Level) d) => DataManager.GetDroneData(d.Id)?.GetPower(d.Level) ?? 0;

    /// <summary>
    /// Pays out a finished attempt as the result screen does (a clear pays the stage's coins and its first-clear
    /// bonus and moves on; a loss pays the reached share at the failure rate), then spends like a sensible
    /// player: parts on drone slots and levels, coins on power and hit points kept level with each other and a
    /// speed level now and then. Needs a booted game (tables loaded).
    /// </summary>
    public void Settle(bool clear, float rate)
    {
        Apply();
        float percent = clear ? 1f : rate * ResultUI.FAILURE_RATE;
        int coins = (int)Util.CutInt((long)MathF.Floor(percent * UserManager.GetStageReward(Stage)));
        UserManager.AddMoney(MONEY_TYPE.COIN, coins);
        CoinsEarned += coins;
        if (clear)
        {
            var bonus = UserManager.GetStageBonus(Stage);
            if (bonus != null)
            {
                if (bonus._type == REWARD_TYPE.DRONE) UserManager.AddDroneInventory(new UserDroneData(DataManager.GetDroneData(bonus._droneID), 1, true));
                else
                {
                    UserManager.AddMoney(bonus._moneyType, bonus._moneyValue);
                    if (bonus._moneyType == MONEY_TYPE.COIN) CoinsEarned += bonus._moneyValue;
                }
            }
            UserManager._stage = Stage + 1;
        }
        ReadBack();
        if (clear) Stage += 1;
        Spend();
    }

    /// <summary>Spends the balances through the game's own upgrade rules.</summary>
    public void Spend()
    {
        Apply();
        // Parts: another slot while there are drones waiting for one, otherwise a level for the best mounted drone.
        while (true)
        {
            int owned = Drones.Count;
            int slotCost = UserManager.GetNextSlotCost();
            if (UserManager._droneSlotCount < UserManager.DRONE_SLOT_COUNT && owned > UserManager._droneSlotCount
                && UserManager.UseMoney(MONEY_TYPE.PARTS, slotCost))
            {
                UserManager._droneSlotCount = UserManager._droneSlotCount + 1;
                continue;
            }
            UserDroneData? best = null;
            for (int i = 0; i < UserManager._droneSlotCount; i++)
            {
                var d = UserManager.GetDroneSlot(i);
                if (d != null && (best == null || d.GetPower() > best.GetPower())) best = d;
            }
            if (best != null && UserManager.UseMoney(MONEY_TYPE.PARTS, best.GetUpgradeCost()))
            {
                best._level = best._level + 1;
                continue;
            }
            break;
        }
        // Coins: the cheaper of power and hit points, a speed level for every four of power.
        while (true)
        {
            var pick = UserManager.GetUpgrade(UPGRADE_TYPE.HP) < UserManager.GetUpgrade(UPGRADE_TYPE.POWER) ? UPGRADE_TYPE.HP : UPGRADE_TYPE.POWER;
            if (UserManager.GetUpgrade(UPGRADE_TYPE.SPEED) * 4 < UserManager.GetUpgrade(UPGRADE_TYPE.POWER)) pick = UPGRADE_TYPE.SPEED;
            int cost = UserManager.GetUpgradeCost(pick);
            if (!UserManager.UseMoney(MONEY_TYPE.COIN, cost)) break;
            UserManager.AddUpgrade(pick, 1);
        }
        ReadBack();
    }

    public override string ToString() =>
        $"stage {Stage}: power {PowerLevel} ({UserManager.GetUpgradeValue(UPGRADE_TYPE.POWER, PowerLevel)}), hp {HpLevel} ({UserManager.GetUpgradeValue(UPGRADE_TYPE.HP, HpLevel)}), speed {SpeedLevel}, " +
        $"{Drones.Count} drones in {SlotCount} slots [{string.Join(' ', Drones.ConvertAll(d => d.Id + ":" + d.Level))}], {Coins} coins left, {CoinsEarned} earned";
}
