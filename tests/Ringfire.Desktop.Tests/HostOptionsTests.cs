/*
 * Feeds argument lists to HostOptions.Parse and checks either the options it returns or the null
 * result with its error text. The development flag decides which options exist: without it, Parse
 * accepts the players' and release check's options and reports the development ones as unknown.
 * The tests cover both modes, the defaults for frame time, and malformed values.
 */
namespace Ringfire.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void TheDevelopmentHostReadsEveryOption()
    {
        // The repeated --screenshot adds an entry under its own frame number instead of replacing
        // the first, and "-4" must be read as the seed's value although it starts with a dash.
        var o = HostOptions.Parse(["--data", "d", "--size", "800x600", "--screenshot", "3:a.png", "--screenshot", "9:b/c.png",
            "--quit-after", "10", "--scene", "S", "--seed", "-4", "--fixed-dt", "0.02", "--no-vsync", "--server", "https://play.example.org"],
            out var error, development: true);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("d", o.DataFolder);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("a.png", o.Screenshots[3]);
        Assert.Equal("b/c.png", o.Screenshots[9]);
        Assert.Equal(10, o.QuitAfterFrames);
        Assert.Equal("S", o.Scene);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(0.02f, o.FixedFrameSeconds);
        Assert.False(o.VSync);
        Assert.Equal("https://play.example.org", o.Server);
    }

    [Fact]
    public void FixedFrameTimeDefaultsToSixtyFramesPerSecond()
    {
        // The value of --fixed-dt is optional. Here another option follows it, which must not be
        // swallowed as the value, so the quit frame is checked too.
        var o = HostOptions.Parse(["--fixed-dt", "--quit-after", "2"], out _, development: true);
        Assert.Equal(1f / 60f, o!.FixedFrameSeconds);
        Assert.Equal(2, o.QuitAfterFrames);
    }

    // The release check drives the published game with these; the rest belong to the development host.
    [Fact]
    public void TheShippedProgramReadsThePlayersAndTheReleaseChecksOptions()
    {
        using var dir = new TempFolder("options");
        string script = dir.File("pad.txt");
        // The script has to exist before parsing, because Parse refuses an input path it cannot
        // find.
        File.WriteAllText(script, "0.10 key down Enter\n");
        var o = HostOptions.Parse(["--data", "d", "--size", "800x600", "--server", "https://play.example.org", "--input", script,
            "--screenshot", "3:a.png", "--quit-after", "10", "--no-vsync"], out var error);
        Assert.Null(error);
        Assert.Equal(("d", 800, "https://play.example.org", script, "a.png", 10), (o!.DataFolder, o.Width, o.Server, o.InputScript, o.Screenshots[3], o.QuitAfterFrames));
        // A scripted run plays the same on any machine: its frames step by a fixed time.
        Assert.Equal(HostOptions.ScriptedFrameSeconds, o.FixedFrameSeconds);
        // With no script and no --fixed-dt the frame time stays null.
        Assert.Null(HostOptions.Parse([], out _)!.FixedFrameSeconds);
    }

    [Theory]
    [InlineData("--scene", "LobbyScene")]
    [InlineData("--layout", "3:a.json")]
    [InlineData("--seed", "7")]
    [InlineData("--fixed-dt")]
    public void TheShippedProgramKnowsNoDevelopmentOption(params string[] args)
    {
        // Every row is well formed, as the parse with the development flag shows, so the refusal
        // here comes from the mode alone.
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Equal($"unknown option: {args[0]}", error);
        Assert.NotNull(HostOptions.Parse(args, out _, development: true));
        // The trailing space keeps a longer option that starts with the same letters from counting
        // as a match.
        Assert.DoesNotContain(args[0] + " ", HostOptions.Usage);
        Assert.Contains(args[0] + " ", HostOptions.DevelopmentUsage);
    }

    [Theory]
    [InlineData("unknown option", "--what")]
    [InlineData("--size", "--size", "10x10")]
    [InlineData("--size", "--size", "1280")]
    [InlineData("--screenshot", "--screenshot", "0:a.png")]
    [InlineData("--screenshot", "--screenshot", "a.png")]
    [InlineData("--screenshot", "--screenshot", "5:")]
    [InlineData("--quit-after", "--quit-after", "-1")]
    [InlineData("--seed", "--seed", "x")]
    [InlineData("--fixed-dt", "--fixed-dt", "abc")]
    [InlineData("--data", "--data")]
    [InlineData("--server", "--server")]
    [InlineData("plain http is only for a server on this machine", "--server", "http://play.example.org")]
    [InlineData("input script not found", "--input", "/no/such/script.txt")]
    public void BadArgumentsSayWhatIsWrong(string expected, params string[] args)
    {
        // The development flag is on so that the --seed and --fixed-dt rows fail on their values
        // and not as unknown options. The first string of a row is the expected piece of the
        // error; the rest become the arguments.
        var o = HostOptions.Parse(args, out var error, development: true);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }
}
