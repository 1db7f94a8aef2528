using System.Collections;
using Ringfire.Engine;
using Ringfire.Game.Content;

namespace Ringfire.Game;

/// <summary>
/// Scene 0: the intro clip, then the still logo for two seconds, then the start scene. It runs no boot; the
/// start scene does. The clip has no skip: the hand-over waits for its end.
/// </summary>
public sealed class LogoScene : Component
{
    public const string SCENE_NAME = "LogoScene";
    public const string START_SCENE = "StartScene";
    public const float LOGO_SECONDS = 2f;

    /// <summary>The object playing the intro clip.</summary>
    public ClipPlayer? _introVideo;

    /// <summary>The object showing the still logo.</summary>
    public GameObject? _logo;

    public static void Register(World world) => world.Scenes.Register(SCENE_NAME, Build);

    private static void Build()
    {
        LogoTemplates.LightAndCamera();
        var scene = new GameObject(nameof(LogoScene)).AddComponent<LogoScene>();
        scene._introVideo = LogoTemplates.Intro();
        scene._logo = LogoTemplates.Still();
        scene._logo.SetActive(false);
    }

    protected override void Start()
    {
        if (_introVideo is null) return;
        _logo?.SetActive(false);
        _introVideo.GameObject.SetActive(true);
        _introVideo.ClipEnded += OnClipEnded;
        _introVideo.Play();
    }

    protected override void OnDestroy()
    {
        if (_introVideo != null) _introVideo.ClipEnded -= OnClipEnded;
    }

    private void OnClipEnded(ClipPlayer clip)
    {
        clip.GameObject.SetActive(false);
        _logo?.SetActive(true);
        StartCoroutine(ShowLogo());
    }

    private IEnumerator ShowLogo()
    {
        yield return new WaitForSeconds(LOGO_SECONDS);
        SceneManager.LoadScene(START_SCENE);
    }
}
