/*
 * Checks how coroutines and delayed invokes advance as a HeadlessHost steps its frames. Each test
 * opens a host, puts a Runner on a new GameObject, starts work on it and steps time forward. The
 * iterators append to Marks, so that list shows which of them resumed and in what order. The host
 * has to exist first, because objects and Time are reached through static state rather than passed
 * a world.
 */
using System.Collections;
using Ringfire.Engine.Hosting;

namespace Ringfire.Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();

        public IEnumerator Scaled(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Marks.Add("scaled");
        }

        public IEnumerator Unscaled(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Marks.Add("unscaled");
        }

        public IEnumerator Outer()
        {
            Marks.Add("outer start");
            yield return Inner();
            Marks.Add("outer end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Marks.Add("inner");
        }
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledWaitsButNotUnscaled()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var runner = new GameObject("popup").AddComponent<Runner>();
        runner.StartCoroutine(runner.Scaled(0.5f));
        runner.StartCoroutine(runner.Unscaled(0.5f));

        // At scale 0 the 2 s step covers the 0.5 s unscaled wait four times over, while the scaled
        // wait gains nothing. Back at scale 1, 0.6 s is enough to finish it.
        Time.TimeScale = 0f;
        host.StepSeconds(2f);
        Assert.Equal(new[] { "unscaled" }, runner.Marks);

        Time.TimeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "unscaled", "scaled" }, runner.Marks);
    }

    [Fact]
    public void ScaledWaitEndsAfterItsSeconds()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(runner.Scaled(1f));
        // The two steps total 1.15 s and straddle the 1 s wait without landing on it, so rounding
        // in the 0.1 s frames cannot decide the result.
        host.StepSeconds(0.85f);
        Assert.Empty(runner.Marks);
        host.StepSeconds(0.3f);
        Assert.Single(runner.Marks);
    }

    [Fact]
    public void SequenceEndsWhenItsObjectIsDeactivated()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var runner = new GameObject("r").AddComponent<Runner>();
        var handle = runner.StartCoroutine(runner.Scaled(0.5f));
        host.Step();
        // Reactivating before any further step shows that deactivation ended the coroutine; had it
        // only been paused, the next second would outlast its 0.5 s wait and leave a mark.
        runner.GameObject.SetActive(false);
        runner.GameObject.SetActive(true);
        host.StepSeconds(1f);

        Assert.Empty(runner.Marks);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void NestedSequenceIsAwaited()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartCoroutine(runner.Outer());
        Assert.Equal(new[] { "outer start" }, runner.Marks);
        // Inner yields one frame and Outer resumes only once Inner has ended, so three frames
        // leave room for both.
        host.StepFrames(3);
        Assert.Equal(new[] { "outer start", "inner", "outer end" }, runner.Marks);
    }

    [Fact]
    public void InvokeFiresOnceAfterDelayAndCanBeCancelled()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var runner = new GameObject("r").AddComponent<Runner>();
        int fired = 0, cancelled = 0;
        runner.Invoke(() => fired++, 0.5f);
        runner.Invoke(() => cancelled++, 0.5f);
        runner.CancelInvoke();
        // Queued after the cancel, so this is the only invoke left: fired reaches 1, not 2.
        runner.Invoke(() => fired++, 0.5f);
        host.StepSeconds(0.35f);
        Assert.Equal(0, fired);
        host.StepSeconds(1f);
        Assert.Equal(1, fired);
        Assert.Equal(0, cancelled);
    }
}
