using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Prometheus;
using Ringfire.Backend;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;

namespace Ringfire.Server;

/// <summary>The HTTP face of the backend: routes, limits, TLS rules and the health check.</summary>
public static class ServerApp
{
    /// <summary>Largest body of every route but the data update: logins, names, keys and board requests are small.</summary>
    public const int SMALL_BODY_BYTES = 64 * 1024;

    /// <summary>Longest request target (path and query) and largest header block that get an answer of ours;
    /// Kestrel's own limits sit above these so that what it would refuse bare reaches us first.</summary>
    public const int MAX_TARGET_CHARS = 8 * 1024;

    public const int MAX_HEADER_BYTES = 32 * 1024;

    /// <summary>The readiness check for load balancers.</summary>
    public const string READY = "/ready";

    /// <summary>Sets up services and Kestrel from the settings (store opened and migrated here).</summary>
    public static void Configure(WebApplicationBuilder builder, ServerSettings settings)
    {
        // Kestrel binds endpoints from its own configuration section beside ours, which would put plain HTTP on
        // any address past the --listen rules: the server makes its one endpoint itself.
        if (builder.Configuration.GetSection("Kestrel").GetChildren().Any())
            throw new SettingsException(
                "refusing Kestrel settings (Kestrel__Endpoints__… in the environment or a \"Kestrel\" section in appsettings.json): the server binds only --listen");
        var (address, port, https) = settings.ListenEndpoint();
        var metrics = settings.MetricsEndpoint();
        if (metrics is { } me && me.Port == port)
            throw new SettingsException("--metrics-listen needs a port of its own, not the one of --listen");
        if (metrics is not null)
            ServerMetrics.Enable();
        X509Certificate2? certificate = null;
        if (https)
            certificate = X509CertificateLoader.LoadPkcs12FromFile(settings.TlsCert!, settings.ReadCertificatePassword());

        ConfigureKestrel(builder, settings, address, port, certificate, metrics);
        ConfigureLogging(builder, settings);
        AddBackend(builder, settings);
        AddForwardedHeaders(builder, settings);
        AddRateLimits(builder, settings);
    }

    private static void ConfigureKestrel(WebApplicationBuilder builder, ServerSettings settings, IPAddress address, int port,
        X509Certificate2? certificate, (IPAddress Address, int Port)? metrics)
    {
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 2 * MAX_HEADER_BYTES;
            kestrel.Limits.MaxRequestLineSize = 2 * MAX_TARGET_CHARS;
            kestrel.Listen(address, port, listen =>
            {
                if (certificate is not null)
                    listen.UseHttps(certificate);
            });
            if (metrics is { } m)
                kestrel.Listen(m.Address, m.Port);
        });
    }

    private static void ConfigureLogging(WebApplicationBuilder builder, ServerSettings settings)
    {
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (settings.JsonLogs)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole(o => o.UseUtcTimestamp = true);
        }
    }

    /// <summary>The store (opened and migrated here), the service over it, the settings and the drain.</summary>
    private static void AddBackend(WebApplicationBuilder builder, ServerSettings settings)
    {
        var store = BackendHost.OpenStore(settings);
        if (store is SqlBackendStore sql)
        {
            // Told only what a migration cleaned up; the schema steps themselves are in the code.
            sql.Log = note => Console.WriteLine(note);
        }
        store.MigrateAsync().GetAwaiter().GetResult();
        builder.Services.AddServerSettings(builder.Configuration);
        builder.Services.AddSingleton<Drain>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<Drain>());
        // The drain time, then up to this long for the requests in flight.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(settings.DrainSeconds + 30));
        builder.Services.AddSingleton(store);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("Ringfire.Backend");
            // Only the exception's type and message: statements and values stay out of the log.
            return new BackendService(store, BackendHost.Options(settings), BackendHost.Names(settings), sp.GetRequiredService<TimeProvider>(),
                (what, e) => log.LogError("store failure during {What}: {Type}: {Message}", what, e.GetType().Name, e.Message));
        });
    }

    private static void AddForwardedHeaders(WebApplicationBuilder builder, ServerSettings settings)
    {
        if (settings.TrustedProxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(options =>
            {
                options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                // Nothing is trusted by default, loopback included: only the proxies the operator names.
                options.KnownProxies.Clear();
                options.KnownIPNetworks.Clear();
                foreach (var proxy in settings.TrustedProxies)
                    options.KnownProxies.Add(IPAddress.Parse(proxy));
            });
        }
    }

    /// <summary>Per client address and per session, in token buckets; a refusal is 429 with the error body and Retry-After.</summary>
    private static void AddRateLimits(WebApplicationBuilder builder, ServerSettings settings)
    {
        builder.Services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = async (context, ct) =>
            {
                // Without a hint from the limiter, the time one request's token takes to come back.
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after
                    : TimeSpan.FromMinutes(1.0 / Math.Max(1, Math.Min(settings.AddressRequestsPerMinute is > 0 and var a ? a : int.MaxValue,
                        settings.SessionRequestsPerMinute is > 0 and var b ? b : int.MaxValue)));
                ServerMetrics.RateLimit();
                context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await WriteError(context.HttpContext, BackendErrorCodes.RateLimited, "too many requests, slow down");
            };
            options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    Bucket("address:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown"), settings.AddressRequestsPerMinute)),
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    SessionKey(context) is { } key ? Bucket(key, settings.SessionRequestsPerMinute) : RateLimitPartition.GetNoLimiter("")));
        });
    }

    private static RateLimitPartition<string> Bucket(string key, int perMinute)
    {
        if (perMinute <= 0)
            return RateLimitPartition.GetNoLimiter("");
        // A minute's worth may come at once; it refills steadily, one token at a time for modest limits and in
        // tenth-of-a-second portions for large ones (the refill timer needs no finer step).
        var (tokens, period) = perMinute <= 600
            ? (1, TimeSpan.FromMinutes(1.0 / perMinute))
            : ((int)Math.Ceiling(perMinute / 600.0), TimeSpan.FromMilliseconds(100));
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perMinute,
            TokensPerPeriod = tokens,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }

    // The limiter keys on a hash, so the live tokens are not kept as keys in memory.
    private static string? SessionKey(HttpContext context)
    {
        var token = BearerToken(context);
        if (token is null)
            return null;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(token), hash);
        return "session:" + Convert.ToHexString(hash);
    }

    private static string? BearerToken(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && header.Length > 7 ? header[7..].Trim() : null;
    }

    /// <summary>The first bound address that breaks the plain-HTTP rule, or null when all keep it.</summary>
    public static string? UnsafeAddress(WebApplication app, ServerSettings settings)
    {
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses ?? [];
        foreach (var bound in addresses)
        {
            if (!Uri.TryCreate(bound.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var uri))
                return bound;
            if (uri.Scheme == "https" || settings.BehindTlsProxy)
                continue;
            if (uri.Host != "localhost" && !(IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)))
                return bound;
        }
        return null;
    }

    /// <summary>Middleware and routes.</summary>
    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ringfire.Server");
        if (settings.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();

        var metricsPort = settings.MetricsEndpoint()?.Port;
        if (metricsPort is { } mp)
            UseMetricsPortApart(app, mp);
        UseRequestLog(app, log);
        UseErrorBodies(app);
        app.UseRateLimiter();

        var service = app.Services.GetRequiredService<BackendService>();
        var store = app.Services.GetRequiredService<IBackendStore>();

        MapOperations(app, store, log, metricsPort is not null);
        MapBackend(app, service, settings);

        // Every path, those whose last part looks like a file name included.
        app.MapFallback("{**path}", (HttpContext c) => WriteError(c, BackendErrorCodes.BadRequest, "no such route", StatusCodes.Status404NotFound));
    }

    private static void UseMetricsPortApart(WebApplication app, int mp)
    {
        // The metrics port answers /metrics and nothing else; the service port never answers /metrics.
        app.Use(async (context, next) =>
        {
            var onMetricsPort = context.Connection.LocalPort == mp;
            if (onMetricsPort != (context.Request.Path == "/metrics"))
            {
                await WriteError(context, BackendErrorCodes.BadRequest, "no such route", StatusCodes.Status404NotFound);
                return;
            }
            await next(context);
        });
    }

    private static void UseRequestLog(WebApplication app, ILogger log)
    {
        // One line per request at debug level: method, path, status, time. Never headers or bodies, and the path
        // with its control characters escaped, so a request cannot write lines of its own into the log.
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            await next(context);
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText;
            ServerMetrics.Request(route is null || route.StartsWith("{", StringComparison.Ordinal) ? "other" : route, context.Response.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalSeconds);
            if (log.IsEnabled(LogLevel.Debug))
                log.LogDebug("{Method} {Path} {Status} {Ms:0.0} ms", Printable(context.Request.Method), Printable(context.Request.Path.Value),
                    context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        });
    }

    private static void UseErrorBodies(WebApplication app)
    {
        // Every refusal carries the error body, the framework's own included: too long a target or header
        // block, a body that comes too slowly or breaks its framing, and routes or methods that do not exist.
        app.Use(async (context, next) =>
        {
            var target = context.Request.Path.Value?.Length + context.Request.QueryString.Value?.Length ?? 0;
            if (target > MAX_TARGET_CHARS)
            {
                await WriteError(context, BackendErrorCodes.BadRequest, "request target too long", StatusCodes.Status414UriTooLong);
                return;
            }
            if (HeaderBytes(context.Request.Headers) > MAX_HEADER_BYTES)
            {
                await WriteError(context, BackendErrorCodes.BadRequest, "request headers too large", StatusCodes.Status431RequestHeaderFieldsTooLarge);
                return;
            }
            try
            {
                await next(context);
            }
            catch (BadHttpRequestException e)
            {
                var (code, message) = Refusal(e);
                await WriteError(context, code, message, e.StatusCode);
                return;
            }
            if (context.Response.StatusCode >= 400 && !context.Response.HasStarted && context.Response.ContentType is null)
            {
                var status = context.Response.StatusCode;
                await WriteError(context, status == StatusCodes.Status405MethodNotAllowed || status == StatusCodes.Status404NotFound
                    ? BackendErrorCodes.BadRequest : status >= 500 ? BackendErrorCodes.Internal : BackendErrorCodes.BadRequest,
                    status == StatusCodes.Status405MethodNotAllowed ? "method not allowed on this route" : "no such route", status);
            }
        });
    }

    /// <summary>The operator's routes: health, readiness and metrics, outside the rate limits.</summary>
    private static void MapOperations(WebApplication app, IBackendStore store, ILogger log, bool metrics)
    {
        var health = new HealthCheck(store, log);
        app.MapGet(BackendWire.Health, async (HttpContext context) =>
        {
            var version = await health.SchemaVersionAsync();
            return version is { } v
                ? Results.Json(new { status = "ok", database = store.Kind, schema = v })
                : Results.Json(new { status = "unavailable", database = store.Kind }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }).DisableRateLimiting();

        // For a load balancer: fails as soon as the server starts to stop, and while the database does not answer.
        var drain = app.Services.GetRequiredService<Drain>();
        app.MapGet(READY, async (HttpContext context) =>
        {
            if (drain.Draining)
                return Results.Json(new { status = "draining" }, statusCode: StatusCodes.Status503ServiceUnavailable);
            return await health.SchemaVersionAsync() is not null
                ? Results.Json(new { status = "ready" })
                : Results.Json(new { status = "unavailable" }, statusCode: StatusCodes.Status503ServiceUnavailable);
        }).DisableRateLimiting();

        if (metrics)
            app.MapMetrics("/metrics");
    }

    /// <summary>The game's routes, one group per resource. Every body is small but the data update's.</summary>
    private static void MapBackend(WebApplication app, BackendService service, ServerSettings settings)
    {
        var small = new BodyLimit(Math.Min(SMALL_BODY_BYTES, settings.MaxBodyBytes));
        RouteGroup Group(string prefix) => new(app.MapGroup(prefix).WithMetadata(small), prefix);

        var login = Group(BackendWire.Login);
        Post<CustomIdLoginRequest, LoginResult>(login, BackendWire.LoginCustomId, settings, async (c, body, ct) =>
        {
            var result = await service.LoginWithCustomIdAsync(body, ct);
            ServerMetrics.Login(result.IsSuccess);
            return result;
        });
        Post<SocialTokenLoginRequest, LoginResult>(login, BackendWire.LoginSocialToken, settings, (c, body, ct) => service.LoginWithSocialTokenAsync(body, ct));

        var account = Group(BackendWire.Account);
        Post<BackendWire.LinkCustomIdBody, BackendAck>(account, BackendWire.LinkCustomId, settings, (c, body, ct) => service.LinkCustomIdAsync(BearerToken(c), body.CustomId, ct));
        Post<BackendWire.LinkSocialTokenBody, BackendAck>(account, BackendWire.LinkSocialToken, settings, (c, body, ct) => service.LinkSocialTokenAsync(BearerToken(c), body.AccessToken, ct));
        Post<BackendWire.DisplayNameBody, DisplayNameResult>(account, BackendWire.DisplayName, settings, (c, body, ct) => service.UpdateDisplayNameAsync(BearerToken(c), body.DisplayName, ct));

        var data = Group(BackendWire.Data);
        Post<BackendWire.KeysBody, PlayerDataResult>(data, BackendWire.GetPlayerData, settings, (c, body, ct) => service.GetPlayerDataAsync(BearerToken(c), body.Keys, ct));
        // Only the data update carries megabytes.
        Post<BackendWire.UpdatePlayerDataBody, BackendAck>(data, BackendWire.UpdatePlayerData, settings, async (c, body, ct) =>
        {
            var result = await service.UpdatePlayerDataAsync(BearerToken(c), body.Data, ct);
            if (result.IsSuccess)
                ServerMetrics.Upload(c.Request.ContentLength ?? 0);
            return result;
        }).WithMetadata(new BodyLimit(settings.MaxBodyBytes));

        var statistics = Group(BackendWire.Statistics);
        Post<BackendWire.SetStatisticBody, BackendAck>(statistics, BackendWire.SetStatistic, settings, (c, body, ct) => service.SetStatisticAsync(BearerToken(c), body.Statistic, body.Value, ct));

        var leaderboard = Group(BackendWire.Leaderboard);
        Post<BackendWire.LeaderboardTopBody, LeaderboardResult>(leaderboard, BackendWire.LeaderboardTop, settings, (c, body, ct) => service.GetLeaderboardAsync(BearerToken(c), body.Statistic, body.StartPosition, body.MaxCount, ct));
        Post<BackendWire.LeaderboardAroundBody, LeaderboardResult>(leaderboard, BackendWire.LeaderboardAround, settings, (c, body, ct) => service.GetLeaderboardAroundPlayerAsync(BearerToken(c), body.Statistic, body.MaxCount, ct));

        // Game-wide values that need no session: the clock and the title data.
        var title = Group(BackendWire.Title);
        title.Builder.MapGet(Relative(BackendWire.Title, BackendWire.ServerTime), async (HttpContext c) => await Answer(c, await service.GetServerTimeAsync(c.RequestAborted)));
        Post<BackendWire.KeysBody, TitleDataResult>(title, BackendWire.TitleData, settings, (c, body, ct) => service.GetTitleDataAsync(body.Keys, ct));

        // The daily board. Only the submit carries a replay: its own limit, and a body over it is a replay too large.
        var daily = Group(BackendWire.Daily);
        Post<DailySubmitRequest, DailySubmitResult>(daily, BackendWire.DailySubmit, settings, (c, body, ct) => service.SubmitDailyRunAsync(BearerToken(c), body, ct),
            tooLargeCode: BackendErrorCodes.DailyReplayTooLarge).WithMetadata(new BodyLimit(Math.Min(BackendWire.DAILY_SUBMIT_BODY_BYTES, settings.MaxBodyBytes)));
        Post<BackendWire.DailyRunBody, DailyRunStatus>(daily, BackendWire.DailyRun, settings, (c, body, ct) => service.GetDailyRunAsync(BearerToken(c), body.RunId, ct));
        Post<BackendWire.DailyBoardBody, DailyBoardResult>(daily, BackendWire.DailyBoard, settings, (c, body, ct) => service.GetDailyBoardAsync(BearerToken(c), body.Day, body.StartPosition, body.MaxCount, ct));
        Post<BackendWire.DailyDayBody, DailyBestResult>(daily, BackendWire.DailyBest, settings, (c, body, ct) => service.GetDailyBestAsync(BearerToken(c), body.Day, ct));
        Post<BackendWire.DailyRunBody, DailyReplayResult>(daily, BackendWire.DailyReplay, settings, (c, body, ct) => service.GetDailyReplayAsync(BearerToken(c), body.RunId, ct));
    }

    /// <summary>A group of routes and the prefix they share.</summary>
    private sealed record RouteGroup(RouteGroupBuilder Builder, string Prefix);

    /// <summary>The largest body a route reads; the route's own mark wins over its group's.</summary>
    public sealed record BodyLimit(long Bytes);

    private static string Relative(string prefix, string route) =>
        route.StartsWith(prefix + "/", StringComparison.Ordinal) ? route[prefix.Length..] : throw new ArgumentException($"{route} is not under {prefix}");

    private static IEndpointConventionBuilder Post<TBody, TResult>(RouteGroup group, string route, ServerSettings settings,
        Func<HttpContext, TBody, CancellationToken, Task<BackendResult<TResult>>> call, int tooLargeCode = BackendErrorCodes.LimitExceeded) where TBody : class
    {
        return group.Builder.MapPost(Relative(group.Prefix, route), async (HttpContext context) =>
        {
            // Every element is counted before any is made into an object.
            var limit = context.GetEndpoint()?.Metadata.GetMetadata<BodyLimit>()?.Bytes ?? Math.Min(SMALL_BODY_BYTES, settings.MaxBodyBytes);
            var (body, error) = await ReadBody<TBody>(context, limit, 4 * settings.MaxKeysPerPlayer + 64);
            if (error is not null)
            {
                await WriteError(context, error.Code == BackendErrorCodes.LimitExceeded ? tooLargeCode : error.Code, error.Message);
                return;
            }
            await Answer(context, await call(context, body!, context.RequestAborted));
        });
    }

    /// <summary>Reads and parses a JSON body within the size limit; a bad body is a refusal, never a 500.</summary>
    private static async Task<(T? Body, BackendError? Error)> ReadBody<T>(HttpContext context, long limit, int maxTokens) where T : class
    {
        if (context.Request.ContentLength is { } length && length > limit)
            return (null, new BackendError(BackendErrorCodes.LimitExceeded, $"request body over {limit} bytes"));
        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
            sizeFeature.MaxRequestBodySize = limit;

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > limit)
                    return (null, new BackendError(BackendErrorCodes.LimitExceeded, $"request body over {limit} bytes"));
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, new BackendError(BackendErrorCodes.LimitExceeded, $"request body over {limit} bytes"));
        }

        if (buffer.Length == 0)
            return (null, new BackendError(BackendErrorCodes.BadRequest, "empty request body"));
        try
        {
            if (CountTokens(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), maxTokens) > maxTokens)
                return (null, new BackendError(BackendErrorCodes.LimitExceeded, "request body holds too many elements"));
            var body = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), BackendWire.Json);
            return body is null ? (null, new BackendError(BackendErrorCodes.BadRequest, "request body is null")) : (body, null);
        }
        catch (JsonException e)
        {
            // The parser's position helps a client author; its message never holds more than the path.
            return (null, new BackendError(BackendErrorCodes.BadRequest, $"malformed JSON at {e.Path ?? "$"} (line {e.LineNumber}, byte {e.BytePositionInLine})"));
        }
    }

    private static Task Answer<T>(HttpContext context, BackendResult<T> result) =>
        result.IsSuccess
            ? context.Response.WriteAsJsonAsync(result.Value, BackendWire.Json)
            : WriteError(context, result.Error!.Code, result.Error.Message);

    // Stops counting once past the limit; a malformed body fails in the parser after, with its position.
    private static int CountTokens(ReadOnlySpan<byte> json, int limit)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var count = 0;
        try
        {
            while (count <= limit && reader.Read())
                count++;
        }
        catch (JsonException)
        {
        }
        return count;
    }

    private static (int Code, string Message) Refusal(BadHttpRequestException e) => e.StatusCode switch
    {
        StatusCodes.Status413PayloadTooLarge => (BackendErrorCodes.LimitExceeded, "request body too large"),
        // The body came too slowly: the connection's trouble, which a retry may not have.
        StatusCodes.Status408RequestTimeout => (BackendErrorCodes.CannotReachServer, "request body arrived too slowly"),
        _ => (BackendErrorCodes.BadRequest, "malformed request"),
    };

    private static long HeaderBytes(IHeaderDictionary headers)
    {
        long total = 0;
        foreach (var (name, values) in headers)
        {
            total += name.Length + 4;
            foreach (var value in values)
                total += value?.Length ?? 0;
        }
        return total;
    }

    /// <summary>Text from a request made safe for one log line: control characters as \uXXXX.</summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Any(char.IsControl))
            return text ?? "";
        var safe = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (char.IsControl(c))
                safe.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                safe.Append(c);
        }
        return safe.ToString();
    }

    private static Task WriteError(HttpContext context, int code, string message, int? status = null)
    {
        if (context.Response.HasStarted)
            return Task.CompletedTask;
        ServerMetrics.Refusal(code);
        context.Response.StatusCode = status ?? StatusFor(code);
        return context.Response.WriteAsJsonAsync(new BackendWire.ErrorBody(code, message), BackendWire.Json);
    }

    public static int StatusFor(int code) => code switch
    {
        BackendErrorCodes.NotAuthenticated or BackendErrorCodes.ExpiredAuthToken => StatusCodes.Status401Unauthorized,
        BackendErrorCodes.InvalidUsernameOrPassword or BackendErrorCodes.AccountBanned => StatusCodes.Status403Forbidden,
        BackendErrorCodes.AccountNotFound => StatusCodes.Status404NotFound,
        BackendErrorCodes.NameNotAvailable or BackendErrorCodes.UsernameNotAvailable or BackendErrorCodes.LinkedIdentifierAlreadyClaimed
            or BackendErrorCodes.AccountAlreadyLinked or BackendErrorCodes.LinkedAccountAlreadyClaimed => StatusCodes.Status409Conflict,
        BackendErrorCodes.LimitExceeded or BackendErrorCodes.DailyReplayTooLarge => StatusCodes.Status413PayloadTooLarge,
        BackendErrorCodes.DailyRunPending => StatusCodes.Status409Conflict,
        BackendErrorCodes.DailyNoSuchRun => StatusCodes.Status404NotFound,
        BackendErrorCodes.RateLimited => StatusCodes.Status429TooManyRequests,
        BackendErrorCodes.Internal => StatusCodes.Status500InternalServerError,
        _ => StatusCodes.Status400BadRequest,
    };
}
