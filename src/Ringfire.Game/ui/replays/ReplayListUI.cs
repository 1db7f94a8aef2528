/*
 * Builds a scrolling list of stored replays and starts the playback of the one picked. Enabling
 * the popup reads the store and makes a row per entry; a row keeps its entry and a callback, and
 * its button hands the entry back to the list. The list then loads the replay itself, checks that
 * it can play here, and only after that closes and begins the launch. Rows are released both
 * before a rebuild and when the popup is disabled.
 */
using System.Globalization;
using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Replays;

/// <summary>
/// The replays of the data folder, newest first: date, stage, result and length, and Watch for those this
/// build plays as they were played. One from another version says so and is not played; a damaged file is
/// listed as damaged.
/// </summary>
public sealed class ReplayListUI : PopupBase
{
    public const string PATH = "UI/ReplayListUI";
    public const string CELL_PATH = "UI/ReplayCell";

    public ScrollRect? _list;
    public Text? _empty;

    private readonly List<ReplayCell> _cells = new();

    protected override void OnEnable()
    {
        ResetList();
        OpenFadeAnimation(0f, null);
    }

    protected override void OnDisable() => ReleaseCells();

    public void ResetList()
    {
        ReleaseCells();
        var entries = ReplayStore.List();
        var content = _list?.Content;
        if (content != null)
        {
            foreach (var entry in entries)
            {
                var cell = ResourceManager.Load(CELL_PATH, content.Transform, Vector3.Zero)?.GetComponent<ReplayCell>();
                // A row that fails to load is skipped and stays out of _cells, so the empty label
                // below goes by rows made, not entries found.
                if (cell == null) continue;
                cell.Initialize(entry, Watch);
                _cells.Add(cell);
            }
            content.AnchoredPosition = Vector2.Zero;
        }
        _empty?.GameObject.SetActive(_cells.Count == 0);
    }

    /// <summary>Plays a listed replay; one that turns out damaged on the way is marked so in the list.</summary>
    public void Watch(ReplayEntry entry)
    {
        Replay replay;
        try
        {
            replay = ReplayStore.Load(entry.File);
        }
        catch (ReplayFormatException)
        {
            // The store is read again so the rows show the file's present state; the popup stays
            // open.
            ResetList();
            return;
        }
        // Checked before anything is released, so a refusal leaves the list and its music as they
        // were.
        if (!replay.Start.IsPlayableHere()) return;
        ResourceManager.Release(GameObject);
        SoundManager.StopBGM();
        PlayLaunch.Playback(replay).Begin();
    }

    private void ReleaseCells()
    {
        // A row may already be gone by the time this runs, hence the alive check; clearing the
        // list makes a second call do nothing.
        foreach (var cell in _cells)
            if (cell != null && GameObject.IsAlive(cell.GameObject)) ResourceManager.Release(cell.GameObject);
        _cells.Clear();
    }
}

/// <summary>One row of the replays list.</summary>
public sealed class ReplayCell : Component
{
    public Text? _date;
    public Text? _stage;
    public Text? _result;
    public Text? _length;
    public Text? _note;
    public Button? _watch;

    private ReplayEntry? _entry;
    private Action<ReplayEntry>? _onWatch;

    public void Initialize(ReplayEntry entry, Action<ReplayEntry> onWatch)
    {
        _entry = entry;
        _onWatch = onWatch;
        var inv = CultureInfo.InvariantCulture;
        // DateTime.MinValue stands for no known date and shows as a dash; other dates are turned
        // into local time.
        if (_date != null) _date.Value = entry.Date == DateTime.MinValue ? "-" : entry.Date.ToLocalTime().ToString("yyyy-MM-dd HH:mm", inv);
        if (_stage != null)
            _stage.Value = entry.IsDamaged ? "-" : entry.Kind == ReplayKind.Daily ? StringManager.GetString("replay_daily") : "STAGE " + entry.Stage.ToString(inv);
        if (_result != null)
        {
            _result.Value = entry.IsDamaged ? "" : StringManager.GetString(!entry.Finished ? "replay_unfinished" : entry.Cleared ? "result_clear" : "result_fail");
            // Cleared is tested first, then Finished: a finished but lost run gets the failure
            // colour, an unfinished one the dim colour.
            _result.Color = entry.Cleared ? Ringfire.Game.Content.UI.UiKit.Accent : entry.Finished ? Ringfire.Game.Content.UI.StagePopupTemplates.Failure : Ringfire.Game.Content.UI.UiKit.TextDim;
        }
        if (_length != null) _length.Value = entry.IsDamaged ? "" : StageFigures.Time((float)entry.Seconds);
        if (_note != null)
        {
            // Damage outranks a version mismatch; a missing version fills the [a] placeholder with
            // "?".
            _note.Value = entry.IsDamaged ? StringManager.GetString("replay_damaged")
                : entry.Unplayable == ReplayStore.OTHER_VERSION ? StringManager.GetString("replay_from_version").Replace("[a]", entry.Version ?? "?") : "";
            _note.GameObject.SetActive(!entry.CanPlay);
        }
        _watch?.GameObject.SetActive(entry.CanPlay);
    }

    public void Watch()
    {
        if (_entry != null) _onWatch?.Invoke(_entry);
    }
}
