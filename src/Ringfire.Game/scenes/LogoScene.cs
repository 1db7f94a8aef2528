using System.Collections;
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Scenes;

/// <summary>
/// Scene 0: the intro clip, then the still logo for two seconds, then the start scene. It runs no boot; the
/// start scene does. It keeps the player's frame cap from its first frame. The first start plays through;
/// once the intro has been seen (the mark in settings.json), any key, click or button goes straight on.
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

    // Whether a press skips to the start scene: every start after the first.
    private bool _skippable;
    private bool _leaving;

    // On creation, so even the frame that loads this scene is drawn at the cap.
    protected override void Awake()
    {
        var settings = DesktopSettings.Load(Application.PersistentDataPath);
        Application.TargetFrameRate = SettingsManager.FrameCap(settings);
        _skippable = settings.FirstStartDone;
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

    protected override void Update()
    {
        if (_skippable && !_leaving && Engine.Input.Input.AnyKeyDown) Leave();
    }

    private IEnumerator ShowLogo()
    {
        yield return new WaitForSeconds(LOGO_SECONDS);
        Leave();
    }

    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        if (!_skippable) MarkFirstStartDone();
        SceneManager.LoadScene(START_SCENE);
    }

    // Read again before writing, so nothing else in the file is undone.
    private static void MarkFirstStartDone()
    {
        var folder = Application.PersistentDataPath;
        var settings = DesktopSettings.Load(folder);
        if (settings.FirstStartDone) return;
        settings.FirstStartDone = true;
        if (!settings.Save(folder)) Log.Info("first start not marked : the settings could not be written");
    }
}
