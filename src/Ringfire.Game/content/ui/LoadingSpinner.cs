using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>
/// The loading veil's spinner: a ring of dots with a bright head running round and a fading tail. Runs on
/// unscaled time, so it keeps turning while the game is paused.
/// </summary>
[LookOnly]
public sealed class LoadingSpinner : Component
{
    public const float TURNS_PER_SECOND = 1.1f;

    private readonly List<Image> _dots = new();
    private Color _color = UiKit.Accent;
    private float _turn;

    /// <summary>Where the head is, 0..1 of a turn clockwise from the top.</summary>
    public float Turn => _turn;

    /// <summary>Lays count dots of the given size on a circle of the given radius under the parent.</summary>
    public void Build(Component parent, int count, float radius, float dotSize)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i / (float)count * MathF.Tau;
            var dot = UiKit.Box(parent, "Dot" + i, new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius), new Vector2(dotSize, dotSize))
                .GameObject.AddComponent<Image>();
            dot.CornerRadius = dotSize / 2f;
            dot.RaycastTarget = false;
            _dots.Add(dot);
        }
        Paint();
    }

    protected override void OnEnable() => Paint();

    protected override void Update()
    {
        _turn = (_turn + TURNS_PER_SECOND * Time.UnscaledDeltaTime) % 1f;
        Paint();
    }

    private void Paint()
    {
        int n = _dots.Count;
        for (int i = 0; i < n; i++)
        {
            // How far this dot trails behind the head, 0 (the head) to almost 1 (just ahead of it).
            float behind = (_turn - i / (float)n) % 1f;
            if (behind < 0) behind += 1f;
            float a = 0.15f + 0.85f * MathF.Pow(1f - behind, 2.2f);
            _dots[i].Color = _color with { A = a };
            float s = 0.7f + 0.3f * (1f - behind);
            _dots[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
