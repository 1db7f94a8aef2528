using System.Globalization;
using System.Numerics;
using System.Text;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The daily challenge: the day's stage and loadout, the time left of the day by the server's clock, the
/// player's best, the day's board of verified runs, and the way into a run or someone else's replay.
/// </summary>
public sealed class DailyUI : PopupBase
{
    public const string PATH = "UI/DailyUI";
    public const string CELL_PATH = "UI/DailyCell";
    public const string TITLE_KEY = "daily_title";
    public const string TIME_LEFT_KEY = "daily_time_left";
    public const string BEST_NONE_KEY = "daily_best_none";
    public const string BEST_RANK_KEY = "daily_best_rank";
    public const string BEST_LOCAL_KEY = "daily_best_local";
    public const string BOARD_EMPTY_KEY = "daily_board_empty";
    public const string WATCH_FAILED_KEY = "daily_watch_failed";
    public const string RUN_RULES_KEY = "daily_run_rules";

    public Text? _date;
    public Text? _timeLeft;
    public Text? _stage;
    public Text? _machine;
    public Text? _levels;
    public Text? _drones;
    public Text? _best;
    public Text? _status;
    public Button? _play;
    public ScrollRect? _list;
    public Text? _empty;
    public readonly List<DailyCell> _childList = new();

    /// <summary>The day shown; the screen turns to the next one by itself at midnight of the server's clock.</summary>
    public int _day = -1;
    private long _shownSecondsLeft = -1;

    /// <summary>Opens the screen over the lobby.</summary>
    public static DailyUI? Open() => PopupManager.Popup<DailyUI>(PATH, false);

    protected override void OnEnable()
    {
        ReleaseCells();
        ShowDay(DailySession.Today());
        OpenFadeAnimation(0f, null);
        Reload();
    }

    /// <summary>Asks the server again (pending run, uploads, board, best) and shows what it said.</summary>
    public void Reload()
    {
        PopupManager.EnableLoadingUI();
        ServerManager.ResumeOnline();
        DailySession.Refresh(() =>
        {
            PopupManager.DisableLoadingUI();
            if (IsActiveAndEnabled) ShowAll();
        });
    }

    protected override void Update()
    {
        int today = DailySession.Today();
        if (today != _day)
        {
            ShowDay(today);
            Reload();
            return;
        }
        long left = DailySession.SecondsLeftToday();
        if (left != _shownSecondsLeft) ShowTimeLeft(left);
    }

    private void ShowDay(int day)
    {
        _day = day;
        DailyChallenge challenge;
        try
        {
            challenge = DailyChallenge.ForDay(day);
        }
        catch (InvalidOperationException e)
        {
            Log.Info("daily challenge unavailable : " + e.Message);
            if (_play != null) _play.Interactable = false;
            return;
        }
        if (_play != null) _play.Interactable = true;
        if (_date != null) _date.Value = DailyChallenge.DateOf(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (_stage != null) _stage.Value = "STAGE " + challenge.Stage.ToString(CultureInfo.InvariantCulture);
        if (_machine != null) _machine.Value = StringManager.GetString(challenge.MachineId);
        if (_levels != null) _levels.Value = Levels(challenge);
        if (_drones != null) _drones.Value = Drones(challenge);
        ShowTimeLeft(DailySession.SecondsLeftToday());
        ShowAll();
    }

    private void ShowTimeLeft(long seconds)
    {
        _shownSecondsLeft = seconds;
        if (_timeLeft != null) _timeLeft.Value = StringManager.GetString(TIME_LEFT_KEY, DailyText.FormatCountdown(seconds));
    }

    internal static string Levels(DailyChallenge c) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{StringManager.GetString("power")} {c.PowerLevel}  ·  {StringManager.GetString("hp")} {c.HpLevel}  ·  {StringManager.GetString("speed")} {c.SpeedLevel}");

    internal static string Drones(DailyChallenge c)
    {
        var text = new StringBuilder();
        foreach (var d in c.Drones)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(DataManager.GetGradeString(d.Grade)).Append(' ').Append(StringManager.GetString(d.Id))
                .Append("  Lv.").Append(d.Level.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>The best, the latest run's standing and the board, from what the session holds now.</summary>
    public void ShowAll()
    {
        if (_best != null) _best.Value = BestText(_day);
        if (_status != null)
        {
            // Before the first run of the day, the line says what a daily run is.
            var status = StatusText(_day);
            _status.Value = status.Length > 0 ? status : StringManager.GetString(RUN_RULES_KEY);
            _status.Color = status.Length > 0 ? Ringfire.Game.Content.UI.UiKit.Accent : Ringfire.Game.Content.UI.UiKit.TextDim;
        }
        ResetList();
    }

    /// <summary>
    /// The player's best of the day: the verified one with its place, or a better one played on this
    /// device that the board has not taken yet.
    /// </summary>
    public static string BestText(int day)
    {
        var verified = DailySession._boardDay == day ? DailySession._best : null;
        var local = DailySession.Store.BestFor(day);
        if (local != null && local.Status != DailyUploadState.Verified && (verified == null || DailyResult.Compare(local.Result, verified.Result) < 0))
            return DailyText.Describe(local.Result) + "  " + StringManager.GetString(BEST_LOCAL_KEY);
        if (verified != null)
            return DailyText.Describe(verified.Result) + "  " + StringManager.GetString(BEST_RANK_KEY, verified.Rank.ToString(CultureInfo.InvariantCulture));
        if (local != null) return DailyText.Describe(local.Result);
        return StringManager.GetString(BEST_NONE_KEY);
    }

    /// <summary>Where the day's latest kept run stands (waiting, pending, verified or why refused); "" for none.</summary>
    public static string StatusText(int day)
    {
        DailyRunRecord? latest = null;
        foreach (var r in DailySession.Store.Runs)
            if (r.Day == day && (latest == null || r.StartedAt > latest.StartedAt)) latest = r;
        if (latest == null) return "";
        string key = DailySession.StatusKey(latest);
        if (key == DailySession.WAITING_KEY)
        {
            var until = new DateTime(DailyRunStore.AcceptedUntil(day) * TimeSpan.TicksPerSecond, DateTimeKind.Utc);
            return StringManager.GetString(key, until.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC");
        }
        return StringManager.GetString(key);
    }

    /// <summary>The line in place of the rows: the server has no board, cannot be reached, or has no run yet.</summary>
    public static string? EmptyText(int rows) => DailySession._service switch
    {
        DailySession.Service.NotOffered => StringManager.GetString(DailySession.NOT_OFFERED_KEY),
        DailySession.Service.Offline or DailySession.Service.Unknown => StringManager.GetString(DailySession.OFFLINE_KEY),
        _ => rows == 0 ? StringManager.GetString(BOARD_EMPTY_KEY) : null,
    };

    private void ResetList()
    {
        ReleaseCells();
        var content = _list?.Content;
        bool ours = DailySession._boardDay == _day;
        if (content != null && ours)
        {
            foreach (var row in DailySession._board)
            {
                var go = ResourceManager.Load(CELL_PATH, content.Transform, Vector3.Zero);
                var cell = go?.GetComponent<DailyCell>();
                if (cell == null) continue;
                cell.Initialize(row, Watch);
                _childList.Add(cell);
            }
            content.AnchoredPosition = Vector2.Zero;
        }
        if (_empty != null)
        {
            var text = EmptyText(_childList.Count);
            _empty.Value = text ?? "";
            _empty.GameObject.SetActive(text != null);
        }
    }

    /// <summary>Play: a run of the day's stage with the day's loadout.</summary>
    public void Play()
    {
        if (DailyPlay.Start(_day)) Close();
    }

    /// <summary>Watch on a board row: downloads that verified run and plays it back.</summary>
    public void Watch(DailyBoardRow row)
    {
        PopupManager.EnableLoadingUI();
        ServerManager.GetDailyReplay(row.RunId, result =>
        {
            PopupManager.DisableLoadingUI();
            if (!result.IsSuccess || !DailyPlay.Watch(result.Value!.Replay))
                PopupManager.OKPopup(StringManager.GetString(WATCH_FAILED_KEY), null);
        });
    }

    private void ReleaseCells()
    {
        foreach (var cell in _childList)
            if (cell != null && GameObject.IsAlive(cell.GameObject)) ResourceManager.Release(cell.GameObject);
        _childList.Clear();
    }
}

/// <summary>One row of the day's board: place, flag, name, result and the Watch button.</summary>
public sealed class DailyCell : Component
{
    public Image? _flag;
    public Text? _rank;
    public Text? _nickname;
    public Text? _result;
    public Button? _watch;
    public Image? _ownMark;

    private DailyBoardRow? _row;
    private Action<DailyBoardRow>? _onWatch;

    public DailyBoardRow? Row => _row;

    public void Initialize(DailyBoardRow row, Action<DailyBoardRow> onWatch)
    {
        _row = row;
        _onWatch = onWatch;
        bool own = row.PlayerId.Length > 0 && row.PlayerId == ServerManager._userID;
        if (_rank != null) _rank.Value = row.Rank.ToString(CultureInfo.InvariantCulture);
        if (_nickname != null) _nickname.Value = own && ServerManager._displayName.Length > 0 ? ServerManager._displayName : row.DisplayName ?? "";
        if (_result != null) _result.Value = DailyText.Describe(row.Result);
        if (_ownMark != null) _ownMark.Enabled = own;
        if (_flag != null)
        {
            var sprite = RankCell.FlagSprite(row.Country);
            _flag.Sprite = sprite;
            _flag.Enabled = sprite != null;
        }
    }

    public void Watch()
    {
        if (_row != null) _onWatch?.Invoke(_row);
    }
}
