using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// Plays one stage headless with the bot pilot at the wheel, exactly as a live stage is played and
/// recorded, and returns its replay. The bot declines a revive (or takes it once), so every run ends. Used for the committed
/// replay fixture and the replay benches.
/// </summary>
public static class BotRecording
{
    /// <summary>Records a stage on a fresh default profile with these levels; the seed fixes the stage.</summary>
    public static Replay Record(int stage, int seed, int levels = 1, int maxSeconds = 600, IReadOnlyList<(string Id, int Level)>? drones = null, bool takeRevive = false)
    {
        GameStatics.ResetAll();
        try
        {
            using var host = new HeadlessHost(seed);
            host.Boot(GameEntry.Register, BootScene.SCENE_NAME);
            UserManager.Initialize();
            UserManager.SetDefaultData();
            UserManager._stage = stage;
            UserManager.AddUpgrade(UPGRADE_TYPE.POWER, levels - 1);
            UserManager.AddUpgrade(UPGRADE_TYPE.HP, levels - 1);
            UserManager.AddUpgrade(UPGRADE_TYPE.SPEED, Math.Min(levels, 100) - 1);
            if (drones != null)
            {
                UserManager._droneSlotCount = Math.Min(drones.Count, UserManager.DRONE_SLOT_COUNT);
                for (int i = 0; i < drones.Count && i < UserManager.DRONE_SLOT_COUNT; i++)
                    UserManager.SetDroneSlot(i, new UserDroneData(DataManager.GetDroneData(drones[i].Id), drones[i].Level, false));
            }
            var pilot = new BotPilot();
            bool asked = false;
            int limit = maxSeconds * Replay.STEPS_PER_SECOND;
            for (int frame = 0; frame < limit; frame++)
            {
                pilot.Drive(host.Input);
                host.Step();
                var scene = PlayScene._instance;
                if (scene?._session?.Outcome != null) break;
                // The answer to the revive offer is the player's click, as in the window: given up, or taken once
                // for an advertisement (the desktop's house card, sat out).
                if (scene != null && !scene._playing && !asked && OpenRevive(host) is { } revive)
                {
                    asked = takeRevive;
                    if (takeRevive) revive.ViewAds();
                    else revive.NoBuy();
                }
            }
            var session = PlayScene._instance?._session ?? throw new InvalidOperationException("the stage did not start");
            if (session.Outcome == null) throw new InvalidOperationException($"stage {stage} did not end in {maxSeconds} s");
            return session.ToReplay() ?? throw new InvalidOperationException("the stage was not recorded");
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    private static ReviveUI? OpenRevive(HeadlessHost host)
    {
        foreach (var scene in new[] { host.World.Scenes.Active, host.World.Scenes.Persistent })
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<ReviveUI>() is { } revive && revive.GameObject.ActiveInHierarchy) return revive;
        return null;
    }
}
