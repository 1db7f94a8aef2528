using Ringfire.Engine.Platform;

namespace Ringfire.Game.Online;

/// <summary>
/// The game's client of the hosted backend, one component on a surviving object named "ServerManager".
/// This file holds the game clock: the server time of the last fetch, advanced by the device clock since.
/// </summary>
public sealed partial class ServerManager : PersistentManager<ServerManager>
{

    /// <summary>The backend player id of the signed-in account; the login sets it, the save file carries it.</summary>
    public static string _userID = "";

    // The clock's state lives for the whole run, not on the object: the profile reads it before any scene has one.
    internal static bool _initTime;
    internal static DateTime _networkTime;
    internal static DateTime _networkLoadTime;
    private static bool _clockStarted;

    /// <summary>The one instance, found or created on first use and kept across scene loads.</summary>
    public static ServerManager Instance
    {
        get
        {
            EnsureInstance(nameof(ServerManager));
            return _instance!;
        }
    }

    public static void Initialize() => _ = Instance;

    protected override void Awake()
    {
        base.Awake();
        StartClock();
    }

    /// <summary>
    /// Until the first fetch both stored times are the device time at start, so the advanced form reads as
    /// the device clock. Called by every clock read; the boot reaches it first through the profile.
    /// </summary>
    internal static void StartClock()
    {
        // Without a running engine there is no device clock of the run to start from yet.
        if (_clockStarted || !World.HasCurrent) return;
        _clockStarted = true;
        var now = DeviceNow();
        _networkTime = now;
        _networkLoadTime = now;
    }

    public static bool IsLoadedNetworkTime() => _initTime;

    public static DateTime GetNetworkDateTime(bool addDeviceTime)
    {
        StartClock();
        if (!addDeviceTime) return _networkTime;
        long ticks = _networkTime.Ticks + (DeviceNow() - _networkLoadTime).Ticks;
        // A device clock set far back must not throw; the reading just pins to the calendar's ends.
        ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>Whole seconds since 1 January of year 1, 00:00 UTC.</summary>
    public static long GetNetworkTime(bool addDeviceTime) => GetNetworkDateTime(addDeviceTime).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>Stores a server time just received; the fetch calls this on success.</summary>
    internal static void SetNetworkTime(DateTime serverUtc)
    {
        StartClock();
        _initTime = true;
        _networkTime = serverUtc.Kind == DateTimeKind.Local ? serverUtc.ToUniversalTime() : DateTime.SpecifyKind(serverUtc, DateTimeKind.Utc);
        _networkLoadTime = DeviceNow();
    }

    private static DateTime DeviceNow()
    {
        var now = World.HasCurrent ? Application.Clock.UtcNow : DateTime.UtcNow;
        return DateTime.SpecifyKind(now, DateTimeKind.Utc);
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _userID = "";
        _initTime = false;
        _networkTime = default;
        _networkLoadTime = default;
        _clockStarted = false;
        ClientFactory = null;
        ResetBackend();
        ResetAccount();
        ResetData();
        ResetRank();
    }
}
