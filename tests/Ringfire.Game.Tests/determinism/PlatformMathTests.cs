/*
 * Scans compiled assemblies for calls to the platform's float functions and fails when one turns
 * up outside code marked [LookOnly]. One test scans the assemblies holding World and PlayScene;
 * the other scans this test assembly, where the probe classes give the scan known calls to report
 * or pass. The tests don't run the probes, so their names and bodies are test data that must
 * change together with the asserted strings.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.Determinism;

/// <summary>Play and the engine code it runs take their float functions from the engine, never from the platform.</summary>
public class PlatformMathTests
{
    [Theory]
    [InlineData(typeof(World))]
    [InlineData(typeof(PlayScene))]
    public void NoCodeOutsideLookOnlyCallsThePlatformsFloatFunctions(Type inAssembly)
    {
        var found = Ringfire.TestSupport.PlatformMathScan.Find(inAssembly.Assembly);
        Assert.True(found.Count == 0, "platform float functions outside look-only code:\n" + string.Join("\n", found));
    }

    // The probes below sit in this assembly: the scan must report the unmarked ones and pass the marked.
    [Fact]
    public void TheScanFindsAnUnmarkedCallAndPassesAMarkedOne()
    {
        // Keeping only findings that name a probe stops other calls in this assembly from
        // upsetting the count below.
        var found = Ringfire.TestSupport.PlatformMathScan.Find(typeof(PlatformMathTests).Assembly)
            .Where(f => f.Contains("Probe", StringComparison.Ordinal)).ToList();
        Assert.Contains(found, f => f.Contains("UnmarkedProbe.Turn → System.MathF.Sin", StringComparison.Ordinal));
        Assert.Contains(found, f => f.Contains("UnmarkedProbe.Spin → System.Numerics.Quaternion.CreateFromAxisAngle", StringComparison.Ordinal));
        // A lambda compiles into a method of the nested class <>c, so the finding names that
        // instead of Lambda itself.
        Assert.Contains(found, f => f.Contains("UnmarkedProbe+<>c.<Lambda>", StringComparison.Ordinal) && f.Contains("System.Math.Pow", StringComparison.Ordinal));
        // The match is case-sensitive, so "UnmarkedProbe" doesn't count as "MarkedProbe".
        Assert.DoesNotContain(found, f => f.Contains("MarkedProbe", StringComparison.Ordinal));
        Assert.DoesNotContain(found, f => f.Contains("UnmarkedProbe.Glow", StringComparison.Ordinal) || f.Contains("<Glow>", StringComparison.Ordinal));
        // Sin, CreateFromAxisAngle and Pow make three, which leaves no room for a finding from
        // Safe.
        Assert.Equal(3, found.Count);
    }
}

internal static class UnmarkedProbe
{
    public static float Turn(float x) => MathF.Sin(x);
    public static Quaternion Spin(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
    public static Func<double, double> Lambda() => static x => Math.Pow(x, 3);
    public static float Safe(float x) => DMath.Sin(x) + MathF.Sqrt(x);

    [LookOnly]
    public static Func<float, float> Glow() => static x => MathF.Cos(x) + MathF.Exp(x);
}

[LookOnly]
internal static class MarkedProbe
{
    public static float Turn(float x) => MathF.Atan2(x, 1f);
}
