using System.Globalization;
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>The rank screen: the top 50 of "stage_rank" with their flags, and the player's own row below.</summary>
public sealed class RankUI : PopupBase
{
    public const string PATH = "UI/RankUI";
    public const string CELL_PATH = "UI/RankCell";
    public const int TOP_COUNT = 50;
    public const string EMPTY_KEY = "rank_empty";
    public const string OFFLINE_KEY = "rank_offline";

    public ScrollRect? _list;
    public readonly List<RankCell> _childList = new();
    public RankCell? _myRank;

    /// <summary>The one line in place of the rows when there are none.</summary>
    public Text? _empty;

    protected override void OnEnable()
    {
        ReleaseCells();
        _myRank?.Clear();
        if (_empty != null) _empty.GameObject.SetActive(false);
        PopupManager.EnableLoadingUI();
        OpenFadeAnimation(0f, null);
        ServerManager.ResumeOnline();
        ServerManager.LoadTopRank(ServerManager.STAGE_RANK, TOP_COUNT, () => ServerManager.LoadMyRank(ServerManager.STAGE_RANK, () =>
        {
            PopupManager.DisableLoadingUI();
            if (IsActiveAndEnabled) ResetList();
        }));
    }

    /// <summary>Rebuilds the rows from the downloaded board.</summary>
    public void ResetList()
    {
        ReleaseCells();
        var content = _list?.Content;
        if (content != null)
        {
            foreach (var row in ServerManager._leaderboardPlayerList)
            {
                var go = ResourceManager.Load(CELL_PATH, content.Transform, Vector3.Zero);
                var cell = go?.GetComponent<RankCell>();
                if (cell == null) continue;
                cell.Initialize(row);
                _childList.Add(cell);
            }
            content.AnchoredPosition = Vector2.Zero;
        }
        if (_empty != null)
        {
            // Without the server the board cannot be shown at all; with it, it may simply have no one yet.
            bool reachable = ServerManager.HasBackend && ServerManager.IsSignedIn && !ServerManager.IsOffline;
            _empty.Value = StringManager.GetString(reachable ? EMPTY_KEY : OFFLINE_KEY);
            _empty.GameObject.SetActive(_childList.Count == 0);
        }
        // A player without a place on the board still has an own row: their name, no place yet.
        if (ServerManager._myRank._userID.Length == 0) ServerManager._myRank._userID = ServerManager._userID;
        _myRank?.Initialize(ServerManager._myRank);
    }

    /// <summary>The rename button: the nickname popup, whose success refreshes the rows with the new name.</summary>
    public void EditNickname()
    {
        var popup = PopupManager.Popup<NicknameUI>(NicknameUI.PATH, false);
        popup?.Initialize(ok =>
        {
            if (ok) ResetList();
        });
    }

    private void ReleaseCells()
    {
        foreach (var cell in _childList)
            if (cell != null && GameObject.IsAlive(cell.GameObject)) ResourceManager.Release(cell.GameObject);
        _childList.Clear();
    }
}

/// <summary>One row of the rank screen: flag, place, name and stage count.</summary>
public sealed class RankCell : Component
{
    public const string FLAG_FOLDER = "Flags/";
    public const string UNDEFINED_FLAG = "Flags/undefined";

    public Image? _flag;
    public Text? _rank;
    public Text? _nickname;
    public Text? _score;

    /// <summary>Lit when the row is the player's own.</summary>
    public Image? _ownMark;

    protected override void OnEnable() => Clear();

    public void Clear()
    {
        if (_flag != null)
        {
            _flag.Sprite = null;
            _flag.Enabled = false;
        }
        if (_rank != null) _rank.Value = "";
        if (_nickname != null) _nickname.Value = "";
        if (_score != null) _score.Value = "";
        if (_ownMark != null) _ownMark.Enabled = false;
    }

    public void Initialize(LeaderboardPlayerData data)
    {
        bool own = data._userID.Length > 0 && data._userID == ServerManager._userID;
        if (_rank != null) _rank.Value = data._rank > 0 ? data._rank.ToString(CultureInfo.InvariantCulture) : "-";
        if (_nickname != null) _nickname.Value = own ? ServerManager._displayName : data._name ?? "";
        if (_score != null) _score.Value = data._score.ToString(CultureInfo.InvariantCulture);
        if (_ownMark != null) _ownMark.Enabled = own;
        if (_flag != null)
        {
            var sprite = FlagSprite(data._flag);
            _flag.Sprite = sprite;
            // No country: the neutral globe of "Flags/undefined"; nothing at all only if even that is missing.
            _flag.Enabled = sprite != null;
        }
    }

    /// <summary>"Flags/" + the code in lower case; "Flags/undefined" for no code or no such picture.</summary>
    public static Sprite? FlagSprite(string? code)
    {
        Sprite? sprite = null;
        if (!string.IsNullOrEmpty(code)) sprite = ResourceManager.Load<Sprite>(FLAG_FOLDER + code.ToLowerInvariant());
        return sprite ?? ResourceManager.Load<Sprite>(UNDEFINED_FLAG);
    }
}
