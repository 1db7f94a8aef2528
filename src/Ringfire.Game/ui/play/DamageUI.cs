using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.UI;

namespace Ringfire.Game;

/// <summary>A floating damage number over a hit unit: pops up, drifts, shrinks away. Runs on game time, so a pause freezes it.</summary>
public sealed class DamageUI : Component, IDamageNumber
{
    public const string PATH = "UI/DamageUI";
    public const float START_SIZE = 0.01f;
    public const float GROW_PER_SECOND = 10f;
    public const float SHRINK_PER_SECOND = 2f;

    public WorldText? _value;
    public float _realSize = 0.02f;
    public float _randomX;
    public float _randomY;

    public void Initialize(int value, Color color)
    {
        if (_value != null)
        {
            _value.Value = NumberText(value);
            _value.Color = color;
        }
        var random = GameObject.World.Random;
        _randomX = random.Range(-2.5f, 2.5f);
        _randomY = random.Range(1f, 2.5f);
        StopAllCoroutines();
        SetSize(START_SIZE);
        StartCoroutine(ScaleAnimation());
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.Position += new Vector3(_randomX * dt, -dt, _randomY * dt);
    }

    private IEnumerator ScaleAnimation()
    {
        float s = START_SIZE;
        while (true)
        {
            SetSize(s);
            s += GROW_PER_SECOND * Time.DeltaTime;
            if (s >= 1f)
            {
                s = 1f;
                break;
            }
            yield return null;
        }
        while (s > 0f)
        {
            SetSize(s);
            s -= SHRINK_PER_SECOND * Time.DeltaTime;
            yield return null;
        }
        ResourceManager.Release(GameObject);
    }

    private void SetSize(float s) => Transform.LocalScale = new Vector3(s * _realSize);

    /// <summary>The number as a hit shows it.</summary>
    public static string NumberText(int value) => value.ToString(CultureInfo.InvariantCulture);
}
