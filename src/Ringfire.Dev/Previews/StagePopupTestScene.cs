using System.Numerics;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Rendering;
using Ringfire.Game;
using Ringfire.Game.Content;

namespace Ringfire.Dev.Previews;

/// <summary>
/// One scene per stage popup, each over a dim stand-in arena with sample values, so every popup can be
/// looked at and photographed in the real window: --scene StagePopup.Ready, .Pause, .PauseExit, .Revive,
/// .ResultClear, .ResultFail, .ResultAd, .Break.
/// </summary>
public static class StagePopupTestScene
{
    public const string Prefix = "StagePopup.";
    public const int SampleStage = 20;
    public const int SampleGems = 25;

    private static readonly (string Name, Action<Director> Open)[] Cases =
    [
        ("Ready", d => d.OpenReady()),
        ("Pause", _ => OpenPause()),
        ("PauseExit", _ => OpenPause()?.Exit()),
        ("Revive", _ => PopupManager.Popup<ReviveUI>(StagePopupTemplates.REVIVE_UI)?.Initialize((_, _) => { })),
        ("ResultClear", _ => OpenResult(true, 1f)),
        ("ResultFail", _ => OpenResult(false, 0.5f)),
        ("ResultAd", _ => OpenResult(true, 1f)?.ViewAD()),
        ("Break", _ => PopupManager.Popup<BreakUI>(StagePopupTemplates.BREAK_UI)?.Initialize(36, _ => { })),
    ];

    public static void Register(World world)
    {
        foreach (var (name, open) in Cases)
            world.Scenes.Register(Prefix + name, () => Build(open));
    }

    private static PauseUI? OpenPause()
    {
        var pause = PopupManager.Popup<PauseUI>(StagePopupTemplates.PAUSE_UI);
        pause?.Initialize(_ => { });
        return pause;
    }

    private static ResultUI? OpenResult(bool clear, float percent)
    {
        SampleFigures();
        var result = PopupManager.Popup<ResultUI>(StagePopupTemplates.RESULT_UI);
        result?.Initialize(clear, percent, _ => { });
        return result;
    }

    // What a few minutes of a stage with four drones mounted count up to.
    private static void SampleFigures()
    {
        StageStats.Reset();
        StageStats._timePlayed = 194.5f;
        StageStats._kills = 87;
        StageStats._items = 4;
        StageStats._hpLost = 1320f;
        StageStats._machineDamage = 18450f;
        string[] drones = ["D_03", "D_01", "D_05", "D_09"];
        float[] damage = [9120f, 7480f, 5210f, 3960f];
        StageStats._droneCount = drones.Length;
        for (int i = 0; i < drones.Length; i++)
        {
            StageStats._droneIds[i] = drones[i];
            StageStats._droneDamage[i] = damage[i];
        }
    }

    private static void Build(Action<Director> open)
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        UserManager._stage = SampleStage;
        UserManager.SetMoney(MONEY_TYPE.GEM, SampleGems);
        BuildArena();
        new GameObject("Director").AddComponent<Director>()._open = open;
    }

    /// <summary>Opens the popup on the scene's first frame; the ready card is shown again each time it closes.</summary>
    public sealed class Director : Component
    {
        internal Action<Director>? _open;

        protected override void Start() => _open?.Invoke(this);

        internal void OpenReady() =>
            PopupManager.Popup<StageReadyUI>(StagePopupTemplates.STAGE_READY_UI)?.Initialize(SampleStage, _ => OpenReady());
    }

    // A dark gridded floor with the machine and a few enemies, so the panels are seen over play.
    private static void BuildArena()
    {
        PreviewStage.LightAndCamera(new Vector3(0f, 20f, -12f), Vector3.Zero, 50f, new Color(0.03f, 0.04f, 0.06f), lightIntensity: 1f);

        Shape("Floor", Mesh.Plane, new Material(new Color(0.12f, 0.14f, 0.18f), "Floor")
        {
            Texture = Texture2D.GridCell("StagePopupGrid", new Color(0.5f, 0.7f, 0.8f), new Color(0.7f, 0.72f, 0.78f)),
            TextureScale = new Vector2(44f, 44f),
        }, Vector3.Zero, new Vector3(44f, 1f, 44f));
        Shape("Machine", Mesh.Box, new Material(new Color(0.15f, 0.85f, 0.9f), "Machine") { EmissionColor = new Color(0.02f, 0.12f, 0.14f) },
            new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 0.8f, 1.8f));
        var enemy = new Material(new Color(0.95f, 0.25f, 0.15f), "Enemy") { EmissionColor = new Color(0.15f, 0.02f, 0.01f) };
        Shape("Enemy1", Mesh.Sphere, enemy, new Vector3(-6f, 0.7f, 5f), new Vector3(1.4f));
        Shape("Enemy2", Mesh.Cone, enemy, new Vector3(7f, 0.6f, 3f), new Vector3(1.3f));
        Shape("Enemy3", Mesh.Sphere, enemy, new Vector3(3f, 0.7f, -6f), new Vector3(1.2f));
    }

    private static void Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale) =>
        MeshRenderer.NewShape(name, mesh, material, position, scale);
}
