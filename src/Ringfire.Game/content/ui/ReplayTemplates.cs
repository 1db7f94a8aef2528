using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content;

/// <summary>The replay's screens by path: the end card of a playback or daily run, and the playback bar.</summary>
public static class ReplayTemplates
{
    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(ReplayEndUI.PATH, End);
    }

    private static GameObject End()
    {
        var root = UiKit.PopupRoot("ReplayEndUI");
        var ui = root.GameObject.AddComponent<ReplayEndUI>();
        UiKit.TouchBackdrop(root);
        var panel = UiKit.Panel(root, new Vector2(720f, 440f));
        ui._heading = UiKit.Label(panel, new Vector2(0, 170f), new Vector2(640f, 40f), 26f, color: UiKit.TextDim, name: "Heading");
        ui._title = UiKit.Label(panel, new Vector2(0, 110f), new Vector2(640f, 80f), 60f, bold: true, name: "Title");
        ui._figures = UiKit.Label(panel, new Vector2(0, 40f), new Vector2(640f, 40f), 26f, color: UiKit.TextMain, name: "Figures");
        ui._message = UiKit.Label(panel, new Vector2(0, -30f), new Vector2(640f, 80f), 22f, color: UiKit.TextDim, name: "Message");
        ui._againButton = UiKit.Button(panel, "replay_again", new Vector2(-160f, -150f), new Vector2(280f, 64f), UiButtonStyle.Secondary, ui.WatchAgain, "AgainButton");
        UiKit.Button(panel, "replay_to_lobby", new Vector2(160f, -150f), new Vector2(280f, 64f), UiButtonStyle.Primary, ui.Close, "LobbyButton");
        return root.GameObject;
    }
}
