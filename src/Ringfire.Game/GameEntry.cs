namespace Ringfire.Game;

/// <summary>Registers the game's scenes, templates and assets with a world; the hosts call this at boot.</summary>
public static class GameEntry
{
    /// <summary>The folder beside the program that holds the shipped assets (tables, texts, flags).</summary>
    public const string RESOURCES_FOLDER = "Resources";

    public static void Register(Engine.World world)
    {
        world.Catalog.AddSource(new Engine.Resources.FolderAssetSource(Path.Combine(AppContext.BaseDirectory, RESOURCES_FOLDER)));
        // Country flags of the rank rows, "Flags/kr" … and "Flags/undefined".
        world.Catalog.AddSource(new Engine.Resources.PngSpriteSource(Path.Combine(AppContext.BaseDirectory, "Resources"), "Flags"));
        Content.GameSounds.Register(world.Catalog);
        Content.UiTemplates.Register(world.Catalog);
        Content.ChangeTemplates.Register(world.Catalog);
        Content.FxTemplates.Register(world.Catalog);
        Content.HudTemplates.Register(world.Catalog);
        Content.LobbyTemplates.Register(world.Catalog);
        Content.LobbyPopupTemplates.Register(world.Catalog);
        Content.LobbyIcons.Register(world.Catalog);
        Content.DroneHangarTemplates.Register(world.Catalog);
        Content.ShopTemplates.Register(world.Catalog);
        Content.HouseAdTemplates.Register(world.Catalog);
        Content.OptionTemplates.Register(world.Catalog);
        LogoScene.Register(world); // scene 0: every start of the shipped game goes through the logo
        BootScene.Register(world);
        LobbyScene.Register(world);
        PlayScene.Register(world);
        StartScene.Register(world);
        CombatLayers.Configure(world.Physics);
        Content.StagePopupTemplates.Register(world.Catalog);
        Content.ReplayTemplates.Register(world.Catalog);
        Content.BannerTemplates.Register(world.Catalog);
        Content.Combat.CombatTemplates.Register(world.Catalog);
        Beam.Register(world.Catalog);
        Content.OnlineTemplates.Register(world.Catalog);
        Content.DailyTemplates.Register(world.Catalog);
    }

    /// <summary>Scenes that run only after the boot (the ones registered with <see cref="RegisterAfterBoot"/>).
    /// A run's first scene is routed before any world exists, so the names are known here as well; the
    /// registration refuses a scene missing from this list.</summary>
    public static bool NeedsBoot(string sceneName) => sceneName is LobbyScene.SCENE_NAME or PlayScene.SCENE_NAME;

    /// <summary>Registers a scene that runs only after the boot: opened before it, nothing of the scene is
    /// built and the player is sent to scene 0 instead.</summary>
    public static void RegisterAfterBoot(Engine.World world, string sceneName, Action build)
    {
        if (!NeedsBoot(sceneName)) throw new InvalidOperationException($"scene {sceneName} needs the boot but is not routed through it");
        world.Scenes.Register(sceneName, () =>
        {
            if (ProjectGlobal.IsInitialized) build();
            else Engine.SceneManager.LoadScene(0);
        });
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
        Engine.SceneManager.LoadScene(sceneName);
    }
}
