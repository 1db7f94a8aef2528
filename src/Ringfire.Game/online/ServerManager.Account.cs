using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Online;

public sealed partial class ServerManager
{
    public const string SAVE_FILE = "account.dat";

    /// <summary>
    /// The account file of this run's backend: "account.dat" for the one built into the game, one file per
    /// server address for a server (see <see cref="AccountFileFor"/>). A secret is the only key to its account,
    /// so no backend's account is ever written over another's.
    /// </summary>
    public static string AccountFile { get; set; } = SAVE_FILE;

    /// <summary>The account file of a server: "account-" + its host (and port when not the scheme's own) + a
    /// short digest of the whole address, so two addresses never share one.</summary>
    public static string AccountFileFor(Uri server)
    {
        string address = server.GetLeftPart(UriPartial.Path).TrimEnd('/').ToLowerInvariant();
        var name = new StringBuilder("account-");
        foreach (char c in server.IdnHost.ToLowerInvariant()) name.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_');
        if (!server.IsDefaultPort) name.Append('-').Append(server.Port.ToString(CultureInfo.InvariantCulture));
        var digest = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(address));
        name.Append('-').Append(Convert.ToHexStringLower(digest, 0, 4)).Append(".dat");
        return name.ToString();
    }

    // The stored credential was refused as unknown or as a wrong key: its file is kept aside before another
    // account is written in its place (it may be another backend's, or a server's that lost its database).
    private static bool _storedAccountRefused;

    public static string _loginID = "";
    public static LOGIN_TYPE _loginType = LOGIN_TYPE.NONE;
    public static string _sessionID = "";
    public static ServerSuccessCallback? _loginCallback;
    public static string _displayName = "";

    // The backend issues it when the account is made and asks for it on every later login, so that a guest
    // id or a public platform id alone opens nothing. Kept in the account file, never logged or shown.
    private static string _accountSecret = "";

    /// <summary>The code of the last refused login of this run, 0 after a success.</summary>
    internal static int _lastLoginError;

    public static string UserID { get => _userID; set => _userID = value ?? ""; }
    public static string LoginID { get => _loginID; set => _loginID = value ?? ""; }
    public static LOGIN_TYPE LoginType { get => _loginType; set => _loginType = value; }
    public static string SessionID => _sessionID;

    internal static bool HasAccountSecret => _accountSecret.Length > 0;

    // The account file was there but could not be read or kept aside this run: it is not written over.
    private static bool _accountUnread;

    // ---- the account file ------------------------------------------------------------------------------

    /// <summary>
    /// Reads the account file of this run's backend; true when it names a credential to sign in with. The file holds the account's
    /// secret, the only way back into it: a file that does not read is kept aside before anything is written
    /// in its place, and one that could not be read at all is never written over.
    /// </summary>
    public static bool LoadAccount()
    {
        _loginType = LOGIN_TYPE.NONE;
        _accountUnread = false;
        Util.KeepToOwner(AccountFile);
        string? line;
        try
        {
            line = Util.ReadEncryFromFile(AccountFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("account file could not be read : " + e.Message);
            _accountUnread = true;
            return false;
        }
        if (line == null) return false;
        XElement root;
        try
        {
            new GameSecurity.Decoder().Converter(line, out string text, out _);
            if (text.Length == 0) return false;
            root = XElement.Parse(text);
        }
        catch (Exception e) when (e is FormatException or XmlException or ArgumentException or DecoderFallbackException)
        {
            _accountUnread = Util.KeepAside(Util.PathForDocumentsFile(AccountFile), DateTime.UtcNow, "account file", e.Message) == null;
            return false;
        }
        return ReadAccount(root);
    }

    private static bool ReadAccount(XElement root)
    {
        _loginID = (string?)root.Attribute("id") ?? "";
        int.TryParse((string?)root.Attribute("type"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int type);
        _loginType = Enum.IsDefined((LOGIN_TYPE)type) ? (LOGIN_TYPE)type : LOGIN_TYPE.NONE;
        _sessionID = (string?)root.Attribute("session") ?? "";
        _accountSecret = (string?)root.Attribute("secret") ?? "";
        return _loginID.Length > 0 && _loginType != LOGIN_TYPE.NONE;
    }

    /// <summary>Writes "account.dat" from the current fields; the first write of an install makes the session number.</summary>
    public static void SaveAccount()
    {
        string path = Util.PathForDocumentsFile(AccountFile);
        if (_accountUnread)
        {
            // Never seen this run: writing now could bury the only copy of another account's secret.
            _accountUnread = Util.KeepAside(path, DateTime.UtcNow, "account file", "it could not be read at start") == null
                && File.Exists(path);
            if (_accountUnread)
            {
                Log.Info("Account save skipped : the account file could not be read");
                return;
            }
        }
        if (_storedAccountRefused && File.Exists(path) && !SetRefusedAside(path))
        {
            Log.Info("Account save skipped : the refused account's file could not be kept aside");
            return;
        }
        _storedAccountRefused = false;
        if (string.IsNullOrEmpty(_sessionID))
            _sessionID = World.Current.LookRandom.Range(100000, 1000000).ToString(CultureInfo.InvariantCulture);
        // The secret opens the account to anyone who reads it: the file is the player's alone.
        Util.WriteStringToFile(AccountText(), AccountFile, ownerOnly: true);
    }

    // The credential of a refused login: kept beside as "<file>.refused-<time>", still the owner's alone.
    private static bool SetRefusedAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = path + ".refused-" + stamp;
        for (int n = 2; File.Exists(kept); n++) kept = path + ".refused-" + stamp + "-" + n;
        try
        {
            File.Move(path, kept);
            Log.Info("account file of a refused login kept as " + Path.GetFileName(kept));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("account file of a refused login could not be kept aside : " + e.Message);
            return false;
        }
    }

    /// <summary>The stored credential was refused (no such account, or a key it does not take); the next
    /// account written keeps that file aside first.</summary>
    internal static void MarkStoredAccountRefused() => _storedAccountRefused = true;

    // One self-closing tag. Values are escaped: a platform id or token holding a quote or an ampersand
    // would otherwise make a file that no longer reads, and the way back to the account would be lost.
    internal static string AccountText()
    {
        var sb = new StringBuilder("<info");
        if (!string.IsNullOrEmpty(_loginID)) Attribute(sb, "id", _loginID);
        Attribute(sb, "type", ((int)_loginType).ToString(CultureInfo.InvariantCulture));
        Attribute(sb, "session", _sessionID);
        if (_accountSecret.Length > 0) Attribute(sb, "secret", _accountSecret);
        return sb.Append(" />").ToString();
    }

    private static void Attribute(StringBuilder sb, string name, string value)
    {
        sb.Append(' ').Append(name).Append("=\"");
        foreach (char c in value)
        {
            sb.Append(c switch
            {
                '&' => "&amp;",
                '<' => "&lt;",
                '>' => "&gt;",
                '"' => "&quot;",
                '\n' => "&#10;",
                '\r' => "&#13;",
                '\t' => "&#9;",
                _ => c.ToString(),
            });
        }
        sb.Append('"');
    }

    // ---- logins ----------------------------------------------------------------------------------------

    /// <summary>Sets the credential and logs in; a guest login always makes a new guest id.</summary>
    public static void ManualLogin(LOGIN_TYPE type, string id, bool create, ServerSuccessCallback? callback)
    {
        // A secret opens the one account it was issued for: another credential never carries it.
        if (type != _loginType || (id ?? "") != _loginID) _accountSecret = "";
        _loginType = type;
        _loginID = id ?? "";
        switch (type)
        {
            case LOGIN_TYPE.SOCIAL_NETWORK:
                LoginSocialNetwork(create, callback);
                break;
            case LOGIN_TYPE.SOCIAL:
                LoginAndroid(create, callback);
                break;
            case LOGIN_TYPE.CUSTOM:
                _loginID = MakeGuestID();
                // A new guest is a new account: a secret of an earlier account would only be refused.
                _accountSecret = "";
                LoginCustom(create, callback);
                break;
        }
    }

    /// <summary>"QZT" + UTC milliseconds since year 1 + three random digits.</summary>
    internal static string MakeGuestID()
    {
        long ms = Application.Clock.UtcNow.Ticks / TimeSpan.TicksPerMillisecond;
        return "QZT" + ms.ToString(CultureInfo.InvariantCulture) + World.Current.LookRandom.Range(100, 1000).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Logs in again with the credential of the account file; never makes an account.</summary>
    public static void AutoLogin(ServerSuccessCallback? callback)
    {
        if (!LoadAccount())
        {
            callback?.Invoke(false);
            return;
        }
        switch (_loginType)
        {
            case LOGIN_TYPE.CUSTOM:
                LoginCustom(false, callback);
                break;
            case LOGIN_TYPE.SOCIAL:
                LoginAndroid(false, callback);
                break;
            case LOGIN_TYPE.SOCIAL_NETWORK:
                LoginSocialNetwork(false, callback);
                break;
        }
    }

    public static void LoginCustom(bool create, ServerSuccessCallback? callback) =>
        Login(create, callback, (c, request, done) => c.LoginWithCustomId(request, done), () => LoginCustom(create, callback));

    public static void LoginAndroid(bool create, ServerSuccessCallback? callback) =>
        Login(create, callback, (c, request, done) => c.LoginWithPlatformId(request, done), () => LoginAndroid(create, callback));

    /// <summary>The iOS game-service login takes the same form as the platform login here.</summary>
    public static void LoginIOS(bool create, ServerSuccessCallback? callback) =>
        Login(create, callback, (c, request, done) => c.LoginWithPlatformId(request, done), () => LoginIOS(create, callback));

    public static void LoginSocialNetwork(bool create, ServerSuccessCallback? callback)
    {
        _loginCallback = callback;
        var request = new SocialTokenLoginRequest(_loginID, create, Country());
        Send<LoginResult>((c, done) => c.LoginWithSocialToken(request, done), result => LoginAnswer(result, callback, () => LoginSocialNetwork(create, callback)));
    }

    /// <summary>The user-name form; this backend knows no passwords, so the name is a custom id and the
    /// password the account's secret.</summary>
    public static void LoginCustom(string id, string pw, ServerSuccessCallback? callback)
    {
        _loginCallback = callback;
        var request = new CustomIdLoginRequest(id ?? "", false, pw, Country());
        Send<LoginResult>((c, done) => c.LoginWithCustomId(request, done), result => LoginAnswer(result, callback, () => LoginCustom(id!, pw, callback)));
    }

    private static void Login(bool create, ServerSuccessCallback? callback,
        Action<IBackendClient, CustomIdLoginRequest, Action<BackendResult<LoginResult>>> send, Action again)
    {
        _loginCallback = callback;
        var request = new CustomIdLoginRequest(_loginID, create, _accountSecret.Length > 0 ? _accountSecret : null, Country());
        Send<LoginResult>((c, done) => send(c, request, done), result => LoginAnswer(result, callback, again));
    }

    private static void LoginAnswer(BackendResult<LoginResult> result, ServerSuccessCallback? callback, Action again)
    {
        if (result.IsSuccess)
        {
            OnLoginSuccess(result.Value!);
            return;
        }
        _lastLoginError = result.Error!.Code;
        BackendErrorPopup(result.Error!, ok =>
        {
            if (ok) again();
            else callback?.Invoke(false);
        });
    }

    /// <summary>Common success: the account file first, then the player's id and name, then the caller.</summary>
    public static void OnLoginSuccess(LoginResult result)
    {
        if (result.NewlyCreated && !string.IsNullOrEmpty(result.AccountSecret)) _accountSecret = result.AccountSecret;
        _lastLoginError = 0;
        SaveAccount();
        _userID = result.PlayerId;
        _displayName = result.DisplayName ?? "";
        Log.Info("login success : " + _userID);
        var callback = _loginCallback;
        _loginCallback = null;
        callback?.Invoke(true);
    }

    // The backend keeps the first country an account reports; the desktop's is the user's region setting.
    private static string? Country()
    {
        var code = Util.GetCountryCode();
        return code.Length == 2 ? code.ToUpperInvariant() : null;
    }

    // ---- links -----------------------------------------------------------------------------------------

    /// <summary>Adds the platform player id to the signed-in account; refused when another account has it.</summary>
    public static void LinkAndroid(string id, ServerSuccessResultCallback? callback) => LinkCustom(id, callback, () => LinkAndroid(id, callback));

    public static void LinkIOS(string id, ServerSuccessResultCallback? callback) => LinkCustom(id, callback, () => LinkIOS(id, callback));

    private static void LinkCustom(string id, ServerSuccessResultCallback? callback, Action again)
    {
        Send<BackendAck>((c, done) => c.LinkCustomId(id ?? "", done), result =>
        {
            if (result.IsSuccess)
            {
                _loginType = LOGIN_TYPE.SOCIAL;
                _loginID = id ?? "";
                SaveAccount();
                callback?.Invoke(true, 0);
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) again();
                else callback?.Invoke(false, 0);
            });
        });
    }

    public static void LinkSocialNetwork(string token, ServerSuccessCallback? callback)
    {
        Send<BackendAck>((c, done) => c.LinkSocialToken(token ?? "", done), result =>
        {
            if (result.IsSuccess)
            {
                callback?.Invoke(true);
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) LinkSocialNetwork(token!, callback);
                else callback?.Invoke(false);
            });
        });
    }

    // ---- display name ----------------------------------------------------------------------------------

    public static void UpdateDisplayName(string name, ServerSuccessCallback? callback)
    {
        Send<DisplayNameResult>((c, done) => c.UpdateDisplayName(name ?? "", done), result =>
        {
            if (result.IsSuccess)
            {
                _displayName = result.Value!.DisplayName;
                callback?.Invoke(true);
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) UpdateDisplayName(name!, callback);
                else callback?.Invoke(false);
            });
        });
    }

    /// <summary>"U_" + hex of (a digit 1–9, then the last nine digits of the server time) + two hex digits.</summary>
    public static string MakeRandomName()
    {
        string t = GetNetworkTime(false).ToString(CultureInfo.InvariantCulture);
        int d = World.Current.LookRandom.Range(1, 10);
        string last = t.Length > 9 ? t[^9..] : t;
        long n = long.Parse(d.ToString(CultureInfo.InvariantCulture) + last, CultureInfo.InvariantCulture);
        return "U_" + n.ToString("X", CultureInfo.InvariantCulture) + World.Current.LookRandom.Range(0, 255).ToString("X2", CultureInfo.InvariantCulture);
    }

    private static void ResetAccount()
    {
        _loginID = "";
        _loginType = LOGIN_TYPE.NONE;
        _sessionID = "";
        _loginCallback = null;
        _displayName = "";
        _accountSecret = "";
        _lastLoginError = 0;
        _accountUnread = false;
        _reloginWaiting = null;
        _storedAccountRefused = false;
        AccountFile = SAVE_FILE;
    }
}
