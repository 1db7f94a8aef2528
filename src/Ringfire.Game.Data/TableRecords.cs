using System.Globalization;

namespace Ringfire.Game.Data;

// Records of the shipped tables: built once by DataManager at boot and shared read-only afterwards.

/// <summary>One weapon: the firing pattern, effects and numbers of the drone or unit with the same id.</summary>
public sealed class WeaponData
{
    // The asset folders a weapon's pack name is looked up in: its shot, its muzzle flash and its impact.
    public const string BULLET_FOLDER = "FX/Missiles/";
    public const string MUZZLE_FOLDER = "FX/Muzzleflash/";
    public const string HIT_FOLDER = "FX/Explosions/";

    public string _id = "";
    public WEAPON_TYPE _type;
    public string _bullet = "";
    public string _muzzle = "";
    public string _hit = "";
    public string _shotSound = "";
    public string _hitSound = "";
    public float _bulletSize = 1f;
    public ProtectedFloat _powerRate;
    public ProtectedFloat _attSpeed;
    public ProtectedFloat _speed;
    public ProtectedFloat _range;
    public ProtectedInt _bulletCount;
    public ProtectedFloat _reload;
    public ProtectedFloat _life;
}

/// <summary>One combat machine the player can buy and fly.</summary>
public sealed class MachineData
{
    public string _id = "";
    public ProtectedInt _cost;
    public ProtectedInt _gem;
    public ProtectedInt _stage;
    public int _grade;
    public int _cp;

    /// <summary>True for the same machine (same id).</summary>
    public bool CompareTo(MachineData? other) => other != null && other._id == _id;
}

/// <summary>One kind of drone.</summary>
public sealed class DroneData
{
    public string _id = "";
    public ProtectedInt _power;
    public ProtectedInt _grade;

    /// <summary>Power at a level: each level past the first adds a fifth of the level-1 power.</summary>
    public int GetPower(int lv)
    {
        int p = _power;
        return p + (lv - 1) * (int)(p * 0.2f);
    }

    public bool CompareTo(DroneData? other) => other != null && other._id == _id;
}

/// <summary>One enemy, obstacle or boss.</summary>
public sealed class EnemyData
{
    public string _id = "";
    public ENEMY_TYPE _type;
    public ProtectedInt _hp;
    public ProtectedInt _power;
    public ProtectedFloat _speed;
    public ProtectedInt _stage;

    public int GetHP(int lv) => Scale(_hp, lv);

    public int GetPower(int lv) => Scale(_power, lv);

    // Early levels are softened (70 %, 80 %, 90 % below levels 10, 20, 30), then a fifth per level is added.
    internal static int Scale(int b, int lv)
    {
        if (lv <= 9) b = (int)(b * 0.7f);
        else if (lv <= 19) b = (int)(b * 0.8f);
        else if (lv <= 29) b = (int)(b * 0.9f);
        return b + (lv - 1) * (int)(b * 0.2f);
    }
}

/// <summary>One row of the shop.</summary>
public sealed class ShopData
{
    public string _id = "";
    public string _type = "";
    public ProtectedInt _cost;
    public ProtectedInt _origin;
    public ProtectedInt _value;

    public string GetDisplayCost() => ((int)_cost).ToString(CultureInfo.InvariantCulture);
}

/// <summary>One mission: its first target, the target added per further step, and the reward of a step.</summary>
public sealed class AchievementData
{
    public ACHIEVEMENT _type;
    public string _id = "";
    public ProtectedInt _value;
    public ProtectedInt _add;
    public ProtectedInt _reward;

    /// <summary>The target of a step; -1 when a one-time mission is asked for a step past the first.</summary>
    public int GetValue(int step)
    {
        if (step < 2 || _add != 0) return step * _value + (step - 1) * _add;
        return -1;
    }

    public bool IsOneTime() => _add == 0;
}

/// <summary>One named tuning value with its range.</summary>
public sealed class EtcData
{
    public string _name = "";
    public ProtectedFloat _max;
    public ProtectedFloat _min;
    public ProtectedFloat _value;

    public int GetIntMin() => RoundToInt(_min);
    public int GetIntMax() => RoundToInt(_max);
    public int GetIntValue() => RoundToInt(_value);

    // Halves go to the even neighbour: 2.5 → 2, 3.5 → 4.
    private static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}

/// <summary>A reward handed out by the stage bonus: money of a kind, or one drone.</summary>
public sealed class RewardData
{
    public REWARD_TYPE _type;
    public MONEY_TYPE _moneyType;
    public ProtectedInt _moneyValue;
    public string _droneID = "";
}
