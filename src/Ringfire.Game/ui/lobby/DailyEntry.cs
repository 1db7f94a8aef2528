using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The lobby's way to the daily challenge. Entering the lobby asks the server once for the board's state,
/// which also sends a run played offline whose window is still open; the line below the name says when
/// the server has no daily board.
/// </summary>
public sealed class DailyEntry : Component
{
    public const string NOT_OFFERED_HINT_KEY = "daily_not_offered_short";
    public const string HINT_KEY = "daily_entry_hint";

    public Text? _caption;
    public Text? _hint;
    private DailySession.Service _shown = (DailySession.Service)(-1);

    // Taken when this lobby starts, so only a lobby entered after the run opens the screen again.
    private bool _reopen;

    protected override void Start()
    {
        _reopen = DailyPlay.TakeReopen();
        if (ServerManager.HasBackend && ServerManager.IsSignedIn) DailySession.Refresh(null);
    }

    protected override void Update()
    {
        // Back from a daily run or a watched one, the daily screen opens again once the lobby's own entry is through.
        if (_reopen && LobbyScene._instance is { _entryDone: true })
        {
            _reopen = false;
            DailyUI.Open();
        }
        var service = DailySession._service;
        if (service == _shown) return;
        _shown = service;
        if (_hint == null) return;
        bool notOffered = service == DailySession.Service.NotOffered;
        _hint.Value = notOffered ? StringManager.GetString(NOT_OFFERED_HINT_KEY) : StringManager.GetString(HINT_KEY);
        _hint.GameObject.SetActive(true);
    }
}
