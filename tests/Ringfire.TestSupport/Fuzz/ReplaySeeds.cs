using Ringfire.Game;

namespace Ringfire.TestSupport.Fuzz;

/// <summary>Good replay files of several shapes, made without a game running: the fuzzing run grows its inputs from them.</summary>
public static class ReplaySeeds
{
    public static IReadOnlyList<byte[]> Good() => new[]
    {
        ReplayCodec.Encode(Make(0, ReplayKind.Stage)),
        ReplayCodec.Encode(Make(61, ReplayKind.Stage)),
        ReplayCodec.Encode(Make(600, ReplayKind.Daily, drones: 3)),
        ReplayCodec.Encode(Make(1800, ReplayKind.Stage, drones: 6, buff: BUFF_TYPE.GEM)),
    };

    /// <summary>A replay of so many steps with a varied input, a hash per second and a plausible outcome.</summary>
    public static Replay Make(int steps, ReplayKind kind, int drones = 0, BUFF_TYPE? buff = null)
    {
        var inputs = new ReplayInput[steps];
        for (int i = 0; i < steps; i++)
            inputs[i] = new ReplayInput((sbyte)(i % 255 - 127), (sbyte)(127 - i % 200), (short)(i * 37 % 65535 - 32767), (short)(32767 - i * 11 % 65535),
                i == steps / 2 ? ReplayEvents.ReviveAd : ReplayEvents.None);
        var hashes = new ulong[Replay.HashCountFor(steps)];
        for (int i = 0; i < hashes.Length; i++) hashes[i] = 0x9E3779B97F4A7C15UL * (ulong)(i + 1);
        var mounts = new DroneMount[drones];
        for (int i = 0; i < drones; i++) mounts[i] = new DroneMount("D_0" + (i + 1), 1 + i * 3, 1 + i % 4);
        var start = new ReplayStart
        {
            Version = "1.0.0",
            TableHash = 0x1234_5678_9abc_def0UL,
            Kind = kind,
            Stage = 12,
            Seed = 987654321,
            Day = kind == ReplayKind.Daily ? 739_000 : 0,
            Rules = kind == ReplayKind.Daily ? ReplayRules.NoRevive : ReplayRules.None,
            Loadout = new StageLoadout { MachineId = "R_02", PowerLevel = 7, HpLevel = 5, SpeedLevel = 3, Drones = mounts, Buff = buff },
        };
        var outcome = new ReplayOutcome { Cleared = steps % 2 == 0, Steps = steps, HpLeft = steps % 2 == 0 ? 123.5f : 0f, Kills = steps / 30, WavesCleared = 4, BossDamage = 812.25f };
        return new Replay(start, inputs, hashes, outcome, new DateTime(2027, 1, 3, 22, 15, 0, DateTimeKind.Utc));
    }
}
