using Ringfire.Desktop;
using Ringfire.Dev;
using Ringfire.Dev.Previews;

// The development host: the game's window with the preview scenes registered beside the game's own, the
// options only tests and previews use, and --scene straight into any scene. The shipped executable is the
// game alone, from its logo.
return DesktopApp.Start("RingfireDev", args, world =>
{
    PreviewScenes.Register(world);
    DirectEntry.Register(world);
}, development: true, route: DirectEntry.Route, moreHelp: "The preview scenes: " + string.Join(", ", PreviewScenes.Names));
