using System.Numerics;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Rendering;
using Ringfire.Game;
using Ringfire.Game.Content;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The machine panel over the machine alone on a lit pad, for looking at it in the real window: a profile at
/// stage 9 with 7,450 coins and 180 gems that owns the first two machines. "MachineChangeTestScene.Locked"
/// pages on to a machine still locked by its stage; ".Max" shows SPEED at its cap.
/// </summary>
public static class MachineChangeTestScene
{
    public const string Name = "MachineChangeTestScene";
    public const string LockedName = Name + ".Locked";
    public const string MaxName = Name + ".Max";

    public static void Register(World world)
    {
        world.Scenes.Register(Name, () => Build(pages: 0, maxSpeed: false));
        world.Scenes.Register(LockedName, () => Build(pages: 2, maxSpeed: false));
        world.Scenes.Register(MaxName, () => Build(pages: 1, maxSpeed: true));
    }

    private static void Build(int pages, bool maxSpeed)
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = 9;
        UserManager._machineList.Add("R_02");
        UserManager.SetMoney(MONEY_TYPE.COIN, 7450);
        UserManager.SetMoney(MONEY_TYPE.GEM, 180);
        UserManager._upgradeList[UPGRADE_TYPE.POWER] = 12;
        UserManager._upgradeList[UPGRADE_TYPE.HP] = 9;
        UserManager._upgradeList[UPGRADE_TYPE.SPEED] = maxSpeed ? 100 : 6;

        PreviewStage.LightAndCamera(new Vector3(0f, 5.2f, -9.5f), new Vector3(0f, 0.2f, 0f), 38f, new Color(0.03f, 0.045f, 0.07f));
        Pad();
        var view = new GameObject("PreviewMachineView").AddComponent<PreviewMachine>();
        view.Initialize(UserManager._mountedMachineID, false, UNIT_STATUS.MOVE, UNIT_STATUS.READY);

        var ui = ResourceManager.Load(ChangeUI.PATH)!.GetComponent<ChangeUI>()!;
        var pager = new GameObject("Pager").AddComponent<Pager>();
        pager._ui = ui;
        pager._pages = pages;
    }

    // The panel opens on the mounted machine when it is enabled with the scene; paging waits for the first frame.
    private sealed class Pager : Component
    {
        public ChangeUI? _ui;
        public int _pages;

        protected override void Start()
        {
            for (int i = 0; i < _pages; i++) _ui?.Next();
        }
    }

    // A round pad with a soft cyan rim and a faint floor around it.
    private static void Pad()
    {
        var root = Kit.Root("Pad");
        Kit.Part(root.Transform, "Floor", Mesh.Plane, Materials.Solid(new Color(0.045f, 0.06f, 0.085f), 0.03f), new Vector3(0f, -0.02f, 0f), new Vector3(80f, 1f, 80f));
        Kit.Part(root.Transform, "Base", Mesh.Cylinder, Materials.Solid(new Color(0.16f, 0.2f, 0.26f), 0.08f), new Vector3(0f, -0.08f, 0f), new Vector3(3.6f, 0.08f, 3.6f));
        Kit.Part(root.Transform, "Top", Mesh.Cylinder, Materials.Solid(new Color(0.22f, 0.27f, 0.33f), 0.1f), new Vector3(0f, -0.02f, 0f), new Vector3(3.2f, 0.04f, 3.2f));
        var rim = Kit.Part(root.Transform, "Rim", Meshes.Ring(0.03f), Materials.Glow(new Color(0.16f, 0.86f, 0.96f)), new Vector3(0f, 0.01f, 0f), new Vector3(3.3f, 1f, 3.3f));
        Kit.Breathing(rim, rim.Transform.LocalScale, 0.015f, 0.5f);
    }
}
