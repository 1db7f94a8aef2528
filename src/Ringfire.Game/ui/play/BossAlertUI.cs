
namespace Ringfire.Game.UI.Play;

/// <summary>The banner that warns of the boss; it sounds once and goes after two seconds.</summary>
public sealed class BossAlertUI : Component
{
    public const string PATH = "UI/BossAlertUI";
    public const string SOUND = "Sound/warning";
    public const float SHOW_SECONDS = 2f;

    public float _timer;

    protected override void OnEnable()
    {
        _timer = 0f;
        SoundManager.PlayEffect(SOUND, 1f);
    }

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer > SHOW_SECONDS) ResourceManager.Release(GameObject);
    }
}
