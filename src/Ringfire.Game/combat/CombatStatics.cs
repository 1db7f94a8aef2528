namespace Ringfire.Game.Combat;

/// <summary>Combat's registries and caches, emptied between tests and runs.</summary>
public static class CombatStatics
{
    public static void ResetAll()
    {
        Enemy.ResetStatics();
        EnemyGenerator.ResetStatics();
        PlayScene.ResetSpawnStatics();
    }
}
