using Ringfire.Engine;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content;

/// <summary>The play HUD and its pooled pieces, by path: the HUD itself, damage numbers, minimap icons, the boss banner.</summary>
public static class HudTemplates
{
    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(PlayUI.PATH, BuildPlayUI);
    }

    public static GameObject BuildPlayUI()
    {
        var root = UiKit.Canvas("PlayUI", 10);
        root.GameObject.AddComponent<PlayUI>();
        return root.GameObject;
    }
}
