using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Game.Content;

namespace Ringfire.Game.Scenes;

// What the lobby scene holds: the hangar with its camera and light, the four views on the pad, and the
// panels over them. The machine change panel, the drone hangar and the shop are templates of their own;
// a mode whose template is missing shows a plain panel with the tab's name.
public sealed partial class LobbyScene
{
    public const string CHANGE_UI = "UI/ChangeUI";
    public const string DRONE_UI = "UI/DroneUI";
    public const string SHOP_PANEL_UI = "UI/ShopUI";

    private static void Build()
    {
        var stage = HangarTemplates.BuildHangar();
        var lobby = new GameObject(nameof(LobbyScene)).AddComponent<LobbyScene>();
        lobby._defaultView = HangarTemplates.View(stage.Transform, "DefaultView", turning: true);
        lobby._previewMachineView = HangarTemplates.View(stage.Transform, "PreviewMachineView", turning: false);
        lobby._previewAllView = HangarTemplates.View(stage.Transform, "PreviewAllView", turning: false);
        lobby._previewDroneView = HangarTemplates.View(stage.Transform, "PreviewDroneView", turning: false);
        AddPreviews(lobby);

        // One canvas holds the panels and the tab bar above them, so keys and the gamepad move between the
        // tabs and the panel shown as one screen.
        var root = UiKit.Canvas("LobbyCanvas", LobbyTemplates.PANEL_SORT_ORDER);
        lobby._lobbyUI = Nest(root, Assets.Instantiate(LobbyTemplates.LOBBY_UI));
        lobby._changeUI = Nest(root, Panel(CHANGE_UI, "tab_machine"));
        lobby._weaponUI = Nest(root, Panel(DRONE_UI, "tab_drone"));
        lobby._shopUI = Nest(root, Panel(SHOP_PANEL_UI, "tab_shop"));
        lobby._topUI = Nest(root, Assets.Instantiate(LobbyTemplates.TOP_UI))?.GetComponent<TopUI>();
        // Panels wait hidden until the first mode is set.
        lobby._changeUI?.SetActive(false);
        lobby._weaponUI?.SetActive(false);
        lobby._shopUI?.SetActive(false);
    }

    private static GameObject? Nest(Engine.UI.Canvas root, GameObject? panel)
    {
        if (panel == null) return null;
        panel.Transform.SetParent(root.Transform, false);
        panel.GetComponent<Engine.UI.RectTransform>()?.Stretch();
        return panel;
    }

    private static GameObject? Panel(string path, string titleKey)
    {
        var catalog = World.Current.Catalog;
        if (catalog.HasTemplate(path)) return Assets.Instantiate(path);
        return HangarTemplates.PlaceholderPanel(titleKey);
    }
}
