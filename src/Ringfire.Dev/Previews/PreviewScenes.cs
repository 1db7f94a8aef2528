using Ringfire.Engine;

namespace Ringfire.Dev.Previews;

/// <summary>The preview scenes, each for looking at one part of the game on its own.</summary>
public static class PreviewScenes
{
    /// <summary>Boots and opens the game scene given with --scene, skipping the logo and the start scene.</summary>
    public const string DirectEntryScene = "DirectEntry";

    private static string _directScene = Game.PlayScene.SCENE_NAME;

    /// <summary>The game's scenes and assets, then the direct way in and the previews after them.</summary>
    public static void Register(World world)
    {
        Game.GameEntry.Register(world);
        world.Scenes.Register(DirectEntryScene, () => Game.GameEntry.BootAndOpen(_directScene));
        RegisterPreviews(world);
    }

    /// <summary>The scene a run starts in: the lobby and play scenes go in directly, the rest as named.</summary>
    public static string? Route(string? scene)
    {
        if (scene == null || !Game.GameEntry.NeedsBoot(scene)) return scene;
        _directScene = scene;
        return DirectEntryScene;
    }

    /// <summary>The names the previews register, in order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var world = new World();
            RegisterPreviews(world);
            var names = new List<string>();
            for (int i = 0; i < world.Scenes.SceneCount; i++) names.Add(world.Scenes.NameOf(i));
            return names;
        }
    }

    private static void RegisterPreviews(World world)
    {
        EngineTestScene.Register(world);
        PopupTestScene.Register(world);
        FxTestScene.Register(world);
        StagePopupTestScene.Register(world);
        HudTestScene.Register(world);
        CombatGalleryScene.Register(world);
        CombatShowcaseScene.Register(world);
        LobbyTestScene.Register(world);
        LobbyLoopScene.Register(world);
        HouseAdScene.Register(world);
        MachineChangeTestScene.Register(world);
        OnlineTestScene.Register(world);
        LobbyEntryScene.Register(world);
        HangarTestScene.Register(world);
    }
}
