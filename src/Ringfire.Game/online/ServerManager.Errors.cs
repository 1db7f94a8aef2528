using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Online;

public sealed partial class ServerManager
{
    public const string USER_CLOSED_KEY = "user_closed";
    public const string NICKNAME_ALREADY_KEY = "nickname_error_already";
    public const string NICKNAME_WORD_KEY = "nickname_error_word";
    public const string NICKNAME_INFO_KEY = "nickname_info";
    public const string NETWORK_ERROR_KEY = "network_error";
    public const string INTERNET_ERROR_KEY = "internet_error";
    public const string SERVER_REFUSED_KEY = "server_refused";

    // Set when the player turned down a retry of a server out of reach; cleared by the next call that gets
    // an answer, or by a screen the player opened to reach the server on purpose.
    internal static bool _offline;

    /// <summary>True after the player chose to play on without the server, until it answers again.</summary>
    public static bool IsOffline => _offline;

    /// <summary>A screen the player opened to reach the server (rank, rename, backup) asks again on failure.</summary>
    public static void ResumeOnline() => _offline = false;

    /// <summary>
    /// The one handler of every refused backend call. callback(true) asks the caller to repeat the call,
    /// callback(false) to give it up; an account ban ends the app instead. A retry popup dismissed without OK
    /// gives the call up, so no flow is left waiting for an answer that never comes.
    /// </summary>
    public static void BackendErrorPopup(BackendError error, PopupCallback? callback)
    {
        // Without a backend at all there is nothing to report: the game simply plays offline.
        if (IsNoBackend(error))
        {
            callback?.Invoke(false);
            return;
        }
        Log.Info("backend error : " + error);
        switch (error.Code)
        {
            case BackendErrorCodes.AccountBanned:
                // A social-network credential is an access token: never put it on screen.
                string id = _loginType == LOGIN_TYPE.SOCIAL_NETWORK ? "" : _loginID;
                ShowOK(StringManager.GetString(USER_CLOSED_KEY, id), _ => Application.Quit());
                return;
            case BackendErrorCodes.UsernameNotAvailable:
            case BackendErrorCodes.NameNotAvailable:
                ShowOK(NICKNAME_ALREADY_KEY, null);
                callback?.Invoke(false);
                return;
            case BackendErrorCodes.ProfaneDisplayName:
                ShowOK(NICKNAME_WORD_KEY, null);
                callback?.Invoke(false);
                return;
            case BackendErrorCodes.AccountNotFound:
            case BackendErrorCodes.InvalidUsernameOrPassword:
            case BackendErrorCodes.AccountAlreadyLinked:
            case BackendErrorCodes.LinkedAccountAlreadyClaimed:
            case BackendErrorCodes.LinkedIdentifierAlreadyClaimed:
                callback?.Invoke(false);
                return;
            case BackendErrorCodes.NotAuthenticated:
            case BackendErrorCodes.ExpiredAuthToken:
                // A fresh session, then the caller repeats; a re-login that fails gives the call up.
                Relogin(ok => callback?.Invoke(ok));
                return;
            case BackendErrorCodes.InvalidDisplayName:
                // The server's own length and character rules: sending the same name again cannot pass.
                ShowOK(NICKNAME_INFO_KEY, null);
                callback?.Invoke(false);
                return;
        }
        if (BackendErrorCodes.IsPermanent(error.Code))
        {
            // Too large or malformed: a retry would send the same and be refused the same.
            ShowOK(SERVER_REFUSED_KEY, _ => callback?.Invoke(false));
            return;
        }
        if (_offline)
        {
            // The player already chose to play on without the server; the calls that follow give up quietly
            // until one gets through again.
            callback?.Invoke(false);
            return;
        }
        string key = Application.InternetReachability != NetworkReachability.NotReachable ? NETWORK_ERROR_KEY : INTERNET_ERROR_KEY;
        // "Try again" or "Play offline" (Escape too): turning the retry down is a choice the box names.
        ShowOK(key, ok =>
        {
            if (!ok) _offline = true;
            callback?.Invoke(ok);
        }, PopupManager.RETRY_UI);
    }

    // Calls waiting for the re-login under way. Several calls can find the session expired at once (an
    // upload and a board download); they share one login and each hears its answer, where a second login
    // would replace the first one's callback and leave its call waiting for ever.
    private static List<ServerSuccessCallback>? _reloginWaiting;

    private static void Relogin(ServerSuccessCallback callback)
    {
        if (_reloginWaiting != null)
        {
            _reloginWaiting.Add(callback);
            return;
        }
        _reloginWaiting = new List<ServerSuccessCallback> { callback };
        AutoLogin(ok =>
        {
            var waiting = _reloginWaiting;
            _reloginWaiting = null;
            if (waiting == null) return;
            foreach (var cb in waiting) cb(ok);
        });
    }

    // A box that cannot be opened (no popup layer in this world) answers as dismissed rather than never.
    private static void ShowOK(string msg, PopupCallback? callback, string path = PopupManager.OK_UI)
    {
        var box = PopupManager.Popup<OkCancelUI>(path, true);
        if (box == null)
        {
            callback?.Invoke(false);
            return;
        }
        box.Initialize(msg, callback);
    }
}
