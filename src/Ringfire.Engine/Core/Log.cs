namespace Ringfire.Engine.Core;

/// <summary>The engine's plain debug log: one line per call, no levels.</summary>
public static class Log
{
    /// <summary>Where lines go; the desktop host writes them to the console, tests may capture them.</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string line) => Sink(line);
}
