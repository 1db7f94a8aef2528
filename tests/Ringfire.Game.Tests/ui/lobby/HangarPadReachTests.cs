using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>
/// Every cell and button of the hangar's pages and of the shop can be reached with the d-pad alone, from
/// where the focus lands when the screen opens.
/// </summary>
public sealed class HangarPadReachTests : DroneHangarTestBase
{
    private static readonly PadButton[] Ways = [PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight];

    public enum Page { Slots, Picking, Break, Detail, Mount, Shop }

    [Theory]
    [InlineData(Page.Slots)]
    [InlineData(Page.Picking)]
    [InlineData(Page.Break)]
    [InlineData(Page.Detail)]
    [InlineData(Page.Mount)]
    [InlineData(Page.Shop)]
    public void TheDPadReachesEveryControlOfThePage(Page page)
    {
        UserManager._droneSlotCount = 4;
        UserManager.SetMoney(MONEY_TYPE.PARTS, 40);
        UserManager.SetMoney(MONEY_TYPE.GEM, 400);
        Mount(0, "D_03");
        Mount(1, "D_12");
        // Two pages of inventory, so the page arrows do something.
        for (int i = 0; i < 12; i++) GivenDrones(("D_0" + (i % 9 + 1), 1));
        if (page == Page.Shop) Host.World.Platform.Kind = RuntimePlatform.LinuxEditor;
        OpenHangar();
        Component root = Hangar;
        switch (page)
        {
            case Page.Picking:
                PickWithA(SlotCell(0));
                Assert.True(SlotPage.IsPicking);
                Assert.True(SlotPage._toListButton!.GameObject.ActiveSelf);
                break;
            case Page.Break:
                SlotPage.EnterBreakMode();
                break;
            case Page.Detail:
                LobbyScene.SelectDrone(UserManager.GetDroneSlot(0));
                break;
            case Page.Mount:
                LobbyScene.SelectDrone(UserManager.GetDroneInventory()[0]);
                Host.StepFrames(2);
                Detail.Mount();
                root = MountPage; // its own layer: the focus stays in it until a slot is chosen
                break;
            case Page.Shop:
                LobbyScene.SetMode(LOBBY_MODE.SHOP);
                Host.StepUntil(() => !PopupManager.IsLoading(), 10);
                root = ShopUI._instance!;
                break;
        }
        Host.StepFrames(30);
        // A gamepad press shows the ring and puts the focus somewhere on the screen.
        Tap(PadButton.DPadDown);
        Assert.NotNull(Host.World.Ui.FocusedSelectable);

        var reached = new HashSet<Selectable> { Host.World.Ui.FocusedSelectable! };
        var todo = new Queue<Selectable>(reached);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var way in Ways)
            {
                Host.World.Ui.SetFocus(from, visible: true);
                Host.Step();
                Tap(way);
                var to = Host.World.Ui.FocusedSelectable;
                if (to != null && reached.Add(to)) todo.Enqueue(to);
            }
        }

        var missed = Focusable(root).Where(s => !reached.Contains(s)).Select(s => PathOf(s.Transform)).ToList();
        Assert.True(missed.Count == 0, $"not reached with the d-pad: {string.Join(", ", missed)}");
    }

    private void Tap(PadButton button)
    {
        Host.Input.PressPad(button);
        Host.Step();
        Host.Input.ReleasePad(button);
        Host.Step();
    }

    private void PickWithA(Component cell)
    {
        Host.World.Ui.SetFocus(cell.GetComponent<Selectable>(), visible: true);
        Host.Step();
        Tap(PadButton.A);
    }

    // The controls a player sees and can press on the screen: shown, interactable, not faded out.
    private static IEnumerable<Selectable> Focusable(Component root) =>
        root.GameObject.GetComponentsInChildren<Selectable>()
            .Where(s => s.GameObject.ActiveInHierarchy && s.CanFocus() && s.Navigation == NavigationMode.Automatic && Shown(s.Transform));

    private static bool Shown(Engine.Core.Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g && (g.Alpha <= 0.001f || !g.Interactable)) return false;
        return true;
    }

    private static string PathOf(Engine.Core.Transform t)
    {
        var names = new List<string>();
        for (var p = t; p != null; p = p.Parent) names.Add(p.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
