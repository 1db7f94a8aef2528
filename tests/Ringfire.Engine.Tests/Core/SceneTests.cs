/*
 * Checks scene registration, loading and which objects outlive a load. Boot runs the callback that
 * registers the scenes and then loads the first one; later LoadScene calls only take effect at the
 * next host step. Each scene's delegate creates its objects when that scene loads.
 */
using Ringfire.Engine.Hosting;

namespace Ringfire.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadingKeepsSurvivingObjectsAndDropsTheRest()
    {
        using var host = new HeadlessHost();
        GameObject? manager = null;
        host.Boot(w =>
        {
            w.Scenes.Register("LogoScene", () =>
            {
                new GameObject("logo");
                manager = new GameObject("SoundManager");
                GameObject.DontDestroyOnLoad(manager);
            });
            w.Scenes.Register("LobbyScene", () => new GameObject("lobby"));
        });
        Assert.Equal("LogoScene", SceneManager.ActiveScene.Name);
        var logo = host.World.Find("logo");
        Assert.NotNull(logo);

        SceneManager.LoadScene("LobbyScene");
        Assert.NotNull(host.World.Find("logo")); // loads happen between frames
        host.Step();

        Assert.Equal("LobbyScene", SceneManager.ActiveScene.Name);
        // Build indices follow registration order, so LogoScene is 0 and LobbyScene is 1.
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.True(logo!.IsDestroyed);
        Assert.Null(host.World.Find("logo"));
        Assert.NotNull(host.World.Find("lobby"));
        Assert.Same(manager, host.World.Find("SoundManager"));
        Assert.False(manager!.IsDestroyed);
    }

    [Fact]
    public void SceneLoadsByIndexAndRaisesLoaded()
    {
        using var host = new HeadlessHost();
        var loaded = new List<string>();
        host.Boot(w =>
        {
            w.Scenes.Register("A", () => new GameObject("a"));
            w.Scenes.Register("B", () => new GameObject("b"));
            // Subscribing inside the Boot callback comes before the first load, so the list starts
            // with the "A" that Boot itself loads, followed by the two explicit loads.
            w.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        });
        SceneManager.LoadScene(1);
        host.Step();
        SceneManager.LoadScene(0);
        host.Step();
        Assert.Equal(new[] { "A", "B", "A" }, loaded);
    }
}
