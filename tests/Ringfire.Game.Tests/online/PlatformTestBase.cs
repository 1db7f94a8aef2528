/*
 * Brings up the platform layer for tests and gives them handles on its kits, log lines and popups.
 * The constructor captures the log and boots the host with assets, sounds, templates and an empty
 * lobby scene. A test then adjusts Kits and calls GivenManager, which builds them and starts the
 * managers, so replacing a kit has to come before that call.
 */
using System.Text.Json;
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Online;

/// <summary>The platform facade over fake kits where a test drives the kit, and over the desktop kits elsewhere.</summary>
public abstract class PlatformTestBase : GameTestBase
{
    protected readonly KitSet Kits = new();
    protected readonly List<string> LogLines = new();
    private readonly Action<string> _oldSink;

    protected PlatformTestBase()
    {
        _oldSink = Log.Sink;
        // Log.Sink is static, so the old one is kept and put back in Dispose; otherwise later
        // tests would write into this list.
        Log.Sink = LogLines.Add;
        Host.World.Platform.Language = SystemLanguage.English;
        Host.Boot(world =>
        {
            world.Catalog.AddSource(new Engine.Resources.FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")));
            Ringfire.Game.Content.Sound.GameSounds.Register(world.Catalog);
            UiTemplates.Register(world.Catalog);
            HouseAdTemplates.Register(world.Catalog);
            world.Scenes.Register("Lobby", () => { });
        });
        StringManager.SetLanguage(SystemLanguage.English);
        ResourceManager.Initialize();
        PopupManager.Initialize();
    }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        Log.Sink = _oldSink;
        base.Dispose();
    }

    /// <summary>Brings the manager up over the kits and runs its first frame (the components start).</summary>
    protected void GivenManager()
    {
        PlatformManager.UseKits(Kits.Build());
        OptionManager.Initialize();
        PlatformManager.Initialize();
        Host.Step();
    }

    protected static PlatformAdMediation Ads => PlatformManager._ads!;

    protected static List<GameObject> Stack => PopupManager._popupList;

    /// <summary>
    /// Null both for an empty stack and for a top popup that carries no OkCancelUI.
    /// </summary>
    protected static string? TopMessage => Stack.Count > 0 ? Stack[^1].GetComponent<OkCancelUI>()?._msgText?.Value : null;
}
