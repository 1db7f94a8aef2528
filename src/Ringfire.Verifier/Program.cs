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
    e.Cancel = true;
    stop.Cancel();
};
// systemd stops with SIGTERM: finish the run in hand, then leave.
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop.Cancel();
});

await using var store = settings.OpenStore();
var loop = new VerifierLoop(store, new ReplayCheck(), settings);
try
{
    await loop.RunAsync(stop.Token);
}
catch (OperationCanceledException) when (stop.IsCancellationRequested)
{
}
Console.WriteLine($"verifier stopped: {loop.Accepted} accepted, {loop.Refused} refused");
return 0;
