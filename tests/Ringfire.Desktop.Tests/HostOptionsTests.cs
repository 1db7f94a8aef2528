namespace Ringfire.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var o = HostOptions.Parse(["--data", "d", "--size", "800x600", "--screenshot", "3:a.png", "--screenshot", "9:b/c.png",
            "--quit-after", "10", "--scene", "S", "--seed", "-4", "--fixed-dt", "0.02", "--no-vsync", "--server", "https://play.example.org"], out var error);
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
        var o = HostOptions.Parse(["--fixed-dt", "--quit-after", "2"], out _);
        Assert.Equal(1f / 60f, o!.FixedFrameSeconds);
        Assert.Equal(2, o.QuitAfterFrames);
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
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }
}
