/*
 * Parses the command line and runs the app; bad arguments go to the error stream with the usage
 * exit code, while help prints normally and returns 0.
 */
using Ringfire.Desktop;
using Ringfire.Engine.Raylib;

var options = HostOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Ringfire: {error}");
    Console.Error.WriteLine("Ringfire --help lists the options");
    return WindowHost.ExitUsage;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
return DesktopApp.Run(options);
