using Ringfire.Engine.Platform;

namespace Ringfire.Game.Scenes;

/// <summary>
/// Scene 0 for now: runs the boot, reads the profile from the device and opens the play scene. The logo,
/// sign-in and cloud steps take its place once they exist.
/// </summary>
public sealed class BootScene : Component
{
    public const string SCENE_NAME = "BootScene";

    public static void Register(World world) => world.Scenes.Register(SCENE_NAME, Build);

    private static void Build()
    {
        new GameObject(nameof(BootScene)).AddComponent<BootScene>();
        // The UI's input object lives for the whole run: it sets the drag distance for this screen's density.
        var input = new GameObject("EventSystem");
        input.AddComponent<TouchSensitive>();
        GameObject.DontDestroyOnLoad(input);
    }

    protected override void Awake()
    {
        if (!ProjectGlobal.Boot()) return; // the quit is under way: nothing is read or written
        // A new player, or a file that owns no machine, starts with the first machine and levels.
        if (!UserManager.Load() || UserManager._machineList.Count == 0) UserManager.SetDefaultData();
    }

    // Nothing goes on after a failed start; otherwise the player hears about their save first.
    protected override void Start()
    {
        if (ProjectGlobal.HasFailed) return;
        ProfileNotices.ShowPending(() => SceneManager.LoadScene(PlayScene.SCENE_NAME));
    }
}
