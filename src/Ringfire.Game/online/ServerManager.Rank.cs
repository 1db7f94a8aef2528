using Ringfire.Backend.Contracts;

namespace Ringfire.Game.Online;

/// <summary>One leaderboard row.</summary>
public sealed class LeaderboardPlayerData
{
    public string _userID = "";
    public string? _name;
    public int _rank;
    public int _score;

    /// <summary>Two-letter country code as the backend names it ("KR"), or "" for none.</summary>
    public string _flag = "";

    internal static LeaderboardPlayerData From(LeaderboardRow row) => new()
    {
        _userID = row.PlayerId,
        _name = row.DisplayName,
        _rank = row.Position + 1,
        _score = row.Value,
        _flag = row.Country ?? "",
    };

    internal void CopyFrom(LeaderboardPlayerData other)
    {
        _userID = other._userID;
        _rank = other._rank;
        _score = other._score;
        _flag = other._flag;
    }
}

public sealed partial class ServerManager
{
    public const string STAGE_RANK = "stage_rank";

    public static readonly List<LeaderboardPlayerData> _leaderboardPlayerList = new();
    public static LeaderboardPlayerData _myRank = new();

    /// <summary>Sets the player's value on a board. With errorEnable a failure is only logged and the caller
    /// goes on as if it had been stored.</summary>
    public static void SendMyRank(string boardName, int score, bool errorEnable, ServerCallback? callback)
    {
        Send<BackendAck>((c, done) => c.SetStatistic(boardName, score, done), result =>
        {
            if (result.IsSuccess)
            {
                callback?.Invoke();
                return;
            }
            if (errorEnable)
            {
                Log.Info("rank report failed : " + result.Error);
                callback?.Invoke();
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) SendMyRank(boardName, score, errorEnable, callback);
                else callback?.Invoke();
            });
        });
    }

    /// <summary>Fills the downloaded rows with the first count of the board. A failure the player does not
    /// retry keeps the rows there were and still answers, so the screen that waits is released.</summary>
    public static void LoadTopRank(string boardName, int count, ServerCallback? callback)
    {
        Send<LeaderboardResult>((c, done) => c.GetLeaderboard(boardName, 0, count, done), result =>
        {
            if (result.IsSuccess)
            {
                _leaderboardPlayerList.Clear();
                foreach (var row in result.Value!.Rows) _leaderboardPlayerList.Add(LeaderboardPlayerData.From(row));
                callback?.Invoke();
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) LoadTopRank(boardName, count, callback);
                else callback?.Invoke();
            });
        });
    }

    /// <summary>Fills the player's own row: from the downloaded rows when the player is among them, otherwise
    /// from the one row around the player.</summary>
    public static void LoadMyRank(string boardName, ServerCallback? callback)
    {
        foreach (var row in _leaderboardPlayerList)
        {
            if (row._userID.Length == 0 || row._userID != _userID) continue;
            _myRank.CopyFrom(row);
            callback?.Invoke();
            return;
        }
        Send<LeaderboardResult>((c, done) => c.GetLeaderboardAroundPlayer(boardName, 1, done), result =>
        {
            if (result.IsSuccess)
            {
                var rows = result.Value!.Rows;
                if (rows.Count > 0) _myRank.CopyFrom(LeaderboardPlayerData.From(rows[0]));
                Log.Info($"rank : {_myRank._rank}, score : {_myRank._score}");
                callback?.Invoke();
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) LoadMyRank(boardName, callback);
                else callback?.Invoke();
            });
        });
    }

    private static void ResetRank()
    {
        _leaderboardPlayerList.Clear();
        _myRank = new LeaderboardPlayerData();
    }
}
