using System.Numerics;

namespace Ringfire.Engine.Rendering;

/// <summary>
/// Draws play between its last two steps when the display runs faster than play (144 Hz against 60 steps a
/// second): every transform the latest step moved is drawn at its pose blended from where that step found
/// it to where it left it, by the fraction of a step the display is into. <see cref="Begin"/> puts the blended
/// poses in place for drawing and <see cref="End"/> puts back every value it touched, bit for bit, before the
/// next step runs, so play never reads a blended value and nothing else hears of the change (the physics
/// world is not told). Objects that appeared in the latest step, changed parent or jumped far are drawn
/// where they are.
/// </summary>
[LookOnly]
public sealed class ViewBlend
{
    /// <summary>Moves longer than this in one step (world units) are jumps: drawn at once, not swept.</summary>
    public const float JUMP = 4f;

    private readonly World _world;
    private readonly List<Transform> _moved = new(512);
    private readonly List<Transform> _touched = new(1024);
    private Saved[] _saved = new Saved[1024];
    private int _draw;
    private bool _active;

    private struct Saved
    {
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public Matrix4x4 World;
        public bool Dirty;
    }

    internal ViewBlend(World world) => _world = world;

    /// <summary>On in a window that draws between steps; off (headless, fixed frames) nothing is noted.</summary>
    public bool Enabled { get; set; }

    /// <summary>The play step being run or last run: the world's frame count.</summary>
    public int Step => _world.Time.FrameCount;

    /// <summary>Transforms moved by the latest step.</summary>
    public int MovedCount => _moved.Count;

    /// <summary>Called as a step begins: what the last one moved is forgotten.</summary>
    internal void BeginStep() => _moved.Clear();

    internal void NoteMove(Transform t)
    {
        t.MovedInStep = Step;
        t.StepStartPosition = t.RawLocalPosition;
        t.StepStartRotation = t.RawLocalRotation;
        t.StepStartScale = t.RawLocalScale;
        _moved.Add(t);
    }

    /// <summary>Marks a transform as just placed: drawn where it is until the next step moves it.</summary>
    internal static void Fresh(Transform t)
    {
        if (World.HasCurrent) t.FreshInStep = t.GameObject.World.Time.FrameCount;
    }

    /// <summary>Puts the poses blended by fraction (0 = where the latest step began, 1 = where it ended) in place for drawing.</summary>
    public void Begin(float fraction)
    {
        if (_active) End();
        _active = true;
        _draw++;
        _touched.Clear();
        if (!Enabled || fraction >= 1f) return;
        if (fraction < 0f) fraction = 0f;
        int step = Step;
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            if (t.MovedInStep != step || t.FreshInStep == step || t.GameObject.IsDestroyed) continue;
            if (Vector3.DistanceSquared(t.StepStartPosition, t.RawLocalPosition) > JUMP * JUMP) continue;
            Touch(t);
        }
        // Values are saved for the moved ones and everything under them before any is changed.
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            if (t.TouchedInDraw != _draw || t.MovedInStep != step) continue;
            var q = t.StepStartRotation;
            var now = t.RawLocalRotation;
            t.RawLocalPosition = Vector3.Lerp(t.StepStartPosition, t.RawLocalPosition, fraction);
            t.RawLocalScale = Vector3.Lerp(t.StepStartScale, t.RawLocalScale, fraction);
            t.RawLocalRotation = Quaternion.Slerp(q, now, fraction);
        }
        for (int i = 0; i < _touched.Count; i++) _touched[i].RawDirty = true;
    }

    // Saves the transform and its subtree once per draw.
    private void Touch(Transform t)
    {
        if (t.TouchedInDraw == _draw) return;
        t.TouchedInDraw = _draw;
        if (_touched.Count == _saved.Length) Array.Resize(ref _saved, _saved.Length * 2);
        _saved[_touched.Count] = new Saved
        {
            Position = t.RawLocalPosition,
            Scale = t.RawLocalScale,
            Rotation = t.RawLocalRotation,
            World = t.RawLocalToWorld,
            Dirty = t.RawDirty,
        };
        _touched.Add(t);
        var children = t.RawChildren;
        for (int i = 0; i < children.Count; i++) Touch(children[i]);
    }

    /// <summary>Puts back every value <see cref="Begin"/> changed, exactly as it was.</summary>
    public void End()
    {
        if (!_active) return;
        _active = false;
        for (int i = 0; i < _touched.Count; i++)
        {
            var t = _touched[i];
            ref var s = ref _saved[i];
            t.RawLocalPosition = s.Position;
            t.RawLocalScale = s.Scale;
            t.RawLocalRotation = s.Rotation;
            t.RawLocalToWorld = s.World;
            t.RawDirty = s.Dirty;
        }
        _touched.Clear();
    }
}
