using System.Globalization;
using Ringfire.Dev;

namespace Ringfire.Game.Tests.Determinism;

/// <summary>
/// A stage flown by the bot with a fixed seed gives the same play-state hash every second: in a fresh host,
/// in a host that has played another stage first (pools, caches and clocks warm), and in child processes
/// whose JIT runs without vector instructions or without tiered compilation.
/// </summary>
public class PlayRepeatsTests : IDisposable
{
    private const int STAGE = 4, SEED = 2027, OTHER_STAGE = 7;
    private const float SECONDS = 45f;

    private static string Fresh()
    {
        using var host = PlayHashRun.Boot();
        return PlayHashRun.Play(host, STAGE, SEED, SECONDS).ToText();
    }

    [Fact]
    public void AStagePlaysTheSameAfterAnotherStageInTheSameProcess()
    {
        string fresh = Fresh();
        Assert.True(fresh.Split('\n').Count(l => l.StartsWith("hash ", StringComparison.Ordinal)) >= 10, fresh);
        using var host = PlayHashRun.Boot();
        PlayHashRun.Play(host, OTHER_STAGE, SEED + 1, SECONDS);
        string after = PlayHashRun.Play(host, STAGE, SEED, SECONDS).ToText();
        Assert.Equal(fresh, after);
    }

    [Fact]
    public void ASeedOfItsOwnPlaysOtherwise()
    {
        using var host = PlayHashRun.Boot();
        var other = PlayHashRun.Play(host, STAGE, SEED + 1, 5f);
        Assert.NotEqual(Fresh().Split('\n')[..5], other.ToText().Split('\n')[..5]);
    }

    [Theory]
    [InlineData("DOTNET_EnableHWIntrinsic")]
    [InlineData("DOTNET_TieredCompilation")]
    public void AStagePlaysTheSameInAChildProcessUnderOtherJitSwitches(string variable)
    {
        string fresh = Fresh();
        var args = new[]
        {
            PlayHashRun.OPTION, "--stage", STAGE.ToString(CultureInfo.InvariantCulture), "--seed", SEED.ToString(CultureInfo.InvariantCulture),
            "--seconds", SECONDS.ToString(CultureInfo.InvariantCulture), "--before", OTHER_STAGE.ToString(CultureInfo.InvariantCulture),
        };
        string child = Ringfire.TestSupport.ChildRuns.Lines(args, variable, Ringfire.TestSupport.ChildRuns.Switches[variable]);
        Assert.Equal(fresh, child);
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
