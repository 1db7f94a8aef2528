using Prometheus;

namespace Ringfire.Server;

/// <summary>What an operator graphs: requests by route and status, refusals by error code, logins, uploads and
/// rate-limit hits. The database's call times come from the store's own meter, which the exporter also serves.</summary>
public static class ServerMetrics
{
    private static readonly Histogram Requests = Metrics.CreateHistogram("ringfire_request_duration_seconds",
        "Time to answer a request, by route and status.", new HistogramConfiguration
        {
            LabelNames = ["route", "status"],
            Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14),
        });

    private static readonly Counter Refusals = Metrics.CreateCounter("ringfire_refusals_total", "Refused requests by error code.", "code");

    private static readonly Counter Logins = Metrics.CreateCounter("ringfire_logins_total", "Logins by outcome.", "outcome");

    private static readonly Counter Uploads = Metrics.CreateCounter("ringfire_data_updates_total", "Player data updates stored.");

    private static readonly Counter UploadBytes = Metrics.CreateCounter("ringfire_data_update_bytes_total", "Request bytes of the stored data updates.");

    private static readonly Counter RateLimited = Metrics.CreateCounter("ringfire_rate_limited_total", "Requests refused by a rate limit.");

    public static void Request(string route, int status, double seconds) =>
        Requests.WithLabels(route, status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Observe(seconds);

    public static void Refusal(int code) => Refusals.WithLabels(code.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();

    public static void Login(bool ok) => Logins.WithLabels(ok ? "ok" : "refused").Inc();

    public static void Upload(long bytes)
    {
        Uploads.Inc();
        UploadBytes.Inc(bytes);
    }

    public static void RateLimit() => RateLimited.Inc();
}
