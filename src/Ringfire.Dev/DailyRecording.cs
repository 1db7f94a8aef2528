using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>A daily run played headless by the bot pilot from a given start, recorded as the game records a live
/// run. For the verifier's tests and bench, as <see cref="BotRecording"/> is for career stages.</summary>
public static class DailyRecording
{
    public static Replay Record(ReplayStart start, int maxSeconds = 600)
    {
        GameStatics.ResetAll();
        try
        {
            using var host = new HeadlessHost(start.Seed);
            PlayLaunch.Daily(start).Prepare();
            host.Boot(GameEntry.Register, BootScene.SCENE_NAME);
            UserManager.Initialize();
            UserManager.SetDefaultData();
            var pilot = new BotPilot();
            for (var frame = 0; frame < maxSeconds * Replay.STEPS_PER_SECOND; frame++)
            {
                pilot.Drive(host.Input);
                host.Step();
                if (PlayScene._instance?._session?.Outcome != null)
                    break;
            }
            var session = PlayScene._instance?._session ?? throw new InvalidOperationException("the daily stage did not start");
            if (session.Outcome == null)
                throw new InvalidOperationException($"the daily stage did not end in {maxSeconds} s");
            return session.ToReplay() ?? throw new InvalidOperationException("the daily stage was not recorded");
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }
}
