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
using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Backend.Storage;

namespace Ringfire.Server;

/// <summary>The HTTP face of the backend: routes, limits, TLS rules and the health check.</summary>
public static class ServerApp
{
    /// <summary>Sets up services and Kestrel from the settings (store opened and migrated here).</summary>
    public static void Configure(WebApplicationBuilder builder, ServerSettings settings)
    {
        var (address, port, https) = settings.ListenEndpoint();
        X509Certificate2? certificate = null;
        if (https)
            certificate = X509CertificateLoader.LoadPkcs12FromFile(settings.TlsCert!, settings.ReadCertificatePassword());

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            kestrel.Listen(address, port, listen =>
            {
                if (certificate is not null)
                    listen.UseHttps(certificate);
            });
        });

        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var store = BackendHost.OpenStore(settings);
        store.MigrateAsync().GetAwaiter().GetResult();
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("Ringfire.Backend");
            // Only the exception's type and message: statements and values stay out of the log.
            return new BackendService(store, BackendHost.Options(settings), BackendHost.Names(settings), sp.GetRequiredService<TimeProvider>(),
                (what, e) => log.LogError("store failure during {What}: {Type}: {Message}", what, e.GetType().Name, e.Message));
        });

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

        builder.Services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = async (context, ct) =>
                await WriteError(context.HttpContext, BackendErrorCodes.RateLimited, "too many requests, slow down");
            options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    Bucket("address:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown"), settings.AddressRequestsPerMinute, context)),
                PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    SessionKey(context) is { } key ? Bucket(key, settings.SessionRequestsPerMinute, context) : RateLimitPartition.GetNoLimiter("")));
        });
    }

    private static RateLimitPartition<string> Bucket(string key, int perMinute, HttpContext context)
    {
        if (perMinute <= 0 || context.Request.Path == BackendWire.Health)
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

    /// <summary>Middleware and routes.</summary>
    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ringfire.Server");
        if (settings.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();

        // One line per request at debug level: method, path, status, time. Never headers or bodies.
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            await next(context);
            if (log.IsEnabled(LogLevel.Debug))
                log.LogDebug("{Method} {Path} {Status} {Ms:0.0} ms", context.Request.Method, context.Request.Path.Value,
                    context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        });
        app.UseRateLimiter();

        var service = app.Services.GetRequiredService<BackendService>();
        var store = app.Services.GetRequiredService<IBackendStore>();

        app.MapGet(BackendWire.Health, async (HttpContext context) =>
        {
            try
            {
                var version = await store.GetSchemaVersionAsync(context.RequestAborted);
                return Results.Json(new { status = "ok", database = store.Kind, schema = version });
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("health check failed: {Type}", e.GetType().Name);
                return Results.Json(new { status = "unavailable", database = store.Kind }, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });

        app.MapGet(BackendWire.ServerTime, async (HttpContext c) => await Answer(c, await service.GetServerTimeAsync(c.RequestAborted)));

        Post<CustomIdLoginRequest, LoginResult>(app, BackendWire.LoginCustomId, settings, (c, body, ct) => service.LoginWithCustomIdAsync(body, ct));
        Post<SocialTokenLoginRequest, LoginResult>(app, BackendWire.LoginSocialToken, settings, (c, body, ct) => service.LoginWithSocialTokenAsync(body, ct));
        Post<BackendWire.LinkCustomIdBody, BackendAck>(app, BackendWire.LinkCustomId, settings, (c, body, ct) => service.LinkCustomIdAsync(BearerToken(c), body.CustomId, ct));
        Post<BackendWire.LinkSocialTokenBody, BackendAck>(app, BackendWire.LinkSocialToken, settings, (c, body, ct) => service.LinkSocialTokenAsync(BearerToken(c), body.AccessToken, ct));
        Post<BackendWire.DisplayNameBody, DisplayNameResult>(app, BackendWire.DisplayName, settings, (c, body, ct) => service.UpdateDisplayNameAsync(BearerToken(c), body.DisplayName, ct));
        Post<BackendWire.KeysBody, PlayerDataResult>(app, BackendWire.GetPlayerData, settings, (c, body, ct) => service.GetPlayerDataAsync(BearerToken(c), body.Keys, ct));
        Post<BackendWire.UpdatePlayerDataBody, BackendAck>(app, BackendWire.UpdatePlayerData, settings, (c, body, ct) => service.UpdatePlayerDataAsync(BearerToken(c), body.Data, ct));
        Post<BackendWire.SetStatisticBody, BackendAck>(app, BackendWire.SetStatistic, settings, (c, body, ct) => service.SetStatisticAsync(BearerToken(c), body.Statistic, body.Value, ct));
        Post<BackendWire.LeaderboardTopBody, LeaderboardResult>(app, BackendWire.LeaderboardTop, settings, (c, body, ct) => service.GetLeaderboardAsync(BearerToken(c), body.Statistic, body.StartPosition, body.MaxCount, ct));
        Post<BackendWire.LeaderboardAroundBody, LeaderboardResult>(app, BackendWire.LeaderboardAround, settings, (c, body, ct) => service.GetLeaderboardAroundPlayerAsync(BearerToken(c), body.Statistic, body.MaxCount, ct));
        Post<BackendWire.KeysBody, TitleDataResult>(app, BackendWire.TitleData, settings, (c, body, ct) => service.GetTitleDataAsync(body.Keys, ct));

        app.MapFallback((HttpContext c) => WriteError(c, BackendErrorCodes.BadRequest, "no such route"));
    }

    private static void Post<TBody, TResult>(WebApplication app, string route, ServerSettings settings,
        Func<HttpContext, TBody, CancellationToken, Task<BackendResult<TResult>>> call) where TBody : class
    {
        app.MapPost(route, async (HttpContext context) =>
        {
            var (body, error) = await ReadBody<TBody>(context, settings.MaxBodyBytes);
            if (error is not null)
            {
                await WriteError(context, error.Code, error.Message);
                return;
            }
            await Answer(context, await call(context, body!, context.RequestAborted));
        });
    }

    /// <summary>Reads and parses a JSON body within the size limit; a bad body is a refusal, never a 500.</summary>
    private static async Task<(T? Body, BackendError? Error)> ReadBody<T>(HttpContext context, long limit) where T : class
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

    private static Task WriteError(HttpContext context, int code, string message)
    {
        if (context.Response.HasStarted)
            return Task.CompletedTask;
        context.Response.StatusCode = StatusFor(code);
        return context.Response.WriteAsJsonAsync(new BackendWire.ErrorBody(code, message), BackendWire.Json);
    }

    public static int StatusFor(int code) => code switch
    {
        BackendErrorCodes.NotAuthenticated or BackendErrorCodes.ExpiredAuthToken => StatusCodes.Status401Unauthorized,
        BackendErrorCodes.InvalidUsernameOrPassword or BackendErrorCodes.AccountBanned => StatusCodes.Status403Forbidden,
        BackendErrorCodes.AccountNotFound => StatusCodes.Status404NotFound,
        BackendErrorCodes.NameNotAvailable or BackendErrorCodes.UsernameNotAvailable or BackendErrorCodes.LinkedIdentifierAlreadyClaimed
            or BackendErrorCodes.AccountAlreadyLinked or BackendErrorCodes.LinkedAccountAlreadyClaimed => StatusCodes.Status409Conflict,
        BackendErrorCodes.LimitExceeded => StatusCodes.Status413PayloadTooLarge,
        BackendErrorCodes.RateLimited => StatusCodes.Status429TooManyRequests,
        BackendErrorCodes.Internal => StatusCodes.Status500InternalServerError,
        _ => StatusCodes.Status400BadRequest,
    };
}
