/*
 * Holds the game's sound clips to limits on length, level, repeatability and loop seams, all on
 * sample data with nothing played. One theory loads each clip by path through Assets, and a
 * companion test compares its rows with GameSounds.Paths so that neither list can drift from the
 * other. The remaining tests take clips from GameSounds directly and render them again, write them
 * to WAV and back, or measure where a loop's end meets its start.
 */
using Ringfire.Engine.Audio;
using Ringfire.Engine.Resources;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Content.Sound;

public sealed class GameSoundsTests : GameTestBase
{
    // path, shortest and longest length in seconds
    [Theory]
    [InlineData("Sound/bgm", 20f, 40f)]
    [InlineData("Sound/bgm_lobby", 20f, 40f)]
    [InlineData("Sound/bgm_win", 1.5f, 6f)]
    [InlineData("Sound/bgm_lose", 1.5f, 6f)]
    [InlineData("Sound/warning", 0.5f, 2f)]
    [InlineData("Sound/revive", 0.3f, 1.5f)]
    [InlineData("Sound/get_item", 0.2f, 1f)]
    [InlineData("Sound/Fury", 0.3f, 1.5f)]
    [InlineData("Sound/Powerup", 0.2f, 1f)]
    [InlineData("Sound/Shield", 0.2f, 1f)]
    [InlineData("Sound/Heal", 0.2f, 1.2f)]
    [InlineData("Sound/fury", 0.2f, 1f)]
    [InlineData("Sound/speedup", 0.2f, 1f)]
    [InlineData("Sound/click", 0.01f, 0.15f)]
    [InlineData("Sound/Weapon/unit_hit", 0.03f, 0.2f)]
    [InlineData("Sound/Weapon/unit_dead3", 0.3f, 1.5f)]
    [InlineData("Sound/Weapon/shot_laser", 0.03f, 0.3f)]
    [InlineData("Sound/Weapon/shot_gun", 0.03f, 0.3f)]
    [InlineData("Sound/Weapon/shot_cannon", 0.05f, 0.5f)]
    [InlineData("Sound/Weapon/shot_missile", 0.05f, 0.5f)]
    [InlineData("Sound/Weapon/shot_beam", 0.5f, 2f)]
    [InlineData("Sound/Weapon/shot_cloud", 0.05f, 0.5f)]
    [InlineData("Sound/Weapon/shot_mine", 0.05f, 0.5f)]
    [InlineData("Sound/Weapon/shot_spear", 0.05f, 0.5f)]
    [InlineData("Sound/Weapon/shot_summon", 0.05f, 0.5f)]
    [InlineData("Sound/Weapon/shot_enemy", 0.05f, 0.5f)]
    [InlineData("Sound/Weapon/hit_small", 0.03f, 0.2f)]
    [InlineData("Sound/Weapon/hit_explosion", 0.2f, 1f)]
    [InlineData("Sound/Weapon/hit_big_explosion", 0.6f, 2f)]
    [InlineData("Sound/Weapon/hit_spear", 0.05f, 0.3f)]
    [InlineData("Sound/Weapon/hit_mine", 0.2f, 1f)]
    public void EveryClipLoadsByPathAudibleAndInRange(string path, float minSeconds, float maxSeconds)
    {
        // Assets can resolve the sound paths only once the game's content is registered.
        GameEntry.Register(Host.World);
        var clip = Assets.Load<AudioClip>(path);
        Assert.NotNull(clip);
        // A second load must return the same object, so playing a sound again does not create
        // another clip.
        Assert.Same(clip, Assets.Load<AudioClip>(path));
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // The lower bound catches a clip too quiet to hear, the upper one keeps headroom below
        // full scale.
        Assert.InRange(clip.Peak(), 0.2f, 0.95f);
    }

    [Fact]
    public void TheTableAboveCoversEveryRegisteredPath()
    {
        // Reads the paths back from the InlineData attributes by reflection, taking the first
        // argument of each row. A registered path without a row fails, and so does a row whose
        // path is not registered.
        var tested = typeof(GameSoundsTests).GetMethod(nameof(EveryClipLoadsByPathAudibleAndInRange))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).First()[0]).ToHashSet();
        Assert.Equal(tested.OrderBy(p => p, StringComparer.Ordinal), GameSounds.Paths.OrderBy(p => p, StringComparer.Ordinal));
    }

    [Fact]
    public void RenderingIsRepeatableSampleForSample()
    {
        foreach (var path in GameSounds.Paths)
        {
            var first = GameSounds.Get(path)!;
            // Render is compared with the clip from Get, so any noise in a sound has to come out
            // the same on each call.
            var again = GameSounds.Render(path)!;
            Assert.True(first.Samples.SequenceEqual(again.Samples), path);
        }
    }

    [Fact]
    public void PathsAreCaseSensitive()
    {
        GameEntry.Register(Host.World);
        // Two different clips differ only in the case of one letter, so a lookup that ignored case
        // would play the wrong one. A spelling that matches neither gives null.
        Assert.NotSame(Assets.Load<AudioClip>("Sound/Fury"), Assets.Load<AudioClip>("Sound/fury"));
        Assert.Null(Assets.Load<AudioClip>("Sound/FURY"));
    }

    // No sound card here, so levels are checked on the written file: it reads back whole, no NaN, no clipping.
    [Fact]
    public void WavExportReadsBackWithSaneLevels()
    {
        var folder = Path.Combine(Host.DataFolder, "wav");
        Directory.CreateDirectory(folder);
        foreach (var path in GameSounds.Paths)
        {
            var clip = GameSounds.Get(path)!;
            // Slashes become underscores so that all files land in one folder: "Sound/click" is
            // written as "Sound_click.wav". Each file is read back before the next is written, so
            // names that differ only in case do no harm where the file system ignores case.
            var file = Path.Combine(folder, path.Replace('/', '_') + ".wav");
            WavWriter.Write(clip, file);
            var back = WavWriter.Read(path, File.ReadAllBytes(file));
            Assert.Equal(clip.SampleRate, back.SampleRate);
            Assert.True(clip.Samples.SequenceEqual(back.Samples), path);
            float peak = back.Peak();
            Assert.True(peak < 1f && !float.IsNaN(peak), $"{path} peaks at {peak}");
            double mean = 0;
            foreach (var v in back.Samples) mean += v;
            // Dividing by 32768 brings the 16-bit average to the range -1 to 1, so the limit of
            // 0.02 allows an offset of about 655 sample steps.
            mean /= back.Samples.Length * 32768.0;
            Assert.True(Math.Abs(mean) < 0.02, $"{path} sits off centre by {mean:0.000}"); // offset wastes headroom and thumps
        }
    }

    [Fact]
    public void LoopedClipsMeetWithoutAJump()
    {
        foreach (var path in GameSounds.Loops)
        {
            var s = GameSounds.Get(path)!.Samples;
            // When a loop restarts, the last sample is followed by the first, so their difference
            // is the step heard at the seam.
            int jump = Math.Abs(s[0] - s[^1]);
            int typical = 0;
            // Despite its name this is the largest step between neighbouring samples, not an
            // average. If it is 900, a seam of 400 passes, because the clip already makes bigger
            // steps of its own.
            for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
            Assert.True(jump <= typical, $"{path}: seam {jump}, largest step inside {typical}");
        }
    }
}
