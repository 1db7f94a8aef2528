using System.Globalization;

namespace Ringfire.Game.Content.Sound;

/// <summary>
/// One voice of a tune: an instrument and its notes as text, "C4 8, E4 8, G4 4., R 2". Each item is a note
/// (letter, optional # or b, octave) or R for a rest, then a length: 1 whole, 2 half, 4 quarter, 8 eighth,
/// 16 sixteenth, a trailing dot adds half. Drum letters K (kick), S (snare) and H (hat) play fixed sounds.
/// </summary>
public sealed record TrackerChannel(Waveform Wave, Envelope Envelope, float Volume, string Notes)
{
    public float Duty { get; init; } = 0.5f;
    public float VibratoHz { get; init; }
    public float VibratoDepth { get; init; }
    public float LowPassHz { get; init; }

    /// <summary>Fraction of each note's length the key is held (the rest is silence before the next).</summary>
    public float Gate { get; init; } = 0.85f;
}

/// <summary>A tiny tracker: channels of note text rendered at a tempo into one buffer.</summary>
[Ringfire.Engine.Core.LookOnly]
public static class Tracker
{
    /// <summary>Renders the channels at bpm (quarter notes per minute). Loops must have channels of equal length.</summary>
    public static SynthBuffer Render(float bpm, bool loop, params TrackerChannel[] channels)
    {
        var parsed = channels.Select(c => Parse(c.Notes)).ToArray();
        float beat = 60f / bpm;
        float[] lengths = parsed.Select(p => p.Sum(n => n.Beats) * beat).ToArray();
        float seconds = lengths.Max();
        if (loop)
        {
            for (int i = 0; i < lengths.Length; i++)
                if (MathF.Abs(lengths[i] - seconds) > 1e-3f)
                    throw new FormatException($"loop channel {i} lasts {lengths[i]:0.###} s, the tune {seconds:0.###} s");
        }
        else
        {
            seconds += channels.Max(c => c.Envelope.Release) + 0.3f; // room for the tails and drum decays
        }
        var buffer = new SynthBuffer(seconds) { Wrap = loop };
        for (int c = 0; c < channels.Length; c++)
        {
            var ch = channels[c];
            float at = 0f;
            foreach (var note in parsed[c])
            {
                float length = note.Beats * beat;
                if (note.Drum != '\0') AddDrum(buffer, note.Drum, at, ch.Volume);
                else if (note.Frequency > 0f)
                {
                    buffer.Add(new Tone(ch.Wave, note.Frequency, length * ch.Gate, ch.Envelope, ch.Volume)
                    {
                        Duty = ch.Duty,
                        VibratoHz = ch.VibratoHz,
                        VibratoDepth = ch.VibratoDepth,
                        LowPassHz = ch.LowPassHz,
                    }, at);
                }
                at += length;
            }
        }
        return buffer;
    }

    private static void AddDrum(SynthBuffer buffer, char drum, float at, float volume)
    {
        switch (drum)
        {
            case 'K':
                buffer.Add(new Tone(Waveform.Sine, 150f, 0.12f, new Envelope(0.001f, 0.12f, 0f, 0.02f), volume) { FrequencyEnd = 45f }, at);
                break;
            case 'S':
                buffer.Add(new Tone(Waveform.Noise, 9000f, 0.12f, Envelope.Pluck(0.12f), volume * 0.6f) { LowPassHz = 5000f }, at);
                buffer.Add(new Tone(Waveform.Triangle, 220f, 0.06f, Envelope.Pluck(0.06f), volume * 0.5f) { FrequencyEnd = 160f }, at);
                break;
            default:
                buffer.Add(new Tone(Waveform.Noise, 16000f, 0.03f, Envelope.Pluck(0.03f), volume * 0.35f), at);
                break;
        }
    }

    public readonly record struct Note(float Frequency, float Beats, char Drum);

    /// <summary>Parses note text; a bad item throws with its position, since tunes are written by hand.</summary>
    public static List<Note> Parse(string text)
    {
        var notes = new List<Note>();
        var items = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int i = 0; i < items.Length; i++)
        {
            var parts = items[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) throw new FormatException($"note {i + 1} \"{items[i]}\": expected a name and a length");
            float beats = Beats(parts[1], i);
            string name = parts[0];
            if (name is "K" or "S" or "H") notes.Add(new Note(0f, beats, name[0]));
            else notes.Add(new Note(name == "R" ? 0f : Frequency(name, i), beats, '\0'));
        }
        return notes;
    }

    private static float Beats(string length, int index)
    {
        bool dotted = length.EndsWith('.');
        if (dotted) length = length[..^1];
        if (!int.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out int d) || d is not (1 or 2 or 4 or 8 or 16 or 32))
            throw new FormatException($"note {index + 1}: bad length \"{length}\"");
        float beats = 4f / d;
        return dotted ? beats * 1.5f : beats;
    }

    /// <summary>Equal-tempered frequency of a note name such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
    public static float Frequency(string name, int index = 0)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"note {index + 1}: bad name \"{name}\""),
        };
        int pos = 1;
        if (pos < name.Length && name[pos] == '#') { semitone++; pos++; }
        else if (pos < name.Length && name[pos] == 'b') { semitone--; pos++; }
        if (!int.TryParse(name.AsSpan(pos), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 8)
            throw new FormatException($"note {index + 1}: bad octave in \"{name}\"");
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
