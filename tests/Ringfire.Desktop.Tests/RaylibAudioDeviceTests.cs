using Ringfire.Engine.Audio;
using Ringfire.Engine.Raylib;

namespace Ringfire.Desktop.Tests;

[Collection(ProcessStateCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    private static AudioClip Tone(float seconds)
    {
        var samples = new float[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.1f);
        return new AudioClip("tone", 22050, 1, samples);
    }

    // The real path can be driven here with ALSA_CONFIG_PATH pointing at a config whose default pcm is "null";
    // the silent one is asked for outright, so its checks run on every machine.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlaysStopsAndLoopsWithoutThrowing(bool silent)
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = line => { lock (lines) lines.Add(line); };
        try
        {
            using var device = new RaylibAudioDevice(silent);
            // Silent when asked, or when the machine has no output device: and then it says so, once.
            if (silent) Assert.True(device.IsSilent);
            Assert.Equal(device.IsSilent ? 1 : 0, lines.Count(l => l == "audio: no output device, playing silently"));
            int clip = device.LoadClip(Tone(0.5f));
            int shot = device.Play(clip, 0.5f, 1f, false);
            int loop = device.Play(clip, 0.5f, 1.2f, true);
            Assert.NotEqual(0, shot);
            Assert.NotEqual(shot, loop);
            // A real device may already have drained a short sound; the silent one keeps exact time.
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
            if (device.IsSilent)
            {
                // Past the clip's end the one-shot is over.
                device.Update(0.6f);
                Assert.False(device.IsPlaying(shot));
            }
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
