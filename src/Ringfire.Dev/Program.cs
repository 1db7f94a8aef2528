using Ringfire.Desktop;
using Ringfire.Dev.Previews;
using Ringfire.Engine.Raylib;

// The development host: the game's window with the preview scenes registered beside the game's own, so
// `--scene` can start in any of them. The shipped executable knows only the game's scenes.
var options = HostOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"RingfireDev: {error}");
    Console.Error.WriteLine("RingfireDev --help lists the options");
    return WindowHost.ExitUsage;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    Console.WriteLine("The preview scenes: " + string.Join(", ", PreviewScenes.Names));
    return 0;
}
return DesktopApp.Run(options, PreviewScenes.Register, Ringfire.Game.GameEntry.Route);
