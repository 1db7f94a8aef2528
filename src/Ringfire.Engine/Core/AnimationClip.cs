namespace Ringfire.Engine.Core;

/// <summary>How a curve runs into a key from the key before it.</summary>
public enum Ease
{
    Linear,
    In,
    Out,
    InOut,

    /// <summary>Holds the previous value and jumps at the key.</summary>
    Step,
}

/// <summary>A keyframed number over time; before the first key and after the last it holds their values.</summary>
public sealed class AnimationCurve
{
    private readonly List<(float Time, float Value, Ease Ease)> _keys = new();

    /// <summary>Adds a key at time seconds; ease shapes the stretch leading into it.</summary>
    public AnimationCurve Key(float time, float value, Ease ease = Ease.Linear)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        _keys.Insert(i, (time, value, ease));
        return this;
    }

    public int KeyCount => _keys.Count;

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        var (t0, v0, _) = _keys[i - 1];
        var (t1, v1, ease) = _keys[i];
        float span = t1 - t0;
        float u = span > 0f ? (time - t0) / span : 1f;
        return v0 + (v1 - v0) * Shape(ease, u);
    }

    private static float Shape(Ease ease, float u) => ease switch
    {
        Ease.In => u * u * u,
        Ease.Out => 1f - (1f - u) * (1f - u) * (1f - u),
        Ease.InOut => u < 0.5f ? 4f * u * u * u : 1f - DMath.Pow(-2f * u + 2f, 3f) / 2f,
        Ease.Step => u >= 1f ? 1f : 0f,
        _ => u,
    };
}

/// <summary>
/// An animation of a fixed length made in code: tracks of curves, each handing its value to a setter (a
/// position, a scale, a colour's alpha), sampled in the order they were added.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<(AnimationCurve? Curve, Action<float> Apply)> _tracks = new();

    public AnimationClip(string name, float lengthSeconds)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
    }

    public string Name { get; }
    public float LengthSeconds { get; }

    /// <summary>A track that hands the curve's value at each sample to apply.</summary>
    public AnimationClip Track(AnimationCurve curve, Action<float> apply)
    {
        _tracks.Add((curve, apply));
        return this;
    }

    /// <summary>A track that is handed the clip time itself, for motion no curve describes (orbits, spins).</summary>
    public AnimationClip Track(Action<float> applyAtTime)
    {
        _tracks.Add((null, applyAtTime));
        return this;
    }

    /// <summary>Sets everything the clip animates to how it is at time seconds (clamped to the clip).</summary>
    public void Sample(float time)
    {
        time = Math.Clamp(time, 0f, LengthSeconds);
        for (int i = 0; i < _tracks.Count; i++)
        {
            var (curve, apply) = _tracks[i];
            apply(curve?.Evaluate(time) ?? time);
        }
    }
}

/// <summary>
/// Plays one clip on its object, the way a video player plays a film: from the start on <see cref="Play"/>,
/// a frame of the clip every update, and <see cref="ClipEnded"/> when playback reaches the end (every time it
/// wraps, when looping). A disabled object holds its place.
/// </summary>
public sealed class ClipPlayer : Component
{
    public AnimationClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Plays on unscaled time, through a paused game.</summary>
    public bool UseUnscaledTime { get; set; }

    public float ElapsedSeconds { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Raised when playback reaches the clip's end.</summary>
    public event Action<ClipPlayer>? ClipEnded;

    public void Play()
    {
        ElapsedSeconds = 0f;
        IsPlaying = Clip != null;
        Clip?.Sample(0f);
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        var clip = Clip;
        if (!IsPlaying || clip is null) return;
        ElapsedSeconds += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (ElapsedSeconds < clip.LengthSeconds)
        {
            clip.Sample(ElapsedSeconds);
            return;
        }
        if (Loop && clip.LengthSeconds > 0f)
        {
            ElapsedSeconds %= clip.LengthSeconds;
            clip.Sample(clip.LengthSeconds);
            ClipEnded?.Invoke(this);
            if (IsPlaying) clip.Sample(ElapsedSeconds);
            return;
        }
        // The last frame shows exactly the end, however long the frame that overran it.
        ElapsedSeconds = clip.LengthSeconds;
        IsPlaying = false;
        clip.Sample(clip.LengthSeconds);
        ClipEnded?.Invoke(this);
    }
}
