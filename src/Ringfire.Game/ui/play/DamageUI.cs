using System.Globalization;
using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Play;

/// <summary>A floating damage number over a hit unit: pops up, drifts, shrinks a little and goes. Runs on game time, so a pause freezes it.</summary>
public sealed class DamageUI : Component, IDamageNumber
{
    public const string PATH = "UI/DamageUI";
    public const float START_SIZE = 0.01f;
    public const float GROW_PER_SECOND = 10f;
    // From full size down to the smallest in half a second, the same life a number always had.
    public const float SHRINK_PER_SECOND = 0.9f;

    /// <summary>
    /// The smallest size a number is drawn at once it has popped up, of its full size: at 1280 × 720 its digits
    /// stay at least 14 pixels tall until it goes; below this it is gone rather than unreadable.
    /// </summary>
    public const float MIN_SIZE = 0.55f;

    public WorldText? _value;
    public float _realSize = 0.02f;
    public float _randomX;
    public float _randomY;

    public void Initialize(int value, Color color)
    {
        if (_value != null)
        {
            // Written into the label's own text: a hit of a size never seen before makes no string.
            Span<char> digits = stackalloc char[16];
            value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
            _value.SetValue(digits[..n]);
            _value.Color = color;
        }
        var random = GameObject.World.LookRandom;
        _randomX = random.Range(-2.5f, 2.5f);
        _randomY = random.Range(1f, 2.5f);
        SetSize(START_SIZE);
        _size = START_SIZE;
        _growing = true;
        _running = true;
    }

    // Grow then shrink, counted in Update: a sequence per hit would make garbage at every hit.
    private float _size;
    private bool _growing;
    private bool _running;

    protected override void OnDisable() => _running = false;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.Position += new Vector3(_randomX * dt, -dt, _randomY * dt);
        if (!_running) return;
        if (_growing)
        {
            SetSize(_size);
            _size += GROW_PER_SECOND * dt;
            if (_size < 1f) return;
            _size = 1f;
            _growing = false;
        }
        if (_size > MIN_SIZE)
        {
            SetSize(_size);
            _size -= SHRINK_PER_SECOND * dt;
            return;
        }
        _running = false;
        ResourceManager.Release(GameObject);
    }

    private void SetSize(float s) => Transform.LocalScale = new Vector3(s * _realSize);
}
