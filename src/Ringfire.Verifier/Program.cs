/*
 * Runs the verifier as a console process: it parses the settings, opens the store and hands both
 * to the loop, which decides runs until a signal, an empty queue under --until-empty or a database
 * error ends it. Exit code 2 means a bad setting or store, 1 a database failure and 0 an orderly
 * stop. Both signal handlers share one cancellation source.
 */
using Ringfire.Verifier;

VerifierSettings settings;
try
{
    settings = VerifierSettings.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Ringfire.Verifier: " + e.Message + "\n\n" + VerifierSettings.Usage);
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Otherwise the runtime ends the process at once, and the totals are not printed.
    e.Cancel = true;
    stop.Cancel();
};
// systemd stops with SIGTERM: finish the run in hand, then leave.
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop.Cancel();
});

Ringfire.Backend.Storage.IBackendStore store;
try
{
    store = settings.OpenStore();
}
catch (Exception e) when (e is ArgumentException or IOException)
{
    Console.Error.WriteLine("Ringfire.Verifier: " + e.Message);
    return 2;
}
await using var _ = store;
var loop = new VerifierLoop(store, new ReplayCheck(), settings);
try
{
    await loop.RunAsync(stop.Token);
}
catch (OperationCanceledException) when (stop.IsCancellationRequested)
{
}
catch (System.Data.Common.DbException e)
{
    // Only the message: it names what is missing, never a connection string.
    Console.Error.WriteLine($"Ringfire.Verifier: the database does not answer as the backend's ({e.Message}): is it reachable, and has the server brought its schema up to date?");
    return 1;
}
Console.WriteLine($"verifier stopped: {loop.Accepted} accepted, {loop.Refused} refused");
return 0;
