using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// The development way into a scene past the logo and the title: --scene names it, and the lobby and play
/// scenes, which need the boot, go in through a scene that boots first. The shipped game always starts at the logo.
/// </summary>
public static class DirectEntry
{
    /// <summary>Boots and opens the scene asked for with --scene, skipping the logo and the start scene.</summary>
    public const string SCENE_NAME = "DirectEntry";

    private static string _scene = PlayScene.SCENE_NAME;

    public static void Register(World world) => world.Scenes.Register(SCENE_NAME, () => GameEntry.BootAndOpen(_scene));

    /// <summary>The scene a run starts in, once the scenes are registered: those registered to run after the
    /// boot go in through it, the rest as named.</summary>
    public static string? Route(string? scene)
    {
        if (scene == null || !GameEntry.NeedsBoot(scene)) return scene;
        _scene = scene;
        return SCENE_NAME;
    }
}
