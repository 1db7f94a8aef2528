/*
 * Exercises the services beside the ads: push topics, offerwall notices, the two sign-ins, the
 * local reminder and the adoption of a manager already in the scene. Fakes go into Kits before
 * GivenManager starts the manager over them. The fakes hold their callbacks in members such as
 * Pending and Events, so a test decides when a kit answers and then checks the calls it recorded.
 * Answers are expected within the callback, and the service tests step no frames after startup.
 */
using System.Text.Json;
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Online;

public sealed class PlatformServiceTests : PlatformTestBase
{
    /// <summary>
    /// The handlers are attached even with the option off; only the subscription waits. Turning the
    /// option on later subscribes straight away, since the kit is already available.
    /// </summary>
    [Fact]
    public void PushOptionOffAtStartLeavesTheTopicAloneUntilTurnedOn()
    {
        var push = new FakePushAnalyticsKit();
        Kits.PushAnalytics = push;
        Util.WriteStringToFile("<option bgm=\"true\" fx=\"true\" push=\"false\" />", OptionManager.OPTION_FILE);
        GivenManager();
        push.Pending!(true, "Available");

        Assert.True(PlatformManager.PushAnalytics._inited);
        Assert.Equal(new[] { "handlers" }, push.Calls);
        OptionManager.Enable(OPTION_TYPE.PUSH);
        Assert.Equal(new[] { "handlers", "subscribe player" }, push.Calls);
    }

    /// <summary>
    /// With no option file written, push counts as on. The expected order also fixes that the
    /// subscription comes before the handlers.
    /// </summary>
    [Fact]
    public void PushOptionOnSubscribesOnceTheKitIsAvailable()
    {
        var push = new FakePushAnalyticsKit();
        Kits.PushAnalytics = push;
        GivenManager();
        Assert.Empty(push.Calls); // the check has not answered yet
        // The kit answers from a worker thread.
        var worker = new Thread(() => push.Pending!(true, "Available"));
        worker.Start();
        worker.Join();
        Assert.Equal(new[] { "subscribe player", "handlers" }, push.Calls);

        push.Token!("token-1");
        Assert.Equal("token-1", PlatformManager.PushAnalytics._token);
    }

    /// <summary>
    /// The reason given by the kit ends up in the log, and neither handlers nor a subscription may
    /// reach a kit that reported itself unavailable.
    /// </summary>
    [Fact]
    public void AnUnavailablePushKitIsLoggedAndLeftAlone()
    {
        var missing = new FakePushAnalyticsKit();
        Kits.PushAnalytics = missing;
        GivenManager();
        missing.Pending!(false, "MissingDependency");
        Assert.False(PlatformManager.PushAnalytics._inited);
        Assert.Empty(missing.Calls);
        Assert.Contains("push analytics unavailable : MissingDependency", LogLines);
    }

    [Fact]
    public void TwoNoticesThenNoneUntilTheKitConnectsAgain()
    {
        var wall = new FakeOfferwallKit();
        Kits.Offerwall = wall;
        GivenManager();
        var offerwall = PlatformManager.Offerwall!;
        offerwall.ShowNotice();
        Assert.Empty(wall.Shown); // not connected yet

        wall.Events!.Connected!();
        Assert.Equal(new[] { "Lobby1", "Lobby2" }, wall.Created.Select(p => p.Name));
        Assert.All(wall.Created, p => Assert.True(p.Requested));
        offerwall.ShowNotice();
        wall.Events.ContentDismissed!(wall.Created[0]); // dismissing one brings up the other
        offerwall.ShowNotice();
        wall.Events.ContentDismissed!(wall.Created[1]);
        Assert.Equal(new[] { "Lobby1", "Lobby2" }, wall.Shown);

        // A new connection starts the allowance of two again, beginning with Lobby1.
        wall.Events.Connected!();
        offerwall.ShowNotice();
        Assert.Equal(new[] { "Lobby1", "Lobby2", "Lobby1" }, wall.Shown);
    }

    /// <summary>
    /// Two requests give a single showing: Lobby1 isn't ready and is never shown, and Lobby2 isn't
    /// shown twice to make up for it.
    /// </summary>
    [Fact]
    public void ANoticeNotReadyIsPassedOver()
    {
        var wall = new FakeOfferwallKit();
        Kits.Offerwall = wall;
        GivenManager();
        wall.Events!.Connected!();
        wall.Created[0].Ready = false;
        PlatformManager.Offerwall!.ShowNotice();
        PlatformManager.Offerwall.ShowNotice();
        Assert.Equal(new[] { "Lobby2" }, wall.Shown);
    }

    /// <summary>
    /// The callback runs inside Login. The id is an empty string, not null, both in the answer and
    /// from GetID.
    /// </summary>
    [Fact]
    public void DesktopSignInFailsAtOnce()
    {
        GivenManager();
        var answers = new List<(bool, string)>();
        PlatformManager.Social.Login((ok, id) => answers.Add((ok, id)));
        Assert.Equal(new[] { (false, "") }, answers);
        Assert.Equal("", PlatformManager.Social.GetID());
    }

    /// <summary>
    /// Three sign-ins: a refusal answers with an empty id, a success answers with g-77 and stores
    /// it, and a request while already authenticated answers g-78 without a new Pending call.
    /// </summary>
    [Fact]
    public void PhoneSignInKeepsTheIdOfASuccessfulSignIn()
    {
        var service = new FakeGameServiceKit();
        Kits.GameService = service;
        UsePlatform(RuntimePlatform.Android);
        GivenManager();
        Assert.True(service.Activated);
        var answers = new List<(bool, string)>();

        PlatformManager.Social.Login((ok, id) => answers.Add((ok, id)));
        service.Pending!(false);
        Assert.Equal((false, ""), answers[^1]);

        PlatformManager.Social.Login((ok, id) => answers.Add((ok, id)));
        // The id is set before the answer is fired, because the manager reads it while handling
        // that answer.
        service.PlayerId = "g-77";
        service.Pending!(true);
        Assert.Equal((true, "g-77"), answers[^1]);
        Assert.Equal("g-77", PlatformManager.Social.GetID());

        // Already signed in: answered from the service, the stored id untouched.
        service.IsAuthenticated = true;
        service.PlayerId = "g-78";
        PlatformManager.Social.Login((ok, id) => answers.Add((ok, id)));
        Assert.Equal((true, "g-78"), answers[^1]);
        Assert.Equal("g-77", PlatformManager.Social.GetID());
        PlatformManager.Social.Logout();
        Assert.Equal(1, service.SignOuts);
    }

    /// <summary>
    /// No account id is null here, while the game service gives an empty string, so callers must
    /// treat the two differently.
    /// </summary>
    [Fact]
    public void SocialNetworkSignInFailsAtOnce()
    {
        GivenManager();
        var answers = new List<bool>();
        PlatformManager.SocialNetwork.Login(answers.Add);
        Assert.Equal(new[] { false }, answers);
        Assert.Null(PlatformManager.SocialNetwork.GetAccountID());
    }

    [Fact]
    public void TheReminderIsPlannedTwelveHoursOutAndGoesWhenThePlayerComesBack()
    {
        GivenManager();
        Assert.True(Kits.Attribution.Started);
        PlatformManager.RefreshLocalNotification();
        PlatformManager.RefreshLocalNotification();
        var reminder = Assert.Single(Kits.Notifications.Scheduled);
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4), Kits.Notifications.Channel);
        Assert.Equal(("channel_id", "icon_0"), (reminder.ChannelId, reminder.SmallIcon));
        Assert.Equal(1, LogLines.Count(l => l == "notification channel : channel_id"));

        Host.World.BroadcastApplicationPause(true);
        Assert.Single(Kits.Notifications.Scheduled);
        // Only the return to the foreground clears the reminder; the pause before it must leave it
        // in place.
        Host.World.BroadcastApplicationPause(false);
        Assert.Empty(Kits.Notifications.Scheduled);
    }

    /// <summary>
    /// The component is put in the scene by hand and GivenManager isn't used. Initialize must take
    /// this one, add the ad and offerwall components to its object, and create no object of its
    /// own, even when called twice.
    /// </summary>
    [Fact]
    public void AManagerInTheSceneIsAdoptedAndASecondIsNeverMade()
    {
        var existing = new GameObject("Services").AddComponent<PlatformManager>();
        PlatformManager.Initialize();
        PlatformManager.Initialize();
        Assert.Same(existing, PlatformManager._instance);
        Assert.Null(GameObject.Find(PlatformManager.NAME));
        Assert.NotNull(existing.GetComponent<PlatformAdMediation>());
        Assert.NotNull(existing.GetComponent<PlatformOfferwall>());
    }
}
