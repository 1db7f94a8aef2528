// Stand-ins for the data layer until it lands on this branch; removed at the merge.
using System.Globalization;
using System.Xml.Linq;
using Ringfire.Engine.Resources;

namespace Ringfire.Game;

public enum MONEY_TYPE { COIN = 0, GEM = 1, PARTS = 2 }
public enum UPGRADE_TYPE { POWER = 0, HP = 1, SPEED = 2 }
public enum REWARD_TYPE { MONEY = 0, DRONE = 1 }
public enum ACHIEVEMENT { STAGE = 0, KILL = 1, DRONE_BREAK = 2, UPGRADE = 3, DRONE_UPGRADE = 4, FREE_GEM = 5, REVIVE = 6, BUFF = 7, INGAME_ITEM = 8, NICKNAME = 9, LOSE = 10, SLOT = 11, ADS = 12 }
public enum BUFF_TYPE { ADS = 0, GEM = 1 }

public class DroneData
{
    public string _id = "";
    public ProtectedInt _power;
    public ProtectedInt _grade;
    /// <summary>
    /// A level adds a fifth of the base power, cut to a whole number before it is multiplied. A
    /// base of 48 gives steps of 9 (9.6 cut), so level 3 is 48 + 2 * 9 = 66, and a base of 4 stays
    /// 4 at any level.
    /// </summary>
    public int GetPower(int lv) => _power + (lv - 1) * (int)(_power * 0.2f);
}

public class AchievementData
{
    public ACHIEVEMENT _type;
    public string _id = "";
    public ProtectedInt _value;
    public ProtectedInt _add;
    public ProtectedInt _reward;
    /// <summary>
    /// With _value 10 and _add 5, steps 1, 2 and 3 need 10, 25 and 40. A zero _add means there is
    /// only one step, so step 2 and later give -1, which is no goal to compare against.
    /// </summary>
    public int GetValue(int step) => step < 2 || _add != 0 ? step * _value + (step - 1) * _add : -1;
    public bool IsOneTime() => _add == 0;
}

public class EtcData
{
    public string _name = "";
    public ProtectedFloat _max, _min, _value;
    public int GetIntMin() => (int)MathF.Round(_min, MidpointRounding.ToEven);
    public int GetIntMax() => (int)MathF.Round(_max, MidpointRounding.ToEven);
    public int GetIntValue() => (int)MathF.Round(_value, MidpointRounding.ToEven);
}

public class ShopData
{
    public string _id = "", _type = "";
    public ProtectedInt _cost, _origin, _value;
}

public class RewardData
{
    /// <summary>
    /// Decides which other fields count: MONEY goes with _moneyType and _moneyValue, DRONE with
    /// _droneID.
    /// </summary>
    public REWARD_TYPE _type;
    public MONEY_TYPE _moneyType;
    public ProtectedInt _moneyValue;
    public string _droneID = "";
}

public static class DataManager
{
    private static readonly Dictionary<string, DroneData> Drones = new();
    private static readonly Dictionary<ACHIEVEMENT, AchievementData> Achievements = new();
    private static readonly Dictionary<string, EtcData> Etc = new();
    private static readonly List<ShopData> Shop = new();

    /// <summary>
    /// Has to run before the lookups, as the tables start empty; clearing first keeps a second run
    /// from doubling the shop rows.
    /// </summary>
    public static void Initialize()
    {
        Drones.Clear(); Achievements.Clear(); Etc.Clear(); Shop.Clear();
        foreach (var e in Rows("drone"))
            Drones[A(e, "id")] = new DroneData { _id = A(e, "id"), _power = I(e, "power"), _grade = I(e, "grade") };
        foreach (var e in Rows("achievement"))
        {
            // The enum names double as table ids: drone_break is raised to DRONE_BREAK and parsed,
            // so a renamed member or a row with an unknown id makes the load throw.
            var kind = Enum.Parse<ACHIEVEMENT>(A(e, "id").ToUpperInvariant());
            Achievements[kind] = new AchievementData { _type = kind, _id = A(e, "id"), _value = I(e, "value"), _add = I(e, "value_add"), _reward = I(e, "reward") };
        }
        foreach (var e in Rows("etc"))
            Etc[A(e, "name")] = new EtcData { _name = A(e, "name"), _min = F(e, "min"), _max = F(e, "max"), _value = F(e, "value") };
        foreach (var e in Rows("shop"))
            Shop.Add(new ShopData { _id = A(e, "id"), _type = A(e, "type"), _cost = I(e, "cost"), _origin = I(e, "origin"), _value = I(e, "value") });
    }

    private static IEnumerable<XElement> Rows(string table)
    {
        var asset = Assets.Load<TextAsset>("EncryData/" + table);
        // A missing asset counts as an empty table, so the load goes on.
        if (asset == null) return Array.Empty<XElement>();
        new GameSecurity.Decoder().Converter(asset.Text, out string xml, out _);
        return XDocument.Parse(xml).Root!.Elements().ToList();
    }

    private static string A(XElement e, string n) => (string?)e.Attribute(n) ?? "";
    /// <summary>
    /// A missing or unreadable number becomes 0, and so does a fraction such as 1.5; the invariant
    /// culture keeps the device language out of it.
    /// </summary>
    private static int I(XElement e, string n) => int.TryParse(A(e, n), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    private static float F(XElement e, string n) => float.TryParse(A(e, n), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static DroneData? GetDroneData(string id) => Drones.GetValueOrDefault(id);
    /// <summary>
    /// GetStageBonus picks from this list by index, so adding or removing a drone of a grade can
    /// change a stage's bonus: stage 25 takes grade 1 at 5 % Count, which is index 1 of 4.
    /// </summary>
    public static List<DroneData> GetDroneList(int grade) => Drones.Values.Where(d => d._grade == grade).ToList();
    /// <summary>
    /// Throws when the kind has no row, while the lookups by id or name return null.
    /// </summary>
    public static AchievementData GetAchievementData(ACHIEVEMENT kind) => Achievements[kind];
    public static EtcData? GetEtcData(string name) => Etc.GetValueOrDefault(name);
    public static ShopData? GetShopDataByID(string id) => Shop.FirstOrDefault(s => s._id == id);
}

