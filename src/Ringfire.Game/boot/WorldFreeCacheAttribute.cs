namespace Ringfire.Game.Boot;

/// <summary>
/// Marks a static field that caches data made once per process and tied to no world (shared materials and
/// meshes, painted sprites, synthesised clips, parsed tables of constants): <see cref="GameStatics.ResetAll"/>
/// leaves it filled, and it must never hold a game object, a component or a world.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WorldFreeCacheAttribute : Attribute
{
}
