using System.Numerics;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.UI.Play;

/// <summary>
/// The HUD from its real template in a booted game, over a scene with nothing else in it; pick-up and buff
/// records of known size. Machines and enemies are bare units placed by hand.
/// </summary>
public abstract class HudTestBase : GameTestBase
{
    public const string Etc = """
        <etc>
          <row name="revive" max="0" min="0" value="2" />
          <row name="item_power" min="10" max="0" value="0.5" />
          <row name="item_shield" min="6" max="0" value="0" />
          <row name="item_energy" min="0" max="0" value="0.3" />
          <row name="item_fury" min="8" max="0" value="1" />
          <row name="item_speed" min="8" max="0" value="0.3" />
          <row name="buff_ad" min="10" max="2" value="0" />
          <row name="buff_gem" min="20" max="3" value="30" />
        </etc>
        """;

    protected HudTestBase()
    {
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            DataFixture.ShipTables(world, new() { ["etc"] = Etc });
            world.Scenes.Register("Hud", () => { });
        }, "Hud");
        ProjectGlobal.Initialize();
        SoundManager.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        Host.Step();
    }

    protected static PlayUI NewHud() => ResourceManager.Load(PlayUI.PATH)!.GetComponent<PlayUI>()!;

    protected static Player NewMachine(int maxHp = 150, Vector3 at = default)
    {
        var go = new GameObject("Machine");
        go.Transform.Position = at;
        var p = go.AddComponent<Player>();
        p._maxHP = maxHp;
        p.SetHP(maxHp);
        return p;
    }

    protected static Enemy NewEnemy(Vector3 at, int maxHp = 100, bool boss = false)
    {
        var go = new GameObject(boss ? "Boss" : "Enemy");
        go.Transform.Position = at;
        var e = go.AddComponent<Enemy>();
        if (boss) e._enemyData = new EnemyData { _id = "Boss1", _type = ENEMY_TYPE.BOSS };
        e._maxHP = maxHp;
        e.SetHP(maxHp);
        e._status = UNIT_STATUS.MOVE;
        Enemy._list.Add(e);
        return e;
    }

    /// <summary>Gives a pick-up time after the stats: a pick-up recomputes the maximum from the profile.</summary>
    protected static void GiveItem(Player p, ITEM_TYPE type, float seconds)
    {
        int max = p._maxHP;
        float hp = p.GetHP();
        p.SetItemTime(type, seconds);
        p._maxHP = max;
        p.SetHP(hp);
    }

    protected static IngameItemUI Cell(PlayUI hud, ITEM_TYPE type) => hud._itemUI.Single(c => c!._type == type)!;

    protected static IngameBuffUI Buff(PlayUI hud, BUFF_TYPE type) => hud._buffUI.Single(c => c!._type == type)!;
}
