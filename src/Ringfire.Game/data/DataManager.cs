using Ringfire.Engine.Platform;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Data;

/// <summary>
/// Every static table of the game, loaded once at boot from the scrambled "EncryData/" assets and read
/// through the lookups below; records never change after loading. Also keeps the nickname filter's words.
/// </summary>
public static class DataManager
{
    public const string ENCRY_PATH = "EncryData/";
    public const string BADWORDS_PATH = "Data/badwords";

    private static readonly List<string> _badWords = new();

    /// <summary>What a damaged table does to the process; tests put a recorder here.</summary>
    public static Action QuitAction { get; set; } = DefaultQuit;

    private static void DefaultQuit() => Application.Quit();

    /// <summary>
    /// Restores the default quit as well as emptying the data. Initialize calls only Clear, so a
    /// QuitAction set before the boot stays in force during it.
    /// </summary>
    internal static void Reset()
    {
        Clear();
        QuitAction = DefaultQuit;
    }

    private static void Clear()
    {
        GameTables.ClearTables();
        _badWords.Clear();
        LoadError = null;
    }

    // ---- loading ----------------------------------------------------------------------------------------

    /// <summary>Why the last <see cref="Initialize"/> stopped, or null after a good load.</summary>
    public static string? LoadError { get; private set; }

    /// <summary>
    /// Loads every table, then the bad-word list. False when a table was missing, damaged or failed its checks:
    /// <see cref="LoadError"/> says why, the quit has been asked for and the boot must go no further.
    /// </summary>
    public static bool Initialize()
    {
        Clear();
        foreach (var table in GameTables.TABLES)
        {
            var text = LoadText(table);
            if (text == null) return false;
            try
            {
                GameTables.LoadTable(table, text);
            }
            catch (GameDataException e)
            {
                // A table that fails its checks is as unusable as a damaged one: nothing half-loaded is used.
                GameTables.ClearTables();
                Stop("data error : " + e.Message);
                return false;
            }
        }
        LoadBadWords();
        return true;
    }

    /// <summary>The plain XML of one table, or null (after the quit) when it is missing or damaged.</summary>
    public static string? LoadText(string filename)
    {
        string path = ENCRY_PATH + filename;
        var asset = Assets.Load<TextAsset>(path);
        if (asset == null)
        {
            Stop("Error : file not found " + path);
            return null;
        }
        string text;
        bool error;
        try
        {
            new GameSecurity.Decoder().Converter(asset.Text.Trim(), out text, out error);
        }
        catch (FormatException)
        {
            text = "";
            error = true;
        }
        if (error)
        {
            Log.Info("encryption data failure");
            Stop($"data error : table {filename} failed its integrity check");
            return null;
        }
        return text;
    }

    private static void Stop(string why)
    {
        Log.Info(why);
        LoadError ??= why;
        QuitAction();
    }

    /// <summary>A grade's localised name in its colour, as the card labels show it.</summary>
    public static string GetGradeString(int grade) => grade switch
    {
        1 => $"<color=#cdcdcd>[{StringManager.GetString("grade_1")}]</color>",
        2 => $"<color=#fcda00>[{StringManager.GetString("grade_2")}]</color>",
        3 => $"<color=#ff00ff>[{StringManager.GetString("grade_3")}]</color>",
        4 => $"<color=#FF0F00>[{StringManager.GetString("grade_4")}]</color>",
        _ => "[Unknown]",
    };

    // ---- nickname filter --------------------------------------------------------------------------------

    /// <summary>Adds the words of "Data/badwords": separated by spaces or CR LF; a lone LF stays inside a word.</summary>
    public static void LoadBadWords()
    {
        var asset = Assets.Load<TextAsset>(BADWORDS_PATH);
        if (asset == null)
        {
            Log.Info("Error : file not found " + BADWORDS_PATH);
            // Unlike a missing table, this neither quits nor fails the boot: Initialize still
            // returns true and CheckBadWords then finds nothing.
            return;
        }
        // "ab", CR LF, "cd ef" becomes three words. Doubled separators leave empty entries, which
        // CheckBadWords has to skip.
        _badWords.AddRange(asset.Text.Replace("\r\n", " ").Split(' '));
    }

    internal static IReadOnlyList<string> BadWords => _badWords;

    /// <summary>True when the text contains a forbidden word, case-sensitively.</summary>
    public static bool CheckBadWords(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var word in _badWords)
        {
            // Every string contains the empty string, so without this skip one empty entry would
            // reject every nickname.
            if (word.Length == 0 || word == " ") continue;
            // Matches anywhere in the text, not just whole words: the entry "bad" catches "badge"
            // but not "Bad".
            if (text.Contains(word, StringComparison.Ordinal))
            {
                Log.Info("find!!! : " + word);
                return true;
            }
        }
        return false;
    }

    // ---- lookups: the records of the tables, which the data assembly holds -------------------------------

    /// <summary>The tables in loading order.</summary>
    public static IReadOnlyList<string> TABLES => GameTables.TABLES;

    /// <summary>A weapon type by its name in any case; throws <see cref="GameDataException"/> for an unknown name.</summary>
    public static WEAPON_TYPE GetWeaponType(string text) => GameTables.GetWeaponType(text);

    public static IReadOnlyDictionary<string, WeaponData> GetWeaponData() => GameTables.GetWeaponData();

    public static WeaponData? GetWeaponData(string id) => GameTables.GetWeaponData(id);

    public static MachineData? GetMachineData(string id) => GameTables.GetMachineData(id);

    public static List<MachineData> GetMachineList() => GameTables.GetMachineList();

    public static DroneData? GetDroneData(string id) => GameTables.GetDroneData(id);

    public static List<DroneData> GetDroneList() => GameTables.GetDroneList();

    public static List<DroneData> GetDroneList(int grade) => GameTables.GetDroneList(grade);

    public static EnemyData? GetEnemyData(string id) => GameTables.GetEnemyData(id);

    /// <summary>The random spawn pool of a stage: normal enemies unlocked at or before it.</summary>
    public static List<EnemyData> GetEnemyList(int stage) => GameTables.GetEnemyList(stage);

    public static IReadOnlyList<ShopData> GetShopList() => GameTables.GetShopList();

    public static ShopData? GetShopDataByID(string id) => GameTables.GetShopDataByID(id);

    public static List<AchievementData> GetAchievementList() => GameTables.GetAchievementList();

    public static AchievementData? GetAchievementData(ACHIEVEMENT kind) => GameTables.GetAchievementData(kind);

    public static EtcData? GetEtcData(string name) => GameTables.GetEtcData(name);
}
