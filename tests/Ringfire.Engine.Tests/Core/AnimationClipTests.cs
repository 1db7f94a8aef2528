/*
 * Checks keyframe curves by themselves, then clips played by a ClipPlayer. The player tests boot a
 * HeadlessHost with a chosen frame length, so stepping a counted number of frames gives an exact
 * clip time without waiting. A track hands its value to a callback, here a list's Add, which lets
 * a test read back what was applied frame by frame.
 */
using Ringfire.Engine.Hosting;

namespace Ringfire.Engine.Tests.Core;

public class AnimationClipTests
{
    [Theory]
    [InlineData(-1f, 2f)] // before the first key: its value
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 4f)] // linear into the second key
    [InlineData(1f, 6f)]
    [InlineData(1.5f, 6f)] // a step holds until its key
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)] // after the last key: its value
    public void CurvesRunBetweenTheirKeys(float time, float value)
    {
        // Keys added out of order still run in time order.
        var curve = new AnimationCurve().Key(2f, 0f, Ease.Step).Key(0f, 2f).Key(1f, 6f);
        // The ease named on a key shapes the stretch that leads up to it. Halfway to the key at 1
        // the value is 2 + (6 - 2) · 0.5 = 4, while the Step key at 2 keeps 6 until its own time.
        Assert.Equal(value, curve.Evaluate(time), 4);
    }

    [Fact]
    public void EasedKeysLeaveAndArriveAsNamed()
    {
        // Out starts fast and In starts slowly: a straight line would give 0.25 and 0.75 at the
        // times tested, so 0.5 separates either ease clearly from it.
        var easeOut = new AnimationCurve().Key(0f, 0f).Key(1f, 1f, Ease.Out);
        var easeIn = new AnimationCurve().Key(0f, 0f).Key(1f, 1f, Ease.In);
        var both = new AnimationCurve().Key(0f, 0f).Key(1f, 1f, Ease.InOut);
        Assert.True(easeOut.Evaluate(0.25f) > 0.5f);
        Assert.True(easeIn.Evaluate(0.75f) < 0.5f);
        Assert.Equal(0.5f, both.Evaluate(0.5f), 4);
        // InOut is slow at both ends, so it lies below the straight line near the start and above
        // it near the end.
        Assert.True(both.Evaluate(0.1f) < 0.1f && both.Evaluate(0.9f) > 0.9f);
    }

    [Fact]
    public void APlayerRunsTheClipOnFrameTimeAndRaisesTheEndOnceWithTheLastFrameExact()
    {
        // Three frames reach 0.9 s and the fourth would reach 1.2 s, so the clip's end at 1 s
        // falls inside a frame.
        using var host = new HeadlessHost(frameSeconds: 0.3f);
        host.Boot(w => w.Scenes.Register("S", () => { }));
        var seen = new List<float>();
        var clip = new AnimationClip("intro", 1f)
            .Track(new AnimationCurve().Key(0f, 0f).Key(1f, 10f), seen.Add);
        var player = new GameObject("video").AddComponent<ClipPlayer>();
        player.Clip = clip;
        int ended = 0;
        player.ClipEnded += p => ended++;

        player.Play();
        // Play applies the clip's start at once, before any frame is stepped.
        Assert.Equal(new[] { 0f }, seen);
        host.StepFrames(3);
        Assert.Equal(0, ended);
        Assert.True(player.IsPlaying);
        host.Step(); // 1.2 s: past the end
        Assert.Equal(1, ended);
        Assert.False(player.IsPlaying);
        // Time is held at the clip's length, so the last value is exactly 10 and not 9 or 12.
        Assert.Equal(10f, seen[^1]);
        Assert.Equal(1f, player.ElapsedSeconds);
        host.StepFrames(5);
        Assert.Equal(1, ended);
        // One value from Play and four from the frames (0, 3, 6, 9, 10); the five frames after the
        // end add none.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void APausedGameHoldsTheClipUnlessItRunsOnUnscaledTime()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        host.Boot(w => w.Scenes.Register("S", () => { }));
        // A clip needs no tracks: its length alone decides when it ends.
        var clip = new AnimationClip("c", 1f);
        var scaled = new GameObject("a").AddComponent<ClipPlayer>();
        var unscaled = new GameObject("b").AddComponent<ClipPlayer>();
        scaled.Clip = unscaled.Clip = clip;
        unscaled.UseUnscaledTime = true;
        scaled.Play();
        unscaled.Play();
        Time.TimeScale = 0f;
        // Five frames make 1.25 s of unscaled time, past the clip's end, and no scaled time at
        // all.
        host.StepFrames(5);
        Assert.True(scaled.IsPlaying);
        Assert.Equal(0f, scaled.ElapsedSeconds);
        Assert.False(unscaled.IsPlaying);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ALoopingClipRaisesTheEndAtEveryWrapAndKeepsPlaying()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        host.Boot(w => w.Scenes.Register("S", () => { }));
        var times = new List<float>();
        // A track without a curve receives the clip's time itself.
        var clip = new AnimationClip("loop", 1f).Track(times.Add);
        var player = new GameObject("loop").AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.Loop = true;
        int ended = 0;
        player.ClipEnded += _ => ended++;
        player.Play();
        host.StepFrames(9); // 2.25 s
        // The wraps come at 1 s and 2 s. The remaining 0.25 s carries over into the third round.
        Assert.Equal(2, ended);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, player.ElapsedSeconds, 4);
        Assert.Equal(0.25f, times[^1], 4);
    }

    [Fact]
    public void ADisabledPlayerHoldsItsPlace()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        host.Boot(w => w.Scenes.Register("S", () => { }));
        var player = new GameObject("v").AddComponent<ClipPlayer>();
        player.Clip = new AnimationClip("c", 1f);
        player.Play();
        host.Step();
        player.GameObject.SetActive(false);
        // Two seconds pass while the object is inactive, twice the clip's length, so a player that
        // kept counting would have ended.
        host.StepFrames(8);
        player.GameObject.SetActive(true);
        // Read before another step: becoming active again neither restarts the clip nor catches up
        // on the missed time.
        Assert.Equal(0.25f, player.ElapsedSeconds, 4);
        Assert.True(player.IsPlaying);
    }
}
