
/*
 * Checks the two readings of the server clock against a device clock that the tests move by hand.
 * The plain form stays at the last fetched time, or at the device time the clock started from,
 * while the advanced form adds what the device clock has moved since then. A new fetch restarts
 * both.
 */
namespace Ringfire.Game.Tests.Profile;

public sealed class ServerClockTests : ProfileTestBase
{
    private static readonly DateTime DeviceStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Server = new(2030, 6, 15, 8, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void BeforeAFetchBothFormsStartAtTheDeviceTime()
    {
        Assert.Equal(Seconds(DeviceStart), ServerManager.GetNetworkTime(false));
        Host.Clock.Advance(TimeSpan.FromSeconds(90));

        Assert.False(ServerManager.IsLoadedNetworkTime());
        Assert.Equal(Seconds(DeviceStart), ServerManager.GetNetworkTime(false));
        Assert.Equal(Seconds(DeviceStart) + 90, ServerManager.GetNetworkTime(true));
        Assert.Equal(Host.Clock.UtcNow, ServerManager.GetNetworkDateTime(true));
    }

    [Fact]
    public void OneMinuteAfterAFetchOnlyTheAdvancedFormMoves()
    {
        Host.FrameSeconds = 0.5f;
        // 1.5 seconds pass before the fetch, so the later count has to begin at the fetch; counted
        // from the start it would be 61.5 and not 60.
        Host.StepFrames(3);
        GivenServerTime(Server);
        Host.StepSeconds(60);

        Assert.True(ServerManager.IsLoadedNetworkTime());
        Assert.Equal(Seconds(Server), ServerManager.GetNetworkTime(false));
        Assert.Equal(Seconds(Server) + 60, ServerManager.GetNetworkTime(true));
        Assert.Equal(Server, ServerManager.GetNetworkDateTime(false));
        Assert.Equal(DateTimeKind.Utc, ServerManager.GetNetworkDateTime(true).Kind);
    }

    [Theory]
    [InlineData(3600)]
    [InlineData(-7200)]
    public void MovingTheDeviceClockShiftsTheAdvancedFormUntilTheNextFetch(int shiftSeconds)
    {
        GivenServerTime(Server);
        Host.Clock.Advance(TimeSpan.FromSeconds(60));
        Host.Clock.Advance(TimeSpan.FromSeconds(shiftSeconds));

        // With -7200 the sum is 60 - 7200 = -7140, so the advanced form may fall behind the
        // fetched time.
        Assert.Equal(Seconds(Server) + 60 + shiftSeconds, ServerManager.GetNetworkTime(true));
        Assert.Equal(Seconds(Server), ServerManager.GetNetworkTime(false));

        GivenServerTime(Server.AddMinutes(5));
        // Exactly 300, with nothing left over from the earlier shift.
        Assert.Equal(Seconds(Server) + 300, ServerManager.GetNetworkTime(true));
    }

    [Fact]
    public void AClockSetToTheDawnOfTimeDoesNotThrow()
    {
        GivenServerTime(new DateTime(1, 1, 1, 0, 0, 30, DateTimeKind.Utc));
        // The server time is 30 seconds into year 1, so going back 2000 years would pass the
        // smallest DateTime. The reading has to stop at 0.
        Host.Clock.UtcNow = Host.Clock.UtcNow.AddYears(-2000);

        Assert.Equal(0, ServerManager.GetNetworkTime(true));
    }

    [Fact]
    public void BootStartsTheClockAndLeavesTheProfileAtDefaults()
    {
        GivenTables();
        Host.Clock.Advance(TimeSpan.FromSeconds(5));
        // Coins are given before the boot so that the check for 0 shows the boot cleared them.
        UserManager.SetMoney(MONEY_TYPE.COIN, 500);

        ProjectGlobal.Initialize();
        Host.Clock.Advance(TimeSpan.FromSeconds(30));

        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Empty(UserManager._machineList);
        // The clock starts at Initialize: the 5 seconds before it count, the 30 after it do not
        // show in the plain form.
        Assert.Equal(Seconds(DeviceStart) + 5, ServerManager.GetNetworkTime(false));
    }

    [Fact]
    public void ManagerIsOneSurvivingObjectNamedAfterItsClass()
    {
        var first = ServerManager.Instance;
        ServerManager.Initialize();

        Assert.Same(first, ServerManager.Instance);
        Assert.Equal("ServerManager", first.GameObject.Name);
        Assert.Same(World.Current.Scenes.Persistent, first.GameObject.Scene);
    }
}
