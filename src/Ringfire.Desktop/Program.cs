using Ringfire.Desktop;

return DesktopApp.Start("Ringfire", args, DesktopApp.Register);
