using Ringfire.Backend.Client;
using Ringfire.Engine;
using Ringfire.Engine.Platform;

namespace Ringfire.Game;

public sealed partial class ServerManager
{
    public const string USER_CLOSED_KEY = "user_closed";
    public const string NICKNAME_ALREADY_KEY = "nickname_error_already";
    public const string NICKNAME_WORD_KEY = "nickname_error_word";
    public const string NICKNAME_INFO_KEY = "nickname_info";
    public const string NETWORK_ERROR_KEY = "network_error";
    public const string INTERNET_ERROR_KEY = "internet_error";
    public const string SERVER_REFUSED_KEY = "server_refused";

    /// <summary>
    /// The one handler of every refused backend call. callback(true) asks the caller to repeat the call,
    /// callback(false) to give it up; an account ban ends the app instead. A retry popup dismissed without OK
    /// gives the call up, so no flow is left waiting for an answer that never comes.
    /// </summary>
    public static void BackendErrorPopup(BackendError error, PopupCallback? callback)
    {
        Log.Info("backend error : " + error);
        if (IsNoBackend(error))
        {
            callback?.Invoke(false);
            return;
        }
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
                AutoLogin(ok => callback?.Invoke(ok));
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
        string key = Application.InternetReachability != NetworkReachability.NotReachable ? NETWORK_ERROR_KEY : INTERNET_ERROR_KEY;
        ShowOK(key, ok => callback?.Invoke(ok));
    }

    // A box that cannot be opened (no popup layer in this world) answers as dismissed rather than never.
    private static void ShowOK(string msg, PopupCallback? callback)
    {
        var box = PopupManager.Popup<OkCancelUI>(PopupManager.OK_UI, true);
        if (box == null)
        {
            callback?.Invoke(false);
            return;
        }
        box.Initialize(msg, callback);
    }
}
