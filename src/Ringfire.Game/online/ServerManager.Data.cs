using System.Globalization;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Online;

public sealed partial class ServerManager
{
    public static readonly IReadOnlyList<string> TITLE_KEYS = new[] { "min_ver", "matching_divide" };

    public static int _minVersion;
    public static int _matchingDivide = 1;

    // Uploads go one at a time, so an older copy of the profile can never land after a newer one. While one
    // is on its way, the newest later copy waits; an even newer one takes its place, and the callers of the
    // copy it replaced hear when the newer one is stored.
    private sealed class Upload(Dictionary<string, string> data, ServerSuccessCallback? callback)
    {
        public Dictionary<string, string> Data = data;
        public readonly List<ServerSuccessCallback?> Callbacks = new() { callback };

        public void Answer(bool stored)
        {
            foreach (var cb in Callbacks) cb?.Invoke(stored);
        }
    }

    private static Upload? _uploadSending;
    private static Upload? _uploadWaiting;

    /// <summary>True while a profile upload is on its way or waiting for one.</summary>
    public static bool IsUploading => _uploadSending != null;

    /// <summary>Uploads the entries; callback() once stored, or once the player gave up the retry (the game
    /// plays on offline and the next lobby entry uploads again).</summary>
    public static void SaveData(IReadOnlyDictionary<string, string>? dic, ServerCallback? callback) =>
        SaveData(dic, (ServerSuccessCallback)(_ => callback?.Invoke()));

    /// <summary>The same, telling the caller whether the copy was stored (the backup button needs to know).</summary>
    public static void SaveData(IReadOnlyDictionary<string, string>? dic, ServerSuccessCallback? callback)
    {
        if (dic == null || dic.Count == 0)
        {
            callback?.Invoke(true);
            return;
        }
        if (UserManager.IsCloudPending)
        {
            UploadAfterSync(callback);
            return;
        }
        // The copy as it is now: the profile may change before the request goes out.
        var upload = new Upload(new Dictionary<string, string>(dic), callback);
        if (_uploadSending == null)
        {
            _uploadSending = upload;
            SendUpload();
            return;
        }
        if (_uploadWaiting == null)
        {
            _uploadWaiting = upload;
            return;
        }
        _uploadWaiting.Data = upload.Data;
        _uploadWaiting.Callbacks.Add(callback);
    }

    // Uploads asked for while this device's profile waits to be reconciled with the cloud copy.
    private static List<ServerSuccessCallback?>? _syncWaiting;

    // A device that played on without the cloud copy must not put its profile over it: first the download and
    // the reconcile, then the profile as it stands after them goes up. Given up, nothing goes up.
    private static void UploadAfterSync(ServerSuccessCallback? callback)
    {
        if (_syncWaiting != null)
        {
            _syncWaiting.Add(callback);
            return;
        }
        _syncWaiting = new List<ServerSuccessCallback?> { callback };
        SyncBeforeUpload(ok =>
        {
            var waiting = _syncWaiting ?? new List<ServerSuccessCallback?>();
            _syncWaiting = null;
            if (!ok || UserManager.IsCloudPending)
            {
                Log.Info("upload held back : this device has not reconciled with the cloud copy");
                foreach (var cb in waiting) cb?.Invoke(false);
                return;
            }
            var dic = UserManager.GetDataDictionary();
            foreach (var cb in waiting) SaveData(dic, cb);
        });
    }

    private static void SendUpload()
    {
        var upload = _uploadSending!;
        Send<BackendAck>((c, done) => c.UpdatePlayerData(upload.Data, done), result =>
        {
            if (result.IsSuccess)
            {
                FinishUpload(true);
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (!ok)
                {
                    FinishUpload(false);
                    return;
                }
                // A retry sends the newest copy there is; the one it replaces is answered with it.
                if (_uploadWaiting != null)
                {
                    _uploadWaiting.Callbacks.InsertRange(0, _uploadSending!.Callbacks);
                    _uploadSending = _uploadWaiting;
                    _uploadWaiting = null;
                }
                SendUpload();
            });
        });
    }

    private static void FinishUpload(bool stored)
    {
        var done = _uploadSending!;
        if (stored)
        {
            _uploadSending = _uploadWaiting;
            _uploadWaiting = null;
            done.Answer(true);
            if (_uploadSending != null) SendUpload();
            return;
        }
        // The player gave up: the server is out of reach, and the copy waiting would meet the same.
        var waiting = _uploadWaiting;
        _uploadSending = null;
        _uploadWaiting = null;
        Log.Info("upload given up; the next lobby entry sends the profile again");
        done.Answer(false);
        waiting?.Answer(false);
    }

    /// <summary>Downloads every entry into a freshly reset profile (the default profile when there are none).</summary>
    public static void LoadData(ServerSuccessCallback? callback)
    {
        Send<PlayerDataResult>((c, done) => c.GetPlayerData(null, done), result =>
        {
            if (result.IsSuccess)
            {
                UserManager.Initialize();
                var data = result.Value!.Data;
                if (data.Count > 0) Apply(data);
                else UserManager.SetDefaultData();
                callback?.Invoke(true);
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) LoadData(callback);
                else callback?.Invoke(false);
            });
        });
    }

    /// <summary>Downloads the listed entries and applies them over the current profile.</summary>
    public static void LoadData(IReadOnlyList<string> keys, ServerSuccessCallback? callback)
    {
        var copy = keys?.ToArray() ?? Array.Empty<string>();
        Send<PlayerDataResult>((c, done) => c.GetPlayerData(copy, done), result =>
        {
            if (result.IsSuccess)
            {
                Apply(result.Value!.Data);
                callback?.Invoke(true);
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) LoadData(copy, callback);
                else callback?.Invoke(false);
            });
        });
    }

    // In the profile's own section order, so a restore reads the same whatever order the backend keeps.
    private static void Apply(IReadOnlyDictionary<string, string> data)
    {
        foreach (var name in UserManager.SECTION_NAMES)
            if (data.TryGetValue(name, out var text) && !string.IsNullOrEmpty(text)) UserManager.SetDataKey(name, text);
    }

    /// <summary>Fetches the server time; callback() once stored, or once the player gave up the retry, in
    /// which case the clock keeps running on the device time.</summary>
    public static void LoadTime(ServerCallback? callback)
    {
        Send<ServerTimeResult>((c, done) => c.GetServerTime(done), result =>
        {
            if (result.IsSuccess)
            {
                SetNetworkTime(result.Value!.UtcNow);
                callback?.Invoke();
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) LoadTime(callback);
                else callback?.Invoke();
            });
        });
    }

    /// <summary>Reads "min_ver" and "matching_divide"; a failure whose retry is declined ends the app.</summary>
    public static void GetTitleData(ServerCallback? callback)
    {
        Send<TitleDataResult>((c, done) => c.GetTitleData(TITLE_KEYS, done), result =>
        {
            if (result.IsSuccess)
            {
                var data = result.Value!.Data;
                if (data.TryGetValue("min_ver", out var minVer)) _minVersion = Util.VersionToInt(minVer);
                if (data.TryGetValue("matching_divide", out var divide))
                {
                    int.TryParse(divide, NumberStyles.Integer, CultureInfo.InvariantCulture, out int d);
                    _matchingDivide = d <= 0 ? 1 : d;
                }
                callback?.Invoke();
                return;
            }
            BackendErrorPopup(result.Error!, ok =>
            {
                if (ok) GetTitleData(callback);
                else Application.Quit();
            });
        });
    }

    private static void ResetData()
    {
        _minVersion = 0;
        _matchingDivide = 1;
        _uploadSending = null;
        _uploadWaiting = null;
        _syncWaiting = null;
        ProfileReplaced = null;
    }
}
