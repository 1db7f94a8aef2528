
namespace Ringfire.Game.Profile;

/// <summary>
/// What the player must hear about their progress: a save file set aside (and where the copy is) with the copy
/// loaded in its place (the previous save, the server's, or none: a new game), a save that failed, settings or
/// options reset. Each is told once, in a message box that outlives scene loads.
/// </summary>
public static class ProfileNotices
{
    public const string SET_ASIDE = "save_set_aside";
    public const string PREVIOUS_LOADED = "save_previous_loaded";
    public const string SERVER_COPY_LOADED = "save_server_copy_loaded";
    public const string SETTINGS_SET_ASIDE = "settings_set_aside";
    public const string OPTIONS_SET_ASIDE = "options_set_aside";
    public const string SAVE_FAILED = "save_failed";
    public const string DATA_FOLDER_ERROR = "data_folder_error";
    public const string DATA_FOLDER_IN_USE = "data_folder_in_use";

    private static readonly List<(string Key, string Argument, string When)> _pending = new();
    private static OkCancelUI? _showing;
    private static Action? _after;

    /// <summary>Notices waiting to be shown, oldest first: a message key, what fills its "[a]" (a path) and its "[b]" (a time).</summary>
    public static IReadOnlyList<(string Key, string Argument, string When)> Pending => _pending;

    internal static void ResetStatics()
    {
        _pending.Clear();
        _showing = null;
        _after = null;
    }

    public static void Add(string key, string argument, string when = "")
    {
        if (!_pending.Contains((key, argument, when))) _pending.Add((key, argument, when));
    }

    /// <summary>Shows the waiting notices one after another, then runs then (at once when none is waiting).</summary>
    public static void ShowPending(Action? then)
    {
        _after += then;
        // A box taken down without an answer (all popups cleared) no longer holds the others back.
        if (_showing != null && !(Engine.Core.GameObject.IsAlive(_showing.GameObject) && _showing.GameObject.ActiveSelf)) _showing = null;
        if (_showing == null) ShowNext();
    }

    private static void ShowNext()
    {
        while (_pending.Count > 0)
        {
            var (key, argument, when) = _pending[0];
            _pending.RemoveAt(0);
            string text = StringManager.GetString(key, argument).Replace("[b]", when);
            Log.Info($"Notice : {key} : {argument}");
            _showing = PopupManager.NoticePopup(text, OnClosed);
            if (_showing != null) return;
            // Nowhere to show it: the log has it.
        }
        var after = _after;
        _after = null;
        after?.Invoke();
    }

    private static void OnClosed(bool ok)
    {
        _showing = null;
        ShowNext();
    }
}
