
namespace Ringfire.Dev.Previews;

/// <summary>The preview scenes, each for looking at one part of the game on its own.</summary>
public static class PreviewScenes
{
    /// <summary>The game's scenes and assets, then the previews after them.</summary>
    public static void Register(World world)
    {
        Ringfire.Game.GameEntry.Register(world);
        RegisterPreviews(world);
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
        DailyTestScene.Register(world);
    }
}
