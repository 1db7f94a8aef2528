/*
 * Synthesises the game's music and sound effects and serves them by path. Builders maps a path to
 * the method that renders its clip; Register puts factories into a catalog that all go through
 * Get, which renders on the first request and keeps the result in Made under a lock. Music is
 * written as note strings that Tracker.Render turns into sound, one string per channel. Effects
 * add a few tones to a SynthBuffer, and nearly all end in Finish, which fades, levels and names
 * the clip. Effect buffers get fixed seeds, so a fresh render can be compared with an earlier one.
 */
using Ringfire.Engine.Audio;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Sound;

/// <summary>
/// Every clip of the game, synthesised from code and registered by path. A clip is rendered the first time
/// its path is loaded and then kept for the whole process (clips never change, so worlds can share them).
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Ordinal comparison matters here: "Sound/Fury" (the lobby upgrade) and "Sound/fury" (the
    /// pick-up) are two clips whose paths differ by case alone. The values are method references,
    /// so filling the table renders nothing. A path entered twice would not raise an error; the
    /// later entry would replace the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        [PlayScene.BGM] = Bgm,
        [LobbyScene.BGM] = BgmLobby,
        ["Sound/bgm_win"] = BgmWin,
        ["Sound/bgm_lose"] = BgmLose,
        [BossAlertUI.SOUND] = Warning,
        ["Sound/revive"] = Revive,
        [PopupManager.GET_ITEM_SOUND] = GetItem,
        ["Sound/Fury"] = UpgradeFury,
        ["Sound/Powerup"] = Powerup,
        ["Sound/Shield"] = Shield,
        ["Sound/Heal"] = Heal,
        ["Sound/fury"] = PickupFury,
        ["Sound/speedup"] = Speedup,
        [CLICK] = Click,
        [SoundPaths.UnitHit] = UnitHit,
        [SoundPaths.UnitDead] = UnitDead,
        ["Sound/Weapon/shot_laser"] = ShotLaser,
        ["Sound/Weapon/shot_gun"] = ShotGun,
        ["Sound/Weapon/shot_cannon"] = ShotCannon,
        ["Sound/Weapon/shot_missile"] = ShotMissile,
        ["Sound/Weapon/shot_beam"] = ShotBeam,
        ["Sound/Weapon/shot_cloud"] = ShotCloud,
        ["Sound/Weapon/shot_mine"] = ShotMine,
        ["Sound/Weapon/shot_spear"] = ShotSpear,
        ["Sound/Weapon/shot_summon"] = ShotSummon,
        ["Sound/Weapon/shot_enemy"] = ShotEnemy,
        ["Sound/Weapon/hit_small"] = HitSmall,
        ["Sound/Weapon/hit_explosion"] = HitExplosion,
        ["Sound/Weapon/hit_big_explosion"] = HitBigExplosion,
        ["Sound/Weapon/hit_spear"] = HitSpear,
        ["Sound/Weapon/hit_mine"] = HitMine,
    };

    /// <summary>
    /// Touched in Get alone and under its own lock. It belongs to the process and not to a world,
    /// which works because a finished clip is shared and not changed.
    /// </summary>
    [WorldFreeCache]
    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    /// <summary>The UI button press sound.</summary>
    public const string CLICK = "Sound/click";

    /// <summary>Every registered clip path.</summary>
    public static IReadOnlyCollection<string> Paths => Builders.Keys;

    /// <summary>Clips that are meant to loop (their ends meet without a seam).</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string>(StringComparer.Ordinal)
    {
        PlayScene.BGM, LobbyScene.BGM, "Sound/Weapon/shot_beam",
    };

    /// <summary>
    /// Factories call Get and not the builder itself, so several catalogs in one process receive
    /// the same clip object and the rendering cost is paid once.
    /// </summary>
    public static void Register(Catalog catalog)
    {
        foreach (var path in Builders.Keys)
        {
            var p = path;
            catalog.RegisterAssetFactory(p, () => Get(p)!); // every key of Builders is ours
        }
    }

    /// <summary>The clip at a path, rendered on first use; null for a path that is not ours.</summary>
    public static AudioClip? Get(string path)
    {
        // The lock is held while the clip renders. Two threads asking for the same path therefore
        // cause one render, but a request for another clip waits as well. A builder that throws
        // leaves nothing in the cache, so the next call tries again.
        lock (Made)
        {
            if (Made.TryGetValue(path, out var clip)) return clip;
            if (!Builders.TryGetValue(path, out var build)) return null;
            clip = build();
            Made[path] = clip;
            return clip;
        }
    }

    /// <summary>Renders a clip afresh, bypassing the cache (to check that rendering is repeatable).</summary>
    public static AudioClip? Render(string path) => Builders.TryGetValue(path, out var build) ? build() : null;

    /// <summary>
    /// The part after the last slash: "Sound/Weapon/shot_gun" gives "shot_gun". Without a slash
    /// LastIndexOf returns -1, the range starts at 0 and the whole path is the name.
    /// </summary>
    private static string Name(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Joins copies with ", " and leaves no separator at the end, so results can be joined or
    /// repeated again without producing an empty note.
    /// </summary>
    private static string Repeat(string notes, int times) => string.Join(", ", Enumerable.Repeat(notes, times));

    // ---- music ----------------------------------------------------------------------------------------

    // Am F C G, sixteen bars at 140: driving bass, a sixteenth arpeggio, drums and a square lead.
    private static AudioClip Bgm()
    {
        // One root per bar. All four channels must add up to the same sixteen bars, or the loop
        // would drift apart; a number after a note is its length as a fraction of a whole note,
        // and a dot adds half.
        string[] roots = { "A", "F", "C", "G" };
        string bass = Repeat(string.Join(", ", roots.Select(r =>
        {
            // C is taken an octave higher than the others, as C3 and C4, which keeps the bass from
            // dropping to C2, well below F2, G2 and A2.
            string lo = r is "C" ? "C3" : r + "2";
            string hi = r is "C" ? "C4" : r + "3";
            // Two eighths four times over fill a bar; four roots make four bars, and the outer
            // Repeat brings them to sixteen.
            return Repeat($"{lo} 8, {hi} 8", 4);
        })), 4);
        string[] arps = { "A4 16, C5 16, E5 16, C5 16", "F4 16, A4 16, C5 16, A4 16", "G4 16, C5 16, E5 16, C5 16", "G4 16, B4 16, D5 16, B4 16" };
        // A figure of four sixteenths lasts one beat, so four copies fill a bar, and the four
        // chords played four times give sixteen bars.
        string arp = Repeat(string.Join(", ", arps.Select(a => Repeat(a, 4))), 4);
        // Fifteen plain bars, then a fill. In sixteenths the fill is 2+1+1+2+1+1+2+2+1+1+1+1 = 16,
        // exactly one bar, leading back into the start of the loop.
        string drums = Repeat("K 8, H 8, S 8, H 8, K 8, K 8, S 8, H 8", 15) + ", K 8, S 16, S 16, S 8, S 16, S 16, K 8, S 8, S 16, S 16, S 16, S 16";
        // Four bars of eight eighths each; the second, for example, is 2 + 1 + 1 + 3 + 1.
        const string a = "E5 8, E5 8, R 8, A5 8, G5 8, E5 8, D5 8, E5 8, "
                       + "C5 4, A4 8, C5 8, F5 4., E5 8, "
                       + "G5 8, G5 8, E5 8, G5 8, C6 4, B5 8, G5 8, "
                       + "D5 4, G5 4, B5 4, A5 8, G5 8";
        // Three bars, left open so that two different endings can follow. The trailing comma is
        // deliberate: the ending is appended directly after it.
        const string b = "A5 4, G5 8, E5 8, A5 4, C6 4, "
                       + "A5 8, G5 8, F5 8, E5 8, F5 4, A5 4, "
                       + "G5 4., E5 8, C5 4, E5 4, ";
        // a (4 bars), b (3) and a one-bar ending make eight bars, played twice with different
        // endings: sixteen in all. Each ending is four eighths and a half note.
        string lead = $"{a}, {b}D5 8, E5 8, G5 8, B5 8, D6 2, {a}, {b}B5 8, A5 8, G5 8, B5 8, A5 2";
        // With loop on, this path is also listed in Loops; the two should be kept in step.
        return Tracker.Render(140f, loop: true,
                new TrackerChannel(Waveform.Triangle, new Envelope(0.003f, 0.1f, 0.7f, 0.02f), 0.55f, bass) { Gate = 0.8f },
                new TrackerChannel(Waveform.Square, Envelope.Pluck(0.09f), 0.1f, arp) { Duty = 0.125f, LowPassHz = 4000f },
                new TrackerChannel(Waveform.Noise, Envelope.Pluck(0.1f), 0.5f, drums),
                new TrackerChannel(Waveform.Square, new Envelope(0.005f, 0.12f, 0.6f, 0.05f), 0.28f, lead)
                {
                    Duty = 0.25f,
                    VibratoHz = 6f,
                    VibratoDepth = 0.006f,
                    LowPassHz = 5000f,
                })
            .Normalize(0.8f).ToClip("bgm");
    }

    // C Am F G, eight slow bars at 90: soft bass, a quiet sine arpeggio and a triangle melody.
    private static AudioClip BgmLobby()
    {
        // Two half notes a bar, so eight of them make four bars, and the repeat gives the eight
        // bars of the piece.
        string bass = Repeat("C3 2, G2 2, A2 2, E2 2, F2 2, C3 2, G2 2, D3 2", 2);
        // A chord is four eighths played twice, one bar; four chords played twice match the bass
        // at eight bars.
        string arp = Repeat(string.Join(", ",
            Repeat("C4 8, E4 8, G4 8, E4 8", 2), Repeat("A3 8, C4 8, E4 8, C4 8", 2),
            Repeat("F3 8, A3 8, C4 8, A3 8", 2), Repeat("G3 8, B3 8, D4 8, B3 8", 2)), 2);
        // Also eight bars, four in each string. The first half closes on a whole note, D5 1, and
        // the second bar ends in a rest, so edits must keep four quarters per bar.
        const string lead = "E5 2, G5 4, E5 4, C5 2., R 4, A4 4, C5 4, F5 4, E5 4, D5 1, "
                          + "E5 4, G5 4, C6 4, B5 4, A5 2, E5 2, F5 4, E5 4, D5 4, C5 4, D5 2, B4 2";
        return Tracker.Render(90f, loop: true,
                new TrackerChannel(Waveform.Triangle, new Envelope(0.02f, 0.3f, 0.6f, 0.2f), 0.5f, bass) { Gate = 0.95f },
                new TrackerChannel(Waveform.Sine, new Envelope(0.01f, 0.25f, 0.2f, 0.15f), 0.18f, arp),
                new TrackerChannel(Waveform.Triangle, new Envelope(0.06f, 0.3f, 0.7f, 0.3f), 0.35f, lead)
                {
                    VibratoHz = 5f,
                    VibratoDepth = 0.008f,
                    Gate = 0.9f,
                })
            .Normalize(0.7f).ToClip("bgm_lobby");
    }

    // A short rising fanfare for a cleared stage.
    private static AudioClip BgmWin() =>
        Tracker.Render(150f, loop: false,
                new TrackerChannel(Waveform.Square, new Envelope(0.004f, 0.1f, 0.7f, 0.4f), 0.32f,
                    "C5 16, E5 16, G5 16, C6 16, R 8, G5 8, C6 2.")
                { Duty = 0.25f, VibratoHz = 6f, VibratoDepth = 0.01f },
                new TrackerChannel(Waveform.Square, new Envelope(0.004f, 0.1f, 0.6f, 0.4f), 0.2f,
                    "G4 16, C5 16, E5 16, G5 16, R 8, E5 8, E5 2.")
                { Duty = 0.5f, LowPassHz = 3000f },
                new TrackerChannel(Waveform.Triangle, new Envelope(0.003f, 0.1f, 0.7f, 0.4f), 0.5f,
                    "C3 8, C3 8, G2 8, C3 8, C3 2."),
                new TrackerChannel(Waveform.Noise, Envelope.Pluck(0.1f), 0.5f, "K 8, S 8, K 8, S 8, K 4, S 4"))
            .Fade().Normalize(0.8f).ToClip("bgm_win");

    // A falling, wobbling phrase for a lost stage.
    private static AudioClip BgmLose() =>
        Tracker.Render(100f, loop: false,
                new TrackerChannel(Waveform.Saw, new Envelope(0.01f, 0.2f, 0.6f, 0.5f), 0.3f, "G4 4, F#4 4, F4 4, E4 2.")
                {
                    LowPassHz = 1800f,
                    VibratoHz = 5f,
                    VibratoDepth = 0.015f,
                    Gate = 0.9f,
                },
                new TrackerChannel(Waveform.Triangle, new Envelope(0.01f, 0.2f, 0.7f, 0.5f), 0.5f, "C3 4, B2 4, Bb2 4, A2 2."))
            .Fade().Normalize(0.75f).ToClip("bgm_lose");

    // ---- interface and pick-ups ------------------------------------------------------------------------

    private static SynthBuffer Effect(float seconds, uint seed) => new(seconds, SynthBuffer.DefaultSampleRate, seed);

    /// <summary>
    /// Shared ending of the effects. The fade comes before Normalize, so peak applies to the signal
    /// as it will be heard, without clicks at its ends. The path passed in supplies the clip's name
    /// and should be the key used in Builders. Peaks set the balance: weapon shots stay between
    /// 0.55 and 0.7, hits between 0.8 and 0.9.
    /// </summary>
    private static AudioClip Finish(SynthBuffer buffer, string path, float peak) => buffer.Fade(0.002f).Normalize(peak).ToClip(Name(path));

    // Two-tone siren, four pulses.
    private static AudioClip Warning()
    {
        var b = Effect(1.3f, 11);
        for (int i = 0; i < 4; i++)
        {
            // A high and a low tone alternate every 0.16 s. The last one starts at 3 × 0.32 + 0.16
            // = 1.12 s and lasts 0.14 s, which leaves 0.04 s of the 1.3 s buffer for its tail.
            b.Add(new Tone(Waveform.Square, 880f, 0.14f, new Envelope(0.005f, 0.05f, 0.8f, 0.03f), 0.5f) { Duty = 0.5f, LowPassHz = 3500f }, i * 0.32f);
            b.Add(new Tone(Waveform.Square, 660f, 0.14f, new Envelope(0.005f, 0.05f, 0.8f, 0.03f), 0.5f) { Duty = 0.5f, LowPassHz = 3500f }, i * 0.32f + 0.16f);
        }
        return Finish(b, BossAlertUI.SOUND, 0.6f); // a dense square: loud enough well below full scale
    }

    /// <summary>
    /// A climbing C major arpeggio, one note every 0.07 s, over a triangle that glides up an octave
    /// from 262 to 523 Hz.
    /// </summary>
    private static AudioClip Revive()
    {
        var b = Effect(1.1f, 12);
        string[] notes = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Tracker.Frequency(notes[i]);
            b.Add(new Tone(Waveform.Square, f, 0.12f, new Envelope(0.004f, 0.1f, 0.5f, 0.25f), 0.3f) { Duty = 0.25f }, i * 0.07f);
            // An echo one octave up, 0.02 s behind the main note, adds a bell-like shimmer.
            b.Add(new Tone(Waveform.Sine, f * 2f, 0.1f, Envelope.Pluck(0.3f), 0.2f), i * 0.07f + 0.02f);
        }
        b.Add(new Tone(Waveform.Triangle, 262f, 0.5f, new Envelope(0.02f, 0.3f, 0.4f, 0.3f), 0.4f) { FrequencyEnd = 523f });
        return Finish(b, "Sound/revive", 0.85f);
    }

    // The classic two-note coin chime.
    private static AudioClip GetItem()
    {
        var b = Effect(0.45f, 13);
        b.Add(new Tone(Waveform.Square, Tracker.Frequency("B5"), 0.07f, new Envelope(0.002f, 0.05f, 0.7f, 0.01f), 0.5f) { Duty = 0.5f });
        // Starts at 0.07 s, just as the first note's length runs out, so the two follow without a
        // gap.
        b.Add(new Tone(Waveform.Square, Tracker.Frequency("E6"), 0.3f, new Envelope(0.002f, 0.3f, 0f, 0.02f), 0.5f) { Duty = 0.5f }, 0.07f);
        return Finish(b, PopupManager.GET_ITEM_SOUND, 0.8f);
    }

    // Lobby upgrade: a rising saw surge with a burst of noise.
    private static AudioClip UpgradeFury()
    {
        var b = Effect(0.8f, 14);
        b.Add(new Tone(Waveform.Saw, 150f, 0.5f, new Envelope(0.01f, 0.4f, 0.5f, 0.2f), 0.45f) { FrequencyEnd = 700f, LowPassHz = 900f, LowPassEndHz = 5000f });
        // A copy of the saw tuned 1 percent higher at both ends of the glide (151.5 against 150,
        // 707 against 700). The small mismatch makes the pair beat and sound thicker; change both
        // tones together.
        b.Add(new Tone(Waveform.Saw, 151.5f, 0.5f, new Envelope(0.01f, 0.4f, 0.5f, 0.2f), 0.35f) { FrequencyEnd = 707f, LowPassHz = 900f, LowPassEndHz = 5000f });
        b.Add(new Tone(Waveform.Noise, 6000f, 0.25f, new Envelope(0.1f, 0.15f, 0f, 0.05f), 0.25f) { LowPassHz = 3000f }, 0.25f);
        return Finish(b, "Sound/Fury", 0.85f);
    }

    /// <summary>
    /// Four notes 0.08 s long and 0.08 s apart, so they run back to back, climbing in fifths and
    /// fourths from C5 to G6.
    /// </summary>
    private static AudioClip Powerup()
    {
        var b = Effect(0.6f, 15);
        string[] notes = { "C5", "G5", "C6", "G6" };
        for (int i = 0; i < notes.Length; i++)
            b.Add(new Tone(Waveform.Square, Tracker.Frequency(notes[i]), 0.08f, new Envelope(0.002f, 0.06f, 0.6f, 0.08f), 0.4f) { Duty = 0.25f }, i * 0.08f);
        return Finish(b, "Sound/Powerup", 0.8f);
    }

    // A rising, wobbling hum: a bubble closing around the machine.
    private static AudioClip Shield()
    {
        var b = Effect(0.7f, 16);
        b.Add(new Tone(Waveform.Sine, 300f, 0.45f, new Envelope(0.03f, 0.3f, 0.6f, 0.2f), 0.6f) { FrequencyEnd = 620f, VibratoHz = 14f, VibratoDepth = 0.04f });
        // One octave above the sine at both ends (600 and 1240 against 300 and 620) with the same
        // vibrato, so the two wobble as one voice.
        b.Add(new Tone(Waveform.Triangle, 600f, 0.45f, new Envelope(0.03f, 0.3f, 0.4f, 0.2f), 0.25f) { FrequencyEnd = 1240f, VibratoHz = 14f, VibratoDepth = 0.04f });
        return Finish(b, "Sound/Shield", 0.8f);
    }

    /// <summary>
    /// An E major chord spread upwards. Notes start every 0.09 s but last 0.12 s, so neighbours
    /// overlap and blend, which suits the soft sine better than separate steps.
    /// </summary>
    private static AudioClip Heal()
    {
        var b = Effect(0.9f, 17);
        string[] notes = { "E5", "G#5", "B5", "E6" };
        for (int i = 0; i < notes.Length; i++)
            b.Add(new Tone(Waveform.Sine, Tracker.Frequency(notes[i]), 0.12f, new Envelope(0.01f, 0.1f, 0.6f, 0.3f), 0.4f) { VibratoHz = 7f, VibratoDepth = 0.01f }, i * 0.09f);
        return Finish(b, "Sound/Heal", 0.8f);
    }

    // Pick-up fury: a quick growling saw climb.
    private static AudioClip PickupFury()
    {
        var b = Effect(0.6f, 18);
        b.Add(new Tone(Waveform.Saw, 220f, 0.35f, new Envelope(0.005f, 0.3f, 0.4f, 0.15f), 0.5f) { FrequencyEnd = 880f, VibratoHz = 30f, VibratoDepth = 0.03f, LowPassHz = 2500f });
        // Runs an octave below the saw through the same two-octave climb, 110 to 440 Hz, and gives
        // the growl its weight.
        b.Add(new Tone(Waveform.Square, 110f, 0.35f, new Envelope(0.005f, 0.3f, 0.4f, 0.15f), 0.3f) { FrequencyEnd = 440f, Duty = 0.3f, LowPassHz = 1500f });
        return Finish(b, "Sound/fury", 0.8f);
    }

    /// <summary>
    /// A thin square sweeps from 400 to 1800 Hz while the filter on the noise opens from 2000 to
    /// 8000 Hz, so both layers brighten together.
    /// </summary>
    private static AudioClip Speedup()
    {
        var b = Effect(0.45f, 19);
        b.Add(new Tone(Waveform.Square, 400f, 0.25f, new Envelope(0.003f, 0.2f, 0.5f, 0.1f), 0.45f) { FrequencyEnd = 1800f, Duty = 0.125f });
        b.Add(new Tone(Waveform.Noise, 12000f, 0.2f, new Envelope(0.05f, 0.15f, 0f, 0.05f), 0.15f) { LowPassHz = 2000f, LowPassEndHz = 8000f });
        return Finish(b, "Sound/speedup", 0.8f);
    }

    /// <summary>
    /// The tone lasts 0.03 s in a 0.05 s buffer, short enough that quick presses do not smear into
    /// each other.
    /// </summary>
    private static AudioClip Click()
    {
        var b = Effect(0.05f, 20);
        b.Add(new Tone(Waveform.Square, 1400f, 0.03f, Envelope.Pluck(0.03f), 0.5f) { FrequencyEnd = 900f, Duty = 0.5f, LowPassHz = 6000f });
        return Finish(b, CLICK, 0.6f);
    }

    // ---- combat -------------------------------------------------------------------------------------------

    // Crisp: a snap of noise over a falling blip.
    private static AudioClip UnitHit()
    {
        var b = Effect(0.1f, 21);
        b.Add(new Tone(Waveform.Noise, 14000f, 0.03f, Envelope.Pluck(0.03f), 0.6f));
        b.Add(new Tone(Waveform.Square, 900f, 0.07f, Envelope.Pluck(0.07f), 0.4f) { FrequencyEnd = 250f, Duty = 0.5f, LowPassHz = 4000f });
        return Finish(b, SoundPaths.UnitHit, 0.85f);
    }

    /// <summary>
    /// Common core of the explosions: filtered noise for the blast and a falling sine for the
    /// thump. body is the starting cutoff, which closes to 15 percent; the thump falls to 30
    /// percent of thumpHz. It returns the raw buffer, not a clip, so callers can add layers before
    /// Finish sets the level. The extra 0.05 s matches the envelopes' release.
    /// </summary>
    private static SynthBuffer Explosion(float seconds, float body, float thumpHz, uint seed)
    {
        var b = Effect(seconds + 0.05f, seed);
        b.Add(new Tone(Waveform.Noise, 3000f, seconds * 0.3f, new Envelope(0.002f, seconds * 0.9f, 0f, 0.05f), 0.8f)
        {
            FrequencyEnd = 200f,
            LowPassHz = body,
            LowPassEndHz = body * 0.15f,
        });
        b.Add(new Tone(Waveform.Sine, thumpHz, seconds * 0.4f, new Envelope(0.002f, seconds * 0.4f, 0f, 0.05f), 0.9f) { FrequencyEnd = thumpHz * 0.3f });
        return b;
    }

    /// <summary>
    /// With these values the cutoff closes from 1800 to 270 Hz and the thump sinks from 130 to 39
    /// Hz in a 0.75 s buffer.
    /// </summary>
    private static AudioClip UnitDead() => Finish(Explosion(0.7f, 1800f, 130f, 22), SoundPaths.UnitDead, 0.9f);

    /// <summary>
    /// A single thin square falling from 1500 to 500 Hz.
    /// </summary>
    private static AudioClip ShotLaser()
    {
        var b = Effect(0.12f, 23);
        b.Add(new Tone(Waveform.Square, 1500f, 0.09f, Envelope.Pluck(0.09f), 0.5f) { FrequencyEnd = 500f, Duty = 0.125f, LowPassHz = 5000f });
        return Finish(b, "Sound/Weapon/shot_laser", 0.6f);
    }

    /// <summary>
    /// Mostly noise, with a low square falling from 300 to 120 Hz under it for punch.
    /// </summary>
    private static AudioClip ShotGun()
    {
        var b = Effect(0.1f, 24);
        b.Add(new Tone(Waveform.Noise, 9000f, 0.06f, Envelope.Pluck(0.06f), 0.5f) { LowPassHz = 4500f });
        b.Add(new Tone(Waveform.Square, 300f, 0.05f, Envelope.Pluck(0.05f), 0.3f) { FrequencyEnd = 120f, LowPassHz = 2000f });
        return Finish(b, "Sound/Weapon/shot_gun", 0.6f);
    }

    /// <summary>
    /// The sine's drop from 180 to 55 Hz carries the boom, while the noise is muffled by a cutoff
    /// closing from 1500 to 400 Hz. Its peak of 0.7 is the highest among the shots.
    /// </summary>
    private static AudioClip ShotCannon()
    {
        var b = Effect(0.3f, 25);
        b.Add(new Tone(Waveform.Sine, 180f, 0.2f, Envelope.Pluck(0.22f), 0.8f) { FrequencyEnd = 55f });
        b.Add(new Tone(Waveform.Noise, 4000f, 0.12f, Envelope.Pluck(0.12f), 0.4f) { LowPassHz = 1500f, LowPassEndHz = 400f });
        return Finish(b, "Sound/Weapon/shot_cannon", 0.7f);
    }

    private static AudioClip ShotMissile()
    {
        var b = Effect(0.4f, 26);
        // The cutoff opens from 600 to 3500 Hz, so the noise brightens like a rocket gathering
        // speed; the quiet saw below rises with it.
        b.Add(new Tone(Waveform.Noise, 12000f, 0.3f, new Envelope(0.03f, 0.3f, 0f, 0.05f), 0.6f) { LowPassHz = 600f, LowPassEndHz = 3500f });
        b.Add(new Tone(Waveform.Saw, 200f, 0.2f, Envelope.Pluck(0.2f), 0.15f) { FrequencyEnd = 500f, LowPassHz = 1200f });
        return Finish(b, "Sound/Weapon/shot_missile", 0.6f);
    }

    // A steady hum for as long as the beam is on: whole cycles in one second, so the loop has no seam.
    private static AudioClip ShotBeam()
    {
        // Built without Effect and Finish because the clip loops: a fade would leave a dip at each
        // repeat, so only Normalize is applied. Wrap is on for the same reason.
        var b = new SynthBuffer(1f, SynthBuffer.DefaultSampleRate, 27) { Wrap = true };
        // No attack, decay or release and full sustain, so the level at the end equals the level
        // at the start.
        var flat = new Envelope(0f, 0f, 1f, 0f);
        // Both pitch and vibrato must be whole numbers of cycles in the one-second buffer. Here
        // that is 110 and 6, and below 220 with 6 and 440 with 12; a value such as 110.5 would end
        // half a cycle off and click.
        b.Add(new Tone(Waveform.Triangle, 110f, 1f, flat, 0.6f) { VibratoHz = 6f, VibratoDepth = 0.01f });
        b.Add(new Tone(Waveform.Saw, 220f, 1f, flat, 0.12f) { VibratoHz = 6f, VibratoDepth = 0.01f }); // no filter: its warm-up would break the seam
        b.Add(new Tone(Waveform.Sine, 440f, 1f, flat, 0.15f) { VibratoHz = 12f, VibratoDepth = 0.02f });
        return b.Normalize(0.55f).ToClip("shot_beam");
    }

    /// <summary>
    /// The opposite of the missile: the cutoff closes from 1200 to 500 Hz, so the puff grows duller
    /// as it spreads.
    /// </summary>
    private static AudioClip ShotCloud()
    {
        var b = Effect(0.35f, 28);
        b.Add(new Tone(Waveform.Noise, 10000f, 0.25f, new Envelope(0.04f, 0.25f, 0f, 0.05f), 0.6f) { LowPassHz = 1200f, LowPassEndHz = 500f });
        return Finish(b, "Sound/Weapon/shot_cloud", 0.55f);
    }

    /// <summary>
    /// One soft triangle falling about an octave, from 320 to 150 Hz.
    /// </summary>
    private static AudioClip ShotMine()
    {
        var b = Effect(0.18f, 29);
        b.Add(new Tone(Waveform.Triangle, 320f, 0.14f, Envelope.Pluck(0.14f), 0.7f) { FrequencyEnd = 150f });
        return Finish(b, "Sound/Weapon/shot_mine", 0.6f);
    }

    /// <summary>
    /// Starts higher than the laser, at 2200 Hz, with a very short burst of noise for the edge.
    /// </summary>
    private static AudioClip ShotSpear()
    {
        var b = Effect(0.16f, 30);
        b.Add(new Tone(Waveform.Saw, 2200f, 0.13f, Envelope.Pluck(0.13f), 0.4f) { FrequencyEnd = 800f, LowPassHz = 6000f });
        b.Add(new Tone(Waveform.Noise, 15000f, 0.04f, Envelope.Pluck(0.04f), 0.2f));
        return Finish(b, "Sound/Weapon/shot_spear", 0.6f);
    }

    /// <summary>
    /// An A major chord in quick steps: notes last 0.06 s and start 0.05 s apart, so they just
    /// overlap.
    /// </summary>
    private static AudioClip ShotSummon()
    {
        var b = Effect(0.35f, 31);
        string[] notes = { "A5", "C#6", "E6" };
        for (int i = 0; i < notes.Length; i++)
            b.Add(new Tone(Waveform.Sine, Tracker.Frequency(notes[i]), 0.06f, Envelope.Pluck(0.12f), 0.5f) { VibratoHz = 9f, VibratoDepth = 0.02f }, i * 0.05f);
        return Finish(b, "Sound/Weapon/shot_summon", 0.6f);
    }

    // Lower and rounder than the player's shots, so a threat sounds different.
    private static AudioClip ShotEnemy()
    {
        var b = Effect(0.15f, 32);
        // Starts at 520 Hz, about a third of the laser's 1500, and a lower cutoff of 2500 Hz takes
        // off the brightness.
        b.Add(new Tone(Waveform.Square, 520f, 0.12f, Envelope.Pluck(0.12f), 0.5f) { FrequencyEnd = 240f, Duty = 0.5f, LowPassHz = 2500f });
        return Finish(b, "Sound/Weapon/shot_enemy", 0.6f);
    }

    /// <summary>
    /// The shortest of the hits, a 0.07 s buffer, so rapid fire stays distinct.
    /// </summary>
    private static AudioClip HitSmall()
    {
        var b = Effect(0.07f, 33);
        b.Add(new Tone(Waveform.Noise, 16000f, 0.025f, Envelope.Pluck(0.025f), 0.6f));
        b.Add(new Tone(Waveform.Square, 1600f, 0.04f, Envelope.Pluck(0.04f), 0.3f) { FrequencyEnd = 900f });
        return Finish(b, "Sound/Weapon/hit_small", 0.8f);
    }

    /// <summary>
    /// Brighter and shorter than a unit's death: the cutoff starts at 2500 Hz instead of 1800 and
    /// the length is 0.5 s instead of 0.7.
    /// </summary>
    private static AudioClip HitExplosion() => Finish(Explosion(0.5f, 2500f, 150f, 34), "Sound/Weapon/hit_explosion", 0.85f);

    private static AudioClip HitBigExplosion()
    {
        var b = Explosion(1.2f, 1400f, 90f, 35);
        // A darker noise layer, filtered from 500 down to 120 Hz, enters 0.05 s late so that it
        // follows the blast as a rumble. It fits the 1.25 s buffer that Explosion made.
        b.Add(new Tone(Waveform.Noise, 800f, 0.6f, new Envelope(0.01f, 1f, 0f, 0.1f), 0.5f) { LowPassHz = 500f, LowPassEndHz = 120f }, 0.05f);
        return Finish(b, "Sound/Weapon/hit_big_explosion", 0.9f);
    }

    // Metallic: two inharmonic squares ringing briefly.
    private static AudioClip HitSpear()
    {
        var b = Effect(0.15f, 36);
        b.Add(new Tone(Waveform.Square, 1800f, 0.1f, Envelope.Pluck(0.12f), 0.35f) { Duty = 0.3f });
        // 2470 / 1800 is about 1.37, not a simple ratio, so the two do not fuse into one pitch and
        // ring like metal.
        b.Add(new Tone(Waveform.Square, 2470f, 0.1f, Envelope.Pluck(0.1f), 0.25f) { Duty = 0.3f });
        b.Add(new Tone(Waveform.Noise, 16000f, 0.02f, Envelope.Pluck(0.02f), 0.4f));
        return Finish(b, "Sound/Weapon/hit_spear", 0.8f);
    }

    private static AudioClip HitMine()
    {
        var b = Explosion(0.6f, 2000f, 110f, 37);
        // A 0.05 s square falling from 200 to 80 Hz gives the explosion a hard onset, like a
        // trigger snapping.
        b.Add(new Tone(Waveform.Square, 200f, 0.05f, Envelope.Pluck(0.05f), 0.4f) { FrequencyEnd = 80f });
        return Finish(b, "Sound/Weapon/hit_mine", 0.85f);
    }
}
