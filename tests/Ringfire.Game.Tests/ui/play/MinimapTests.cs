/*
 * Checks how the minimap turns world positions into icon positions and keeps one icon per unit.
 * The first tests call MinimapCell.MapPosition directly; the others build a HUD through Arena,
 * whose two marker objects set the bounds, and then step the game. Units are looked up in
 * _cellList, the map's record of which icon belongs to which unit. Positions are updated on each
 * step, while units that appear later are picked up only by a timed refresh, so a test that needs
 * an enemy on the first frame creates it before calling Arena.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.UI.Play;

public sealed class MinimapTests : HudTestBase
{
    /// <summary>
    /// An arena off the origin and wider than deep, so a forgotten centre or swapped axes would
    /// change the results below.
    /// </summary>
    private static readonly Vector3 Center = new(2f, 0f, -4f);
    private static readonly Vector3 Half = new(22f, 0f, 11f);
    private static readonly Vector2 View = new(70f, 35f);

    /// <summary>
    /// The offset from the centre is divided by the half size and multiplied by the half view: 11 /
    /// 22 × 70 = 35 for x. World z becomes map y and is not clamped: 22 / 11 × 35 = 70, twice the
    /// view's half height.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Points => new()
    {
        { Center, Vector3.Zero },
        { Center + new Vector3(-22f, 0f, -11f), new Vector3(-70f, -35f, 0f) }, // minimum corner: bottom-left
        { Center + new Vector3(22f, 0f, 11f), new Vector3(70f, 35f, 0f) },     // maximum corner: top-right
        { Center + new Vector3(11f, 5f, 0f), new Vector3(35f, 0f, 0f) },       // height does not matter
        { Center + new Vector3(0f, 0f, 22f), new Vector3(0f, 70f, 0f) },       // beyond the wall: past the view, still on the panel
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldXGoesRightAndWorldZGoesUp(Vector3 world, Vector3 map) =>
        Assert.Equal(map, MinimapCell.MapPosition(world, Center, Half, View));

    /// <summary>
    /// The half size is zero on both axes, and z is 5 away from the centre, so a plain division
    /// would give infinity or NaN. Such an axis must map to 0 instead.
    /// </summary>
    [Fact]
    public void AFlatArenaPutsEverythingOnItsMiddleLine() =>
        Assert.Equal(new Vector3(0f, 0f, 0f), MinimapCell.MapPosition(new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 0f), View));

    private (PlayUI hud, MinimapUI map, Player machine) Arena(Vector3 min, Vector3 max)
    {
        var lo = new GameObject("SensorMin");
        lo.Transform.Position = min;
        var hi = new GameObject("SensorMax");
        hi.Transform.Position = max;
        var hud = NewHud();
        var map = hud._minimap!;
        // The markers replace the map's own before Initialize, and the arena bounds checked below
        // come from them.
        map._sensor = new GameObject?[] { lo, hi };
        // Halfway between the centre and the right wall in the 44-wide arenas used here, so its
        // icon belongs at half the view.
        var machine = NewMachine(at: new Vector3(11f, 0f, 0f));
        hud.Initialize(1, machine);
        Host.Step();
        return (hud, map, machine);
    }

    [Fact]
    public void CornerMarkersSetTheArenaAndTheFirstFrameDrawsEveryUnit()
    {
        var boss = NewEnemy(new Vector3(-22f, 0f, 22f), boss: true);
        var enemy = NewEnemy(new Vector3(22f, 0f, -22f));
        var (_, map, machine) = Arena(new Vector3(22f, 0f, 22f), new Vector3(-22f, 0f, -22f)); // corners given either way round
        Assert.Equal(Vector3.Zero, map._center);
        Assert.Equal(new Vector3(44f, 0f, 44f), map._size);
        Assert.Equal(new Vector3(22f, 0f, 22f), map._halfSize);

        Assert.Equal(3, map._cellList.Count);
        // Half the width of the part of the panel that stands for the arena. A unit at x = 22 lies
        // exactly this far from the middle, and the machine at 11 half as far.
        float view = map._map!.Rect.Size.X * MinimapUI.VIEW_SHARE / 2f;
        Assert.Equal("MinimapPlayerCell", map._cellList[machine].Name);
        Assert.Equal(new Vector3(view / 2f, 0f, 0f), map._cellList[machine].Transform.LocalPosition);
        Assert.Equal("MinimapBossCell", map._cellList[boss].Name);
        Assert.Equal(new Vector3(-view, view, 0f), map._cellList[boss].Transform.LocalPosition);
        Assert.Equal("MinimapEnemyCell", map._cellList[enemy].Name);
        Assert.Same(map._map.Transform, map._cellList[enemy].Transform.Parent);
    }

    [Fact]
    public void IconsMoveEveryFrameButNewEnemiesWaitForTheHalfSecondRefresh()
    {
        var (_, map, machine) = Arena(new Vector3(-22f, 0f, -22f), new Vector3(22f, 0f, 22f));
        var icon = map._cellList[machine];
        machine.Transform.Position = new Vector3(-22f, 0f, 0f);
        Host.Step();
        Assert.True(icon.Transform.LocalPosition.X < 0f);

        var late = NewEnemy(new Vector3(5f, 0f, 5f));
        Host.Step();
        // Stepping alone moves the icons already listed; a new unit has to wait for the refresh.
        Assert.False(map._cellList.ContainsKey(late));
        Host.StepSeconds(MinimapUI.REFRESH_SECONDS);
        Assert.True(map._cellList[late].GameObject.ActiveSelf);
        Assert.Same(icon, map._cellList[machine]); // a showing icon is kept, not doubled
        Assert.Same(icon.Transform, map._map!.Transform.Children[^1]); // and drawn above the enemies
        Assert.Single(map._map!.Transform.Children, c => c.GameObject.ActiveSelf && c.GameObject.Name == "MinimapPlayerCell");
    }

    [Fact]
    public void ADeadUnitLosesItsIconOnTheNextFrame()
    {
        var enemy = NewEnemy(new Vector3(5f, 0f, 5f));
        var (_, map, _) = Arena(new Vector3(-22f, 0f, -22f), new Vector3(22f, 0f, 22f));
        var icon = map._cellList[enemy];
        enemy.SetHP(0f);
        // Well before the next refresh, so the removal has to come from the per-frame update.
        // Clearing _target as well keeps the pooled icon from holding on to the dead unit.
        Host.Step();
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.Null(icon._target);
    }

    [Fact]
    public void AnIconHandedOnToAnotherUnitIsReplacedForTheFirst()
    {
        var first = NewEnemy(new Vector3(5f, 0f, 5f));
        var (_, map, _) = Arena(new Vector3(-22f, 0f, -22f), new Vector3(22f, 0f, 22f));
        var icon = map._cellList[first];

        // The pool gives the icon to another unit while the first is still listed with it.
        var second = NewEnemy(new Vector3(-5f, 0f, 5f));
        icon.Initialize(second, map._center, map._halfSize, icon._viewHalfSize);
        // Finding the unit in _cellList is not enough to keep its icon: the icon's _target must
        // still be that unit. Here it is the second enemy, so the first needs another icon and the
        // list entry is replaced.
        map.CreateIcon(first);
        Assert.NotSame(icon, map._cellList[first]);
        Assert.Same(first, map._cellList[first]._target);
    }

    [Fact]
    public void WithoutALiveMachineNoIconsAreMade()
    {
        var enemy = NewEnemy(new Vector3(5f, 0f, 5f));
        var hud = NewHud();
        var machine = NewMachine();
        machine.SetHP(0f);
        hud.Initialize(1, machine);
        // Long enough for the timed refresh to run as well as the first frame, so neither may
        // create icons while the machine is dead.
        Host.StepSeconds(1f);
        Assert.Empty(hud._minimap!._cellList);
        Assert.False(hud._minimap._cellList.ContainsKey(enemy));
    }
}
