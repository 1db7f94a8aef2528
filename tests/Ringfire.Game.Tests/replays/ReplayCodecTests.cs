/*
 * These tests encode replays made by ReplaySeeds and check three things: that decoding gives back
 * equal parts, that a long restless replay stays small, and that damaged bytes are refused with a
 * fitting message. For the last, Damaged changes one place in a good encoding, and mostly calls
 * Reseal so that the closing check matches again and the decoder gets as far as the damaged field.
 * The fixed offsets hold only for the version and machine names that ReplaySeeds.Make writes.
 */
using System.Buffers.Binary;
using Ringfire.TestSupport.Fuzz;

namespace Ringfire.Game.Tests.Replays;

public class ReplayCodecTests
{
    /// <summary>
    /// The step counts cover no input, exactly one second of 60 steps, and one step beyond it,
    /// where the last second is only begun.
    /// </summary>
    public static TheoryData<int, ReplayKind, int> Shapes() => new()
    {
        { 0, ReplayKind.Stage, 0 },
        { 60, ReplayKind.Stage, 1 },
        { 61, ReplayKind.Daily, 3 },
        { 5400, ReplayKind.Stage, 6 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AReplayReadsBackAsItWasWritten(int steps, ReplayKind kind, int drones)
    {
        // Only the shape with six drones also carries a buff; the others cover its absence.
        var replay = ReplaySeeds.Make(steps, kind, drones, drones > 3 ? BUFF_TYPE.ADS : null);

        var back = ReplayCodec.Decode(ReplayCodec.Encode(replay));

        Assert.Equal(replay.Start, back.Start);
        Assert.Equal(replay.Outcome, back.Outcome);
        Assert.Equal(replay.Inputs, back.Inputs);
        Assert.Equal(replay.Hashes, back.Hashes);
        Assert.Equal(replay.RecordedUtc, back.RecordedUtc);
    }

    [Fact]
    public void TenMinutesOfRestlessInputFitInTwoHundredKibibytes()
    {
        // A player who never holds still: the move changes every few steps, the aim wanders every step.
        var random = new Random(5);
        // Ten minutes are 36,000 steps, so the limit of 204,800 bytes leaves about 5.7 bytes a
        // step, hashes included.
        const int steps = 10 * 60 * Replay.STEPS_PER_SECOND;
        var inputs = new ReplayInput[steps];
        sbyte mx = 0, my = 0;
        double angle = 0;
        for (int i = 0; i < steps; i++)
        {
            if (random.Next(8) == 0)
            {
                mx = (sbyte)random.Next(-127, 128);
                my = (sbyte)random.Next(-127, 128);
            }
            // The aim turns by at most 0.1 radian a step, either way.
            angle += (random.NextDouble() - 0.5) * 0.2;
            var aim = ReplayInput.Quantise(default, new System.Numerics.Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)));
            inputs[i] = new ReplayInput(mx, my, aim.AimX, aim.AimY);
        }
        var hashes = new ulong[Replay.HashCountFor(steps)];
        // Random hashes hardly compress, so they take up their full share of the limit.
        for (int i = 0; i < hashes.Length; i++) hashes[i] = (ulong)random.NextInt64();
        var replay = new Replay(ReplaySeeds.Make(0, ReplayKind.Stage).Start, inputs, hashes, new ReplayOutcome { Steps = steps }, DateTime.UnixEpoch);

        int bytes = ReplayCodec.Encode(replay).Length;

        Assert.True(bytes <= 200 * 1024, $"{bytes} bytes");
    }

    // Offsets in the file of ReplaySeeds.Make: version "1.0.0", machine "R_02".
    private const int KIND = 19, STAGE = 20, MACHINE_LENGTH = 36, DRONE_COUNT = 53;

    public static TheoryData<string, string> Damage() => new()
    {
        { "empty", "too short" },
        { "magic", "not a replay" },
        { "format", "format 9" },
        { "flipped", "the check does not match" },
        { "truncated", "ends early" },
        { "stage", "stage 0 out of range" },
        { "kind", "unknown kind" },
        { "machine", "name is too long" },
        { "drones", "more than the slots" },
        { "steps", "length differs" },
        { "packed", "packed input is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AMalformedReplayIsRefusedWithItsReason(string damage, string reason)
    {
        // 600 steps and two drones give every damage below a field to hit: a drone list to cut
        // into and packed input to spoil.
        var good = ReplayCodec.Encode(ReplaySeeds.Make(600, ReplayKind.Stage, drones: 2));
        var bad = Damaged(good, damage);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Decode(bad));

        Assert.Contains(reason, e.Message);
    }

    private static byte[] Damaged(byte[] good, string damage)
    {
        // Works on a copy. Magic, format and flipped return without a new seal: the first two must
        // be refused for their own reason although the check is wrong as well, and the third is
        // there to fail the check.
        var b = (byte[])good.Clone();
        switch (damage)
        {
            case "empty": return Array.Empty<byte>();
            case "magic": b[0] = (byte)'X'; return b;
            case "format": b[4] = 9; return b;
            case "flipped": b[b.Length / 2] ^= 0x10; return b;
            case "truncated":
                // Keeps the drone count and two bytes after it, then adds eight bytes for Reseal
                // to fill, so the check matches and the data runs out inside the drone list.
                var cut = b[..(DRONE_COUNT + 3)].Concat(new byte[8]).ToArray();
                ReplayCodec.Reseal(cut);
                return cut;
            case "stage": BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(STAGE), 0); break;
            case "kind": b[KIND] = 7; break;
            case "machine": b[MACHINE_LENGTH] = 200; break;
            case "drones": b[DRONE_COUNT] = 7; break;
            case "steps":
                {
                    // The outcome's step count sits 29 bytes before the packed length, which sits before the deflated input.
                    int packedLength = PackedLengthOffset(b);
                    // 599 is one less than the 600 inputs that are packed, so the count and the
                    // input disagree.
                    BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(packedLength - 8 - 20), 599);
                    break;
                }
            case "packed": b[PackedLengthOffset(b) + 4] |= 0x06; break; // a deflate block of the reserved type
        }
        ReplayCodec.Reseal(b);
        return b;
    }

    // The packed length is the int whose value is the number of bytes after it, less the check.
    private static int PackedLengthOffset(byte[] b)
    {
        // The last eight bytes are the check. In a file of 200 bytes, an int at offset 100 matches
        // when it holds 200 - 8 - 100 - 4 = 88. The first match wins, and the search starts at the
        // drone count to pass over the fixed fields before it.
        for (int at = DRONE_COUNT; at + 4 <= b.Length - 8; at++)
            if (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at)) == b.Length - 8 - at - 4) return at;
        throw new InvalidOperationException("no packed length");
    }
}
