using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ringfire.Game.Profile;

// The save's section codec: how each of the seven sections is written from the profile and read back
// into it, shared by the save file and the cloud copy.
public static partial class UserManager
{
    /// <summary>One section of the save file and of the cloud copy: its name, how the profile writes it, and
    /// how it is read back. Read takes the whole section in and hands back the change it would make, so a
    /// section that fails halfway changes nothing and a check can read without applying.</summary>
    private sealed record SaveSection(string Name, Action<Utf8JsonWriter> Write, Func<JsonElement, Action> Read);

    // The one list of sections, in the order they are written. A new section is one more row here.
    private static readonly SaveSection[] Sections =
    {
        new("money", WriteMoney, ReadMoney),
        new("player", WritePlayer, ReadPlayer),
        new("player_up", WriteUpgrades, ReadUpgrades),
        new("slot", WriteSlots, ReadSlots),
        new("inven", WriteInventory, ReadInventory),
        new("achievement", WriteAchievements, ReadAchievements),
        new("etc", WriteEtc, ReadEtc),
    };

    /// <summary>The seven sections of the save file and of the cloud copy, in the order they are written.</summary>
    public static readonly IReadOnlyList<string> SECTION_NAMES = Array.ConvertAll(Sections, s => s.Name);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The file is never embedded in a page, so names and ids stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static SaveSection? SectionNamed(string name)
    {
        foreach (var s in Sections)
            if (s.Name == name) return s;
        return null;
    }

    // ---- writing ---------------------------------------------------------------------------------------

    /// <summary>The JSON text of one section of the current profile; "{}" for any other name.</summary>
    public static string GetDataKey(string name)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            SectionNamed(name)?.Write(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteMoney(Utf8JsonWriter w)
    {
        foreach (var (type, value) in _money) w.WriteNumber(type.ToString(), (int)value);
    }

    private static void WritePlayer(Utf8JsonWriter w)
    {
        w.WriteString("user_id", ServerManager._userID);
        w.WriteString("mount", _mountedMachineID);
        w.WriteNumber("stage", (int)_stage);
        w.WriteNumber("slot_count", (int)_droneSlotCount);
        w.WriteString("buff_type", _buffType.ToString());
        w.WriteNumber("buff_cnt", (int)_buffCount);
        w.WriteBoolean("super_m", _superMan);
    }

    private static void WriteUpgrades(Utf8JsonWriter w)
    {
        foreach (var (type, level) in _upgradeList) w.WriteNumber(type.ToString(), (int)level);
    }

    private static void WriteSlots(Utf8JsonWriter w)
    {
        foreach (var (index, drone) in _droneSlot)
        {
            if (drone == null) continue;
            w.WriteStartObject(((int)index).ToString(CultureInfo.InvariantCulture));
            w.WriteString("id", drone.ID);
            w.WriteNumber("lv", (int)drone._level);
            w.WriteEndObject();
        }
    }

    private static void WriteInventory(Utf8JsonWriter w)
    {
        w.WriteStartArray("drone");
        foreach (var drone in _droneInventory)
        {
            if (drone == null) continue;
            w.WriteStartObject();
            w.WriteString("id", drone.ID);
            w.WriteNumber("lv", (int)drone._level);
            w.WriteBoolean("new", drone._isNew);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("machine");
        foreach (var id in _machineList) w.WriteStringValue(id);
        w.WriteEndArray();
    }

    private static void WriteAchievements(Utf8JsonWriter w)
    {
        foreach (var (kind, entry) in _achievementList)
        {
            w.WriteStartObject(kind.ToString());
            w.WriteNumber("lv", (int)entry._level);
            w.WriteNumber("v", (int)entry._current);
            w.WriteEndObject();
        }
    }

    private static void WriteEtc(Utf8JsonWriter w)
    {
        w.WriteNumber("shop_ad", (long)_shopAdTime);
        w.WriteNumber("shop_refresh", (long)_shopAdRefreshTime);
        w.WriteNumber("shop_count", (int)_shopAdCount);
        w.WriteNumber("shop_drone_ad_count", (int)_shopDroneAdCount);
        w.WriteBoolean("receive_reward", _receivedReward);
        w.WriteNumber("last_time", (long)_lastSaveTime);
        w.WriteBoolean("review", _review);
    }

    /// <summary>The seven sections by name, in file order: what the save writes and the cloud backup uploads.</summary>
    public static OrderedDictionary<string, string> GetDataDictionary()
    {
        var dic = new OrderedDictionary<string, string>();
        foreach (var section in Sections) dic[section.Name] = GetDataKey(section.Name);
        return dic;
    }

    /// <summary>The profile at one moment, to go back to when what followed must not count.</summary>
    public sealed record ProfileSnapshot(OrderedDictionary<string, string> Sections, string UserID, bool BuffNow);

    /// <summary>The profile as it stands now.</summary>
    public static ProfileSnapshot TakeSnapshot() => new(GetDataDictionary(), _userID, _buffNow);

    /// <summary>Puts the profile back as it was at the snapshot (a stage left through the pause keeps nothing of it).</summary>
    public static void RestoreSnapshot(ProfileSnapshot snapshot)
    {
        Initialize();
        foreach (var (name, text) in snapshot.Sections) SetDataKey(name, text);
        _userID = snapshot.UserID;
        _buffNow = snapshot.BuffNow;
    }



    /// <summary>Applies one section's JSON text over the profile (cloud restore); empty text does nothing. False when the text could not be read.</summary>
    public static bool SetDataKey(string name, string? text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        try
        {
            using var doc = JsonDocument.Parse(text);
            ApplySection(name, doc.RootElement, commit: true);
            return true;
        }
        catch (Exception e) when (e is JsonException or ProfileFormatException)
        {
            Log.Info($"profile section {name} unreadable : {e.Message}");
            return false;
        }
    }

    /// <summary>Applies one parsed section over the profile; a JSON null does nothing. False when it could not be read.</summary>
    public static bool SetDataKey(string name, JsonElement json)
    {
        try
        {
            ApplySection(name, json, commit: true);
            return true;
        }
        catch (ProfileFormatException e)
        {
            Log.Info($"profile section {name} unreadable : {e.Message}");
            return false;
        }
    }

    private static string? SectionText(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw new ProfileFormatException($"section {name} is not a text");
        return value.GetString();
    }

    // ---- sections --------------------------------------------------------------------------------------

    /// <summary>A save section that does not have the shape the profile writes.</summary>
    internal sealed class ProfileFormatException(string message) : Exception(message);

    // Each section is read in full before anything is applied, so a bad section changes nothing;
    // with commit false it is only checked. A name that is not a section is ignored.
    private static void ApplySection(string name, JsonElement json, bool commit)
    {
        if (json.ValueKind == JsonValueKind.Null) return;
        var section = SectionNamed(name);
        if (section == null) return;
        if (json.ValueKind != JsonValueKind.Object) throw new ProfileFormatException($"section {name} is not an object");
        var apply = section.Read(json);
        if (commit) apply();
    }

    private static Action ReadMoney(JsonElement json)
    {
        var money = ReadEnumInts<MONEY_TYPE>(json);
        return () =>
        {
            // A balance below 0 is not one the game makes.
            foreach (var (type, value) in money) _money[type] = Math.Max(0, value);
        };
    }

    private static Action ReadUpgrades(JsonElement json)
    {
        var upgrades = ReadEnumInts<UPGRADE_TYPE>(json);
        return () =>
        {
            foreach (var (type, level) in upgrades) _upgradeList[type] = Math.Clamp(level, 1, GetUpgradeMaxLevel(type));
        };
    }

    private static Action ReadAchievements(JsonElement json)
    {
        var missions = new List<UserAchievementData>();
        foreach (var member in json.EnumerateObject())
        {
            var entry = RequireObject(member.Value, member.Name);
            var step = ReadInt(entry, "lv") ?? 0;
            var progress = ReadInt(entry, "v") ?? 0;
            if (TryParseMember<ACHIEVEMENT>(member.Name, out var kind)) missions.Add(new UserAchievementData(kind, Math.Max(step, 1), Math.Max(progress, 0)));
        }
        return () =>
        {
            foreach (var m in missions) _achievementList[m._id] = m;
        };
    }

    private static Action ReadPlayer(JsonElement json)
    {
        var userID = ReadString(json, "user_id");
        var mount = ReadString(json, "mount") ?? "";
        int stage = ReadInt(json, "stage") ?? 0;
        int slotCount = ReadInt(json, "slot_count") ?? 0;
        var buffName = ReadString(json, "buff_type");
        int? buffCount = ReadInt(json, "buff_cnt");
        BUFF_TYPE? buffType = null;
        if (buffName != null)
        {
            if (TryParseMember<BUFF_TYPE>(buffName, out var parsed)) buffType = parsed;
            else buffCount = null; // a buff of a kind this build does not have: not one of ours to give
        }
        bool? superMan = ReadBool(json, "super_m");
        return () =>
        {
            if (userID != null) _userID = userID;
            _mountedMachineID = mount;
            _stage = Math.Max(stage, 1); // the first stage is 1; a save below it means "from the start"
            // Two slots are open from the start and six is every slot there is; a count outside makes the
            // next slot's price meaningless (below two it is negative and buying it would pay the player).
            _droneSlotCount = Math.Clamp(slotCount, 2, DRONE_SLOT_COUNT);
            if (buffType != null) _buffType = buffType.Value;
            // Stages left on a buff: never fewer than none, or the buy button waits for a 0 that never comes.
            if (buffCount != null) _buffCount = Math.Max(buffCount.Value, 0);
            if (superMan != null) _superMan = superMan.Value;
        };
    }

    private static Action ReadInventory(JsonElement json)
    {
        var drones = new List<(string Id, int Level, bool IsNew)>();
        foreach (var item in ReadArray(json, "drone"))
        {
            var entry = RequireObject(item, "drone");
            drones.Add((ReadString(entry, "id") ?? "", ReadInt(entry, "lv") ?? 0, ReadBool(entry, "new") ?? false));
        }
        var machines = new List<string>();
        foreach (var item in ReadArray(json, "machine"))
        {
            if (item.ValueKind != JsonValueKind.String) throw new ProfileFormatException("machine id is not a text");
            machines.Add(item.GetString()!);
        }
        return () =>
        {
            foreach (var (id, level, isNew) in drones) _droneInventory.Add(new UserDroneData(DataManager.GetDroneData(id), DroneLevel(level), isNew, id));
            _machineList.AddRange(machines);
        };
    }

    private static Action ReadSlots(JsonElement json)
    {
        var slots = new List<(int Index, string Id, int Level)>();
        foreach (var member in json.EnumerateObject())
        {
            var entry = RequireObject(member.Value, member.Name);
            slots.Add((Util.ToInt(member.Name), ReadString(entry, "id") ?? "", ReadInt(entry, "lv") ?? 0));
        }
        return () =>
        {
            foreach (var (index, id, level) in slots) _droneSlot[index] = new UserDroneData(DataManager.GetDroneData(id), DroneLevel(level), false, id);
        };
    }

    // Drones start at level 1; the top keeps power and prices inside an int.
    private static int DroneLevel(int level) => Math.Clamp(level, 1, LEVEL_MAX);

    private static Action ReadEtc(JsonElement json)
    {
        long? shopAd = ReadLong(json, "shop_ad");
        long? shopRefresh = ReadLong(json, "shop_refresh");
        int? shopCount = ReadInt(json, "shop_count");
        int shopDroneAds = ReadInt(json, "shop_drone_ad_count") ?? SHOP_DRONE_AD_DAILY;
        bool receivedReward = ReadBool(json, "receive_reward") ?? false;
        long lastTime = ReadLong(json, "last_time") ?? 0;
        bool? review = ReadBool(json, "review");
        return () =>
        {
            if (shopAd != null) _shopAdTime = shopAd.Value;
            if (shopRefresh != null) _shopAdRefreshTime = shopRefresh.Value;
            if (shopCount != null) _shopAdCount = Math.Clamp(shopCount.Value, 0, SHOP_AD_DAILY_LIMIT);
            _shopDroneAdCount = Math.Clamp(shopDroneAds, 0, SHOP_DRONE_AD_DAILY);
            _receivedReward = receivedReward;
            _lastSaveTime = lastTime;
            if (review != null) _review = review.Value;
        };
    }

    // ---- value readers: a missing member (or a JSON null) is "not there", a wrong kind is damage --------

    private static List<(T, int)> ReadEnumInts<T>(JsonElement json) where T : struct, Enum
    {
        var list = new List<(T, int)>();
        foreach (var member in json.EnumerateObject())
        {
            int value = AsInt(member.Value, member.Name);
            if (TryParseMember<T>(member.Name, out var key)) list.Add((key, value));
        }
        return list;
    }

    /// <summary>
    /// Only the exact member name counts: no numbers, no other case, no flag lists. A name this build does not
    /// know (a currency or mission of a newer version) is left out, as unknown sections and fields are.
    /// </summary>
    private static bool TryParseMember<T>(string name, out T value) where T : struct, Enum
    {
        foreach (var candidate in Enum.GetNames<T>())
        {
            if (!string.Equals(candidate, name, StringComparison.Ordinal)) continue;
            value = Enum.Parse<T>(name);
            return true;
        }
        Log.Info($"Load : {typeof(T).Name} \"{name}\" is not known to this version and is left out");
        value = default;
        return false;
    }

    private static JsonElement RequireObject(JsonElement value, string what) =>
        value.ValueKind == JsonValueKind.Object ? value : throw new ProfileFormatException($"{what} is not an object");

    private static bool Present(JsonElement obj, string name, out JsonElement value) =>
        obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    private static int AsInt(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int v) ? v : throw new ProfileFormatException($"{name} is not a whole number");

    private static int? ReadInt(JsonElement obj, string name) => Present(obj, name, out var v) ? AsInt(v, name) : null;

    private static long? ReadLong(JsonElement obj, string name)
    {
        if (!Present(obj, name, out var v)) return null;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw new ProfileFormatException($"{name} is not a whole number");
    }

    private static bool? ReadBool(JsonElement obj, string name)
    {
        if (!Present(obj, name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ProfileFormatException($"{name} is not true or false"),
        };
    }

    private static string? ReadString(JsonElement obj, string name)
    {
        if (!Present(obj, name, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new ProfileFormatException($"{name} is not a text");
    }

    private static IEnumerable<JsonElement> ReadArray(JsonElement obj, string name)
    {
        if (!Present(obj, name, out var v)) return Array.Empty<JsonElement>();
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new ProfileFormatException($"{name} is not a list");
    }
}
