namespace Ringfire.Game;

/// <summary>Registers the game's scenes, templates and assets with a world; the hosts call this at boot.</summary>
public static class GameEntry
{
    public static void Register(Engine.World world)
    {
        world.Catalog.AddSource(new Engine.Resources.FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")));
        Content.GameSounds.Register(world.Catalog);
        Content.UiTemplates.Register(world.Catalog);
        Content.ChangeTemplates.Register(world.Catalog);
        Content.FxTemplates.Register(world.Catalog);
        Content.HudTemplates.Register(world.Catalog);
        BootScene.Register(world);
        LobbyScene.Register(world);
        PlayScene.Register(world);
        StartScene.Register(world);
        CombatLayers.Configure(world.Physics);
        Content.StagePopupTemplates.Register(world.Catalog);
        Content.BannerTemplates.Register(world.Catalog);
        Content.Combat.CombatTemplates.Register(world.Catalog);
        Beam.Register(world.Catalog);
        Content.OnlineTemplates.Register(world.Catalog);
    }
}
