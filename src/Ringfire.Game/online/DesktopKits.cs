using System.Text;
using System.Text.Json;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Online;

/// <summary>
/// Analytics on the desktop: every event is appended as one JSON line to "analytics.jsonl" in the data
/// folder, and nothing is sent anywhere. At the size cap the file moves to "analytics.1.jsonl" (replacing
/// the older one) and a new file starts, so the log never grows without bound. There is no push service a
/// closed desktop game could receive from: topic changes are logged and remembered.
/// </summary>
public sealed class LocalPushAnalyticsKit : IPushAnalyticsKit
{
    public const string FILE = "analytics.jsonl";
    public const string OLD_FILE = "analytics.1.jsonl";
    public const long DEFAULT_CAP_BYTES = 512 * 1024;

    private readonly HashSet<string> _topics = new(StringComparer.Ordinal);

    public LocalPushAnalyticsKit(long capBytes = DEFAULT_CAP_BYTES) => CapBytes = capBytes;

    public long CapBytes { get; }

    public IReadOnlyCollection<string> Topics => _topics;

    public void CheckDependencies(Action<bool, string> done) => done(true, "available");

    // No push messages reach the desktop, so neither handler is ever called.
    public void RegisterHandlers(Action<string> tokenReceived, Action<IReadOnlyDictionary<string, string>> messageReceived) { }

    public void Subscribe(string topic)
    {
        if (_topics.Add(topic)) Log.Info("push topic subscribed : " + topic);
    }

    public void Unsubscribe(string topic)
    {
        if (_topics.Remove(topic)) Log.Info("push topic left : " + topic);
    }

    public void LogEvent(string name)
    {
        string path = Util.PathForDocumentsFile(FILE);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var line = Line(name);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > CapBytes)
                File.Move(path, Util.PathForDocumentsFile(OLD_FILE), true);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop play.
            Log.Info("analytics not written : " + e.Message);
        }
    }

    private static byte[] Line(string name)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Application.Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteString("version", Application.Version);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}

/// <summary>The desktop has no platform game service: nobody is ever signed in, and asking fails at once.</summary>
public sealed class DesktopGameServiceKit : IGameServiceKit
{
    public void Activate() => Log.Info("game service : none on the desktop");
    public bool IsAuthenticated => false;
    public string PlayerId => "";
    public void Authenticate(Action<bool> done) => done(false);
    public void SignOut() { }
}

/// <summary>The desktop has no offerwall: connecting fails, so no notice is ever shown.</summary>
public sealed class DesktopOfferwallKit : IOfferwallKit
{
    public void Start(OfferwallEvents events) => events.ConnectFailed?.Invoke("no offerwall on the desktop");

    public IOfferwallPlacement CreatePlacement(string name) => new NoPlacement(name);

    public void SetPushToken(string token) { }

    public void ReceivedRemoteNotification(IReadOnlyDictionary<string, string> data) { }

    private sealed class NoPlacement(string name) : IOfferwallPlacement
    {
        public string Name => name;
        public void RequestContent() { }
        public bool IsContentAvailable => false;
        public bool IsContentReady => false;
        public void ShowContent() { }
    }
}

/// <summary>Desktop installs come from no store campaign: attribution only notes that it started.</summary>
public sealed class DesktopAttributionKit : IAttributionKit
{
    public bool Started { get; private set; }

    // The developer key is an account secret: it is never logged.
    public void Start(string developerKey, string callbackObjectName)
    {
        Started = true;
        Log.Info("attribution : none on the desktop");
    }
}

/// <summary>
/// A closed desktop game cannot raise a notification, so the reminders are only logged and remembered:
/// the channel and the pending notifications are kept as a phone would keep them.
/// </summary>
public sealed class DesktopLocalNotificationKit : ILocalNotificationKit
{
    private readonly List<LocalNotification> _scheduled = new();

    public NotificationChannel? Channel { get; private set; }

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        Channel = channel;
        Log.Info("notification channel : " + channel.Id);
    }

    public void Schedule(LocalNotification notification)
    {
        _scheduled.Add(notification);
        Log.Info("notification planned : " + notification.FireTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
    }

    public void CancelAll()
    {
        if (_scheduled.Count > 0) Log.Info("notifications removed : " + _scheduled.Count);
        _scheduled.Clear();
    }
}
