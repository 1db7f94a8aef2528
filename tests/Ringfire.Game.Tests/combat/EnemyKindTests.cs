using System.Numerics;
using Ringfire.Game.Content.Combat;

namespace Ringfire.Game.Tests.Combat;

/// <summary>The one record per enemy: what the enemy table, the weapons and the play scene read from it.</summary>
public sealed class EnemyKindTests : GameTestBase
{
    public EnemyKindTests()
    {
        GameEntry.Register(Host.World);
        DataManager.QuitAction = () => throw new InvalidOperationException("the shipped tables did not load");
        Assert.True(DataManager.Initialize());
    }

    [Fact]
    public void EveryRecordMatchesTheEnemyTableAndNamesWeaponsOfTheWeaponTable()
    {
        foreach (var kind in EnemyTemplates.Enemies)
        {
            var row = DataManager.GetEnemyData(kind.Id);
            Assert.True(row != null, $"{kind.Id} is not in the enemy table");
            Assert.Equal(row!._type == ENEMY_TYPE.BOSS, kind.IsBoss);
            Assert.All(kind.Weapons, w => Assert.True(DataManager.GetWeaponData().ContainsKey(w), $"{kind.Id} names the unknown weapon {w}"));
            var built = Host.World.Catalog.Instantiate(EnemyTemplates.FOLDER + kind.Id)!;
            Assert.Equal(kind.Ai, built.GetComponent<Enemy>()!._ai);
            Assert.Equal(kind.Weapons.Order(), built.GetComponentsInChildren<Weapon>(includeInactive: true).Select(w => w._weaponID).Order());
        }
        Assert.Equal(["Boss1", "Boss2", "Boss3", "Boss4", "Boss5"], EnemyTemplates.Bosses);
    }

    [Fact]
    public void AnUnknownIdIsAnErrorNotAStandInModel()
    {
        Assert.Throws<ArgumentException>(() => EnemyTemplates.Build("Boss6"));
        Assert.Throws<ArgumentException>(() => EnemyTemplates.Kind("boss1"));
        // Registering the table again repeats every id, which the catalog refuses.
        Assert.ThrowsAny<Exception>(() => EnemyTemplates.Register(Host.World.Catalog));
    }

    public static TheoryData<string[], int> WeaponMismatches() => new()
    {
        { [], 1 },             // the model places a weapon its record does not name
        { ["Enemy3"], 0 },      // the record names a weapon its model never places
        { ["Boss5", "Boss5_Mine"], 1 },
    };

    [Theory]
    [MemberData(nameof(WeaponMismatches))]
    public void AModelThatPlacesOtherWeaponsThanItsRecordNamesFailsToBuild(string[] weapons, int placed)
    {
        var kind = new EnemyKind("Probe", ENEMY_AI.TURRET, 1f, false, weapons, m =>
        {
            for (int i = 0; i < placed; i++) m.Weapon(m.Body, Vector3.UnitZ);
        });
        Assert.Throws<InvalidOperationException>(() => EnemyTemplates.Build(kind));
    }
}
