using Prometheus;

namespace Ringfire.Server;

/// <summary>What an operator graphs: requests by route and status, refusals by error code, logins, uploads and
/// rate-limit hits, and the time of each database call.</summary>
public static class ServerMetrics
{
    private static volatile bool _enabled;

    /// <summary>Turns the metrics on (with --metrics-listen). Off, nothing is counted, at no cost to requests.
    /// The runtime's event counters and meters stay off: listening to them costs every request.</summary>
    public static void Enable()
    {
        if (_enabled)
            return;
        Metrics.SuppressDefaultMetrics(new SuppressDefaultMetricOptions { SuppressEventCounters = true, SuppressMeters = true });
        Ringfire.Backend.Storage.SqlBackendStore.CallTimed = (kind, seconds) => M.DbCalls.WithLabels(kind).Observe(seconds);
        _enabled = true;
    }

    public static bool Enabled => _enabled;

    public static void Request(string route, int status, double seconds)
    {
        if (_enabled)
            M.Requests.WithLabels(route, status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Observe(seconds);
    }

    public static void Refusal(int code)
    {
        if (_enabled)
            M.Refusals.WithLabels(code.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
    }

    public static void Login(bool ok)
    {
        if (_enabled)
            M.Logins.WithLabels(ok ? "ok" : "refused").Inc();
    }

    public static void Upload(long bytes)
    {
        if (!_enabled)
            return;
        M.Uploads.Inc();
        M.UploadBytes.Inc(bytes);
    }

    public static void RateLimit()
    {
        if (_enabled)
            M.RateLimited.Inc();
    }

    // Made on first use, after the exporter's defaults are set.
    private static class M
    {
        public static readonly Histogram Requests = Metrics.CreateHistogram("ringfire_request_duration_seconds",
            "Time to answer a request, by route and status.", new HistogramConfiguration
            {
                LabelNames = ["route", "status"],
                Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14),
            });

        public static readonly Counter Refusals = Metrics.CreateCounter("ringfire_refusals_total", "Refused requests by error code.", "code");

        public static readonly Counter Logins = Metrics.CreateCounter("ringfire_logins_total", "Logins by outcome.", "outcome");

        public static readonly Counter Uploads = Metrics.CreateCounter("ringfire_data_updates_total", "Player data updates stored.");

        public static readonly Counter UploadBytes = Metrics.CreateCounter("ringfire_data_update_bytes_total", "Request bytes of the stored data updates.");

        public static readonly Histogram DbCalls = Metrics.CreateHistogram("ringfire_db_call_seconds",
            "Time of one store call, connection included, by read or write.", new HistogramConfiguration
            {
                LabelNames = ["kind"],
                Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16),
            });

        public static readonly Counter RateLimited = Metrics.CreateCounter("ringfire_rate_limited_total", "Requests refused by a rate limit.");
    }
}
