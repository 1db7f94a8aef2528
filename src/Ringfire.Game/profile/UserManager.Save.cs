using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Ringfire.Game.Profile;

// Keeping the save file: writing it with its previous generation beside it, reading it back, and
// setting aside a file that does not read, so a player's progress is never written over.
public static partial class UserManager
{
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
        // A playback or a daily run leaves the save as it was: its profile is only borrowed.
        if (PlayScene.HoldsSave())
        {
            Log.Info("Save held : a replay or a daily run is playing");
            return false;
        }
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
}
