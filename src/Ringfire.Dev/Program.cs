using Ringfire.Desktop;
using Ringfire.Dev.Previews;

// The development host: the game's window with the preview scenes registered beside the game's own, so
// `--scene` can start in any of them. The shipped executable knows only the game's scenes.
return DesktopApp.Start("RingfireDev", args, PreviewScenes.Register, "The preview scenes: " + string.Join(", ", PreviewScenes.Names));
