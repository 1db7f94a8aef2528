using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ringfire.Engine;

namespace Ringfire.Game;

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

    /// <summary>The one previous good save, kept beside the current one and read when the current one is damaged.</summary>
    public const string PREVIOUS_SAVE_FILE = SAVE_FILE + ".prev";

    // A save file this run could not read and could not move aside either: nothing may write over it.
    private static bool _unreadFileInPlace;

    // Where this run put a save it could not read, until the player was told which copy took its place.
    private static string? _damagedUntold;

    private static void TellDamagedSave(string key)
    {
        ProfileNotices.Add(key, _damagedUntold!, SaveTimeText((long)_lastSaveTime));
        _damagedUntold = null;
    }

    /// <summary>A save stamp (seconds since 1970, UTC) as the player's local date and time.</summary>
    public static string SaveTimeText(long seconds) =>
        DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(seconds, 0, 253402300799L)).ToLocalTime()
            .ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    // The player was told that saving failed; told again only after a save has succeeded.
    private static bool _saveFailureTold;

    // The profile in memory is the player's: read from the device, chosen as a new one, or written. Until then
    // it holds only defaults, and a save on the way out would put them over the player's file.
    private static bool _profileInUse;

    /// <summary>True once the profile in memory is the player's own rather than the defaults of the boot.</summary>
    public static bool ProfileInUse => _profileInUse;

    /// <summary>
    /// Writes the profile to the device; with newTime it is stamped with the server time of the last fetch.
    /// False when nothing was written: the player is told, and the next save tries again.
    /// </summary>
    public static bool Save(bool newTime)
    {
        // A boot that stopped on bad data has no real profile in memory; writing it would bury the player's.
        if (ProjectGlobal.HasFailed)
        {
            Log.Info("Save refused : the boot did not complete");
            return false;
        }
        // Whether what is written came with a save time of its own (a copy from the server) or is a new game.
        long timeBefore = _lastSaveTime;
        if (newTime) _lastSaveTime = ServerManager.GetNetworkTime(false);

        // A file this run could not read is someone's progress: it goes aside before anything writes here.
        if (_unreadFileInPlace)
        {
            var kept = SetAside("it could not be read at start");
            if (kept == null) return SaveFailed();
            _damagedUntold = kept;
        }
        using (var old = ReadSaveFile(SAVE_FILE, out var present))
        {
            if (present == SaveState.Ok) KeepPreviousGeneration();
            else if (present is SaveState.Damaged or SaveState.Unreachable && SetAside(present.ToString().ToLowerInvariant()) == null)
                return SaveFailed();
        }

        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (name, text) in GetDataDictionary())
                if (!string.IsNullOrEmpty(text)) w.WriteString(name, text);
            w.WriteEndObject();
        }
        // The file layer logs a refused write and keeps the old file.
        if (!Util.WriteStringToFile(Encoding.UTF8.GetString(buffer.WrittenSpan), SAVE_FILE)) return SaveFailed();
        _saveFailureTold = false;
        _profileInUse = true;
        Log.Info("Save! : " + (long)_lastSaveTime);
        // A save over a file set aside this run: the profile written is the server's copy, or a new game.
        if (_damagedUntold != null) TellDamagedSave(timeBefore > 0 ? ProfileNotices.SERVER_COPY_LOADED : ProfileNotices.SET_ASIDE);
        ProfileNotices.ShowPending(null);
        return true;
    }

    private static bool SaveFailed()
    {
        Log.Info("Save failed : the progress stays in memory until a save succeeds");
        if (!_saveFailureTold)
        {
            _saveFailureTold = true;
            ProfileNotices.Add(ProfileNotices.SAVE_FAILED, Util.PathForDocumentsFile(""));
        }
        ProfileNotices.ShowPending(null);
        return false;
    }

    // The file about to be replaced read back whole: it becomes the previous generation.
    private static void KeepPreviousGeneration()
    {
        var path = Util.PathForDocumentsFile(SAVE_FILE);
        var previous = Util.PathForDocumentsFile(PREVIOUS_SAVE_FILE);
        var temp = previous + ".tmp";
        try
        {
            File.Copy(path, temp, true);
            File.Move(temp, previous, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("previous save not kept : " + e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- reading ---------------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the profile with the save file; false when there is none. A file that cannot be read is moved
    /// aside and the previous good save is read in its place, if there is one.
    /// </summary>
    public static bool Load()
    {
        Initialize();
        var doc = ReadSaveFile(SAVE_FILE, out var state);
        bool fromPrevious = false;
        // A file already moved aside this run (by the readers of the reconcile) counts as unreadable too.
        if (state is SaveState.Damaged or SaveState.Unreachable || (state == SaveState.Missing && _damagedUntold != null))
        {
            // A file that could not be moved stays where it is; the notice names that place.
            var kept = SetAside(state == SaveState.Damaged ? "damaged" : "could not be read");
            _damagedUntold = kept ?? _damagedUntold ?? Util.PathForDocumentsFile(SAVE_FILE);
            doc = ReadSaveFile(PREVIOUS_SAVE_FILE, out var previous);
            state = previous;
            fromPrevious = previous == SaveState.Ok;
            if (fromPrevious) Log.Info("Load : the save file could not be read; the previous save " + PREVIOUS_SAVE_FILE + " is loaded");
        }
        using (doc)
        {
            if (state != SaveState.Ok) return false;
            var root = doc!.RootElement;
            foreach (var section in Sections)
            {
                var text = SectionText(root, section.Name);
                if (string.IsNullOrEmpty(text)) continue;
                using var json = JsonDocument.Parse(text);
                ApplySection(section.Name, json.RootElement, commit: true);
            }
        }
        if (fromPrevious) TellDamagedSave(ProfileNotices.PREVIOUS_LOADED);
        RepairProfile();
        _profileInUse = true;
        Log.Info("Load! : " + (long)_lastSaveTime);
        return true;
    }

    /// <summary>
    /// Mends what a save may name that these tables no longer have: a mounted machine that is not in the
    /// machine table gives way to the first owned machine that is (or "R_01"), so a stage always has a machine.
    /// </summary>
    public static void RepairProfile()
    {
        if (DataManager.GetMachineData(_mountedMachineID) != null) return;
        string fallback = DEFAULT_MACHINE_ID;
        foreach (var id in _machineList)
        {
            if (DataManager.GetMachineData(id) == null) continue;
            fallback = id;
            break;
        }
        Log.Info($"Load : the mounted machine \"{_mountedMachineID}\" is not in the tables; {fallback} is mounted");
        _mountedMachineID = fallback;
    }

    /// <summary>The save time in the file, 0 without a readable file; the profile is not changed.</summary>
    public static long GetLocalSaveTime()
    {
        var etc = ReadFileSection("etc");
        if (etc == null) return 0;
        using (etc)
            return ReadLong(etc.RootElement, "last_time") ?? 0;
    }

    /// <summary>The backend player the file was saved for, "" without a readable file.</summary>
    public static string GetLocalUserID()
    {
        var player = ReadFileSection("player");
        if (player == null) return "";
        using (player)
            return ReadString(player.RootElement, "user_id") ?? "";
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

    private enum SaveState { Missing, Null, Ok, Damaged, Unreachable }

    /// <summary>Reads and fully checks one save file without changing the profile; the document when it is good.</summary>
    private static JsonDocument? ReadSaveFile(string file, out SaveState state)
    {
        JsonDocument? doc = null;
        try
        {
            // Read the line and unscramble it here: a line that is not in the codec form is damage, not "no file".
            var line = Util.ReadEncryFromFile(file);
            if (line == null)
            {
                state = SaveState.Missing;
                return null;
            }
            new GameSecurity.Decoder().Converter(line, out string text, out _);
            doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                doc.Dispose();
                state = SaveState.Null;
                return null;
            }
            if (root.ValueKind != JsonValueKind.Object) throw new ProfileFormatException("the file is not a JSON object");
            foreach (var section in Sections)
            {
                var sectionText = SectionText(root, section.Name);
                if (string.IsNullOrEmpty(sectionText)) continue;
                using var json = JsonDocument.Parse(sectionText);
                ApplySection(section.Name, json.RootElement, commit: false);
            }
            state = SaveState.Ok;
            return doc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            doc?.Dispose();
            Log.Info($"{file} could not be read : {e.Message}");
            state = SaveState.Unreachable;
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Anything the codec or the parser throws on this file means the file is damaged.
            doc?.Dispose();
            Log.Info($"{file} is damaged : {e.Message}");
            state = SaveState.Damaged;
            return null;
        }
    }

    // The local readers move a damaged file aside as the load would, so it is never written over.
    private static JsonDocument? ReadFileSection(string name)
    {
        var doc = ReadSaveFile(SAVE_FILE, out var state);
        if (state is SaveState.Damaged or SaveState.Unreachable)
        {
            var kept = SetAside(state.ToString().ToLowerInvariant());
            _damagedUntold = kept ?? _damagedUntold ?? Util.PathForDocumentsFile(SAVE_FILE);
        }
        // What is told depends on which copy the start goes on with; the previous save speaks for the device.
        if (state != SaveState.Ok && _damagedUntold != null) doc = ReadSaveFile(PREVIOUS_SAVE_FILE, out state);
        using (doc)
        {
            if (state != SaveState.Ok) return null;
            var text = SectionText(doc!.RootElement, name);
            return string.IsNullOrEmpty(text) ? null : JsonDocument.Parse(text);
        }
    }

    private static string? SectionText(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw new ProfileFormatException($"section {name} is not a text");
        return value.GetString();
    }

    /// <summary>
    /// Moves the save file aside under a dated name beside the damaged ones, so a bad write, a bad edit or a
    /// file held by another program never costs the player their progress. The kept path, or null when the
    /// file stays where it is (and nothing may write over it).
    /// </summary>
    private static string? SetAside(string reason)
    {
        var path = Util.PathForDocumentsFile(SAVE_FILE);
        if (!File.Exists(path))
        {
            _unreadFileInPlace = false;
            return null;
        }
        var kept = Util.KeepAside(path, ServerManager.GetNetworkDateTime(true), "save file", reason);
        _unreadFileInPlace = kept == null;
        return kept;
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
