using Ringfire.Backend.Client;

namespace Ringfire.Backend.Tests;

/// <summary>The game's child verifier: one at a time, and a submit while one runs makes it look once more.</summary>
public class EmbeddedVerifierTests
{
    [SkippableFact]
    public void SubmitsWhileTheVerifierRunsGiveOneMoreRunAfterItNeverTwoAtOnce()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in verifier is a shell script");
        var folder = Path.Combine(Path.GetTempPath(), "ringfire-verifier-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Logs its start and end and holds until "go" appears, so the test decides when it ends.
            var program = Path.Combine(folder, EmbeddedVerifier.PROGRAM);
            File.WriteAllText(program, "#!/bin/sh\necho \"start $*\" >> log\nwhile [ ! -e go ]; do sleep 0.01; done\necho end >> log\n");
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var verifier = EmbeddedVerifier.Beside(Path.Combine(folder, "backend.db"), folder: folder);
            Assert.NotNull(verifier);

            verifier.Kick();
            verifier.Kick();
            verifier.Kick();
            Assert.True(verifier.Running);
            File.WriteAllText(Path.Combine(folder, "go"), "");
            Assert.True(verifier.WaitForIdle(TimeSpan.FromSeconds(30)));

            var start = $"start --db sqlite:{Path.Combine(folder, "backend.db")} --until-empty";
            Assert.Equal([start, "end", start, "end"], File.ReadAllLines(Path.Combine(folder, "log")));
            Assert.Null(EmbeddedVerifier.Beside("backend.db", folder: Path.Combine(folder, "elsewhere")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
