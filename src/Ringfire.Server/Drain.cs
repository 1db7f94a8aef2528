namespace Ringfire.Server;

/// <summary>
/// Stopping in the order a load balancer needs: on SIGTERM readiness fails first and the server goes on serving
/// for the drain time, so the balancer's checks see it and send new requests elsewhere; then Kestrel stops
/// taking connections and lets the requests in flight finish.
/// </summary>
public sealed class Drain(ServerSettings settings, ILogger<Drain> log) : IHostedLifecycleService
{
    private volatile bool _draining;

    public bool Draining => _draining;

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        _draining = true;
        if (settings.DrainSeconds <= 0)
            return;
        log.LogInformation("draining: readiness fails now, stopping in {Seconds} s", settings.DrainSeconds);
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(settings.DrainSeconds), cancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
