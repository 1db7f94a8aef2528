using Ringfire.Engine;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Raylib;

namespace Ringfire.Desktop.Tests;

[Collection("log sink")]
public sealed class RaylibAudioDeviceTests
{
    private static AudioClip Tone(float seconds)
    {
        var samples = new float[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.1f);
        return new AudioClip("tone", 22050, 1, samples);
    }

    // Works with or without a sound card: without one it must say so once and keep time silently.
    // The real path can be driven here with ALSA_CONFIG_PATH pointing at a config whose default pcm is "null".
    [Fact]
    public void PlaysStopsAndLoopsWithoutThrowing()
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = line => { lock (lines) lines.Add(line); };
        try
        {
            using var device = new RaylibAudioDevice();
            int clip = device.LoadClip(Tone(0.5f));
            int shot = device.Play(clip, 0.5f, 1f, false);
            int loop = device.Play(clip, 0.5f, 1.2f, true);
            // a real device may already have drained a short sound; only the silent one keeps exact time
            if (device.IsSilent) Assert.True(device.IsPlaying(shot));
            Assert.True(device.IsPlaying(loop));
            for (int i = 0; i < 6; i++) device.Play(clip, 0.3f, 1f, false); // more overlaps than aliases
            device.SetVolume(loop, 0.2f);
            device.Pause(loop);
            Assert.True(device.IsPlaying(loop));
            device.Resume(loop);
            device.Update(1f / 60f);
            device.Stop(loop);
            Assert.False(device.IsPlaying(loop));
            Assert.Equal(0, device.Play(999, 1f, 1f, false));
            if (device.IsSilent) Assert.Single(lines, l => l == "audio: no output device, playing silently");
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
