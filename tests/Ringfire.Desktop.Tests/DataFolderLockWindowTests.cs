using Ringfire.Game;

namespace Ringfire.Desktop.Tests;

/// <summary>Two copies of the real program on one data folder: the second one says so and ends.</summary>
public sealed class DataFolderLockWindowTests : IDisposable
{
    private readonly TempFolder _dir = new("lockwin");

    private string Folder => _dir.Path;

    private static bool Held(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    [Fact]
    public async Task ASecondStartOnAFolderInUseShowsWhyAndEndsWithItsOwnCode()
    {
        RingfireProcess.RequireDisplay();
        string data = Directory.CreateDirectory(Path.Combine(Folder, "data")).FullName;
        string lockFile = Path.Combine(data, ProjectGlobal.LOCK_FILE);
        // The first run only holds the folder: a small window keeps it cheap.
        var first = Task.Run(() => RingfireProcess.Run(["--data", data, "--size", "320x180", "--fixed-dt", "--quit-after", "2400"]));
        // The lock file is made and locked in one step, so its being there is the first run holding it; it is
        // only looked for, never opened, so the first run is not kept from taking it.
        var until = DateTime.UtcNow.AddSeconds(600);
        while (!File.Exists(lockFile) && !first.IsCompleted && DateTime.UtcNow < until) await Task.Delay(100);
        Assert.True(File.Exists(lockFile), "the first run never took the folder");

        string shot = Path.Combine(Folder, "second.png");
        var second = RingfireProcess.Run(["--data", data, "--fixed-dt", "--quit-after", "330", "--screenshot", "320:" + shot]);

        Assert.Equal(ProjectGlobal.EXIT_DATA_FOLDER_IN_USE, second.ExitCode);
        Assert.Contains($"the data folder {data} is in use by another run of the game", second.StdErr);
        // The notice is up in the middle: the light lines of its text and the cyan OK button.
        var img = PngImage.Load(shot);
        int text = img.Find(380, 250, 520, 140, p => p.R > 200 && p.G > 200 && p.B > 200).Count;
        int button = img.Find(520, 410, 240, 70, p => p.B > 180 && p.G > 180 && p.R < 120).Count;
        Assert.True(text > 500, $"no message text on screen ({text} light samples)");
        Assert.True(button > 2000, $"no OK button on screen ({button} cyan samples)");

        var r = await first;
        Assert.True(r.ExitCode == 0, $"the first run exited with {r.ExitCode}: {r.StdErr}");
        Assert.False(Held(lockFile)); // let go with the process
    }

    public void Dispose()
    {
        _dir.Dispose();
    }
}
