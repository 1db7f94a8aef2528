using System.Numerics;

namespace Ringfire.Game;

/// <summary>
/// A hash of what play is made of at one moment: the step, the stage's clock, the machine (hit points,
/// place, aim), every enemy and marker, and the stage's counts. Two runs that agree on it agree on play.
/// Allocates nothing, so it can run every second of a live stage.
/// </summary>
public static class StageDigest
{
    public static ulong Compute(int step)
    {
        ulong h = Fnv.Add(Fnv.OFFSET, (ulong)step);
        var scene = PlayScene._instance;
        if (scene != null)
        {
            h = Fnv.Add(h, (ulong)scene._stageStep);
            h = Add(h, scene._stageStepTimer);
            h = Add(h, scene._miniEnemyTimer);
            h = Add(h, scene._currentMeteorTime);
            h = Fnv.Add(h, scene._playing ? 1UL : 0UL);
        }
        var player = PlayScene.GetPlayer();
        if (player != null)
        {
            h = Add(h, player.GetHP());
            h = Add(h, player.Transform.Position);
            h = Add(h, player._shotVector);
        }
        h = Fnv.Add(h, (ulong)StageStats._kills);
        h = Add(h, StageStats._timePlayed);
        var enemies = Enemy._list;
        h = Fnv.Add(h, (ulong)enemies.Count);
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            h = Add(h, e.GetHP());
            h = Add(h, e.Transform.Position);
        }
        var markers = EnemyGenerator._list;
        h = Fnv.Add(h, (ulong)markers.Count);
        for (int i = 0; i < markers.Count; i++) h = Add(h, markers[i].Transform.Position);
        return h;
    }

    private static ulong Add(ulong h, float v) => Fnv.Add(h, (ulong)BitConverter.SingleToUInt32Bits(v));

    private static ulong Add(ulong h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);
}
