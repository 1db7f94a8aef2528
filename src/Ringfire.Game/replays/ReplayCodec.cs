/*
 * Turns a Replay into one self-contained byte array and back, refusing bytes that break its rules.
 * Encode writes a little-endian header field by field, has Pack lay the inputs and hashes out in
 * columns, deflates those and lets Reseal fill the last eight bytes with an FNV-1a check. Decode
 * goes the other way: marker, format and check first, then the header through Reader, each field
 * tested as it is read, and Inflate last, once the counts have fixed how many bytes must come out.
 * No field carries a tag, so the order of writes in Encode and of reads in Decode must change
 * together.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ringfire.Game.Replays;

/// <summary>A replay's bytes could not be read; the message says what was wrong with them.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }

    /// <summary>
    /// Keeps the library's own exception as the cause, for damaged deflate data and for text that
    /// is not UTF-8.
    /// </summary>
    public ReplayFormatException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The replay file: a plain header (start, outcome, counts), the input and the hashes packed in columns and
/// deflated, then a check over everything before it. Columns keep what changes slowly together (held keys,
/// a steady aim), which deflate then folds away: ten minutes of play fit in a few tens of kilobytes.
/// </summary>
public static class ReplayCodec
{
    public static ReadOnlySpan<byte> Magic => "RFRP"u8;
    /// <summary>
    /// Written right after the marker. Decode accepts this value alone, so a change to the layout
    /// needs a new number, or old files would be read with their fields shifted.
    /// </summary>
    public const byte FORMAT = 1;
    /// <summary>
    /// Counts UTF-8 bytes, not characters, and must stay within 255 because the length is stored in
    /// one byte.
    /// </summary>
    public const int MAX_TEXT_BYTES = 64;
    public const int MAX_STAGE = 1_000_000;

    /// <summary>Bytes of packed input per step: two move axes, the events and the two aim parts.</summary>
    public const int BYTES_PER_STEP = 7;

    /// <summary>
    /// Throws ArgumentException when the replay itself breaks a limit, since that is the caller's
    /// mistake; ReplayFormatException is kept for bytes being read.
    /// </summary>
    public static byte[] Encode(Replay replay)
    {
        var start = replay.Start;
        var outcome = replay.Outcome;
        int n = replay.Inputs.Count;
        int h = replay.Hashes.Count;
        if (n > Replay.MAX_STEPS) throw new ArgumentException("the replay is longer than a replay may be", nameof(replay));
        // The first hash needs a step after its second: 60 steps carry none, 61 carry one and 121
        // carry two. Decode applies the same formula to the stored counts.
        if (h != Replay.HashCountFor(n)) throw new ArgumentException("a replay carries one hash per second of input", nameof(replay));

        using var ms = new MemoryStream(1024 + n);
        // The stream stays open after the writer is disposed, because its length and buffer are
        // still needed below for the check.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FORMAT);
            WriteText(w, start.Version);
            w.Write(start.TableHash);
            w.Write((byte)start.Kind);
            w.Write(start.Stage);
            w.Write(start.Seed);
            w.Write(start.Day);
            w.Write((uint)start.Rules);
            var l = start.Loadout;
            WriteText(w, l.MachineId);
            w.Write(l.PowerLevel);
            w.Write(l.HpLevel);
            w.Write(l.SpeedLevel);
            if (l.Drones.Count > StageLoadout.MAX_DRONES) throw new ArgumentException("more drones than slots", nameof(replay));
            w.Write((byte)l.Drones.Count);
            foreach (var d in l.Drones)
            {
                WriteText(w, d.Id);
                w.Write(d.Level);
                w.Write((byte)d.Grade);
            }
            // One byte holds three cases: 0 for no buff, 1 for ADS and 2 for anything else, which
            // Decode reads back as GEM.
            w.Write(l.Buff switch { null => (byte)0, BUFF_TYPE.ADS => (byte)1, _ => (byte)2 });
            w.Write(replay.RecordedUtc.ToUniversalTime().Ticks);
            // Bit 0 is set for a cleared stage, bit 1 for a run that did not finish, so the second
            // is inverted. A cleared, finished run gives 1; one neither cleared nor finished gives
            // 2.
            byte flags = (byte)((outcome.Cleared ? 1 : 0) | (outcome.Finished ? 0 : 2));
            w.Write(flags);
            w.Write(outcome.Steps);
            w.Write(outcome.HpLeft);
            w.Write(outcome.Kills);
            w.Write(outcome.WavesCleared);
            w.Write(outcome.BossDamage);
            w.Write(n);
            w.Write(h);

            var packed = Pack(replay.Inputs, replay.Hashes);
            using var deflated = new MemoryStream(packed.Length / 4 + 64);
            // The deflate stream writes its last block when disposed, so it has to close before
            // the length is taken on the next line.
            using (var z = new DeflateStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(packed);
            w.Write((int)deflated.Length);
            // GetBuffer returns the whole backing array, which can be larger than what was
            // written, hence the explicit count.
            w.Write(deflated.GetBuffer(), 0, (int)deflated.Length);
        }
        var body = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        // The extra eight bytes are the room Reseal fills; it hashes everything before them.
        var result = new byte[body.Length + 8];
        body.CopyTo(result);
        Reseal(result);
        return result;
    }

    /// <summary>Writes the check over the rest of a replay's bytes into its last eight (tools that edit a file, fuzzing).</summary>
    public static void Reseal(Span<byte> data)
    {
        // Data too short to hold a check is left as it is.
        if (data.Length < 8) return;
        BinaryPrimitives.WriteUInt64LittleEndian(data[^8..], Fnv.Add(Fnv.OFFSET, data[..^8]));
    }

    /// <summary>
    /// Column offsets for n steps: move X at 0, move Y at n, events at 2n, aim X at 3n, aim Y at 5n
    /// and the hashes at 7n. With 121 steps and 2 hashes the aim columns start at 363 and 605, the
    /// hashes at 847, and the whole is 863 bytes.
    /// </summary>
    private static byte[] Pack(IReadOnlyList<ReplayInput> inputs, IReadOnlyList<ulong> hashes)
    {
        int n = inputs.Count;
        var packed = new byte[n * BYTES_PER_STEP + hashes.Count * 8];
        short lastX = 0, lastY = 0;
        for (int i = 0; i < n; i++)
        {
            var s = inputs[i];
            packed[i] = (byte)s.MoveX;
            packed[n + i] = (byte)s.MoveY;
            packed[2 * n + i] = (byte)s.Events;
            // The aim as a change from the step before: a steady aim packs as zeros.
            BinaryPrimitives.WriteInt16LittleEndian(packed.AsSpan(3 * n + 2 * i), (short)(s.AimX - lastX));
            // A change too large for a short wraps, and wraps back when Decode adds it: from
            // -30000 to 30000 is 60000, stored as -5536, and -30000 - 5536 wraps to 30000.
            BinaryPrimitives.WriteInt16LittleEndian(packed.AsSpan(5 * n + 2 * i), (short)(s.AimY - lastY));
            lastX = s.AimX;
            lastY = s.AimY;
        }
        int at = n * BYTES_PER_STEP;
        for (int i = 0; i < hashes.Count; i++) BinaryPrimitives.WriteUInt64LittleEndian(packed.AsSpan(at + 8 * i), hashes[i]);
        return packed;
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Refused rather than cut, since a shortened id would name something else.
        if (bytes.Length > MAX_TEXT_BYTES) throw new ArgumentException("a name in the replay is too long: " + text);
        w.Write((byte)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>Reads a replay; throws <see cref="ReplayFormatException"/> saying why when the bytes are not one.</summary>
    public static Replay Decode(ReadOnlySpan<byte> data)
    {
        // The least that can be looked at is 13 bytes: four of marker, one of format and eight of
        // check. The slices below rely on it.
        if (data.Length < Magic.Length + 1 + 8) throw new ReplayFormatException("too short to be a replay");
        if (!data[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("not a replay file");
        if (data[Magic.Length] != FORMAT) throw new ReplayFormatException($"replay format {data[Magic.Length]} is not known to this build");
        var body = data[..^8];
        // Tested before any field is read, so accidental damage is reported as such and not as
        // some odd field value. A matching check says nothing about the values, which are still
        // tested one by one.
        if (Fnv.Add(Fnv.OFFSET, body) != BinaryPrimitives.ReadUInt64LittleEndian(data[^8..])) throw new ReplayFormatException("damaged: the check does not match");

        var r = new Reader(body[(Magic.Length + 1)..]);
        string version = r.Text("version");
        if (version.Length == 0) throw new ReplayFormatException("no version");
        ulong tableHash = r.U64();
        byte kind = r.U8();
        // Daily is taken as the highest kind; a kind numbered above it needs this bound raised.
        if (kind > (byte)ReplayKind.Daily) throw new ReplayFormatException($"unknown kind {kind}");
        int stage = r.I32();
        if (stage < 1 || stage > MAX_STAGE) throw new ReplayFormatException($"stage {stage} out of range");
        int seed = r.I32();
        int day = r.I32();
        if (day < 0) throw new ReplayFormatException("negative day");
        uint rules = r.U32();
        // A rule bit this code does not know is refused, as ignoring it could play the run under
        // different rules.
        if ((rules & ~(uint)ReplayRules.NoRevive) != 0) throw new ReplayFormatException("unknown rules");
        string machine = r.Text("machine");
        if (machine.Length == 0) throw new ReplayFormatException("no machine");
        // The declarations run left to right, which matches the order Encode writes the three
        // levels in.
        int power = r.Level("power"), hp = r.Level("hit points"), speed = r.Level("speed");
        int droneCount = r.U8();
        if (droneCount > StageLoadout.MAX_DRONES) throw new ReplayFormatException($"{droneCount} drones, more than the slots");
        var drones = new DroneMount[droneCount];
        for (int i = 0; i < droneCount; i++)
        {
            string id = r.Text("drone");
            if (id.Length == 0) throw new ReplayFormatException("a drone without an id");
            drones[i] = new DroneMount(id, r.Level("drone"), r.U8());
        }
        byte buff = r.U8();
        if (buff > 2) throw new ReplayFormatException($"unknown buff {buff}");
        long ticks = r.I64();
        // The DateTime constructor at the end would throw its own exception for ticks outside this
        // range.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new ReplayFormatException("the recording time is out of range");
        byte flags = r.U8();
        if ((flags & ~3) != 0) throw new ReplayFormatException("unknown outcome flags");
        int steps = r.I32();
        float hpLeft = r.F32();
        int kills = r.I32();
        int waves = r.I32();
        float bossDamage = r.F32();
        // The finite tests are needed beside the comparisons, because NaN compares false with 0
        // and would pass them.
        if (!float.IsFinite(hpLeft) || hpLeft < 0f || !float.IsFinite(bossDamage) || bossDamage < 0f || kills < 0 || waves < 0)
            throw new ReplayFormatException("the outcome is out of range");
        int n = r.I32();
        int h = r.I32();
        // This bound comes before the count is used for sizes: at most 216,000 steps and 3,599
        // hashes, or 1,540,792 unpacked bytes.
        if (n < 0 || n > Replay.MAX_STEPS) throw new ReplayFormatException($"{n} steps is out of range");
        if (steps != n) throw new ReplayFormatException("the outcome's length differs from the input");
        if (h != Replay.HashCountFor(n)) throw new ReplayFormatException("the hashes do not cover the input");
        int packedLength = r.I32();
        // The packed part must fill the rest of the body exactly, so stray bytes after it are
        // refused too.
        if (packedLength < 0 || packedLength != r.Left) throw new ReplayFormatException("the packed input's length is wrong");
        var packed = Inflate(r.Rest(), n * BYTES_PER_STEP + h * 8);

        var inputs = new ReplayInput[n];
        short x = 0, y = 0;
        for (int i = 0; i < n; i++)
        {
            // Running sums undo the differences Pack stored, so the steps must be read in order
            // from 0, the same start Pack uses.
            x = (short)(x + BinaryPrimitives.ReadInt16LittleEndian(packed.AsSpan(3 * n + 2 * i)));
            y = (short)(y + BinaryPrimitives.ReadInt16LittleEndian(packed.AsSpan(5 * n + 2 * i)));
            var events = (ReplayEvents)packed[2 * n + i];
            if ((events & ~(ReplayEvents.ReviveAd | ReplayEvents.ReviveGem | ReplayEvents.ReviveDeclined)) != 0)
                throw new ReplayFormatException($"unknown event at step {i}");
            sbyte mx = (sbyte)packed[i], my = (sbyte)packed[n + i];
            // Leaves symmetric ranges, -127 to 127 for a move axis and -32767 to 32767 for an aim
            // part; the one extra negative value has no positive counterpart.
            if (mx == sbyte.MinValue || my == sbyte.MinValue || x == short.MinValue || y == short.MinValue)
                throw new ReplayFormatException($"an axis out of range at step {i}");
            inputs[i] = new ReplayInput(mx, my, x, y, events);
        }
        var hashes = new ulong[h];
        for (int i = 0; i < h; i++) hashes[i] = BinaryPrimitives.ReadUInt64LittleEndian(packed.AsSpan(n * BYTES_PER_STEP + 8 * i));

        var start = new ReplayStart
        {
            Version = version,
            TableHash = tableHash,
            Kind = (ReplayKind)kind,
            Stage = stage,
            Seed = seed,
            Day = day,
            Rules = (ReplayRules)rules,
            Loadout = new StageLoadout
            {
                MachineId = machine,
                PowerLevel = power,
                HpLevel = hp,
                SpeedLevel = speed,
                Drones = drones,
                Buff = buff switch { 0 => null, 1 => BUFF_TYPE.ADS, _ => BUFF_TYPE.GEM },
            },
        };
        var outcome = new ReplayOutcome
        {
            Cleared = (flags & 1) != 0,
            Finished = (flags & 2) == 0,
            Steps = steps,
            HpLeft = hpLeft,
            Kills = kills,
            WavesCleared = waves,
            BossDamage = bossDamage,
        };
        return new Replay(start, inputs, hashes, outcome, new DateTime(ticks, DateTimeKind.Utc));
    }

    // Reads exactly the expected bytes and refuses more: a small file cannot unpack into a huge one.
    private static byte[] Inflate(ReadOnlySpan<byte> deflated, int expected)
    {
        var packed = new byte[expected];
        try
        {
            using var z = new DeflateStream(new MemoryStream(deflated.ToArray()), CompressionMode.Decompress);
            int read = 0;
            while (read < expected)
            {
                // A read may return fewer bytes than asked for, so it repeats until the array is
                // full; 0 means the data has ended.
                int got = z.Read(packed, read, expected - read);
                if (got == 0) throw new ReplayFormatException("the packed input ends early");
                read += got;
            }
            if (z.Read(new byte[1], 0, 1) != 0) throw new ReplayFormatException("the packed input is longer than its steps");
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFormatException("the packed input is damaged", e);
        }
        return packed;
    }

    /// <summary>
    /// A cursor over the header: each read takes bytes from the front and moves on. It is a struct,
    /// so a copy would advance on its own and leave the first one behind.
    /// </summary>
    private ref struct Reader
    {
        private ReadOnlySpan<byte> _data;

        public Reader(ReadOnlySpan<byte> data) => _data = data;

        public readonly int Left => _data.Length;

        private ReadOnlySpan<byte> Take(int count)
        {
            // Every read passes through here, so a header that is cut short ends in a
            // ReplayFormatException instead of a slicing error.
            if (_data.Length < count) throw new ReplayFormatException("the replay ends early");
            var s = _data[..count];
            _data = _data[count..];
            return s;
        }

        public ReadOnlySpan<byte> Rest() => Take(_data.Length);
        public byte U8() => Take(1)[0];
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public int Level(string what)
        {
            int v = I32();
            // Takes 1 to 100,000, the limit the upgrade formulas in UserManager are held to.
            if (v < 1 || v > UserManager.LEVEL_MAX) throw new ReplayFormatException($"{what} level {v} out of range");
            return v;
        }

        public string Text(string what)
        {
            int len = U8();
            if (len > MAX_TEXT_BYTES) throw new ReplayFormatException($"the {what} name is too long");
            var bytes = Take(len);
            try
            {
                // The second argument makes invalid bytes throw instead of turning into
                // replacement characters; the exception thrown derives from ArgumentException,
                // which is caught below.
                return new UTF8Encoding(false, true).GetString(bytes);
            }
            catch (ArgumentException e)
            {
                throw new ReplayFormatException($"the {what} name is not text", e);
            }
        }
    }
}
