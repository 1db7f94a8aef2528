/*
 * Converts clips to and from 16-bit PCM WAV bytes: a fixed 44-byte header, then the samples, all
 * little-endian. ToBytes builds the whole file in one array, which Write saves to disk. Read takes
 * the same layout apart by the same fixed offsets, so a change to the layout on one side must be
 * matched on the other.
 */
using System.Buffers.Binary;

namespace Ringfire.Engine.Audio;

/// <summary>Writes a clip as a 16-bit PCM WAV file, for streaming from memory and for listening offline.</summary>
public static class WavWriter
{
    private const int HeaderBytes = 44;

    public static byte[] ToBytes(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 100 samples give 200 data
        // bytes, so 36 + 200 = 236 is written.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], samples[i]);
        return bytes;
    }

    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, ToBytes(clip));

    /// <summary>Reads back a file written by <see cref="ToBytes"/> (16-bit PCM, canonical header).</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> wav)
    {
        // The length test comes first, so the reads at fixed offsets after it cannot run past the
        // end.
        if (wav.Length < HeaderBytes || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8)
            || BinaryPrimitives.ReadInt16LittleEndian(wav[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(wav[34..]) != 16)
            throw new InvalidDataException("not a 16-bit PCM WAV file");
        int channels = BinaryPrimitives.ReadInt16LittleEndian(wav[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav[24..]);
        // Capped at the bytes present, so a cut-off file still yields its whole samples: 49 bytes
        // with a declared size of 10 leave 5, which make 2 samples.
        int dataBytes = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(wav[40..]), wav.Length - HeaderBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav[(HeaderBytes + i * 2)..]);
        return new AudioClip(name, rate, channels, samples);
    }
}
