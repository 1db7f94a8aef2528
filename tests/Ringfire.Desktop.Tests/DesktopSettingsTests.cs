/*
 * Writes small JSON settings files into a temporary folder, loads them with DesktopSettings and
 * checks which window values come out, including the defaults used for a missing file or bad
 * values. One test saves and reads the raw JSON again to see what survived. The last two tests
 * need no settings file: they check HostOptions parsing and the density arithmetic of WindowHost.
 */
using System.Text.Json;
using Ringfire.Engine.Raylib;
using Ringfire.Game;

namespace Ringfire.Desktop.Tests;

/// <summary>The window keys of the desktop settings file and the host's window options, without a window.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly TempFolder _dir = new("settings");

    private string Folder => _dir.Path;

    public void Dispose()
    {
        _dir.Dispose();
    }

    private string FilePath => Path.Combine(Folder, DesktopSettings.FILE_NAME);

    [Fact]
    public void NoFileGivesTheDefaultWindow()
    {
        var s = DesktopSettings.Load(Folder);
        Assert.Equal((false, 1280, 720), (s.FullScreen, s.WindowWidth, s.WindowHeight));
    }

    [Fact]
    public void WindowModeAndSizeComeBackAndUnknownKeysAreKept()
    {
        // "volume" stands for a key that DesktopSettings does not know, and "server" is put first
        // so that the order of the keys can be checked after saving.
        File.WriteAllText(FilePath, """{"server":"https://play.example","volume":0.4,"window_width":1600,"window_height":900}""");
        var s = DesktopSettings.Load(Folder);
        Assert.Equal("https://play.example", s.Server);
        s.FullScreen = true;
        s.WindowWidth = 2560;
        s.WindowHeight = 1080;
        Assert.True(s.Save(Folder));

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var root = doc.RootElement;
        // Saving must update the existing object in place: rebuilding it from the known properties
        // could move "server" or drop "volume".
        Assert.Equal("server", root.EnumerateObject().First().Name);
        Assert.Equal(0.4, root.GetProperty("volume").GetDouble());
        var again = DesktopSettings.Load(Folder);
        Assert.Equal((true, 2560, 1080), (again.FullScreen, again.WindowWidth, again.WindowHeight));
        // No temporary file may stay beside the settings after a successful save.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void WindowSizeThatIsNoNumberMakesTheFileUnreadable()
    {
        File.WriteAllText(FilePath, """{"window_width":"wide"}""");
        var s = DesktopSettings.Load(Folder);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        // Load does not throw on the bad value: it returns defaults, and exactly one file with the
        // ".damaged-" suffix is left in the folder.
        Assert.Single(Directory.GetFiles(Folder, DesktopSettings.FILE_NAME + ".damaged-*"));
    }

    [Theory]
    [InlineData(100, 720)]
    [InlineData(1280, 99999)]
    public void ImpossibleWindowSizeFallsBackToTheDefault(int w, int h)
    {
        // With the doubled dollar sign only {{w}} and {{h}} are filled in, while single braces
        // stay JSON. Each row has one impossible side, 100 or 99999, and the other at its default.
        File.WriteAllText(FilePath, $$"""{"window_width":{{w}},"window_height":{{h}}}""");
        var s = DesktopSettings.Load(Folder);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
    }

    [Fact]
    public void SizeOnTheCommandLineIsMarkedAndLayoutReportsAreRead()
    {
        var plain = HostOptions.Parse(["--quit-after", "2"], out _)!;
        Assert.False(plain.SizeGiven);
        var sized = HostOptions.Parse(["--size", "1280x720", "--layout", "5:a.json", "--layout", "9:b.json"], out var error, development: true)!;
        Assert.Null(error);
        Assert.True(sized.SizeGiven);
        Assert.Equal("a.json", sized.LayoutReports[5]);
        Assert.Equal("b.json", sized.LayoutReports[9]);
        // Frame 0 is refused as a report frame, and the error names the option.
        Assert.Null(HostOptions.Parse(["--layout", "0:a.json"], out error, development: true));
        Assert.Contains("--layout", error);
    }

    [Theory]
    [InlineData(1920, 508, 96f)]     // a 20-inch-wide monitor at 96 dpi
    [InlineData(3840, 600, 162.56f)] // a 4K panel 60 cm wide
    [InlineData(1920, 0, 96f)]       // no physical size reported
    [InlineData(1920, 1, 96f)]       // nonsense
    [InlineData(0, 300, 96f)]
    public void MonitorDensityComesFromItsPhysicalWidth(int pixels, int millimetres, float dpi)
    {
        // Density is pixels divided by inches, at 25.4 mm each: 508 mm is 20 inches, so 1920 / 20
        // = 96. A width of 1 mm would give 48768, so it falls back to 96 as zero does.
        Assert.Equal(dpi, WindowHost.DotsPerInch(pixels, millimetres), 2);
    }
}
