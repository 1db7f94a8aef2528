/*
 * Checks the local analytics kit, which appends each logged event as a line of JSON in the data
 * folder. The tests cover the content of the lines, the rollover at a size cap, and a file that
 * cannot be written. GivenManager sets up the platform manager, and events go in through
 * PlatformManager.PushAnalytics.
 */
using System.Text.Json;
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Online;

public sealed class AnalyticsFileTests : PlatformTestBase
{
    private string FilePath => Path.Combine(Host.DataFolder, LocalPushAnalyticsKit.FILE);
    private string OldPath => Path.Combine(Host.DataFolder, LocalPushAnalyticsKit.OLD_FILE);

    /// <summary>
    /// Parses line by line, so an event spread over two lines would throw here. Clone detaches each
    /// element from its JsonDocument.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EventsAreAppendedAsJsonLinesAndAlsoLogged()
    {
        GivenManager();
        Host.Clock.UtcNow = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        PlatformManager.PushAnalytics.Log("clear_12");
        // The quotes and the line break must be escaped, or this one event would not stay on one
        // line.
        PlatformManager.PushAnalytics.Log("ad_\"odd\"\nname");

        var lines = Lines(FilePath);
        Assert.Equal(2, lines.Count);
        Assert.Equal("clear_12", lines[0].GetProperty("event").GetString());
        Assert.Equal("2026-05-04T03:02:01.000Z", lines[0].GetProperty("time").GetString());
        Assert.Equal(Host.World.Platform.Version, lines[0].GetProperty("version").GetString());
        Assert.Equal("ad_\"odd\"\nname", lines[1].GetProperty("event").GetString());
        Assert.Contains("analytics : clear_12", LogLines);
    }

    [Fact]
    public void AtTheSizeCapTheFileRollsOverAndOnlyOneOlderFileIsKept()
    {
        // The kit is replaced before GivenManager, so that the manager starts with the small cap.
        Kits.PushAnalytics = new LocalPushAnalyticsKit(capBytes: 400);
        GivenManager();
        for (int i = 0; i < 40; i++) PlatformManager.PushAnalytics.Log("failure_" + i);

        Assert.InRange(new FileInfo(FilePath).Length, 1, 400);
        Assert.InRange(new FileInfo(OldPath).Length, 1, 400);
        // The older file comes first, which puts the events in the order they were logged.
        var kept = Lines(OldPath).Concat(Lines(FilePath)).Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Equal("failure_39", kept[^1]);
        // What is kept is the newest run of events, in order.
        int first = int.Parse(kept[0]!["failure_".Length..]);
        // If the oldest event kept is failure_34, the list must be exactly 34 to 39, with no gap
        // where the file rolled over.
        Assert.Equal(Enumerable.Range(first, 40 - first).Select(i => "failure_" + i), kept);
        Assert.Equal(2, Directory.GetFiles(Host.DataFolder, "analytics*").Length);
    }

    [Fact]
    public void AnUnwritableLogNeverStopsPlay()
    {
        GivenManager();
        // A directory at that path makes opening the file fail; the kit must log the failure and
        // not throw.
        Directory.CreateDirectory(FilePath); // something else sits where the file goes
        PlatformManager.PushAnalytics.Log("clear_1");
        Assert.Contains(LogLines, l => l.StartsWith("analytics not written : ", StringComparison.Ordinal));
    }
}
