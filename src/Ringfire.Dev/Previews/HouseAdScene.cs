using Ringfire.Engine.Platform;
using Ringfire.Game;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The desktop's rewarded advertisement, the house card, as a player meets it: the boot, then a request on
/// the scene's second frame, once the advertisement component has loaded its first card. The answer is logged.
/// </summary>
public static class HouseAdScene
{
    public const string Name = "HouseAdScene";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build()
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        PreviewStage.LightAndCamera();
        new GameObject("Director").AddComponent<Director>();
    }

    private sealed class Director : Component
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 2) return;
            PlatformManager.ShowRewardAds(ok => Log.Info("house card answered : " + ok));
        }
    }
}
