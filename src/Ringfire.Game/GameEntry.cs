namespace Ringfire.Game;

/// <summary>Registers the game's scenes, templates and assets with a world; the hosts call this at boot.</summary>
public static class GameEntry
{
    public static void Register(Engine.World world)
    {
        Content.GameSounds.Register(world.Catalog);
    }
}
