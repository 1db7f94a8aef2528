using System.Numerics;

namespace Ringfire.Game.Combat;

/// <summary>
/// A fingerprint of the state of play: the machine's hit points, position and heading, every enemy's
/// position and hit points in list order, the kills, the stage's wave step and time, and the play random's
/// state. Two runs that agree on it agree on play; a replay keeps one every second of play to find the first
/// second where a run went its own way. Float fields go in by their bit patterns, so any drift shows.
/// </summary>
public static class PlayStateHash
{
    private const ulong OFFSET = 14695981039346656037UL;
    private const ulong PRIME = 1099511628211UL;

    /// <summary>The hash of the running world's play state now; nothing is allocated.</summary>
    public static ulong Compute()
    {
        ulong h = OFFSET;
        var player = PlayScene.GetPlayer();
        if (player != null)
        {
            h = Add(h, 1);
            h = Add(h, player.GetHP());
            h = Add(h, player.Transform.Position);
            h = Add(h, player.Transform.Rotation);
        }
        else
        {
            h = Add(h, 0);
        }

        var enemies = Enemy._list;
        h = Add(h, (uint)enemies.Count);
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            h = Add(h, e.GetHP());
            h = Add(h, e.Transform.Position);
        }
        h = Add(h, (uint)EnemyGenerator._list.Count);

        h = Add(h, (uint)StageStats._kills);
        h = Add(h, StageStats._timePlayed);
        var scene = PlayScene._instance;
        h = Add(h, (uint)(scene?._stageStep ?? -1));
        if (World.HasCurrent) h = Add(h, World.Current.Random.State);
        return h;
    }

    private static ulong Add(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (v & 0xFF)) * PRIME;
            v >>= 8;
        }
        return h;
    }

    private static ulong Add(ulong h, uint v) => Add(h, (ulong)v);

    // -0 and +0 are the same state of play; every other value goes in by its bits.
    private static ulong Add(ulong h, float v) => Add(h, v == 0f ? 0u : BitConverter.SingleToUInt32Bits(v));

    private static ulong Add(ulong h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);

    private static ulong Add(ulong h, Quaternion q) => Add(Add(Add(Add(h, q.X), q.Y), q.Z), q.W);
}
