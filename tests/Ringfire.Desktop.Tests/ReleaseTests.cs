/*
 * Checks the release's version and its crash handling. The version is read from
 * Directory.Build.props and must match what PlatformState holds and what the shipped program
 * prints for --version. CrashReport is called directly for its wording, its scrubbing and its
 * notices, and once through DesktopApp.RunReportingCrashes with a body that throws. Tests that
 * need files write them to a temporary folder, which is deleted at the end.
 */
using System.Text.RegularExpressions;
using Ringfire.Engine.Platform;

namespace Ringfire.Desktop.Tests;

/// <summary>What a release carries: one version from the build, --version, the crash report and its notice.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ReleaseTests
{
    /// <summary>
    /// X11 and Wayland programs find their display through these two variables; both are mapped to
    /// null for the --version run, so its exit code of 0 shows that it gets by without a window.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest ancestor holding Ringfire.slnx, so the
    /// result doesn't depend on the working directory. Parent is null above the drive's root, which
    /// ends the loop and leads to the throw.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ringfire.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Ringfire.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheVersionComesFromTheBuildAndReadsAsDigitsAndDots()
    {
        var props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // If the element is missing, the group comes back empty and the pattern below, which needs
        // at least one digit, fails the test.
        var declared = Regex.Match(props, "<Version>([^<]*)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+(\.\d+)*$", declared);
        Assert.Equal(declared, PlatformState.BuildVersion);
        Assert.Equal(declared, new PlatformState().Version);
        Assert.True(Ringfire.Game.Boot.Util.VersionToInt(declared) > 0);
    }

    [Fact]
    public void VersionPrintsTheVersionAndOpensNoWindow()
    {
        var r = RingfireProcess.RunShipped(["--version"], NoDisplay);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"Ringfire {PlatformState.BuildVersion}", r.StdOut.Trim());
        Assert.True(HostOptions.Parse(["--version"], out _)!.ShowVersion);
        Assert.Contains("--version", HostOptions.Usage);
    }

    [Fact]
    public void TheReportNamesTheReplayOfTheStageBeingPlayed()
    {
        string text = CrashReport.Compose(new InvalidOperationException("boom"), [], DateTime.UnixEpoch, "replays/20270104-001500-stage5-unfinished.replay");
        Assert.Contains("Replay of the stage being played: replays/20270104-001500-stage5-unfinished.replay", text);
        // Without a replay path the report leaves the whole line out.
        Assert.DoesNotContain("Replay of the stage", CrashReport.Compose(new InvalidOperationException("boom"), [], DateTime.UnixEpoch));
    }

    [Fact]
    public void ACrashLeavesAReportWithTheVersionTheSystemTheStackAndTheLastLinesAndKeepsTheSave()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ringfire-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var sink = Log.Sink;
        try
        {
            // The bytes need not form a valid save, as they are only compared before and after the
            // crash.
            byte[] save = [1, 2, 3, 4, 5];
            File.WriteAllBytes(Path.Combine(folder, "user_4.dat"), save);
            var options = HostOptions.Parse(["--data", folder], out _)!;
            int code = DesktopApp.RunReportingCrashes(options, _ =>
            {
                Log.Info("line before the fault");
                // Carries a session and a password into the log, so the checks below show that
                // logged lines are scrubbed on their way into the report.
                Log.Info("login session=0123456789abcdef0123456789abcdef password=hunter2");
                throw new InvalidOperationException("the fault itself");
            });

            Assert.Equal(DesktopApp.ExitCrashed, code);
            var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
            Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", report);
            string text = File.ReadAllText(report);
            Assert.Contains("Version: " + PlatformState.BuildVersion, text);
            Assert.Contains("System: ", text);
            Assert.Contains("InvalidOperationException: the fault itself", text);
            // The throwing lambda's stack frame includes this method's name, so finding it proves
            // the stack trace was written.
            Assert.Contains(nameof(ACrashLeavesAReportWithTheVersionTheSystemTheStackAndTheLastLinesAndKeepsTheSave), text);
            Assert.Contains("line before the fault", text);
            Assert.DoesNotContain("0123456789abcdef0123456789abcdef", text);
            Assert.DoesNotContain("hunter2", text);
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(folder, "user_4.dat")));

            // The next start names it once.
            Assert.Equal(report, CrashReport.TakeNotice(folder));
            Assert.Null(CrashReport.TakeNotice(folder));
            Assert.True(File.Exists(report));
        }
        finally
        {
            // The sink is static, so it is put back even when an assertion fails; later tests
            // would otherwise log to the wrong place.
            Log.Sink = sink;
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Only the value goes: key, separator, quotes and what follows a semicolon stay. The last
    /// three cases must come through unchanged, since paths, a short hex id and stack frames are
    /// not secrets.
    /// </summary>
    [Theory]
    [InlineData("session=abc123", "session=[removed]")]
    [InlineData("Password=s3cret;Host=db", "Password=[removed];Host=db")]
    [InlineData("\"token\": \"xyz\"", "\"token\": \"[removed]\"")]
    [InlineData("ticket : 99", "ticket : [removed]")]
    [InlineData("bearer 3q2+7wAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA==", "bearer [removed]")]
    [InlineData("in /usr/share/dotnet/shared/Microsoft.NETCore.App", "in /usr/share/dotnet/shared/Microsoft.NETCore.App")]
    [InlineData("login success : 00DA26A737A502B4", "login success : 00DA26A737A502B4")]
    [InlineData("at Ringfire.Game.Scenes.StartScene.Update() in /src/Ringfire.Game/scenes/StartScene.cs:line 93",
        "at Ringfire.Game.Scenes.StartScene.Update() in /src/Ringfire.Game/scenes/StartScene.cs:line 93")]
    public void TheReportHoldsNoSecret(string line, string expected) => Assert.Equal(expected, CrashReport.Scrub(line));

    [Fact]
    public void ANoticeNamingAnythingButACrashReportInTheFolderIsIgnored()
    {
        using var folderDir = new TempFolder("notice");
        string folder = folderDir.Path;
        // This file really exists, so it is turned down for its name and not for being absent.
        File.WriteAllText(Path.Combine(folder, "user_4.dat"), "save");
        foreach (var named in new[] { "user_4.dat", "../crash-1.txt", "crash-gone.txt" })
        {
            File.WriteAllText(Path.Combine(folder, CrashReport.NOTICE_FILE), named);
            Assert.Null(CrashReport.TakeNotice(folder));
            // A refused notice is deleted too, so the next start doesn't meet it again.
            Assert.False(File.Exists(Path.Combine(folder, CrashReport.NOTICE_FILE)));
        }
    }
}
