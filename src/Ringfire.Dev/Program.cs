using Ringfire.Desktop;
using Ringfire.Dev;
using Ringfire.Dev.Previews;

// The development host: the game's window with the preview scenes registered beside the game's own, the
// options only tests and previews use, and --scene straight into any scene. The shipped executable is the
// game alone, from its logo. --play-hashes plays headless and prints the play state's hashes instead.
// --replay-hashes and --record-replay play replays headless; --watch FILE opens the window on a playback.
if (args.Length > 0 && args[0] == PlayHashRun.OPTION) return PlayHashRun.Main(args[1..]);
if (ReplayCommands.Run(args) is int done) return done;
args = WatchEntry.Take(args, out var watched, out var watchError);
if (watchError != null)
{
    Console.Error.WriteLine("RingfireDev: " + watchError);
    return 65;
}

return DesktopApp.Start("RingfireDev", args, world =>
{
    PreviewScenes.Register(world);
    DirectEntry.Register(world);
    if (watched != null) WatchEntry.Register(world, watched);
}, development: true, route: DirectEntry.Route, moreHelp: "The preview scenes: " + string.Join(", ", PreviewScenes.Names));
