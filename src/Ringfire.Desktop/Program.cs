using System.Runtime.InteropServices;
using Ringfire.Desktop;

// A Windows build is a window program: started from a terminal it writes there (--version, --help, the log).
if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();

return DesktopApp.Start("Ringfire", args, DesktopApp.Register);

internal static class WindowsConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    public static void AttachToParent() => AttachConsole(ATTACH_PARENT_PROCESS);
}
