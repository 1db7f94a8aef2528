using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// The development way into a playback: --watch FILE boots and plays the replay file in the window, with its
/// bar, as Watch does in the game. A file that is not a replay stops the run with its reason.
/// </summary>
public static class WatchEntry
{
    public const string OPTION = "--watch";
    public const string SCENE_NAME = "WatchEntry";

    /// <summary>Takes --watch FILE out of the arguments; the arguments left, with the scene that plays it, or an error.</summary>
    public static string[] Take(string[] args, out Replay? replay, out string? error)
    {
        replay = null;
        error = null;
        int at = Array.IndexOf(args, OPTION);
        if (at < 0) return args;
        if (at + 1 >= args.Length)
        {
            error = "--watch needs a replay file";
            return args;
        }
        try
        {
            replay = ReplayStore.LoadFile(args[at + 1]);
        }
        catch (ReplayFormatException e)
        {
            error = $"{args[at + 1]}: {e.Message}";
            return args;
        }
        var rest = new List<string>(args);
        rest.RemoveRange(at, 2);
        rest.AddRange(new[] { "--scene", SCENE_NAME });
        return rest.ToArray();
    }

    public static void Register(World world, Replay replay) => world.Scenes.Register(SCENE_NAME, () =>
    {
        PlayLaunch.Playback(replay).Prepare();
        GameEntry.BootAndOpen(PlayScene.SCENE_NAME);
    });
}
