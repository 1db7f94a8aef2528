using Ringfire.Engine.Platform;
using Ringfire.Game;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The drone hangar and the shop with a sample collection, for looking at and photographing in the real
/// window: --scene Hangar.Slots, .Detail, .Break, .Shop, .ShopMulti. The boot runs first, then the real
/// lobby opens, runs its entry flow and switches to the screen.
/// </summary>
public static class HangarTestScene
{
    public const string Prefix = "Hangar.";

    private static readonly (string Name, Action AfterFlow)[] Cases =
    [
        ("Slots", () => LobbyScene.SetMode(LOBBY_MODE.WEAPON)),
        ("Detail", () => LobbyScene.SelectDrone(UserManager.GetDroneSlot(1))),
        ("Break", () =>
        {
            LobbyScene.SetMode(LOBBY_MODE.WEAPON);
            var page = DroneUI._instance!._slotUI!;
            page.SetBreakMode(true);
            page._cellList[3].Select();
            page._cellList[5].Select();
        }),
        ("Shop", () => LobbyScene.SetMode(LOBBY_MODE.SHOP)),
        ("ShopMulti", () =>
        {
            LobbyScene.SetMode(LOBBY_MODE.SHOP);
            var drones = new List<UserDroneData>();
            string[] ids = ["D_03", "D_09", "D_01", "D_16", "D_05", "D_07", "D_12", "D_04", "D_06", "D_08"];
            foreach (var id in ids) drones.Add(UserManager.AddNewDroneInventory(id));
            PopupManager.Popup<GetDroneUI>(ShopDroneCell.MULTI_UI, false)?.Initialize(drones, null);
        }),
    ];

    public static void Register(World world)
    {
        foreach (var (name, after) in Cases)
            world.Scenes.Register(Prefix + name, () => Build(after));
    }

    private static void Build(Action afterFlow)
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        SampleProfile();
        var director = new GameObject("HangarDirector");
        GameObject.DontDestroyOnLoad(director);
        director.AddComponent<LobbyTestScene.Director>()._afterFlow = afterFlow;
    }

    // Stage 12, four open slots with three drones mounted, a dozen drones in the inventory, gems for boxes.
    private static void SampleProfile()
    {
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = LobbyTestScene.SampleStage;
        UserManager.SetMoney(MONEY_TYPE.COIN, 12345);
        UserManager.SetMoney(MONEY_TYPE.GEM, 400);
        UserManager.SetMoney(MONEY_TYPE.PARTS, 40);
        UserManager._droneSlotCount = 4;
        string[] mounted = ["D_03", "D_12", "D_05"];
        for (int i = 0; i < mounted.Length; i++)
            UserManager.SetDroneSlot(i, new UserDroneData(DataManager.GetDroneData(mounted[i]), 4 - i, false));
        (string Id, int Level)[] loose =
        [
            ("D_19", 2), ("D_09", 5), ("D_20", 1), ("D_01", 7), ("D_04", 3), ("D_06", 3),
            ("D_07", 1), ("D_08", 2), ("D_10", 1), ("D_11", 1), ("D_13", 1), ("D_14", 2),
        ];
        foreach (var (id, level) in loose)
        {
            var d = UserManager.AddNewDroneInventory(id);
            d._level = level;
            d._isNew = id == "D_20";
        }
        UserManager._shopAdRefreshTime = UserManager.GetServerDayStart();
        UserManager._shopAdCount = 3;
        UserManager._shopAdTime = ServerManager.GetNetworkTime(true) - 120; // the next free gems in eight minutes
        UserManager._shopDroneAdCount = 0; // today's free drones are used up
        UserManager._review = true;
    }
}
