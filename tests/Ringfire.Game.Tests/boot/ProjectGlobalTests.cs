/*
 * Runs ProjectGlobal.Initialize, the one-time process boot, on different platforms and checks what
 * it leaves behind: culture, frame rate, screen size, tables and language. The constructor ships
 * the tables and replaces the quit action with a counter, so each test need only set the platform
 * state before it calls Initialize. That order matters, because a second call does nothing.
 */
using System.Globalization;
using System.Numerics;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Boot;

public class ProjectGlobalTests : GameTestBase
{
    private int _quits;

    public ProjectGlobalTests()
    {
        // Quitting only counts here, so a failed boot can be observed without ending the test run.
        DataManager.QuitAction = () => _quits++;
        DataFixture.ShipTables(Host.World);
        DataFixture.ShipAsset(Host.World, "Data/string", """<s><t id="grade_1" en="Common" kr="일반" vi="Thường" /></s>""");
        DataFixture.ShipAsset(Host.World, "Data/badwords", "bad");
    }

    private PlatformState Platform => Host.World.Platform;

    [Fact]
    public void DesktopBootSetsTheProcessUpAndKeepsTheWindow()
    {
        // The culture outlives the test, so it is kept here and put back in the finally block even
        // when an assertion fails.
        var previous = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            // German writes 1.5 as "1,5", so the "1.5" expected below proves that the boot
            // switched the culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Platform.Kind = RuntimePlatform.LinuxPlayer;
            Platform.Language = SystemLanguage.English;
            Platform.Screen.Width = 1920;
            Platform.Screen.Height = 1080;

            ProjectGlobal.Initialize();

            Assert.True(ProjectGlobal.IsInitialized);
            Assert.Equal("1.5", 1.5.ToString());
            Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentUICulture);
            Assert.Equal(60, Platform.TargetFrameRate);
            Assert.Equal((1920, 1080, false), (Platform.Screen.Width, Platform.Screen.Height, Platform.Screen.FullScreen));
            Assert.Equal(Vector2.Zero, ProjectGlobal.OriginScreenSize);
            Assert.Equal(-1, Platform.Screen.SleepTimeout);
            Assert.NotNull(DataManager.GetMachineData("R_01"));
            // "badge" is caught because it contains the shipped word "bad": the check matches
            // inside words.
            Assert.True(DataManager.CheckBadWords("badge"));
            Assert.Equal("Common", StringManager.GetString("grade_1"));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = previous;
        }
    }

    [Theory]
    [InlineData(2340, 1080, 1560, 720, true)]
    [InlineData(1280, 720, 1280, 720, false)]
    [InlineData(1080, 1920, 405, 720, true)]
    [InlineData(800, 480, 800, 480, false)]
    public void PhoneScreensAreCappedAt720Lines(int width, int height, int newWidth, int newHeight, bool changed)
    {
        // The height alone decides, in portrait too. 2340x1080 shrinks by 720/1080 to 1560x720,
        // and 1080x1920 by 720/1920 to 405x720. At 720 lines or fewer the size stays and no
        // request is made.
        Platform.Kind = RuntimePlatform.Android;
        Platform.Screen.Width = width;
        Platform.Screen.Height = height;
        var requests = new List<(int, int, bool)>();
        Platform.Screen.ResolutionRequested += (w, h, f) => requests.Add((w, h, f));

        ProjectGlobal.Initialize();

        Assert.Equal((newWidth, newHeight), (Platform.Screen.Width, Platform.Screen.Height));
        // The size from before the cap is kept, even where nothing had to change.
        Assert.Equal(new Vector2(width, height), ProjectGlobal.OriginScreenSize);
        Assert.Equal(changed ? new[] { (newWidth, newHeight, true) } : Array.Empty<(int, int, bool)>(), requests);
    }

    [Fact]
    public void SecondCallChangesNothing()
    {
        Platform.Kind = RuntimePlatform.IPhonePlayer;
        Platform.Screen.Width = 2340;
        Platform.Screen.Height = 1080;
        ProjectGlobal.Initialize();
        // Each value changed here is one a second boot would overwrite: 3000x2000 is over the cap,
        // and the frame rate would go back to 60.
        Platform.Screen.Width = 3000;
        Platform.Screen.Height = 2000;
        Platform.TargetFrameRate = 30;
        Platform.Language = SystemLanguage.Korean;

        ProjectGlobal.Initialize();

        Assert.Equal((3000, 2000), (Platform.Screen.Width, Platform.Screen.Height));
        Assert.Equal(new Vector2(2340, 1080), ProjectGlobal.OriginScreenSize);
        Assert.Equal(30, Platform.TargetFrameRate);
        Assert.NotEqual(SystemLanguage.Korean, StringManager.GetLanguage());
    }

    [Fact]
    public void UnsupportedDeviceLanguageRunsInEnglish()
    {
        Platform.Language = SystemLanguage.Russian;
        ProjectGlobal.Initialize();
        Assert.Equal(SystemLanguage.English, StringManager.GetLanguage());
    }

    [Fact]
    public void EditorRunsInVietnamese()
    {
        // The editor overrides the device language, which is English here.
        Platform.Kind = RuntimePlatform.WindowsEditor;
        Platform.Language = SystemLanguage.English;
        ProjectGlobal.Initialize();
        Assert.Equal(SystemLanguage.Vietnamese, StringManager.GetLanguage());
        Assert.Equal("Thường", StringManager.GetString("grade_1"));
    }

    [Fact]
    public void DamagedTableStopsTheBoot()
    {
        // Replaces the good shop table from the constructor with text that the loader refuses.
        DataFixture.ShipAsset(Host.World, "EncryData/shop", "AAAAAAAAAAAAAAAAAAAAAAAAAAAA");
        using var log = new LogCapture();

        ProjectGlobal.Initialize();

        Assert.Equal(1, _quits);
        Assert.Contains("encryption data failure", log.Lines);
        // The boot counts as done even though it failed, so calling Initialize again would not
        // retry it.
        Assert.True(ProjectGlobal.IsInitialized);
        // Loading the tables comes before choosing the language, so the failure leaves the
        // language as it was and no "Set Language" line is logged.
        Assert.Equal(SystemLanguage.Korean, StringManager.GetLanguage());
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Set Language", StringComparison.Ordinal));
    }

}
