namespace Ringfire.Game;

/// <summary>Registers the game's scenes, templates and assets with a world; the hosts call this at boot.</summary>
public static class GameEntry
{
    /// <summary>The folder beside the program that holds the shipped assets (tables, texts, flags).</summary>
    public const string RESOURCES_FOLDER = "Resources";

    public static void Register(Engine.Core.World world)
    {
        world.Catalog.AddSource(new Engine.Resources.FolderAssetSource(Path.Combine(AppContext.BaseDirectory, RESOURCES_FOLDER)));
        // Country flags of the rank rows, "Flags/kr" … and "Flags/undefined".
        world.Catalog.AddSource(new Engine.Resources.PngSpriteSource(Path.Combine(AppContext.BaseDirectory, "Resources"), "Flags"));
        Ringfire.Game.Content.Sound.GameSounds.Register(world.Catalog);
        Ringfire.Game.Content.UI.UiTemplates.Register(world.Catalog);
        Ringfire.Game.Content.Lobby.ChangeTemplates.Register(world.Catalog);
        Ringfire.Game.Content.Fx.FxTemplates.Register(world.Catalog);
        Ringfire.Game.Content.UI.HudTemplates.Register(world.Catalog);
        Ringfire.Game.Content.Lobby.LobbyTemplates.Register(world.Catalog);
        Ringfire.Game.Content.Lobby.LobbyPopupTemplates.Register(world.Catalog);
        Ringfire.Game.Content.Lobby.LobbyIcons.Register(world.Catalog);
        Ringfire.Game.Content.Lobby.DroneHangarTemplates.Register(world.Catalog);
        Ringfire.Game.Content.Lobby.ShopTemplates.Register(world.Catalog);
        Ringfire.Game.Content.UI.HouseAdTemplates.Register(world.Catalog);
        Ringfire.Game.Content.Lobby.OptionTemplates.Register(world.Catalog);
        LogoScene.Register(world); // scene 0: every start of the shipped game goes through the logo
        BootScene.Register(world);
        LobbyScene.Register(world);
        PlayScene.Register(world);
        StartScene.Register(world);
        CombatLayers.Configure(world.Physics);
        Ringfire.Game.Content.UI.StagePopupTemplates.Register(world.Catalog);
        Ringfire.Game.Content.UI.ReplayTemplates.Register(world.Catalog);
        Ringfire.Game.Content.UI.BannerTemplates.Register(world.Catalog);
        Content.Combat.CombatTemplates.Register(world.Catalog);
        Beam.Register(world.Catalog);
        Ringfire.Game.Content.UI.OnlineTemplates.Register(world.Catalog);
        Ringfire.Game.Content.Lobby.DailyTemplates.Register(world.Catalog);
    }

    // The names registered through RegisterAfterBoot: the same few for every world, so kept for the process.
    [WorldFreeCache]
    private static readonly HashSet<string> _afterBoot = new();

    /// <summary>Whether the scene was registered with <see cref="RegisterAfterBoot"/>: a run whose first
    /// scene it is goes in through the boot. Read it once the scenes are registered.</summary>
    public static bool NeedsBoot(string sceneName) => _afterBoot.Contains(sceneName);

    /// <summary>Registers a scene that runs only after the boot, and marks it so: opened before it, nothing
    /// of the scene is built and the player is sent to scene 0 instead.</summary>
    public static void RegisterAfterBoot(Engine.Core.World world, string sceneName, Action build)
    {
        world.Scenes.Register(sceneName, () =>
        {
            if (ProjectGlobal.IsInitialized) build();
            else Engine.Core.SceneManager.LoadScene(0);
        });
        _afterBoot.Add(sceneName);
    }

    /// <summary>
    /// The development way in, past the logo and the start scene: runs the boot, reads the profile on the
    /// device (defaults without one) and asks for the named scene, which loads at the end of this frame.
    /// Call it from inside the world (a scene builder, a component, a test between frames).
    /// </summary>
    public static void BootAndOpen(string sceneName)
    {
        if (!ProjectGlobal.Boot()) return;
        // A new player, or a file that owns no machine, starts with the first machine and levels.
        if (!UserManager.Load() || UserManager._machineList.Count == 0) UserManager.SetDefaultData();
        Engine.Core.SceneManager.LoadScene(sceneName);
    }
}
