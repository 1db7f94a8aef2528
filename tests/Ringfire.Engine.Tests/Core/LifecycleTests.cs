/*
 * Checks the order and timing of component hooks. A Recorder appends each hook's name to Calls,
 * and the tests compare that list after creating, stepping, toggling or destroying its object.
 * Awake and OnEnable run inside AddComponent, whereas Start and the update hooks wait for a host
 * step. Tests clear Calls once setup is done, so that only the hooks caused by the action under
 * test remain.
 */
using Ringfire.Engine.Hosting;

namespace Ringfire.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartBeforeUpdate()
    {
        // A 0.02 s frame yields exactly one FixedUpdate in the first step, which the full list
        // below relies on. Tests that use the default frame length filter FixedUpdate out or look
        // only for particular hooks.
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var rec = new GameObject("unit").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, rec.Calls);

        host.Step();

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, rec.Calls);
    }

    [Fact]
    public void DeactivationAndActivationRunEachHookOncePerChange()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var rec = child.AddComponent<Recorder>();
        host.Step();
        rec.Calls.Clear();

        parent.SetActive(false);
        // Repeating the call changes no state, so the child must still log a single OnDisable.
        parent.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "OnDisable" }, rec.Calls);
        Assert.False(child.ActiveInHierarchy);

        rec.Calls.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "OnEnable" }, rec.Calls);
        host.Step();
        // Start is missing from the expected list because it already ran in the first step;
        // reactivation repeats OnEnable only.
        Assert.Equal(new[] { "OnEnable", "Update", "LateUpdate" }, rec.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void TemplateTreeIsAwokenAfterItIsBuilt()
    {
        using var host = new HeadlessHost();
        string? seenInAwake = null;
        // Build holds Awake back until the delegate returns. With a plain AddComponent, Awake
        // would run before OnAwake and Label are assigned, and seenInAwake would stay null.
        host.World.Build(() =>
        {
            var go = new GameObject("turret");
            var probe = go.AddComponent<AwakeProbe>();
            probe.OnAwake = () => seenInAwake = probe.Label;
            probe.Label = "set by the builder";
        });
        Assert.Equal("set by the builder", seenInAwake);
    }

    private sealed class AwakeProbe : Component
    {
        public string? Label;
        public Action? OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void DestroyRunsDisableThenDestroyAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bullet");
        var rec = go.AddComponent<Recorder>();
        host.Step();
        rec.Calls.Clear();

        // Destroy only queues the object: it still counts as alive here, and the hooks run during
        // the next step.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        host.Step();

        Assert.True(go.IsDestroyed);
        // The filter leaves open whether update hooks also run in the object's last frame; only
        // the order of the two teardown hooks is fixed.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, rec.Calls.Where(c => c is "OnDisable" or "OnDestroy"));
        Assert.Null(host.World.Find("bullet"));
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextPassNotMidIteration()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("spawner");
        var spawner = go.AddComponent<Spawner>();
        host.Step();
        Assert.NotNull(spawner.Spawned);
        Assert.DoesNotContain("Update", spawner.Spawned!.Calls);
        host.Step();
        Assert.Contains("Update", spawner.Spawned.Calls);
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned;
        protected override void Update()
        {
            // The null check spawns once, so the second step examines the same Recorder as the
            // first.
            Spawned ??= new GameObject("spawned").AddComponent<Recorder>();
        }
    }
}
